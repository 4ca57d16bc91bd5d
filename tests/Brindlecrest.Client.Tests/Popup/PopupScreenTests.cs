/*
 * Drives the popup screen through a ClientHarness. Dialogs passed to Show appear one at a time,
 * and later ones wait until the one on screen is dismissed. The tests let the panels settle, press
 * buttons and compare ShownPopup, which is null once nothing is left.
 */
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Tests.Popup;

[Collection("Scene")]
public sealed class PopupScreenTests : IDisposable
{
    private readonly ClientHarness _client = new();

    public PopupScreenTests() => _client.Frames(2);

    public void Dispose() => _client.Dispose();

    [Fact]
    public void Second_dialog_waits_and_shows_when_the_first_is_dismissed()
    {
        _client.Popup.Show(PopupMessage.Notice("first"));
        _client.Popup.Show(PopupMessage.Notice("second"));
        _client.SettlePanels();
        Assert.Equal("first", _client.ShownPopup);

        _client.PressOk();
        Assert.Equal("second", _client.ShownPopup);
        _client.PressOk();
        Assert.Null(_client.ShownPopup);
    }

    /// <summary>
    /// Both labels are passed in each case, so only the type can decide: NoButton hides both
    /// buttons and OkeyButton keeps just the first.
    /// </summary>
    [Theory]
    [InlineData(PopupType.NoButton, false, false)]
    [InlineData(PopupType.OkeyButton, true, false)]
    [InlineData(PopupType.OkeyNoButton, true, true)]
    public void Buttons_follow_the_type_whatever_labels_are_given(PopupType type, bool ok, bool close)
    {
        _client.Popup.Show(new PopupMessage("?", type, "Yes", null, "No", null));
        _client.SettlePanels();
        Assert.Equal(ok, _client.Active("UIManager/PopupScreen/Panel/Btns/YesBtn"));
        Assert.Equal(close, _client.Active("UIManager/PopupScreen/Panel/Btns/NoBtn"));
    }

    /// <summary>
    /// While the Ok action runs, "ask" is still up and "waiting" is already queued, so the dialog
    /// it opens goes last: ask, waiting, from action.
    /// </summary>
    [Fact]
    public void Actions_run_before_hiding_so_their_dialog_queues_behind_the_waiting_ones()
    {
        var order = new List<string>();
        _client.Popup.Show(new PopupMessage("ask", PopupType.OkeyNoButton, "Ok", () =>
        {
            order.Add("ok");
            _client.Popup.Show(PopupMessage.Notice("from action"));
        }, "Close", () => order.Add("close")));
        _client.Popup.Show(PopupMessage.Notice("waiting"));
        _client.SettlePanels();

        _client.PressOk();
        Assert.Equal("waiting", _client.ShownPopup);
        _client.PressOk();
        Assert.Equal("from action", _client.ShownPopup);
        Assert.Equal(["ok"], order);
    }

    [Fact]
    public void Close_button_runs_only_its_own_action()
    {
        var order = new List<string>();
        _client.Popup.Show(new PopupMessage("ask", PopupType.OkeyNoButton, "Ok", () => order.Add("ok"), "Close", () => order.Add("close")));
        _client.SettlePanels();
        _client.Click("UIManager/PopupScreen/Panel/Btns/NoBtn");
        _client.Seconds(0.5f);
        Assert.Equal(["close"], order);
        Assert.Null(_client.ShownPopup);
    }

    /// <summary>
    /// Equal dialogs are not merged: three requests share one scripted reply and give three popups,
    /// so it takes three presses of Ok before ShownPopup is null.
    /// </summary>
    [Fact]
    public void Each_account_conflict_reply_gives_its_own_dialog()
    {
        _client.Script.Reply("get_game_tips", Replies.CantVerify);
        for (var i = 0; i < 3; i++)
            ServerManager.Instance.Send(ActionTable.GetGameTips, [], _ => { });
        _client.SettlePanels();

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Someone else log into your account.", _client.ShownPopup);
            _client.PressOk();
        }
        Assert.Null(_client.ShownPopup);
    }
}

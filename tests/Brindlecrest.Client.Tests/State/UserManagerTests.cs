/*
 * Checks what the client does with a login result and with the replies that follow it: the wallet,
 * the welcome bonus, the daily prize and the settings. TakeOver parses a login reply and passes it
 * to UserManager.Init, then lets panels settle, so popups are ready to read. Tests that press Ok
 * script the bonus reply beforehand, because accepting the welcome sends the request. The managers
 * are shared instances, and each test gets a new client harness.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.State;

[Collection("Scene")]
public sealed class UserManagerTests : IDisposable
{
    private readonly ClientHarness _client = new();

    /// <summary>
    /// Runs two frames before a test touches the managers, so the scene has started.
    /// </summary>
    public UserManagerTests() => _client.Frames(2);

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Takes the same path as a login but skips the request, so a test needs only the reply text.
    /// The text must parse to a result, as null is not handled.
    /// </summary>
    private void TakeOver(string reply)
    {
        UserManager.Instance.Init(WireReader.Parse<UserResult>(reply)!);
        _client.SettlePanels();
    }

    /// <summary>
    /// One coin of either kind is enough to suppress the offer. The user becomes active in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    public void Welcome_offer_only_for_an_empty_wallet(int dollars, int gold, bool offered)
    {
        TakeOver(Replies.Login(dollars, gold));
        Assert.Equal(offered ? "Welcome! Here is something to begin with" : null, _client.ShownPopup);
        Assert.True(UserManager.Instance.active);
    }

    [Fact]
    public void Accepted_welcome_takes_the_bonus_wallet_and_flies_it_in()
    {
        _client.Script.Reply("receive_start_bonus", Replies.Pocket(dollars: 1000, gold: 10, experience: 150));
        TakeOver(Replies.Login(0, 0));
        _client.PressOk();
        _client.Frames(3);

        var sent = _client.Script.RequestsFor("receive_start_bonus").Single();
        // The order counts here: the action, then the two authentication values, and the game time
        // last.
        Assert.Equal(["action", "user_id", "token", "game_time"], sent.Query.Select(p => p.Key));
        Assert.Equal("42", sent["user_id"]);
        Assert.Equal(1000, UserManager.Instance.GetPocket()!.dollars);
        Assert.Equal("1000", _client.Node(TopBarScreenLayout.DollarTextPath).GetComponent<Engine.Text>()!.Value);
        // Counted three frames after Ok, while the pieces are still flying. The test accepts a
        // range instead of one exact number.
        Assert.InRange(Pieces(), 12, 26);
    }

    [Fact]
    public void A_wallet_from_a_reply_that_was_overtaken_does_not_replace_the_newer_one()
    {
        TakeOver(Replies.Login(0, 0));
        // Removes the earlier replies so that the two below, with their delays, are the ones used.
        _client.Script.ClearScript();
        // The winner check goes out first and comes back last, with the wallet from before the bonus.
        _client.Script.Reply("check_winner", Replies.Pocket(dollars: 0, gold: 0, experience: 0), delayFrames: 20);
        // The bonus reply arrives after 2 frames and the older winner check after 20. Running 30
        // frames lets both arrive, so the late wallet of 0 has had its chance to overwrite the
        // 1000.
        _client.Script.Reply("receive_start_bonus", Replies.Pocket(dollars: 1000, gold: 10, experience: 150), delayFrames: 2);
        WinnerManager.Instance.CheckWinner();
        _client.PressOk();
        _client.Frames(30);

        // Proves that both requests went out; without the winner check the wallet assertion would
        // pass for nothing.
        Assert.Equal(2, _client.Script.Requests.Count(r => r.Action is "check_winner" or "receive_start_bonus"));
        Assert.Equal(1000, UserManager.Instance.GetPocket()!.dollars);
    }

    /// <summary>
    /// A plain OK without a wallet closes quietly, while an error reply shows the text that belongs
    /// to its message code. Neither changes the dollars or starts the animation.
    /// </summary>
    [Theory]
    [InlineData(Replies.Ok, null)]
    [InlineData("""{"Result":"ERROR","Message":"ALREADY_RECEIVED"}""", "You have already received your start bonus.")]
    public void Bonus_reply_without_a_wallet_changes_nothing_and_a_refusal_says_why(string reply, string? popup)
    {
        _client.Script.Reply("receive_start_bonus", reply);
        TakeOver(Replies.Login(0, 0));
        _client.PressOk();
        _client.Seconds(0.7f);
        Assert.Equal(popup, _client.ShownPopup);
        Assert.Equal(0, UserManager.Instance.GetPocket()!.dollars);
        Assert.Equal(0, Pieces());
    }

    /// <summary>
    /// The limit is inclusive: a prize due exactly at the server time opens, and so does one due a
    /// second earlier, but one due a second later does not.
    /// </summary>
    [Theory]
    [InlineData(Replies.ServerTime, true)]
    [InlineData("2026-12-23 11:59:59", true)]
    [InlineData("2026-12-23 12:00:01", false)]
    public void Daily_prize_opens_when_it_is_due_on_the_server_clock(string nextReward, bool opens)
    {
        TakeOver(Replies.Login(nextDailyReward: nextReward));
        Assert.Equal(opens, Brindlecrest.Client.Progression.DailyPrizeScreen.Instance.Node.ActiveSelf);
        // The message text counts only while the popup is active, so text left over from an
        // earlier popup does not fail the test.
        Assert.Null(PopupScreen.Instance.Node.ActiveSelf ? PopupScreen.Instance.MessageText : null);
    }

    [Fact]
    public void Settings_come_from_the_login_and_a_missing_one_reads_one()
    {
        Assert.Equal(1, SettingsManager.Instance.GetKey("MULTI_PLAYERS"));
        // The second entry differs only in case and must not replace the 3 read for the upper-case
        // name.
        TakeOver(Replies.Login(settings: """[{"name":"MULTI_PLAYERS","value":3},{"name":"multi_players","value":9}]"""));
        Assert.Equal(3, SettingsManager.Instance.GetKey("MULTI_PLAYERS"));
        Assert.Equal(1, SettingsManager.Instance.GetKey("UNLOCK_CITY_GOLD"));
        // A login without settings drops the earlier ones, so the key falls back from 3 to 1.
        TakeOver(Replies.Login(settings: "null"));
        Assert.Equal(1, SettingsManager.Instance.GetKey("MULTI_PLAYERS"));
    }

    [Fact]
    public void Setting_label_shows_the_value_after_its_text_once()
    {
        TakeOver(Replies.Login());
        var label = new Engine.Node("Players", UIManager.Instance.Node);
        // The node is off while its text and key are set, so the setting is first applied with
        // both in place. It is then switched on a second time, and a label that added its value on
        // each activation would read "Players: 3 3".
        label.SetActive(false);
        label.AddComponent<Engine.Text>().Value = "Players:";
        label.AddComponent<SettingItem>().key = "MULTI_PLAYERS";
        label.SetActive(true);
        label.SetActive(false);
        label.SetActive(true);
        Assert.Equal("Players: 3", label.GetComponent<Engine.Text>()!.Value);
    }

    /// <summary>
    /// Counts the children of the pocket animation that are active and not yet destroyed, so
    /// finished pieces are left out.
    /// </summary>
    private int Pieces() => PocketAnimation.Instance.Node.Children.Count(c => c.ActiveSelf && !c.IsDestroyed);
}

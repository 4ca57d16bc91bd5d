/*
 * Checks how the offline message behaves as the network goes away and comes back. A Switch takes
 * the place of the real reachability check, and the tests flip it and run frames so that the
 * connection manager notices. The message goes through the same popup as ordinary dialogs, so the
 * tests also cover who waits for whom.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Tests.State;

[Collection("Scene")]
public sealed class ConnectionManagerTests : IDisposable
{
    private readonly ClientHarness _client = new();
    /// <summary>
    /// Starts as reachable, so no offline message appears before a test asks for one.
    /// </summary>
    private readonly Switch _network = new();

    public ConnectionManagerTests()
    {
        ConnectionManager.Instance.Reachability = _network;
        _client.Frames(2);
    }

    public void Dispose() => _client.Dispose();

    [Fact]
    public void Offline_message_blocks_the_screen_until_the_connection_returns()
    {
        _network.IsReachable = false;
        _client.SettlePanels();
        Assert.Equal("Brak połączenia z internetem. Sprawdź swoje połaczenie, gdyż niektóre funkcje aplikacji mogą nie działać prawidłowo.", _client.ShownPopup);
        // Without this button the player cannot dismiss the message, and only a returning
        // connection removes it.
        Assert.False(_client.Active("UIManager/PopupScreen/Panel/Btns/YesBtn"));

        _network.IsReachable = true;
        _client.Frames();
        Assert.Null(_client.ShownPopup);
    }

    [Fact]
    public void Offline_message_waits_for_the_dialog_on_screen()
    {
        _client.Popup.Show(new PopupMessage("Buy?", PopupType.OkeyNoButton, "Ok", null, "Close", null));
        _client.SettlePanels();
        _network.IsReachable = false;
        _client.Frames(5);
        // Five frames offline leave the open dialog in place, and the offline message appears only
        // after Ok closes it.
        Assert.Equal("Buy?", _client.ShownPopup);

        _client.PressOk();
        _client.SettlePanels();
        Assert.Equal("Brak połączenia z internetem. Sprawdź swoje połaczenie, gdyż niektóre funkcje aplikacji mogą nie działać prawidłowo.", _client.ShownPopup);
    }

    [Fact]
    public void Returning_connection_closes_the_dialog_without_its_actions_and_keeps_the_queue()
    {
        var ran = false;
        _network.IsReachable = false;
        _client.SettlePanels();
        // Shown while the offline message is up, so this dialog goes into the queue instead of
        // onto the screen.
        _client.Popup.Show(new PopupMessage("later", PopupType.OkeyButton, "Ok", () => ran = true, "Close", null));
        _network.IsReachable = true;
        _client.Frames();

        Assert.Null(_client.ShownPopup);
        Assert.False(ran);
        // The returning connection closed only the offline message. The later dialog still waits,
        // and its Ok action has not run.
        Assert.Single(_client.Popup.Waiting);
    }

    private sealed class Switch : IReachability
    {
        public bool IsReachable { get; set; } = true;
    }
}

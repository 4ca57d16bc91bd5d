using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Server;
using L = Brindlecrest.Client.Progression.CinemaScreenLayout;

namespace Brindlecrest.Client.Tests.Progression;

/// <summary>The cinema against the real game server on loopback: only an advert played to the end is paid.</summary>
[Collection("Scene")]
public sealed class CinemaRealServerTests : IAsyncDisposable
{
    private const string SkipPath = "UI/" + HouseAdvertClip.Name + "/" + HouseAdvertClip.SkipBtn;

    private readonly TempDir _serverDir = new();
    private readonly TempDir _deviceDir = new();
    private GameServerHandle? _server;
    private ClientHarness? _client;

    public async ValueTask DisposeAsync()
    {
        _client?.Dispose();
        if (_server != null)
            await _server.DisposeAsync();
        _serverDir.Dispose();
        _deviceDir.Dispose();
    }

    private static int Dollars => UserManager.Instance.GetPocket()!.dollars;

    [Fact]
    public async Task A_skipped_advert_is_not_paid_a_watched_one_is_once_and_the_next_waits()
    {
        _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(_serverDir.Path, "game.db"), VerboseLogging = false });
        var client = _client = new ClientHarness(_deviceDir.Path, _server.BaseUrl + "/api", scripted: false);
        client.SettlePanels();
        client.Click(LoginScreenLayout.QuestBtnPath);
        client.UntilReal(() => UserManager.Instance.active, "the hand-over to the map");
        client.UntilReal(() => client.ShownPopup == "Welcome! Here is something to begin with", "the welcome popup");
        client.SettlePanels();
        client.PressOk();
        client.UntilReal(() => UserManager.Instance.GetPocket()!.gold == 20, "the start bonus");
        client.SettlePanels();
        int before = Dollars;

        CinemaScreen.Instance.Show(true, false);
        client.SettlePanels();
        client.UntilReal(() => client.Node(L.WatchBtnPath).Require<Button>().Interactable, "the watch button");
        client.Click(L.WatchBtnPath);
        client.UntilReal(() => client.Active(SkipPath), "the advert");
        client.Seconds(3);
        client.Click(SkipPath);
        client.UntilReal(() => client.ShownPopup == "To receive extra dollars, you need to watch ad to the end.", "the skip message");
        Assert.Equal(before, Dollars);
        client.SettlePanels();
        client.PressOk();

        // A skipped advert may be tried again at once; this one is watched to the end.
        client.SettlePanels();
        client.Click(L.WatchBtnPath);
        client.UntilReal(() => client.Active(SkipPath), "the second advert");
        client.UntilReal(() => client.ShownPopup == "Extra dollars", "the reward");
        // One advert's reward (the content's CINEMA_AD_DOLLARS), not two: the skipped one was never paid.
        int paid = Dollars - before;
        Assert.Equal(100, paid);
        client.SettlePanels();
        client.PressOk();

        // The next advert waits its turn: the button counts down, and a request anyway is refused in words.
        CinemaScreen.Instance.Show(true, false);
        client.SettlePanels();
        client.UntilReal(() => !client.Node(L.WatchBtnPath).Require<Button>().Interactable, "the wait for the next advert");
        CinemaScreen.Instance.OnWatch();
        client.UntilReal(() => client.ShownPopup == ErrorTexts.For("NO_MORE_ADS"), "the refusal");
        Assert.Equal(before + paid, Dollars);
    }
}

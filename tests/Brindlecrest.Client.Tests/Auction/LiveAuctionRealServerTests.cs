/*
 * Plays one guest's auction through the real client and a real game server running in the test
 * process. InitializeAsync starts the server on an empty database, logs in as a guest and waits
 * for the start bonus, so the test begins on the map with money to bid. The test then joins from
 * the city screen, bids, sends a meme and leaves. Answers take real time here, so the steps that
 * depend on the server wait with UntilReal instead of a fixed number of frames.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Server;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>The live auction screen against the real game server on loopback: joined from the map, bid on, memes sent.</summary>
[Collection("Scene")]
public sealed class LiveAuctionRealServerTests : IAsyncLifetime
{
    private readonly TempDir _serverDir = new();
    private readonly TempDir _deviceDir = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    private GameServerHandle _server = null!;
    private ClientHarness _client = null!;

    public async Task InitializeAsync()
    {
        _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(_serverDir.Path, "game.db") });
        _client = new ClientHarness(_deviceDir.Path, _server.BaseUrl + "/api", scripted: false);
        _client.SettlePanels();
        _client.Click("UIManager/LoginScreen/Panel/Btns/QuestBtn");
        _client.UntilReal(() => UserManager.Instance.active, "the hand-over to the map");
        _client.UntilReal(() => _client.ShownPopup != null, "the welcome popup");
        _client.SettlePanels();
        // The bonus is awaited after the welcome popup is confirmed; without dollars the bid of
        // 100 in the test would have nothing to draw on.
        _client.PressOk();
        _client.UntilReal(() => UserManager.Instance.GetPocket()!.dollars > 0, "the start bonus");
    }

    public async Task DisposeAsync()
    {
        // The client stops before the server it talks to, and the folders go once neither uses
        // them.
        _client.Dispose();
        await _server.DisposeAsync();
        _serverDir.Dispose();
        _deviceDir.Dispose();
    }

    private AuctionScreen Screen => AuctionScreen.Instance;

    private string Box(string name) => _client.Node("UIManager/AuctionScreen/Main/Panel/AuctionPanel/" + name + "/Text").GetComponent<Text>()!.Value;

    [Fact]
    public void A_guest_joins_from_the_map_follows_the_computer_bidders_bids_and_shows_a_meme()
    {
        var chicago = CitiesManager.Instance.GetCityItem(CityPlaceIdx.Chicago)!.GetCity()!;
        CityScreen.Instance.Show(true, false, chicago);
        _client.SettlePanels();
        _client.Click("UIManager/CityScreen/Panel/JoinBtn");
        _client.UntilReal(() => _client.Active("UIManager/AuctionScreen"), "the auction screen");
        _client.Frames(1);

        var state = Screen.State!.auctionData!;
        Assert.Equal(chicago.id, state.auction!.city_id);
        // The guest is one of the users, so more than one means that somebody else is bidding.
        Assert.True(state.users!.Count > 1, "computer bidders sit at the table");
        Assert.Equal(state.users.Count.ToString(), Box("BuyersPanel"));
        Assert.NotNull(Screen.Slots[0].Item);
        // Slot 0 is open at any level, so it shows a range or, if its item is unlocked, an exact
        // value, but not "?".
        Assert.Matches(@"^\$\d+ - \d+$|^\$\d+$", Screen.Slots[0].Node.Find("TextBanner/Text")!.GetComponent<Text>()!.Value);
        Assert.Matches(@"^\d\dm:\d\ds$", Box("TimeLeftPanel"));

        // Read before the click, because the pocket changes once the bid is accepted.
        int dollars = UserManager.Instance.GetPocket()!.dollars;
        _client.Click("UIManager/AuctionScreen/BottomPanel/Dollar100Btn");
        // The panel shows the player's own bid, so 100 means that this was the first one and that
        // the server's answer has been drawn.
        _client.UntilReal(() => Box("BidPanel") == "100", "the player's bid of 100");
        Assert.Equal(dollars - 100, UserManager.Instance.GetPocket()!.dollars);

        Screen.OnMeme();
        _client.Frames(1);
        SelectMemeScreen.Instance.SelectItem(1);
        // Computer bidders have negative ids, so a positive one picks out the guest, and the meme
        // id has to be the one just sent.
        _client.UntilReal(() => Screen.Avatars.Children.Any(a => !a.IsDestroyed && a.GetComponent<AvatarItem>()!.auctionUser is { id: > 0, meme_id: 1 }
            && a.Find("Meme")!.ActiveSelf), "the player's meme beside the avatar");

        Screen.OnBack();
        _client.Frames(1);
        Assert.False(_client.Active("UIManager/AuctionScreen"));
    }
}

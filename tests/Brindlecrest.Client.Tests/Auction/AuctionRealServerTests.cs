/*
 * Plays auctions from joining to packing by driving the client's own screens against a running
 * server. InitializeAsync signs a new guest in and waits for the start bonus, so each test begins
 * with money to spend. Join, Bid and PastTheEnd then carry an auction to its end, and a winner
 * check brings the outcome to the screen. Replies arrive asynchronously, so each step waits with
 * UntilReal for a visible effect before the next one relies on it. The OpenAuction hook is static:
 * it is replaced during setup and must be put back afterwards.
 */
using System.Globalization;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Server;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>Whole auctions against the real game server on loopback, its clock moved on by hand.</summary>
[Collection("Scene")]
public sealed class AuctionRealServerTests : IAsyncLifetime
{
    private const string Win = "UIManager/WinScreen/Panel/";
    private readonly TempDir _serverDir = new();
    private readonly TempDir _deviceDir = new();
    private readonly ManualClock _serverClock = new(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Filled by the replaced OpenAuction hook, one entry per auction that opens; Join and the
    /// lobby test watch its count.
    /// </summary>
    private readonly List<AuctionResult> _opened = [];
    /// <summary>
    /// Field initializers run before InitializeAsync replaces the hook, so this keeps the one that
    /// DisposeAsync restores.
    /// </summary>
    private readonly Action<AuctionResult, City> _previous = AuctionHooks.OpenAuction;
    private GameServerHandle _server = null!;
    private ClientHarness _client = null!;

    public async Task InitializeAsync()
    {
        // The server has to be up before the client is built, because Api reads its base URL.
        _server = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(_serverDir.Path, "game.db"),
            TimeProvider = _serverClock,
            ContentPath = CheapContent(),
        });
        _client = new ClientHarness(_deviceDir.Path, Api, scripted: false);
        // The auction screen is followed elsewhere; here the joined auction is only noted.
        AuctionHooks.OpenAuction = (reply, _) => _opened.Add(reply);
        _client.SettlePanels();
        _client.Click("UIManager/LoginScreen/Panel/Btns/QuestBtn");
        _client.UntilReal(() => UserManager.Instance.active, "the hand-over to the map");
        _client.UntilReal(() => _client.ShownPopup != null, "the welcome popup");
        _client.SettlePanels();
        _client.PressOk();
        // Later steps spend this bonus: dollars pay for the bids and gold opens New York.
        _client.UntilReal(() => UserManager.Instance.GetPocket()!.gold > 0, "the start bonus");
    }

    public async Task DisposeAsync()
    {
        // The client goes before the server it talks to, and the directories go last because the
        // server's database lies in one of them.
        AuctionHooks.OpenAuction = _previous;
        _client.Dispose();
        await _server.DisposeAsync();
        _serverDir.Dispose();
        _deviceDir.Dispose();
    }

    /// <summary>Above what any garage of Chicago or New York is worth, so no computer bidder can ever top it.</summary>
    private const int WinningBid = 20_000;

    // The game's content with New York cheap to open early, so a new guest can reach a multiplayer city,
    // and a start bonus that pays for a bid no computer bidder tops, whatever the garage's seed.
    private string CheapContent()
    {
        // Climbs from the test binaries' folder to the first ancestor that holds the server's
        // content file, so the tests do not depend on the working directory. The changed copy goes
        // to the temporary directory and the source file stays untouched.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "src/Brindlecrest.Server/Content/content.json")))
            dir = dir.Parent;
        var content = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "src/Brindlecrest.Server/Content/content.json")))!;
        content["settings"]!["UNLOCK_CITY_GOLD"] = 1;
        // Five times 20,000 gives 100,000 dollars, well over the single winning bid each test
        // places.
        content["settings"]!["START_BONUS_DOLLARS"] = 5 * WinningBid;
        var file = Path.Combine(_serverDir.Path, "content.json");
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }

    private string Api => _server.BaseUrl + "/api";

    private int Me => UserManager.Instance.GetUser()!.user_id;

    private AuctionData Join(CityPlaceIdx place)
    {
        // Taken before the click, so that an auction opened earlier is not mistaken for this one.
        int before = _opened.Count;
        _client.Click(MapFixture.Places + place);
        _client.SettlePanels();
        _client.Click("UIManager/CityScreen/Panel/JoinBtn");
        // Joining ends in one of two ways: the auction opens at once through the hook, or a lobby
        // appears on the multiplayer status screen. The return value is taken from whichever
        // happened.
        _client.UntilReal(() => _opened.Count > before || _client.Active("UIManager/MultiplayerStatusScreen"), "the joined auction");
        return _opened.Count > before ? _opened[^1].auctionData! : MultiplayerStatusScreen.Instance.ShownAuction!;
    }

    private void Bid(int auctionId, int amount)
    {
        string? reply = null;
        // The bid is sent straight through ServerManager, since the replaced hook keeps the
        // auction screen from opening. On a refusal the raw reply becomes the assertion's message.
        ServerManager.Instance.Send(ActionTable.BidAuction, r => reply = r, N(auctionId), N(amount));
        _client.UntilReal(() => reply != null, "the bid");
        Assert.True(WireReader.Parse<AuctionResult>(reply)!.IsOk, reply);
    }

    /// <summary>
    /// Moves the server clock from wherever it stands to two minutes after the end date. With the
    /// clock at 12:00:00 and an end at 12:01:30, it advances by three and a half minutes to
    /// 12:03:30.
    /// </summary>
    private void PastTheEnd(AuctionData auction) =>
        _serverClock.Advance(auction.auction!.end_date - _serverClock.GetUtcNow().UtcDateTime + TimeSpan.FromMinutes(2));

    [Fact]
    public void A_guest_wins_a_single_player_auction_packs_and_the_goods_reach_the_warehouse()
    {
        var auction = Join(CityPlaceIdx.Chicago);
        int wallet = WinningBid;
        Bid(auction.auction!.id, wallet);
        PastTheEnd(auction);
        // As the auction screen does when its time is up.
        WinnerManager.Instance.CheckWinner();
        _client.UntilReal(() => _client.Active("UIManager/WinScreen"), "the win screen");

        var cart = WinScreen.Instance.Cart!;
        Assert.Equal(Me, cart.auction!.winner_user_id);
        Assert.Equal(wallet, cart.my_bids);
        Assert.InRange(cart.items!.Count, 6, 10);
        Assert.EndsWith("Chicago !", _client.Node(Win + "TitleText").GetComponent<Engine.Text>()!.Value);
        _client.SettlePanels();

        // Takes three items, or fewer if the car has less room left, so the packing is not refused
        // for lack of space.
        int take = Math.Min(3, cart.max_capacity - cart.capacity);
        for (int i = 0; i < take; i++)
            _client.Click(Win + "ItemSlots/Slot" + i);
        _client.Frames(1);
        _client.Click(Win + "TextGroup/OkeyBtn");
        // The garage's contents vary, so this reminder may or may not appear; when it does, it has
        // to be confirmed before packing goes on.
        if (_client.ShownPopup == "Remeber to take collective Items (to gather Collections)")
        {
            _client.SettlePanels();
            _client.PressOk();
        }
        // The pictures fly once the server has taken the goods.
        _client.UntilReal(() => _client.Node("UIManager/ItemPocketAnimation").Children.Count(c => c.ActiveSelf) == take, "the flights");
        _client.UntilReal(() => !_client.Active("UIManager/WinScreen"), "the packed cart");
        Assert.Null(_client.ShownPopup);
        Assert.Equal(take, CitiesManager.Instance.GetCityItem(CityPlaceIdx.Chicago)!.packages);

        // The server holds the packed goods in transit to the warehouse.
        _client.UntilReal(() => WinnerManager.Instance.auctionCartResult is { auction: null } quiet && quiet.capacity == take, "the goods in transit");

        // The outcome is told once: later checks open nothing.
        int checks = 0;
        // The counter rises each time the condition is evaluated and finds no decided auction, so
        // the wait ends at the third such evaluation.
        _client.UntilReal(() => WinnerManager.Instance.auctionCartResult is { auction: null } && ++checks > 2, "quiet checks");
        Assert.False(_client.Active("UIManager/WinScreen"));
    }

    [Fact]
    public void A_win_whose_report_is_lost_on_the_line_comes_back_at_the_next_sign_in_and_packs()
    {
        // Wraps the real transport and is installed before joining, so that the first report of
        // the win already passes through it.
        var line = new LosesFirstWinReport(_client.Platform.Http);
        ServerManager.Instance.Transport = line;
        var auction = Join(CityPlaceIdx.Chicago);
        Bid(auction.auction!.id, WinningBid);
        PastTheEnd(auction);
        WinnerManager.Instance.CheckWinner();
        _client.UntilReal(() => line.Lost, "the lost report");

        // The server told it once, and the answer never came: the rest of this sign-in hears nothing of it.
        int checks = 0;
        _client.UntilReal(() => WinnerManager.Instance.auctionCartResult is { auction: null } && ++checks > 2, "quiet checks");
        Assert.False(_client.Active(WinScreenLayout.ScreenPath));

        // The next sign-in, as at the next launch, is offered the paid cart again.
        UIManager.Instance.Logout();
        _client.SettlePanels();
        _client.Click(LoginScreenLayout.QuestBtnPath);
        _client.UntilReal(() => _client.Active(WinScreenLayout.ScreenPath), "the win offered again");
        // The same auction id shows that this is the earlier win offered again, not a new one.
        Assert.Equal(auction.auction.id, WinScreen.Instance.Cart!.auction!.id);
        _client.SettlePanels();
        _client.Click(WinScreenLayout.SlotPath(0));
        _client.Frames(1);
        _client.Click(WinScreenLayout.OkeyBtnPath);
        if (_client.ShownPopup == "Remeber to take collective Items (to gather Collections)")
        {
            _client.SettlePanels();
            _client.PressOk();
        }
        _client.UntilReal(() => !_client.Active(WinScreenLayout.ScreenPath), "the packed cart");
        Assert.Null(_client.ShownPopup);
        Assert.Equal(1, CitiesManager.Instance.GetCityItem(CityPlaceIdx.Chicago)!.packages);
    }

    /// <summary>The line to the real server, losing the first winner-check answer that reports a decided auction.</summary>
    private sealed class LosesFirstWinReport(IHttpTransport line) : IHttpTransport
    {
        public bool Lost { get; private set; }

        /// <summary>
        /// For the one swallowed reply done is not called at all, so the caller gets neither an
        /// answer nor an error. Other replies go through unchanged.
        /// </summary>
        public void Get(string url, TimeSpan timeout, Action<HttpReply> done) =>
            line.Get(url, timeout, reply =>
            {
                // Requiring winner_user_id in the text lets uneventful checks pass, so the loss
                // falls on the first reply that names a winner.
                if (!Lost && url.Contains("action=check_winner", StringComparison.Ordinal) && reply.Text.Contains("winner_user_id", StringComparison.Ordinal))
                {
                    Lost = true;
                    return;
                }
                done(reply);
            });
    }

    [Fact]
    public async Task Three_players_meet_in_a_multiplayer_lobby_start_together_and_exactly_one_wins()
    {
        var cities = CitiesManager.Instance;
        var newYork = cities.GetCityItem(CityPlaceIdx.NewYork)!;
        int cityId = newYork.GetCity()!.id;
        newYork.UnlockCity();
        // Waiting for a popup as well makes a refused unlock fail at the next assertion instead of
        // running out the wait.
        _client.UntilReal(() => newYork.unlocked || _client.ShownPopup != null, "New York open");
        Assert.Null(_client.ShownPopup);

        var lobby = Join(CityPlaceIdx.NewYork);
        _client.SettlePanels();
        Assert.True(_client.Active("UIManager/MultiplayerStatusScreen"));
        // With only this player in the lobby the auction cannot be started yet.
        Assert.False(MultiplayerStatusScreen.Instance.CanPlay);

        // These two guests call the API directly, without a client of their own; separate device
        // names make them separate players.
        using var ann = await RemotePlayer.Guest(Api, "device-ann");
        using var bob = await RemotePlayer.Guest(Api, "device-bob");
        foreach (var other in new[] { ann, bob })
        {
            // Each guest opens the city for themselves before joining. The matching auction id
            // then proves that they entered the existing lobby rather than a new one.
            await other.Call("unlock_city", ("city_id", N(cityId)));
            var joined = await other.Call("start_auction", ("city_id", N(cityId)));
            Assert.Equal(lobby.auction!.id, joined.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32());
        }

        // The winner check's invitations redraw the lobby with everyone in it.
        _client.UntilReal(() => MultiplayerStatusScreen.Instance.CanPlay, "a full lobby");
        Assert.True(_client.Node("UIManager/MultiplayerStatusScreen/Panel/Avatars").ChildCount >= 3);
        _client.Click("UIManager/MultiplayerStatusScreen/Panel/PlayBtn");
        _client.UntilReal(() => _opened.Count > 0, "the started auction");
        var started = _opened[^1].auctionData!;
        Assert.Equal(lobby.auction!.id, started.auction!.id);

        // The bids are 20,000 here and 10 from ann, while bob places none, so the winner is
        // certain.
        Bid(started.auction.id, WinningBid);
        await ann.Call("bid_auction", ("auction_id", N(started.auction.id)), ("bid", "10"));
        PastTheEnd(started);
        WinnerManager.Instance.CheckWinner();
        _client.UntilReal(() => _client.Active("UIManager/WinScreen") || _client.ShownPopup != null, "the outcome");
        Assert.Null(_client.ShownPopup);
        Assert.True(_client.Active("UIManager/WinScreen"));

        foreach (var other in new[] { ann, bob })
        {
            var told = await other.Call("check_winner");
            Assert.Equal(Me, told.GetProperty("auction").GetProperty("winner_user_id").GetInt32());
            // A loser's reply may omit items or carry an empty list; both pass, and only actual
            // goods fail.
            Assert.False(told.TryGetProperty("items", out var items) && items.GetArrayLength() > 0);
        }
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Plays the map against a game server started for the test, with a client whose replies are not
 * scripted. Setup logs in, waits for the hand-over to the map and takes the start bonus, so both
 * tests begin on the map with gold in the pocket. One test then joins an auction by tapping, the
 * other buys a locked place. Waits go through UntilReal with a condition, because the replies come
 * from a live server.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Server;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>The map against the real game server on loopback: the places it sends, joining and buying.</summary>
[Collection("Scene")]
public sealed class MapRealServerTests : IAsyncLifetime
{
    private readonly TempDir _serverDir = new();
    private readonly TempDir _deviceDir = new();
    private readonly List<AuctionResult> _joined = [];
    /// <summary>
    /// Field initialisers run before InitializeAsync, so this holds the hook as it was before the
    /// test replaced it.
    /// </summary>
    private readonly Action<AuctionResult, City> _previous = AuctionHooks.OpenAuction;
    private GameServerHandle _server = null!;
    private ClientHarness _client = null!;

    public async Task InitializeAsync()
    {
        _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(_serverDir.Path, "game.db") });
        _client = new ClientHarness(_deviceDir.Path, _server.BaseUrl + "/api", scripted: false);
        // The hook only records the reply, so the auction itself does not open and the test can
        // read what the server sent.
        AuctionHooks.OpenAuction = (reply, _) => _joined.Add(reply);
        _client.SettlePanels();
        _client.Click("UIManager/LoginScreen/Panel/Btns/QuestBtn");
        _client.UntilReal(() => UserManager.Instance.active, "the hand-over to the map");
        // The start bonus comes first: take it, so the wallet is the server's.
        _client.UntilReal(() => _client.ShownPopup != null, "the welcome popup");
        _client.SettlePanels();
        _client.PressOk();
        _client.UntilReal(() => UserManager.Instance.GetPocket()!.gold > 0, "the start bonus");
    }

    public async Task DisposeAsync()
    {
        // The hook is static and outlives this instance; left in place it would go on filling this
        // test's list.
        AuctionHooks.OpenAuction = _previous;
        _client.Dispose();
        await _server.DisposeAsync();
        _serverDir.Dispose();
        _deviceDir.Dispose();
    }

    [Fact]
    public void Every_place_is_bound_and_a_tap_on_Chicago_joins_its_auction()
    {
        var cities = CitiesManager.Instance;
        // A place without a city record yields null here and fails the comparison, so this also
        // proves that no place is left unbound.
        Assert.All(cities.CityItems, place => Assert.Equal(place.cityPlaceIdx, place.GetCity()?.placeIdx));
        Assert.True(cities.GetCityItem(CityPlaceIdx.Chicago)!.unlocked);
        Assert.Contains(cities.GetUnlockedCityItems(), c => c.cityPlaceIdx == CityPlaceIdx.Chicago);

        _client.Click(MapFixture.Places + "Chicago");
        _client.SettlePanels();
        Assert.True(_client.Active("UIManager/CityScreen/Panel"));
        _client.Click("UIManager/CityScreen/Panel/JoinBtn");
        _client.UntilReal(() => _joined.Count > 0, "the joined auction");
        // Single fails on a second reply as well, so one tap must join once.
        var auction = _joined.Single().auctionData!.auction!;
        Assert.Equal(cities.GetCityItem(CityPlaceIdx.Chicago)!.GetCity()!.id, auction.city_id);
        Assert.True(auction.end_date > TimeManager.Instance.serverTime);
        _client.SettlePanels();
        Assert.False(_client.Active("UIManager/CityScreen"));
    }

    [Fact]
    public void A_place_bought_early_opens_on_the_map()
    {
        // Picks a locked, non-VIP place that the server allows to be bought early; First throws if
        // the server sent none.
        var place = CitiesManager.Instance.CityItems.First(c => c.GetCity() is { unlocked: 0, vip_only: 0, can_unlock: 1 });
        var gold = UserManager.Instance.GetPocket()!.gold;
        place.UnlockCity();
        _client.UntilReal(() => place.unlocked, "the unlocked place");
        Assert.False(_client.Active(MapFixture.Places + place.cityPlaceIdx + "/LockItem"));
        Assert.True(UserManager.Instance.GetPocket()!.gold < gold);
        Assert.Null(_client.ShownPopup);
    }
}

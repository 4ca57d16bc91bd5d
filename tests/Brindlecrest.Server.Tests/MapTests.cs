/*
 * Checks when a place on the map is open to a player: bought early with gold, reached by
 * experience, or refused. Each test signs in a guest on a fresh server, calls the game's commands
 * and reads the place back through City from the "cities" list of a reply. The last test follows
 * an auction's end date from the reply that starts it to the map in "check_winner".
 */
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

public abstract class MapTests(StoreFixture store) : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(store, seed: 9);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Single makes the lookup fail if the id is missing from the list or appears twice.
    /// </summary>
    private static JsonElement City(JsonElement reply, int id) =>
        reply.GetProperty("cities").EnumerateArray().Single(c => c.GetProperty("id").GetInt32() == id);

    [StoreTheory]
    [InlineData(2, 10)]   // Dallas: one level early, 10 gold a level
    [InlineData(5, 50)]   // Las Vegas: VIP, 5 gold times its level 10
    public async Task A_place_opens_early_for_its_gold_price(int cityId, int price)
    {
        var player = await _server.Guest("map-" + cityId);
        var id = cityId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (await _server.Call(player, "unlock_city", ("city_id", id))).AssertError("CANT_BUY");
        // Exactly the price is granted, so the pocket must end at 0 gold. The second unlock below
        // then succeeds with nothing left to pay, which shows that an open place is not charged
        // again.
        await _server.Grant(player, 0, gold: price);
        var reply = await _server.Call(player, "unlock_city", ("city_id", id));
        reply.AssertOk();
        Assert.Equal(1, City(reply, cityId).GetProperty("unlocked").GetInt32());
        Assert.Equal(0, reply.GetProperty("Pocket").GetProperty("gold").GetInt32());
        (await _server.Call(player, "unlock_city", ("city_id", id))).AssertOk();
        (await _server.Call(player, "start_auction", ("city_id", id))).AssertOk();
    }

    [StoreFact]
    public async Task Places_that_cannot_be_bought_are_refused_and_levels_open_places()
    {
        var player = await _server.Guest("levels");
        (await _server.Call(player, "unlock_city", ("city_id", "9"))).AssertError("CANT_UNLOCK");
        // Signing in again with the same device id returns the same player's map, here before and
        // after the 60 experience that open place 9.
        var login = await _server.Call("guest", ("device_id", "levels"));
        Assert.Equal(0, City(login, 9).GetProperty("unlocked").GetInt32());
        Assert.Equal(1, City(login, 8).GetProperty("unlocked").GetInt32());
        await _server.Grant(player, 0, experience: 60);
        var cities = await _server.Call("guest", ("device_id", "levels"));
        Assert.Equal(1, City(cities, 9).GetProperty("unlocked").GetInt32());
    }

    [StoreFact]
    public async Task A_running_auction_shows_its_end_on_the_map()
    {
        var player = await _server.Guest("timer");
        var end = (await _server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("end_date").GetString();
        var check = await _server.Call(player, "check_winner");
        Assert.Equal(end, City(check, 1).GetProperty("end_date").GetString());
        // A place without a running auction carries this earliest date instead of null.
        Assert.Equal("0001-01-01 00:00:00", City(check, 2).GetProperty("end_date").GetString());
    }
}

public sealed class MapTestsOnSqlite(SqliteStore store) : MapTests(store), IClassFixture<SqliteStore>;

public sealed class MapTestsOnPostgres(PostgresStore store) : MapTests(store), IClassFixture<PostgresStore>;

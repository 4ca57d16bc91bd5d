/*
 * Checks the car dealer from the listing through the purchase to what the bought car changes: the
 * load it carries, its trip time and which car may fetch goods. Each test starts its own server
 * and signs in a new guest, then grants just the money and experience its scenario needs. The two
 * helpers wrap the purchase and the listing, and results are read from replies as well as from the
 * database and the ledger.
 */
using System.Globalization;
using System.Text.Json;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class DealerTests(StoreFixture store)
{
    /// <summary>
    /// Car ids as the game content numbers them; the first is the car a new player already owns,
    /// and the last is sold for gold only.
    /// </summary>
    private const int Hatchback = 1, Taxi = 2, Suv = 3, Bus = 7;

    /// <summary>
    /// Returns the reply unchecked, so a caller can assert either success or a particular refusal.
    /// </summary>
    private static Task<JsonElement> Unlock(TestServer server, Player player, int carId, int forGold) =>
        server.Call(player, "unlock_car", ("car_id", Text(carId)), ("forGold", Text(forGold)));

    /// <summary>
    /// Fetches the listing anew on each call, so it shows the state after the latest purchase;
    /// Single fails if the car is absent or listed twice.
    /// </summary>
    private static async Task<JsonElement> Car(TestServer server, Player player, int carId)
    {
        var reply = await server.Call(player, "get_cars");
        reply.AssertOk();
        return reply.GetProperty("cars").EnumerateArray().Single(c => c.GetProperty("id").GetInt32() == carId);
    }

    [StoreFact]
    public async Task The_dealer_shows_every_car_and_the_one_bought_becomes_the_players_car()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("driver");
        var cars = (await server.Call(player, "get_cars")).GetProperty("cars").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(1, 8), cars.Select(c => c.GetProperty("id").GetInt32()));
        // Sequences are compared in order, so adding, renaming or moving a field fails this check.
        Assert.All(cars, c => Assert.Equal(
            ["id", "name", "image_name", "dollars", "gold", "vehicle_load_capacity", "available_from_level", "have_trailer", "fuel_consumption", "vip_only", "unlocked"],
            c.EnumerateObject().Select(p => p.Name)));
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0], cars.Select(c => c.GetProperty("unlocked").GetInt32()));

        // The taxi costs 6,000, so this grant leaves exactly the 300 expected below; the
        // experience opens it for dollars.
        await server.Grant(player, 6_300, experience: 121);
        var bought = await Unlock(server, player, Taxi, forGold: 0);
        bought.AssertOk();
        Assert.Equal(300, bought.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        Assert.Equal(1, (await Car(server, player, Taxi)).GetProperty("unlocked").GetInt32());
        // Buying a second car must not take the first one away.
        Assert.Equal(1, (await Car(server, player, Hatchback)).GetProperty("unlocked").GetInt32());

        // The next sign-in drives it: its load and trip time, and the load the winner check reports.
        var user = (await server.Call("guest", ("device_id", "driver"), ("device_information", "test"), ("push_id", ""))).GetProperty("userData");
        Assert.Equal((Taxi, 6, 28), (user.GetProperty("car_id").GetInt32(), user.GetProperty("vehicle_load_capacity").GetInt32(), user.GetProperty("speed_time").GetInt32()));
        // The sign-in returned a token of its own, so the calls that follow use that one with the
        // same player id.
        player = new Player(player.Id, user.GetProperty("token").GetString()!);
        Assert.Equal(6, (await server.Call(player, "check_winner")).GetProperty("max_capacity").GetInt32());
        // A purchase is booked as a negative amount with the car's id as the reference, and must
        // appear exactly once.
        Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'unlock_car' AND dollars = -6000 AND ref_id = 2", ("@u", player.Id)));
        Assert.Equal(1, server.Scalar("SELECT cars_bought FROM user_counters WHERE user_id = @u", ("@u", player.Id)));
        server.AssertLedgerAddsUp(player);
    }

    [StoreFact]
    public async Task Dollars_buy_a_car_from_its_level_on_gold_buys_it_before_and_a_VIP_car_is_sold_for_gold_alone()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("early");
        // No experience is granted, so the level lock still applies, and the gold covers both cars
        // exactly: 40 + 300 = 340.
        await server.Grant(player, 100_000, gold: 340);

        (await Unlock(server, player, Suv, forGold: 0)).AssertError("CAR_LOCKED");
        (await Unlock(server, player, Bus, forGold: 0)).AssertError("VIP_ONLY");
        Assert.Equal((100_000, 340), (server.Dollars(player), server.Gold(player)));
        // The refused purchases must not have changed the car being driven either.
        Assert.Equal(Hatchback, server.Scalar("SELECT car_id FROM users WHERE id = @u", ("@u", player.Id)));

        (await Unlock(server, player, Suv, forGold: 1)).AssertOk();
        Assert.Equal(300, server.Gold(player));
        (await Unlock(server, player, Bus, forGold: 1)).AssertOk();
        // Gold goes 340, 300, 0 while the dollars stay untouched, which shows a gold purchase does
        // not charge both currencies.
        Assert.Equal((100_000, 0), (server.Dollars(player), server.Gold(player)));
        Assert.Equal(Bus, server.Scalar("SELECT car_id FROM users WHERE id = @u", ("@u", player.Id)));
        // Bought cars stay the player's: neither is sold again.
        (await Unlock(server, player, Suv, forGold: 1)).AssertError("ALREADY_BOUGHT");
        (await Unlock(server, player, Bus, forGold: 1)).AssertError("ALREADY_BOUGHT");
        Assert.Equal(1, (await Car(server, player, Suv)).GetProperty("unlocked").GetInt32());
        server.AssertLedgerAddsUp(player);
    }

    [StoreFact]
    public async Task A_bigger_car_packs_more_and_brings_the_goods_home_at_its_own_speed()
    {
        // The fixed seed keeps the random parts of the game repeatable, since the test needs an
        // auction that yields at least six items.
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("mover");
        // The bid of 5,000 takes a third of this, leaving 10,000 for the taxi and the trip.
        await server.Grant(player, 15_000, experience: 121);
        var auction = (await server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await server.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "5000"))).AssertOk();
        // Moves the server's clock past the end of the auction without any real waiting, so that
        // the next winner check hands over the goods.
        server.Time.Advance(TimeSpan.FromSeconds(200));
        var won = await server.Call(player, "check_winner");
        var six = won.GetProperty("items").EnumerateArray().Take(6).Select((i, k) => ($"item[{k}]", Text(i.GetProperty("id").GetInt32()))).ToList();
        // With five items or fewer the hatchback could carry them all, and the overload refusal
        // below would not be tested.
        Assert.Equal(6, six.Count);
        Assert.Equal(5, won.GetProperty("max_capacity").GetInt32());
        (await server.Call(player, "pack_items", [("car_id", Text(Hatchback)), ("is_paid", "0"), .. six])).AssertError("OVER_CAR_LOAD");

        (await Unlock(server, player, Taxi, forGold: 0)).AssertOk();
        (await server.Call(player, "pack_items", [("car_id", Text(Hatchback)), ("is_paid", "0"), .. six])).AssertError("WRONG_CAR");
        // Read before the call because the arrival time is counted from the moment of packing.
        var packedAt = server.Services.Clock.Now;
        var packed = await server.Call(player, "pack_items", [("car_id", Text(Taxi)), ("is_paid", "0"), .. six]);
        packed.AssertOk();
        // 10,000 less 6,000 for the taxi and 18 for the trip leaves 3,982, so the two refused
        // attempts cost nothing.
        Assert.Equal(10_000 - 6_000 - 18, packed.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        // The taxi's trip time is 28 s a leg: home 63 s after packing.
        var due = packedAt.AddSeconds(63).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.All((await server.Silo(player, 0)).GetProperty("items").EnumerateArray(), i => Assert.Equal(due, i.GetProperty("available_date").GetString()));
    }
}

public sealed class DealerTestsOnSqlite(SqliteStore store) : DealerTests(store), IClassFixture<SqliteStore>;

public sealed class DealerTestsOnPostgres(PostgresStore store) : DealerTests(store), IClassFixture<PostgresStore>;

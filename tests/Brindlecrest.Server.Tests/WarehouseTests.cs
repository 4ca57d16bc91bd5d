/*
 * Checks how long a car trip takes and, over HTTP, how won goods travel from an auction into a
 * player's two silos, how they move between them and how more space is bought. The warehouse tests
 * sit in an abstract class that the two sealed classes at the end run once on SQLite and once on
 * PostgreSQL. Each test starts its own server and guest, so they share only the store fixture.
 * Game time passes only through server.Time.Advance, which lets a test stand exactly one second
 * before or on a deadline.
 */
using System.Globalization;
using System.Text.Json;
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Content;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public sealed class CarTripTests
{
    /// <summary>
    /// The rows also fix the rounding: 30 / 0.9 × 2 = 66.7 gives 67, and 2 × 1.1 = 2.2 gives 3, so
    /// part seconds round up, while 18 / 0.9 × 2 = 40 must not become 41.
    /// </summary>
    [Theory]
    [InlineData(30, 67)]   // the hatchback: two legs of 33.3 s
    [InlineData(18, 40)]   // the lorry: two legs of 20 s
    [InlineData(0, 3)]     // no trip time: the game drives each leg in 1.1 s
    public void The_round_trip_is_two_legs_of_the_trip_time_over_0_9(int speedTime, long seconds) =>
        Assert.Equal(seconds, Packing.RoundTripSeconds(new CarDef { SpeedTime = speedTime }));
}

/// <summary>
/// Abstract, so xUnit runs these tests only through the derived classes, which supply the store.
/// </summary>
public abstract class WarehouseTests(StoreFixture store)
{
    /// <summary>
    /// Silo numbers as the helpers take them. Main starts with 40 places, can grow and feeds the
    /// shop; Small stays at 10 and its goods are not for sale.
    /// </summary>
    private const int Main = 0, Small = 1;

    /// <summary>
    /// Follows three items through one trip: at packing they take up silo places, one second before
    /// the due time they are still unusable, and on the due second they have arrived.
    /// </summary>
    [StoreFact]
    public async Task Packed_goods_count_down_in_the_main_silo_and_arrive_with_the_car()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("packer");
        await server.Grant(player, 10_000);
        var auction = (await server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await server.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "5000"))).AssertOk();
        // Jumps past the end of the auction, so that check_winner has won items to hand out.
        server.Time.Advance(TimeSpan.FromSeconds(200));
        var cart = (await server.Call(player, "check_winner")).GetProperty("items").EnumerateArray().Take(3).ToList();
        // The fake clock stands still until the next Advance, so this is also the moment at which
        // the server packs.
        var packedAt = server.Services.Clock.Now;
        (await server.Call(player, "pack_items", ("car_id", "1"), ("is_paid", "0"),
            ("item[0]", Text(cart[0].GetProperty("id").GetInt32())), ("item[1]", Text(cart[1].GetProperty("id").GetInt32())),
            ("item[2]", Text(cart[2].GetProperty("id").GetInt32())))).AssertOk();

        var silo = await server.Silo(player, Main);
        // Goods on the road already count against the 40 places, which keeps a later load from
        // taking the space they need.
        Assert.Equal(3, silo.GetProperty("capacity").GetInt32());
        Assert.Equal(40, silo.GetProperty("max_capacity").GetInt32());
        // 67 seconds is the round trip for a SpeedTime of 30, as in the theory above. The reply's
        // date is compared as text, so the format must match exactly.
        var due = packedAt.AddSeconds(67).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.All(silo.GetProperty("items").EnumerateArray(), i => Assert.Equal(due, i.GetProperty("available_date").GetString()));
        // Both sides are sorted, because the silo need not list the goods in the order they were
        // packed.
        Assert.Equal(cart.Select(i => i.GetProperty("dollars").GetInt32()).Order(),
            silo.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("dollars").GetInt32()).Order());
        // The silo entry has its own warehouse_id, which set_locked expects; pack_items took the
        // item's id instead.
        var first = silo.GetProperty("items")[0].GetProperty("warehouse_id").GetInt32();

        // At 66 of 67 seconds the goods cannot be moved or sold, and check_winner still counts all
        // three as the car's load.
        server.Time.Advance(TimeSpan.FromSeconds(66));
        (await server.Call(player, "set_locked", ("warehouse_id", Text(first)))).AssertError("ITEM_ON_ITS_WAY");
        Assert.Equal(0, (await server.Shop(player)).GetProperty("items_in_store").GetInt32());
        Assert.Equal(3, (await server.Call(player, "check_winner")).GetProperty("capacity").GetInt32());

        // The due second itself counts as arrived: the goods are for sale, the car is empty and a
        // move is allowed.
        server.Time.Advance(TimeSpan.FromSeconds(1));
        // Despite its name, items_in_store is the dollar value of the goods on sale, not their
        // number.
        Assert.Equal(cart.Sum(i => i.GetProperty("dollars").GetInt32()), (await server.Shop(player)).GetProperty("items_in_store").GetInt32());
        Assert.Equal(0, (await server.Call(player, "check_winner")).GetProperty("capacity").GetInt32());
        (await server.Call(player, "set_locked", ("warehouse_id", Text(first)))).AssertOk();
        Assert.Equal([first], await server.SiloIds(player, Small));
    }

    /// <summary>
    /// set_locked moves an item to the other silo, whichever one it is in, so the test uses the
    /// same action in both directions.
    /// </summary>
    [StoreFact]
    public async Task A_move_into_a_full_silo_is_refused_and_bought_space_makes_room()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("mover");
        // Fills all 40 places with goods worth 10 each; they count as arrived, which gives the
        // shop value of 400 checked below.
        var main = await server.Stock(player, Main, -100, [.. Enumerable.Repeat(10, 40)]);
        var small = await server.Stock(player, Small, -100, [.. Enumerable.Repeat(50, 10)]);

        // The small silo (10 places) and the main one (40) are both full: a move either way changes nothing.
        (await server.Call(player, "set_locked", ("warehouse_id", Text(main[0])))).AssertError("NO_MORE_SPACE");
        (await server.Call(player, "set_locked", ("warehouse_id", Text(small[0])))).AssertError("NO_MORE_SPACE");
        Assert.Equal(main, await server.SiloIds(player, Main));
        Assert.Equal(small, await server.SiloIds(player, Small));
        var counter = await server.Silo(player, Small);
        Assert.Equal((10, 10), (counter.GetProperty("capacity").GetInt32(), counter.GetProperty("max_capacity").GetInt32()));
        // The small silo's goods are not for sale.
        Assert.Equal(400, (await server.Shop(player)).GetProperty("items_in_store").GetInt32());

        // Exactly the price of the first step, which adds 20 places to the main silo.
        await server.Grant(player, 2_500);
        Assert.Equal(1, (await server.Call(player, "buy_space")).GetProperty("space").GetInt32());
        // The order of the two moves matters: the small silo is still full, so main[0] fits only
        // after small[0] has left it.
        Assert.Equal(60, (await server.Silo(player, Main)).GetProperty("max_capacity").GetInt32());
        (await server.Call(player, "set_locked", ("warehouse_id", Text(small[0])))).AssertOk();
        (await server.Call(player, "set_locked", ("warehouse_id", Text(main[0])))).AssertOk();
        // 400 + 50 for the item that came in − 10 for the one that went out = 440.
        Assert.Equal(440, (await server.Shop(player)).GetProperty("items_in_store").GetInt32());
        Assert.Contains(small[0], await server.SiloIds(player, Main));
        Assert.Contains(main[0], await server.SiloIds(player, Small));
    }

    /// <summary>
    /// A load goes in whole or not at all: with one place left, two items are refused without
    /// charge, and one item is accepted.
    /// </summary>
    [StoreFact]
    public async Task Packing_into_a_full_main_silo_is_refused_and_stops_the_car()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("full");
        await server.Grant(player, 10_000);
        // 39 of the 40 places are taken, so warehouseFull is still false when the auction has been
        // won.
        await server.Stock(player, Main, -100, [.. Enumerable.Repeat(10, 39)]);
        var auction = (await server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await server.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "5000"))).AssertOk();
        server.Time.Advance(TimeSpan.FromSeconds(200));
        var won = await server.Call(player, "check_winner");
        Assert.False(won.GetProperty("warehouseFull").GetBoolean());
        var items = won.GetProperty("items").EnumerateArray().Select(i => Text(i.GetProperty("id").GetInt32())).ToList();
        // Read before the refused attempt, to show that it costs nothing.
        var dollars = await server.Dollars(player);

        (await server.Call(player, "pack_items", ("car_id", "1"), ("is_paid", "0"), ("item[0]", items[0]), ("item[1]", items[1]))).AssertError("WAREHOUSE_FULL");
        Assert.Equal(dollars, await server.Dollars(player));
        (await server.Call(player, "pack_items", ("car_id", "1"), ("is_paid", "0"), ("item[0]", items[0]))).AssertOk();
        // The clock has not moved since packing, so the fortieth item is still on its way and yet
        // fills the silo.
        Assert.True((await server.Call(player, "check_winner")).GetProperty("warehouseFull").GetBoolean());
    }

    /// <summary>
    /// Walks through the three steps of space, first with too little money, then with ten requests
    /// at once, and last with money to spare but nothing left to buy.
    /// </summary>
    [StoreFact]
    public async Task Space_is_bought_three_times_at_its_prices_and_concurrent_purchases_spend_only_what_there_is()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("builder");
        Assert.Equal(0, (await server.Call(player, "get_space")).GetProperty("space").GetInt32());
        (await server.Call(player, "buy_space")).AssertError("NO_DOLLARS");

        // Money for the first step and half the second: of ten purchases at once, one goes through.
        await server.Grant(player, 2_500 + 3_000);
        // The requests overlap, so the server must check and spend the money as one step;
        // otherwise several could see the same 5,500 dollars.
        var buys = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.Call(player, "buy_space")));
        var bought = Assert.Single(buys, b => b.Result() == "OK");
        Assert.All(buys.Where(b => b.Result() != "OK"), b => b.AssertError("NO_DOLLARS"));
        // 5,500 − 2,500 = 3,000 left, which shows that the nine refused requests took nothing.
        Assert.Equal((1, 3_000), (bought.GetProperty("space").GetInt32(), bought.GetProperty("Pocket").GetProperty("dollars").GetInt32()));

        // With the 3,000 left over this makes 27,500, exactly what the second and third steps cost
        // together, so the pocket ends at 0.
        await server.Grant(player, 4_500 + 20_000);
        Assert.Equal(2, (await server.Call(player, "buy_space")).GetProperty("space").GetInt32());
        var last = await server.Call(player, "buy_space");
        Assert.Equal((3, 0), (last.GetProperty("space").GetInt32(), last.GetProperty("Pocket").GetProperty("dollars").GetInt32()));
        // Plenty of money, so the refusal that follows can only come from the limit of three
        // steps.
        await server.Grant(player, 100_000);
        (await server.Call(player, "buy_space")).AssertError("ALL_SPACE_BOUGHT");
        Assert.Equal(3, (await server.Call(player, "get_space")).GetProperty("space").GetInt32());
        // 40 + 3 × 20 = 100; bought space leaves the small silo at 10.
        Assert.Equal(100, (await server.Silo(player, Main)).GetProperty("max_capacity").GetInt32());
        Assert.Equal(10, (await server.Silo(player, Small)).GetProperty("max_capacity").GetInt32());
        await server.AssertLedgerAddsUp(player);
    }

    /// <summary>
    /// Fixes key names and their order: the sequences are compared element by element, so an added,
    /// missing, renamed or moved key fails the test.
    /// </summary>
    [StoreFact]
    public async Task Replies_carry_the_keys_the_game_reads()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("keys");
        await server.Stock(player, Main, 30, 25);
        // Yields property names in the order in which they stand in the JSON.
        static IEnumerable<string> Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name);

        var silo = await server.Silo(player, Main);
        Assert.Equal(["Result", "items", "capacity", "max_capacity"], Keys(silo));
        Assert.Equal(["warehouse_id", "id", "name", "image_name", "dollars", "frequency_appearance", "category", "in_collection", "available_date", "created_date"],
            Keys(silo.GetProperty("items")[0]));
        Assert.Equal(["Result", "space"], Keys(await server.Call(player, "get_space")));
        var shop = await server.Shop(player);
        Assert.Equal(["Result", "upgrades", "min_single_cash", "items_in_store", "next_cash_time"], Keys(shop));
        Assert.Equal(["id", "type", "name", "desc", "image", "dollars", "gold", "percent_bonus", "unlocked", "bought", "available_from_level"],
            Keys(shop.GetProperty("upgrades")[0]));
        // Sorted types must be exactly 1 to 11, so a duplicate or a gap fails.
        Assert.Equal(Enumerable.Range(1, 11), shop.GetProperty("upgrades").EnumerateArray().Select(u => u.GetProperty("type").GetInt32()).Order());
        // The earliest date .NET can hold, written in the game's format; the key carries it here
        // rather than null or an empty text.
        Assert.Equal("0001-01-01 00:00:00", shop.GetProperty("next_cash_time").GetString());
    }
}

/// <summary>
/// xUnit creates the fixture once for the class and passes it to each test's instance; every test
/// then gets a fresh database from it.
/// </summary>
public sealed class WarehouseTestsOnSqlite(SqliteStore store) : WarehouseTests(store), IClassFixture<SqliteStore>;

public sealed class WarehouseTestsOnPostgres(PostgresStore store) : WarehouseTests(store), IClassFixture<PostgresStore>;

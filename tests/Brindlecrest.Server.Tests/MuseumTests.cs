/*
 * Covers the museum, where a player trades a full set of pieces for a single prize, and the
 * in_collection mark on items. The tests put goods straight into a player's silos with Hold or
 * Stock, then list, collect or buy through the game's commands and compare the replies with the
 * database. Goods count toward a set once their arrival time has come, so some tests advance the
 * server's clock first. Several finish with AssertLedgerAddsUp, to tie the balance to the recorded
 * payments.
 */
using System.Text.Json;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class MuseumTests(StoreFixture store)
{
    private const int Main = 0, Small = 1;
    private const int KitchenDrawer = 1, ToyBox = 2;

    // The kitchen drawer (level 1, $340, 1 gold, 30 experience): frying pan, kitchen knife, spoon, chopsticks, bowl with spoon.
    private static readonly int[] Kitchen = [131, 134, 136, 129, 127];

    /// <summary>
    /// Type 0 lists the collections open to the player and not yet collected, type 1 those already
    /// collected.
    /// </summary>
    private static async Task<List<JsonElement>> Collections(TestServer server, Player player, int type)
    {
        var reply = await server.Call(player, "get_collections", ("type", Text(type)));
        reply.AssertOk();
        return [.. reply.GetProperty("collections").EnumerateArray()];
    }

    /// <summary>
    /// The reply is returned unchecked, because callers expect a refusal as often as a success.
    /// </summary>
    private static Task<JsonElement> Collect(TestServer server, Player player, int collectionId) =>
        server.Call(player, "collect_collection", ("collection_id", Text(collectionId)));

    private static Task<JsonElement> Buy(TestServer server, Player player, int itemId) =>
        server.Call(player, "buy_collection_item", ("item_id", Text(itemId)));

    /// <summary>
    /// Keeps the order of the collection's own list, so the result can be compared directly with a
    /// slice of Kitchen.
    /// </summary>
    private static List<int> Held(JsonElement collection) =>
        [.. collection.GetProperty("items").EnumerateArray().Where(i => i.GetProperty("in_warehouse").GetInt32() == 1).Select(i => i.GetProperty("id").GetInt32())];

    /// <summary>
    /// Counts rows in both silos, goods still on their way included.
    /// </summary>
    private static Task<long> Goods(TestServer server, Player player) =>
        server.Scalar("SELECT COUNT(*) FROM warehouse WHERE user_id = @u", ("@u", player.Id));

    [StoreFact]
    public async Task The_museum_opens_collections_with_the_level_and_lists_their_pieces()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("visitor");
        var open = await Collections(server, player, 0);
        Assert.Equal([KitchenDrawer, ToyBox], open.Select(c => c.GetProperty("id").GetInt32()));
        // The names are compared as a sequence, so a renamed, missing, added or reordered property
        // fails the test.
        Assert.Equal(["id", "name", "dollars", "gold", "experience", "available_from_level", "items"], open[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(("Kitchen Drawer", 340, 1, 30), (open[0].GetProperty("name").GetString(), open[0].GetProperty("dollars").GetInt32(),
            open[0].GetProperty("gold").GetInt32(), open[0].GetProperty("experience").GetInt32()));
        var pan = open[0].GetProperty("items")[0];
        Assert.Equal(["id", "name", "image_name", "dollars", "frequency_appearance", "category", "active_on_level", "in_warehouse", "unlocked", "in_collection"],
            pan.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Kitchen, open[0].GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32()));
        Assert.All(open.SelectMany(c => c.GetProperty("items").EnumerateArray()), i => Assert.Equal((0, 1), (i.GetProperty("in_warehouse").GetInt32(), i.GetProperty("in_collection").GetInt32())));
        Assert.Empty(await Collections(server, player, 1));

        // The experience alone opens more: the list grows from two collections to the first eight,
        // in id order.
        await server.Grant(player, 0, experience: 304);
        Assert.Equal(Enumerable.Range(1, 8), (await Collections(server, player, 0)).Select(c => c.GetProperty("id").GetInt32()));
    }

    [StoreFact]
    public async Task A_collection_is_complete_with_every_piece_home_in_either_silo_and_pays_once()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("collector");
        // The number after the silo is the arrival time in seconds from now: -10 has already
        // arrived, 30 is still to come.
        await server.Hold(player, Main, -10, Kitchen[0], Kitchen[1], Kitchen[2]);
        await server.Hold(player, Small, -10, Kitchen[3]);
        // A second pair of chopsticks, also home. Its id is kept to check later which of the two
        // the museum takes.
        var spare = await server.Hold(player, Main, -10, Kitchen[3]);
        await server.Hold(player, Main, 30, Kitchen[4]);

        // The last piece is still on its way: not yet complete, and nothing changes.
        Assert.Equal(Kitchen[..4], Held((await Collections(server, player, 0))[0]));
        (await Collect(server, player, KitchenDrawer)).AssertError("NOT_ALL_ITEMS");
        // Three pieces and the spare in the main silo, one in the small silo and one on its way
        // make 6; the refused collect took none.
        Assert.Equal(6, await Goods(server, player));

        // Moves the clock exactly to the bowl's arrival, which already counts as home.
        server.Time.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(Kitchen, Held((await Collections(server, player, 0))[0]));
        var reply = await Collect(server, player, KitchenDrawer);
        reply.AssertOk();
        var pocket = reply.GetProperty("Pocket");
        // The guest started with nothing, so the pocket equals the prize itself.
        Assert.Equal((340, 1, 30), (pocket.GetProperty("dollars").GetInt32(), pocket.GetProperty("gold").GetInt32(), pocket.GetProperty("experience").GetInt32()));
        // One of each piece is gone, the set-aside chopsticks rather than the spare in the main silo.
        Assert.Equal(spare, await server.SiloIds(player, Main));
        Assert.Empty(await server.SiloIds(player, Small));

        Assert.Equal([ToyBox], (await Collections(server, player, 0)).Select(c => c.GetProperty("id").GetInt32()));
        Assert.Equal([KitchenDrawer], (await Collections(server, player, 1)).Select(c => c.GetProperty("id").GetInt32()));
        // A full set is held again, so the refusal can come only from the earlier collect and not
        // from a missing piece.
        await server.Hold(player, Main, -1, Kitchen);
        (await Collect(server, player, KitchenDrawer)).AssertError("ALREADY_COLLECTED");
        Assert.Equal(340, await server.Dollars(player));
        // One ledger row for each piece handed in; the refused second collect adds none.
        Assert.Equal(5, await server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'item_collected'", ("@u", player.Id)));
        await server.AssertLedgerAddsUp(player);
    }

    [StoreFact]
    public async Task Twenty_collects_at_once_pay_once()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("eager");
        // Two full sets leave enough pieces for a second collect, so the rule of paying once has
        // to stop the other 19 and not a lack of goods.
        await server.Hold(player, Main, -10, Kitchen);
        await server.Hold(player, Small, -10, Kitchen);

        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Collect(server, player, KitchenDrawer)));
        Assert.Single(replies, r => r.Result() == "OK");
        Assert.All(replies.Where(r => r.Result() != "OK"), r => r.AssertError("ALREADY_COLLECTED"));
        Assert.Equal((340, 1), (await server.Dollars(player), await server.Gold(player)));
        // Ten goods less the five of one set: the refused requests took nothing.
        Assert.Equal(5, await Goods(server, player));
        Assert.Equal(1, await server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'collect_collection'", ("@u", player.Id)));
        // The counter is checked besides the ledger, since a request that lost the race could
        // raise it without paying.
        Assert.Equal(1, await server.Scalar("SELECT collections_completed FROM user_counters WHERE user_id = @u", ("@u", player.Id)));
        await server.AssertLedgerAddsUp(player);
    }

    [StoreFact]
    public async Task A_missing_piece_is_bought_into_the_small_silo_unless_it_is_full()
    {
        await using var server = await TestServer.StartAsync(store);
        var player = await server.Guest("buyer");
        await server.Grant(player, 1_000);
        // The set without its first piece, the frying pan, which is then bought.
        await server.Hold(player, Main, -10, Kitchen[1..]);

        // The frying pan is worth $45; the museum asks four times that.
        var reply = await Buy(server, player, Kitchen[0]);
        reply.AssertOk();
        // 4 x 45 = 180, and 1,000 - 180 = 820.
        Assert.Equal(820, reply.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        var small = (await server.Silo(player, Small)).GetProperty("items").EnumerateArray().Single();
        // The bought piece keeps its worth of $45 and not the $180 paid for it.
        Assert.Equal((Kitchen[0], 45, 1), (small.GetProperty("id").GetInt32(), small.GetProperty("dollars").GetInt32(), small.GetProperty("in_collection").GetInt32()));
        // A bought piece arrives at once, which is why the collect below passes without moving the
        // clock.
        Assert.Equal(server.Services.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), small.GetProperty("available_date").GetString());
        (await Collect(server, player, KitchenDrawer)).AssertOk();

        // Nine goods set aside and a tenth bought fill the small silo: the next purchase is refused.
        await server.Stock(player, Small, -10, [.. Enumerable.Repeat(10, 9)]);
        (await Buy(server, player, 46)).AssertOk();
        // The pan left the small silo with the collection, so nine stocked goods and one purchase
        // make ten. The state is taken now to show that the refused purchase costs no money and
        // adds no goods.
        var before = (await server.Dollars(player), await Goods(server, player));
        (await Buy(server, player, 47)).AssertError("NOT_ENOUGHT_SPACE");
        Assert.Equal(before, (await server.Dollars(player), await Goods(server, player)));
        await server.AssertLedgerAddsUp(player);
    }
}

/// <summary>
/// Follows items through the replies that carry them, from auction to cart, silo and garages, and
/// compares each in_collection mark with the server's content.
/// </summary>
public abstract class CollectionPieceTests(StoreFixture store)
{
    [StoreFact]
    public async Task Every_item_sent_says_whether_it_is_a_collection_piece()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("marker");
        await server.Grant(player, 10_000);
        var started = await server.Call(player, "start_auction", ("city_id", "1"));
        var auction = started.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        var polled = await server.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "5000"));
        // Lets the auction run out, so that the next check hands over the goods won with the bid
        // of 5,000.
        server.Time.Advance(TimeSpan.FromSeconds(200));
        var won = await server.Call(player, "check_winner");
        var cart = won.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32()).ToList();
        (await server.Call(player, "pack_items", ("car_id", "1"), ("is_paid", "0"), ("item[0]", Text(cart[0])), ("item[1]", Text(cart[1])),
            ("item[2]", Text(cart[2])), ("item[3]", Text(cart[3])), ("item[4]", Text(cart[4])))).AssertOk();
        // The order matters: the checks at the end pick the won goods as sent[2] and the city's
        // garages as the last entry.
        var sent = new[]
        {
            started.GetProperty("auctionData").GetProperty("items"),
            polled.GetProperty("auctionData").GetProperty("items"),
            won.GetProperty("items"),
            (await server.Silo(player, 0)).GetProperty("items"),
            (await server.Call(player, "get_all_items_in_city", ("city_id", "1"))).GetProperty("items"),
        };
        var content = server.Services.Content;
        foreach (var items in sent)
        {
            // The expected mark is worked out per item: 0 where CollectionOf finds no collection,
            // otherwise 1. Assert.All also passes on an empty list, so the checks after the loop
            // demand real pieces.
            Assert.All(items.EnumerateArray(), i => Assert.Equal(content.CollectionOf(i.GetProperty("id").GetInt32()) is null ? 0 : 1,
                i.GetProperty("in_collection").GetInt32()));
        }
        // Chicago's garages hold both kinds.
        Assert.Equal([0, 1], sent[^1].EnumerateArray().Select(i => i.GetProperty("in_collection").GetInt32()).Distinct().Order());
        Assert.Contains(1, sent[2].EnumerateArray().Select(i => i.GetProperty("in_collection").GetInt32()));
    }
}

public sealed class CollectionPieceTestsOnSqlite(SqliteStore store) : CollectionPieceTests(store), IClassFixture<SqliteStore>;

public sealed class CollectionPieceTestsOnPostgres(PostgresStore store) : CollectionPieceTests(store), IClassFixture<PostgresStore>;

/// <summary>
/// xUnit does not run the abstract class itself; its tests run once through each of these two,
/// against that class's store.
/// </summary>
public sealed class MuseumTestsOnSqlite(SqliteStore store) : MuseumTests(store), IClassFixture<SqliteStore>;

public sealed class MuseumTestsOnPostgres(PostgresStore store) : MuseumTests(store), IClassFixture<PostgresStore>;

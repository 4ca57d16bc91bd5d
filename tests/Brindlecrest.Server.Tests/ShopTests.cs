/*
 * Exercises cashing goods and unlocking and buying shop upgrades through the API. Each test starts
 * its own server, creates a guest, puts goods or money in place with Stock and Grant, and moves
 * the server's time forward instead of waiting. In shop_cash, type 1 is the free cashing and type
 * 2 the one paid in gold; in buy_shop_upgrades, payment_type 1 takes dollars and 2 takes gold. The
 * last theory sends twenty requests at once to see that only one gets through. The sealed classes
 * at the end run it all on SQLite and PostgreSQL.
 */
using System.Globalization;
using System.Text.Json;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

/// <summary>The shop with the content's rules: 25 % of the goods a cashing, every 300 s, at least $100, 5 gold to cash early.</summary>
public abstract class ShopTests(StoreFixture store)
{
    /// <summary>
    /// Silo numbers as stored in the warehouse's locked column; cashing takes goods from the main
    /// silo only.
    /// </summary>
    private const int Main = 0, Small = 1;
    /// <summary>
    /// Experience points, not a level: granted so that all eleven upgrades can be bought without an
    /// unlock.
    /// </summary>
    private const int Level22 = 9278;

    /// <summary>
    /// Each value is over $100, so a single good meets the minimum for a cashing. They rise with
    /// age order, so a sum tells which goods were sold: the three oldest make 306, and no other
    /// three do.
    /// </summary>
    private static readonly int[] Values = [101, 102, 103, 104, 105, 106, 107, 108, 109, 110];

    /// <summary>
    /// The form in which the API sends next_cash_time, so expected times are compared as text.
    /// </summary>
    private static string Wire(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Pays in dollars and expects each purchase to succeed, so the player needs the money and the
    /// experience beforehand.
    /// </summary>
    private static async Task BuyAll(TestServer server, Player player, IEnumerable<int> upgrades)
    {
        foreach (var id in upgrades)
            (await server.Call(player, "buy_shop_upgrades", ("upgrade_id", Text(id)), ("payment_type", "1"))).AssertOk();
    }

    /// <summary>
    /// Upgrades, goods at home, goods expected to be sold. 25 % of 10 is 2.5 and gives 3; 32 % is
    /// 3.2 and gives 4, which rounding to the nearest would not.
    /// </summary>
    public static TheoryData<int[], int, int> Shares => new()
    {
        { [], 10, 3 },                          // 25 % of 10, rounded up to whole goods
        { [1, 2], 10, 4 },                      // + parking 3 % + card payments 4 %
        { [.. Enumerable.Range(1, 11)], 4, 4 }, // every upgrade: all of it
    };

    [StoreTheory]
    [MemberData(nameof(Shares))]
    public async Task A_cashing_sells_its_share_oldest_first_pays_their_value_and_is_next_due_an_interval_later(int[] upgrades, int goods, int sold)
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("seller");
        await server.Grant(player, 200_000, experience: Level22);
        await BuyAll(server, player, upgrades);
        var ids = await server.Stock(player, Main, -1_000, Values[..goods]);
        var before = server.Dollars(player);

        var reply = await server.Call(player, "shop_cash", ("type", "1"));
        reply.AssertOk();
        Assert.Equal(before + Values[..sold].Sum(), reply.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        // The ids left must be the tail of the stocked list in the same order, which proves that
        // the oldest went first. When all are sold, both sides are empty.
        Assert.Equal(ids[sold..], await server.SiloIds(player, Main));
        var shop = await server.Shop(player);
        // Despite its name, items_in_store is a dollar value, not a count: with 3 of 10 sold it is
        // 104 + ... + 110 = 749.
        Assert.Equal(Values[sold..goods].Sum(), shop.GetProperty("items_in_store").GetInt32());
        Assert.Equal(Wire(server.Services.Clock.Now.AddSeconds(300)), shop.GetProperty("next_cash_time").GetString());
        Assert.Equal(sold, server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'item_sold'", ("@u", player.Id)));
        server.AssertLedgerAddsUp(player);
    }

    [StoreFact]
    public async Task A_normal_cashing_needs_the_due_time_and_the_minimum_of_goods_at_home_in_the_main_silo()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("waiting");
        (await server.Call(player, "shop_cash", ("type", "1"))).AssertError("NOTHING_TO_CASH");
        (await server.Call(player, "shop_cash", ("type", "2"))).AssertError("NOTHING_TO_CASH");

        // 60 + 39 is $99, one short of the minimum. The two goods stocked next, one still on its
        // way and one in the small silo, would each lift it over $100 if they were counted.
        var home = await server.Stock(player, Main, -10, 60, 39);
        var coming = await server.Stock(player, Main, 50, 500);
        await server.Stock(player, Small, -10, 500);
        Assert.Equal(99, (await server.Shop(player)).GetProperty("items_in_store").GetInt32());
        (await server.Call(player, "shop_cash", ("type", "1"))).AssertError("BELOW_MIN_SINGLE_CASH");
        // The warehouse reply lists goods still on their way too, whereas items_in_store counts
        // only those at home.
        Assert.Equal([.. home, .. coming], await server.SiloIds(player, Main));
        Assert.Equal(0, server.Dollars(player));

        // Lands exactly on the arrival second, which already counts as home: 99 + 500 = 599.
        server.Time.Advance(TimeSpan.FromSeconds(50));
        Assert.Equal(599, (await server.Shop(player)).GetProperty("items_in_store").GetInt32());
        // 25 % of three goods is 0.75, rounded up to one: the oldest, worth 60.
        Assert.Equal(60, (await server.Call(player, "shop_cash", ("type", "1"))).GetProperty("Pocket").GetProperty("dollars").GetInt32());
        (await server.Call(player, "shop_cash", ("type", "1"))).AssertError("CASH_NOT_DUE");
        // One second short of the 300 s interval; the next second is the first at which cashing is
        // due.
        server.Time.Advance(TimeSpan.FromSeconds(299));
        (await server.Call(player, "shop_cash", ("type", "1"))).AssertError("CASH_NOT_DUE");
        server.Time.Advance(TimeSpan.FromSeconds(1));
        (await server.Call(player, "shop_cash", ("type", "1"))).AssertOk();
        Assert.Equal(60 + 39, server.Dollars(player));
    }

    [StoreFact]
    public async Task A_paid_cashing_before_the_due_time_costs_gold_and_without_gold_changes_nothing()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("impatient");
        var ids = await server.Stock(player, Main, -10, Values);
        (await server.Call(player, "shop_cash", ("type", "1"))).AssertOk();
        var dollars = server.Dollars(player);

        (await server.Call(player, "shop_cash", ("type", "2"))).AssertError("NO_GOLD");
        // The first cashing sold 3 of the 10 goods, and the refused one must leave the other seven
        // in place.
        Assert.Equal(ids[3..], await server.SiloIds(player, Main));
        Assert.Equal(dollars, server.Dollars(player));

        // Two more than the price of 5, so the remainder shows what was charged.
        await server.Grant(player, 0, gold: 7);
        // Only 100 of the 300 s have passed, since a paid cashing is accepted only before the due
        // time.
        server.Time.Advance(TimeSpan.FromSeconds(100));
        var paid = await server.Call(player, "shop_cash", ("type", "2"));
        paid.AssertOk();
        Assert.Equal(2, paid.GetProperty("Pocket").GetProperty("gold").GetInt32());
        Assert.Equal(dollars + Values[3..5].Sum(), paid.GetProperty("Pocket").GetProperty("dollars").GetInt32());   // 25 % of 7 goods: 2
        // The new interval runs from the paid cashing and replaces the 200 s that were left: due
        // 400 s after the first cashing, not 600.
        Assert.Equal(Wire(server.Services.Clock.Now.AddSeconds(300)), (await server.Shop(player)).GetProperty("next_cash_time").GetString());

        // Once due, cashing is free: paying for it is refused.
        server.Time.Advance(TimeSpan.FromSeconds(300));
        (await server.Call(player, "shop_cash", ("type", "2"))).AssertError("CASH_IS_DUE");
        Assert.Equal(2, server.Gold(player));
        server.AssertLedgerAddsUp(player);
    }

    [StoreFact]
    public async Task An_upgrade_below_its_level_is_bought_only_after_an_early_unlock_for_gold()
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("decorator");
        // Dollars enough for the upgrade but no experience, so the level alone is what refuses the
        // first purchase.
        await server.Grant(player, 30_000);
        const string onlineStore = "9";   // level 16, $25,000 or 125 gold

        (await server.Call(player, "buy_shop_upgrades", ("upgrade_id", onlineStore), ("payment_type", "1"))).AssertError("UPGRADE_LOCKED");
        // "UNLOCK_SHOP_GOLD" 5 for each of the 15 missing levels.
        await server.Grant(player, 0, gold: 74);
        (await server.Call(player, "unlock_shop_upgrades", ("upgrade_id", onlineStore))).AssertError("NO_GOLD");
        // 15 levels at 5 gold cost 75. With 74 the unlock was refused; this one makes the price
        // exact and leaves 0.
        await server.Grant(player, 0, gold: 1);
        var unlocked = await server.Call(player, "unlock_shop_upgrades", ("upgrade_id", onlineStore));
        Assert.Equal(0, unlocked.GetProperty("Pocket").GetProperty("gold").GetInt32());
        (await server.Call(player, "unlock_shop_upgrades", ("upgrade_id", onlineStore))).AssertError("ALREADY_UNLOCKED");
        (await server.Call(player, "unlock_shop_upgrades", ("upgrade_id", "1"))).AssertError("ALREADY_UNLOCKED");
        // Unlocking only opens the upgrade for sale; it still has to be bought.
        var shown = Upgrade(await server.Shop(player), 9);
        Assert.Equal((1, 0), (shown.GetProperty("unlocked").GetInt32(), shown.GetProperty("bought").GetInt32()));

        (await server.Call(player, "buy_shop_upgrades", ("upgrade_id", onlineStore), ("payment_type", "2"))).AssertError("NO_GOLD");
        // The unlock used up the gold, so payment in gold has just failed; in dollars, 30,000 -
        // 25,000 leaves 5,000. From here on an unlock answers ALREADY_BOUGHT, which takes
        // precedence over ALREADY_UNLOCKED.
        var bought = await server.Call(player, "buy_shop_upgrades", ("upgrade_id", onlineStore), ("payment_type", "1"));
        Assert.Equal(5_000, bought.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        (await server.Call(player, "buy_shop_upgrades", ("upgrade_id", onlineStore), ("payment_type", "1"))).AssertError("ALREADY_BOUGHT");
        (await server.Call(player, "unlock_shop_upgrades", ("upgrade_id", onlineStore))).AssertError("ALREADY_BOUGHT");
        Assert.Equal(1, Upgrade(await server.Shop(player), 9).GetProperty("bought").GetInt32());

        // Upgrade 1 is open from the start, as the refused unlock above showed, so it can be paid
        // in gold without one.
        await server.Grant(player, 0, gold: 4);
        (await server.Call(player, "buy_shop_upgrades", ("upgrade_id", "1"), ("payment_type", "2"))).AssertOk();
        Assert.Equal((5_000, 0), (server.Dollars(player), server.Gold(player)));
        server.AssertLedgerAddsUp(player);
    }

    /// <summary>
    /// Single also fails the test when the id is missing from the list or appears twice.
    /// </summary>
    private static JsonElement Upgrade(JsonElement shop, int id) =>
        shop.GetProperty("upgrades").EnumerateArray().Single(u => u.GetProperty("id").GetInt32() == id);

    /// <summary>
    /// Each case prepares a state with room for one success: one due cashing, gold for one paid
    /// cashing, or little more money than one upgrade costs.
    /// </summary>
    [StoreTheory]
    [InlineData("normal")]
    [InlineData("paid")]
    [InlineData("upgrades")]
    public async Task Twenty_requests_at_once_succeed_only_as_often_as_they_are_due_or_affordable(string race)
    {
        await using var server = await TestServer.StartAsync(store, seed: 42);
        var player = await server.Guest("racer");
        await server.Stock(player, Main, -10, Values);
        JsonElement[] replies;
        switch (race)
        {
            case "normal":
                // The requests are all started before any is awaited. After the one success seven
                // goods worth $749 remain, so the others are refused for the due time and not for
                // the minimum.
                replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.Call(player, "shop_cash", ("type", "1"))));
                Assert.Single(replies, r => r.Result() == "OK");
                Assert.All(replies.Where(r => r.Result() != "OK"), r => r.AssertError("CASH_NOT_DUE"));
                Assert.Equal(Values[..3].Sum(), server.Dollars(player));
                break;
            case "paid":
                (await server.Call(player, "shop_cash", ("type", "1"))).AssertOk();
                // The cashing just made means the next is not due, so paying is allowed, and 5
                // gold pays for exactly one.
                await server.Grant(player, 0, gold: 5);
                replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.Call(player, "shop_cash", ("type", "2"))));
                Assert.Single(replies, r => r.Result() == "OK");
                Assert.All(replies.Where(r => r.Result() != "OK"), r => r.AssertError("NO_GOLD"));
                Assert.Equal(Values[..5].Sum(), server.Dollars(player));
                break;
            default:
                // Enough for card payments ($1,500) or parking ($800) and little else; each bought once at most.
                await server.Grant(player, 1_600, experience: Level22);
                // k % 11 spreads the requests over upgrades 1 to 11; 1 to 9 are asked for twice,
                // 10 and 11 once.
                replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(k =>
                    server.Call(player, "buy_shop_upgrades", ("upgrade_id", Text(1 + k % 11)), ("payment_type", "1"))));
                var bought = server.Scalar("SELECT COALESCE(SUM(u.dollars), 0) FROM user_shop_upgrades o JOIN shop_upgrades u ON u.id = o.upgrade_id WHERE o.user_id = @u", ("@u", player.Id));
                Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM user_shop_upgrades WHERE user_id = @u", ("@u", player.Id)));
                Assert.Equal(1_600 - bought, server.Dollars(player));
                // Which upgrade wins depends on the race and the refusals may differ with it, so
                // only the number of successes is compared.
                Assert.Single(replies, r => r.Result() == "OK");
                break;
        }
        // These are ledger reasons, not action names: a paid cashing has a reason of its own, and
        // a purchase is written in the singular, unlike the action buy_shop_upgrades.
        var paying = race switch { "normal" => "shop_cash", "paid" => "shop_cash_paid", _ => "buy_shop_upgrade" };
        Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = @r", ("@u", player.Id), ("@r", paying)));
        server.AssertLedgerAddsUp(player);
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class itself, so each kind of store needs a concrete
/// class like this, which also has the fixture created and passed in.
/// </summary>
public sealed class ShopTestsOnSqlite(SqliteStore store) : ShopTests(store), IClassFixture<SqliteStore>;

public sealed class ShopTestsOnPostgres(PostgresStore store) : ShopTests(store), IClassFixture<PostgresStore>;

using System.Text.Json;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// Three server instances on one database, each request going to the next instance in turn, as behind a load
/// balancer: what the database decides (an auction settled, a claim paid, a good given) happens once whichever
/// instances the racing requests reach, and every balance is the sum of its ledger rows.
/// </summary>
public abstract class ScaleOutTests(StoreFixture store) : IAsyncLifetime
{
    private const string NewYork = "3";
    private const int Main = 0, Small = 1;
    private TestServer[] _servers = null!;
    private int _turn;

    public async Task InitializeAsync() => _servers = await TestServer.StartInstancesAsync(store, 3, seed: 42);

    public async Task DisposeAsync()
    {
        foreach (var server in _servers)
            await server.DisposeAsync();
    }

    private TestServer Any => _servers[0];

    private Task<JsonElement> Call(Player player, string action, params (string, string)[] parameters) =>
        _servers[Interlocked.Increment(ref _turn) % _servers.Length].Call(player, action, parameters);

    /// <summary>The same request <paramref name="times"/> times at once, spread over the instances.</summary>
    private Task<JsonElement[]> AtOnce(int times, Func<int, Task<JsonElement>> send) => Task.WhenAll(Enumerable.Range(0, times).Select(send));

    private async Task<long> Count(string sql, params (string, object?)[] args) => await Any.Scalar(sql, args);

    [StoreFact]
    public async Task Across_three_instances_auctions_settle_once_claims_pay_once_goods_move_once_and_the_ledger_adds_up()
    {
        var players = new List<Player>();
        foreach (var name in new[] { "ann", "bob", "cid" })
        {
            var player = await _servers[players.Count].Guest(name);
            await Any.Grant(player, 10_000, experience: 250);
            players.Add(player);
        }
        var (ann, bob, cid) = (players[0], players[1], players[2]);

        // The start bonus, claimed twenty times at once.
        var bonuses = await AtOnce(20, k => Call(ann, "receive_start_bonus"));
        Assert.Single(bonuses, r => r.Result() == "OK");
        Assert.All(bonuses.Where(r => r.Result() != "OK"), r => r.AssertError("ALREADY_RECEIVED"));

        // Three players join one city's lobby at once, each through another instance: one table, started.
        var joined = await Task.WhenAll(players.Select((p, k) => _servers[k].Call(p, "start_auction", ("city_id", NewYork))));
        var auction = Assert.Single(joined.Select(r => r.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32()).Distinct());
        var id = Text(auction);
        Assert.True(joined.Max(r => r.GetProperty("auctionData").GetProperty("users").GetArrayLength()) > 3);

        // Bids from all three at once, rounds apart; the last round's big bid decides.
        foreach (var amount in new[] { 40, 90, 8_000 })
        {
            var bids = await Task.WhenAll(players.Select(p => Call(p, "bid_auction", ("auction_id", id), ("bid", Text(amount)))));
            Assert.All(bids, r => Assert.True(r.Result() == "OK" || r.Message() == "ALREADY_LEADING", r.ToString()));
            Any.Time.Advance(TimeSpan.FromSeconds(5));
        }
        Assert.Equal(await Count("SELECT COUNT(*) FROM bids"), await Count("SELECT COUNT(*) FROM ledger WHERE reason = 'bid_hold'"));

        // Over: every player checks seven times at once on all instances. Settled once, each told once.
        Any.Time.Advance(TimeSpan.FromSeconds(300));
        var checks = await AtOnce(21, k => Call(players[k % 3], "check_winner"));
        Assert.All(checks, r => r.AssertOk());
        var told = checks.Where(r => r.TryGetProperty("auction", out _)).ToList();
        Assert.Equal(3, told.Count);
        var winnerId = Assert.Single(told.Select(r => r.GetProperty("auction").GetProperty("winner_user_id").GetInt32()).Distinct());
        var winner = Assert.Single(players, p => p.Id == winnerId);
        Assert.Equal(1, await Count("SELECT COUNT(*) FROM auctions WHERE id = @a AND settled = 1", ("@a", auction)));
        Assert.Equal(1, await Count("SELECT COUNT(*) FROM ledger WHERE reason = 'auction_won' AND ref_id = @a", ("@a", auction)));
        Assert.Equal(2, await Count("SELECT COUNT(*) FROM ledger WHERE reason = 'bid_refund' AND ref_id = @a", ("@a", auction)));
        Assert.Equal(3, await Count("SELECT COALESCE(SUM(auctions_played), 0) FROM user_counters"));

        // The winner packs the cart six times at once: the goods go in once.
        var cart = told.Single(r => r.TryGetProperty("items", out _)).GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32()).Take(3).ToList();
        (string, string)[] pack = [("car_id", "1"), ("is_paid", "0"), .. cart.Select((item, k) => ($"item[{k}]", Text(item)))];
        var packs = await AtOnce(6, k => Call(winner, "pack_items", pack));
        Assert.Single(packs, r => r.Result() == "OK");
        Assert.All(packs.Where(r => r.Result() != "OK"), r => r.AssertError("ALREADY_PACKED"));
        Assert.Equal(3, await Count("SELECT COUNT(*) FROM warehouse WHERE user_id = @u", ("@u", winner.Id)));

        // Home, the goods are cashed six times at once: sold once.
        Any.Time.Advance(TimeSpan.FromSeconds(100));
        await Any.Stock(winner, Main, -10, 400);
        var cashings = await AtOnce(6, k => Call(winner, "shop_cash", ("type", "1")));
        Assert.Single(cashings, r => r.Result() == "OK");
        Assert.All(cashings.Where(r => r.Result() != "OK"), r => r.AssertError("CASH_NOT_DUE"));
        Assert.Equal(1, await Count("SELECT COUNT(*) FROM ledger WHERE reason = 'shop_cash'"));

        // One request, answered by both other players three times each at once: one good moves, once.
        var piece = Any.FirstPieces()[0];
        var asker = players.First(p => p != winner);
        var donors = players.Where(p => p != asker).ToList();
        var goods = new Dictionary<int, long>();
        foreach (var donor in donors)
            goods[donor.Id] = (await Any.Hold(donor, Main, -10, piece))[0];
        (await Call(asker, "send_message", ("message", ""), ("item_id", Text(piece)))).AssertOk();
        var request = (await Any.Messages(asker)).Last().GetProperty("id").GetInt32();
        var donations = await AtOnce(6, k => Call(donors[k % 2], "donate_item", ("message_id", Text(request))));
        Assert.Single(donations, r => r.Result() == "OK");
        Assert.All(donations.Where(r => r.Result() != "OK"), r => r.AssertError("ALREADY_DONATED"));
        var given = Assert.Single(await Any.SiloIds(asker, Small));
        var giver = Assert.Single(donors, d => goods[d.Id] == given);
        Assert.Equal(1, await Count("SELECT COUNT(*) FROM donations"));
        foreach (var donor in donors)
            Assert.Equal(donor == giver ? 0 : 1, await Count("SELECT COUNT(*) FROM warehouse WHERE user_id = @u AND item_id = @i", ("@u", donor.Id), ("@i", piece)));

        // A day later, the daily prize claimed twenty times at once.
        Any.Time.Advance(TimeSpan.FromDays(1));
        var daily = await AtOnce(20, k => Call(cid, "get_daily_reward"));
        Assert.Single(daily, r => r.Result() == "OK");
        Assert.All(daily.Where(r => r.Result() != "OK"), r => r.AssertError("DAILY_REWARD_NOT_DUE"));

        foreach (var player in players)
            await Any.AssertLedgerAddsUp(player);
        Assert.Equal(0, await Count("""
            SELECT COUNT(*) FROM users u
            WHERE u.dollars <> (SELECT COALESCE(SUM(l.dollars), 0) FROM ledger l WHERE l.user_id = u.id)
               OR u.gold <> (SELECT COALESCE(SUM(l.gold), 0) FROM ledger l WHERE l.user_id = u.id)
            """));
        Assert.Equal(1, await Count("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'start_bonus'", ("@u", ann.Id)));
        Assert.Equal(1, await Count("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'daily_reward'", ("@u", cid.Id)));
        Assert.Equal(0, await Count("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'daily_reward'", ("@u", bob.Id)));
    }
}

public sealed class ScaleOutTestsOnSqlite(SqliteStore store) : ScaleOutTests(store), IClassFixture<SqliteStore>;

public sealed class ScaleOutTestsOnPostgres(PostgresStore store) : ScaleOutTests(store), IClassFixture<PostgresStore>;

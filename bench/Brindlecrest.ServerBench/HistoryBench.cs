using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brindlecrest.Server;
using Brindlecrest.Server.Storage;
using Npgsql;

namespace Brindlecrest.ServerBench;

/// <summary>
/// What each request of a player costs with 0, 1,000 and 10,000 rows of history: that many past auctions (each with
/// its player row, a bid and ledger rows), chat messages (a page of them at least), and bids in the auction being
/// polled. The history is
/// written straight into the tables, the live auction's bids through "bid_auction". One server process per
/// database (a fresh one for each count), so another build of the server can be measured the same way; the
/// requests go one at a time, the actions taking turns, and the table shows each one's median.
/// </summary>
internal static class HistoryBench
{
    private const int Warmup = 100;
    private const int Item = 1;
    private const int ChatPage = 100;

    public sealed record Settings(string? Admin, string? ServerDll, int[] Levels, int Samples, bool Sqlite);

    private sealed class Player(int id, string token, string device)
    {
        public int Id { get; } = id;
        public string Token { get; set; } = token;
        public string Device { get; } = device;
        public int Total { get; set; }
        public (int, string) Key => (Id, Token);
    }

    private static readonly string[] Actions =
        ["sign-in", "get_auction", "bid_auction", "check_winner", "pack_items", "get_warehouse", "get_statistics", "get_leaderboards", "get_messages", "shop_cash"];

    public static async Task RunAsync(Settings settings)
    {
        var dll = settings.ServerDll ?? Path.Combine(AppContext.BaseDirectory, "Brindlecrest.Server.dll");
        Console.WriteLine($"server {dll}; {settings.Samples} requests of each action at each count; median ms");
        var stores = new List<string>();
        if (settings.Sqlite)
            stores.Add("SQLite");
        if (settings.Admin is not null)
            stores.Add("PostgreSQL");
        foreach (var store in stores)
        {
            var medians = new Dictionary<(string Action, int Level), double>();
            foreach (var level in settings.Levels)
            {
                var times = await MeasureAsync(dll, store == "SQLite" ? null : settings.Admin, level, settings.Samples);
                foreach (var (action, samples) in times)
                    medians[(action, level)] = WarehouseBench.At([.. samples], 0.5);
            }
            Console.WriteLine();
            Console.WriteLine($"{store,-18}" + string.Concat(settings.Levels.Select(l => $"{l,10:N0}")) + $"{"last : first",14}");
            foreach (var action in Actions)
            {
                var row = settings.Levels.Select(l => medians[(action, l)]).ToList();
                Console.WriteLine($"{action,-18}" + string.Concat(row.Select(m => $"{m,10:F2}")) + $"{row[^1] / row[0],14:F2}");
            }
        }
    }

    private static async Task<Dictionary<string, List<double>>> MeasureAsync(string dll, string? admin, int level, int samples)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-history-");
        var database = "brindlecrest_history_" + Guid.NewGuid().ToString("N");
        string[] target;
        GameServerOptions options;
        if (admin is null)
        {
            var path = Path.Combine(dir.FullName, "history.db");
            (target, options) = (["--database", path], new GameServerOptions { DatabasePath = path });
        }
        else
        {
            await BenchServers.Admin(admin, $"CREATE DATABASE {database}");
            var connection = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString;
            (target, options) = (["--postgres", connection], new GameServerOptions { PostgresConnectionString = connection });
        }
        var content = BenchServers.Content(dir.FullName,
            ("settings.AUCTION_MIN_SECONDS", 3600), ("settings.AUCTION_MAX_SECONDS", 3600), ("settings.MULTI_PLAYERS", 2),
            ("settings.START_BONUS_DOLLARS", 10_000_000), ("settings.WAREHOUSE_MAIN_PLACES", 1_000_000), ("settings.CASH_BASE_PERCENT", 1),
            ("settings.CASH_INTERVAL_SECONDS", 3600), ("settings.START_BONUS_GOLD", 1_000_000), ("cities.2.available_from_level", 1), ("cars.0.vehicle_load_capacity", 1_000_000));
        var port = BenchServers.FreePort();
        var server = BenchServers.Launch(dll, port, [.. target, "--content", content]);
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromMinutes(2) };
            await BenchServers.WaitForHealth(http, http.BaseAddress.ToString().TrimEnd('/'));
            var client = new BenchClient(http);
            var me = await SignIn(client, "history-me");
            var other = await SignIn(client, "history-other");
            foreach (var player in new[] { me, other })
                await client.Call(player.Key, "receive_start_bonus");
            using var store = GameServerHost.OpenStore(options);
            await WriteHistory(store, me.Id, other.Id, level, samples + Warmup);
            var marksWins = await MarksWinsAsync(store);

            // A two-player auction, bid in `level` times, each bid by the one behind, just enough to lead.
            var joined = await client.Call(me.Key, "start_auction", ("city_id", "3"));
            var auction = Text(joined.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32());
            await client.Call(other.Key, "start_auction", ("city_id", "3"));
            // Cashed once: from then on each cashing is before its time, paid for in gold, selling the same way.
            await client.Call(me.Key, "shop_cash", ("type", "1"));
            var fill = Stopwatch.StartNew();
            for (var k = 0; k < level; k++)
                await Outbid(client, me, other, auction);
            Console.WriteLine($"{(admin is null ? "SQLite" : "PostgreSQL")} {level:N0}: history in place ({level:N0} live bids in {fill.Elapsed.TotalSeconds:F0} s)");

            var times = Actions.ToDictionary(a => a, _ => new List<double>(samples));
            for (var i = -Warmup; i < samples; i++)
            {
                foreach (var action in Actions)
                {
                    // A won auction for each packing, put in place untimed just before: one cart waits at a time, as in play.
                    if (action == "pack_items")
                        await AddCartAsync(store, me.Id, i + Warmup, marksWins);
                    var watch = Stopwatch.StartNew();
                    var reply = action switch
                    {
                        "sign-in" => await SignInAgain(client, me),
                        "get_auction" => await client.Call(me.Key, action, ("auction_id", auction)),
                        "bid_auction" => await Outbid(client, me, other, auction),
                        "pack_items" => await client.Call(me.Key, action, ("car_id", "1"), ("is_paid", "0"), ("item[0]", Text(Item))),
                        "get_warehouse" => await client.Call(me.Key, action, ("locked", "0")),
                        "get_leaderboards" => await client.Call(me.Key, action, ("type", "3")),
                        "shop_cash" => await client.Call(me.Key, action, ("type", "2")),
                        _ => await client.Call(me.Key, action),
                    };
                    var ms = watch.Elapsed.TotalMilliseconds;
                    if (reply.GetProperty("Result").GetString() != "OK")
                        throw new InvalidOperationException($"{action} at {level:N0}: {reply}");
                    if (i >= 0)
                        times[action].Add(ms);
                }
            }
            return times;
        }
        finally
        {
            await BenchServers.StopAsync(server);
            dir.Delete(recursive: true);
            if (admin is not null)
                await BenchServers.Admin(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
    }

    private static async Task<Player> SignIn(BenchClient client, string device)
    {
        var (id, token) = await client.Guest(device);
        return new Player(id, token, device);
    }

    private static async Task<JsonElement> SignInAgain(BenchClient client, Player player)
    {
        var reply = await client.Call("guest", ("device_id", player.Device), ("device_information", "bench"), ("push_id", ""));
        player.Token = reply.GetProperty("userData").GetProperty("token").GetString()!;
        return reply;
    }

    /// <summary>A bid from whichever of the two is behind, one dollar past the other.</summary>
    private static async Task<JsonElement> Outbid(BenchClient client, Player a, Player b, string auction)
    {
        var (bidder, rival) = a.Total <= b.Total ? (a, b) : (b, a);
        var amount = rival.Total - bidder.Total + 1;
        var reply = await client.Call(bidder.Key, "bid_auction", ("auction_id", auction), ("bid", Text(amount)));
        if (reply.GetProperty("Result").GetString() == "OK")
            bidder.Total += amount;
        return reply;
    }

    /// <summary>
    /// <paramref name="level"/> past auctions of the player (one in three won and packed), with their player rows, bids
    /// and ledger rows, and as many chat messages; and goods at home for the shop to sell, enough for
    /// <paramref name="cashings"/> cashings.
    /// </summary>
    private static async Task WriteHistory(IGameStore store, int me, int other, int level, int cashings)
    {
        const string Numbers = "WITH RECURSIVE n(k) AS (SELECT 1 UNION ALL SELECT k + 1 FROM n WHERE k < @h) ";
        var past = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 400 * 86_400;
        // One past auction at least, so the statistics have something to show.
        var auctions = Math.Max(1, level);
        (string, object?)[] args = [("@h", auctions), ("@u", me), ("@o", other), ("@t", past), ("@won", (auctions + 2) / 3)];
        await store.WriteAsync(async s =>
        {
            await s.ExecuteAsync("""
                INSERT INTO user_counters (user_id, auctions_played, auctions_won) VALUES (@u, @h, @won)
                ON CONFLICT (user_id) DO UPDATE SET auctions_played = excluded.auctions_played, auctions_won = excluded.auctions_won
                """, args);
            await s.ExecuteAsync(Numbers + """
                INSERT INTO auctions (id, city_id, multiplayer, seed, created_at, start_at, duration, lobby_deadline, settled, winner_id, price, end_at)
                SELECT 1000000 + k, 1, 0, k, @t + k * 100, @t + k * 100, 60, 0, 1, CASE WHEN k % 3 = 0 THEN @u ELSE -1 END, 10, @t + k * 100 + 60 FROM n
                """, args);
            await s.ExecuteAsync(Numbers + """
                INSERT INTO auction_players (auction_id, user_id, joined_at, reported, packed)
                SELECT 1000000 + k, @u, @t + k * 100, 1, CASE WHEN k % 3 = 0 THEN 1 ELSE 0 END FROM n
                """, args);
            await s.ExecuteAsync(Numbers + "INSERT INTO bids (auction_id, user_id, at_ms, amount) SELECT 1000000 + k, @u, (@t + k * 100 + 30) * 1000, 10 FROM n", args);
            await s.ExecuteAsync(Numbers + """
                INSERT INTO ledger (user_id, at, reason, dollars, ref_id) SELECT @u, @t + k * 100 + 30, 'bid_hold', -10, 1000000 + k FROM n
                UNION ALL SELECT @u, @t + k * 100 + 60, CASE WHEN k % 3 = 0 THEN 'auction_won' ELSE 'bid_refund' END, CASE WHEN k % 3 = 0 THEN 0 ELSE 10 END, 1000000 + k FROM n
                UNION ALL SELECT @u, @t + k * 100 + 70, 'item_packed', 0, 1000000 + k FROM n WHERE k % 3 = 0
                """, args);
            // A full page of the chat at least, so that every count's reply is the same size.
            await s.ExecuteAsync(Numbers + "INSERT INTO messages (user_id, message, item_id, locked, created_at) SELECT @o, 'an old message', -1, 0, @t + k FROM n",
                ("@h", Math.Max(level, ChatPage)), ("@o", other), ("@t", past));
            return 0;
        });
        // Enough goods that each cashing (a hundredth of the stock, one at least) always finds some.
        await store.WriteAsync(s => s.ExecuteAsync(Numbers + "INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) SELECT @u, @i, 100, 0, 0, 0 FROM n",
            ("@h", 10 * cashings), ("@u", me), ("@i", Item)));
    }

    /// <summary>Whether the schema marks the winner's row of a won auction (newer ones do; older ones find wins from the auctions).</summary>
    private static async Task<bool> MarksWinsAsync(IGameStore store)
    {
        try
        {
            await store.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM auction_players WHERE won = 1"));
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or Microsoft.Data.Sqlite.SqliteException)
        {
            return false;
        }
    }

    /// <summary>An auction the player has won and been told of, holding one good, not yet packed.</summary>
    private static Task AddCartAsync(IGameStore store, int me, int k, bool marksWins) => store.WriteAsync(async s =>
    {
        var id = 2_000_000 + k;
        var past = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 86_400;
        await s.ExecuteAsync("""
            INSERT INTO auctions (id, city_id, multiplayer, seed, created_at, start_at, duration, lobby_deadline, settled, winner_id, price, end_at)
            VALUES (@a, 1, 0, @a, @t, @t, 60, 0, 1, @u, 10, @t + 60)
            """, ("@a", id), ("@u", me), ("@t", past));
        await s.ExecuteAsync(marksWins
            ? "INSERT INTO auction_players (auction_id, user_id, joined_at, reported, packed, won) VALUES (@a, @u, @t, 1, 0, 1)"
            : "INSERT INTO auction_players (auction_id, user_id, joined_at, reported, packed) VALUES (@a, @u, @t, 1, 0)", ("@a", id), ("@u", me), ("@t", past));
        return await s.ExecuteAsync("INSERT INTO auction_items (auction_id, slot, item_id, dollars) VALUES (@a, 0, @i, 10)", ("@a", id), ("@i", Item));
    });

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

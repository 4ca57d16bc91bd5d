/*
 * Opens the database once to count its rows and find the highest bulk id, then starts a server on
 * the same options and signs in a fixed set of askers. Each round times "/health" and then each
 * listed request for one asker, so a slow spell of the machine touches all rows alike. The
 * percentiles come from WarehouseBench.At.
 */
using System.Globalization;
using Brindlecrest.Server;

namespace Brindlecrest.ServerBench;

/// <summary>
/// "get_leaderboards" (each of the four lists) and "get_messages" against a database that tools/BulkPlayers has
/// filled, one request at a time over loopback HTTP on one in-process server, with "/health" of the same server
/// alongside. The players asking are signed in as guests of the bulk population, spread over it.
/// </summary>
internal static class SocialBench
{
    private const int Askers = 50;
    /// <summary>
    /// Counted in rounds, not requests: each round sends "/health" and the whole list below.
    /// </summary>
    private const int Warmup = 200;

    private static readonly (string Name, string Action, (string, string)[] Parameters)[] Requests =
    [
        ("get_leaderboards auction", "get_leaderboards", [("type", "0")]),
        ("get_leaderboards profit", "get_leaderboards", [("type", "1")]),
        ("get_leaderboards level", "get_leaderboards", [("type", "2")]),
        ("get_leaderboards my rank", "get_leaderboards", [("type", "3")]),
        ("get_messages", "get_messages", []),
    ];

    public static async Task RunAsync(string? database, string? postgres, int requests)
    {
        var options = new GameServerOptions { DatabasePath = database ?? "brindlecrest.db", PostgresConnectionString = postgres, VerboseLogging = false };
        // CountAsync disposes its store before the server starts, and its highest bulk id bounds
        // the draw of askers below.
        var count = await CountAsync(options);
        Console.WriteLine($"{count.Players:N0} players, {count.Messages:N0} messages ({(postgres is null ? "SQLite" : "PostgreSQL")})");
        await using var server = await GameServerHost.StartAsync(options);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var client = new BenchClient(http);

        // The fixed seed draws the same askers on each run against the same population. Next
        // excludes its upper bound, hence the + 1; with no bulk players it becomes Next(1, 1),
        // which returns 1.
        var random = new Random(11);
        var askers = new List<(int, string)>();
        for (var k = 0; k < Askers; k++)
            askers.Add(await client.Guest("bulk-" + random.Next(1, count.LastBulkId + 1).ToString(CultureInfo.InvariantCulture)));

        var health = new double[requests];
        var times = Requests.Select(_ => new double[requests]).ToArray();
        var bytes = new int[Requests.Length];
        // Negative rounds are the warm-up and are not stored. Adding Warmup keeps the asker index
        // from going negative: round -200 uses asker 0, round -199 asker 1.
        for (var i = -Warmup; i < requests; i++)
        {
            var asker = askers[(i + Warmup) % askers.Count];
            var (h, _) = await client.TimedPath("/health");
            for (var r = 0; r < Requests.Length; r++)
            {
                var (ms, length) = await client.Timed(asker, Requests[r].Action, Requests[r].Parameters);
                if (i >= 0)
                    (times[r][i], bytes[r]) = (ms, length);
            }
            if (i >= 0)
                health[i] = h;
        }
        Report("/health", health, 0);
        for (var r = 0; r < Requests.Length; r++)
            Report(Requests[r].Name, times[r], bytes[r]);
    }

    private static async Task<(long Players, long Messages, int LastBulkId)> CountAsync(GameServerOptions options)
    {
        using var store = GameServerHost.OpenStore(options);
        // Migrating first means the tables exist before they are counted.
        store.Migrate();
        return await store.ReadAsync(async s => (
            await s.ScalarAsync("SELECT COUNT(*) FROM users"),
            await s.ScalarAsync("SELECT COUNT(*) FROM messages"),
            (int)await s.ScalarAsync("SELECT COALESCE(MAX(id), 0) FROM users WHERE guest_device_id LIKE 'bulk-%'")));
    }

    private static void Report(string what, double[] milliseconds, int bytes) =>
        Console.WriteLine($"{what,-26} p50 {WarehouseBench.At(milliseconds, 0.50),7:F3} ms   p99 {WarehouseBench.At(milliseconds, 0.99),7:F3} ms   p99.9 {WarehouseBench.At(milliseconds, 0.999),7:F3} ms   reply {bytes / 1024.0,6:F1} KiB");
}

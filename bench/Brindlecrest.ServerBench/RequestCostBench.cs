/*
 * Seeds players into a throwaway database through a running server, moves a hand-driven clock to
 * the middle of their auctions, and then prices the same request kinds in two ways. InProcess
 * drives an ApiEndpoint over a counting store opened with the server's own options, so it works on
 * the rows the HTTP calls created. OverHttp sends the same queries to the server from many loops
 * at once. Query builds the request for both, which keeps the two tables comparable. Seeding must
 * be finished before either phase, and each phase warms up all kinds before it measures the first.
 */
using System.Diagnostics;
using System.Globalization;
using Brindlecrest.Server;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Protocol;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;

namespace Brindlecrest.ServerBench;

/// <summary>
/// What one poll costs the server: "get_auction", "check_winner", "get_warehouse", "set_meme" and the cheap
/// "get_space" beside "/health".
/// First each is called in this process straight through the endpoint (no sockets), one at a time, for CPU time,
/// allocations, transactions, statements and database round trips per request; then over loopback HTTP from many clients at once, for
/// the process's CPU time per request and the rate. The clock stands still halfway through every player's auction,
/// so each request finds the same work to do.
/// </summary>
internal static class RequestCostBench
{
    /// <summary>
    /// The names double as the action sent by Query. "/health" has to come first: the HTTP table
    /// divides each CPU figure by the one stored for it, and until that row has run the divisor is
    /// zero.
    /// </summary>
    private static readonly string[] Kinds = ["/health", "get_space", "get_auction", "check_winner", "get_warehouse", "set_meme"];

    public static async Task RunAsync(string? postgres, int requests, int players, int clients)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-requestcost-");
        var time = new FixedTime(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));
        try
        {
            var options = new GameServerOptions
            {
                DatabasePath = Path.Combine(dir.FullName, "bench.db"),
                PostgresConnectionString = postgres,
                TimeProvider = time,
                GuestsPerAddressPerHour = int.MaxValue,
                VerboseLogging = false,
            };
            await using var server = await GameServerHost.StartAsync(options);
            // One connection per client loop. With a lower limit the loops would queue inside the
            // handler and the rate would show that wait instead of the server's work.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri(server.BaseUrl) };
            var client = new BenchClient(http);
            var signedIn = new List<Player>();
            for (var k = 0; k < players; k++)
            {
                var player = await client.Guest("cost-" + k.ToString(CultureInfo.InvariantCulture));
                await client.Call(player, "receive_start_bonus");
                // The auction id is kept with the player because "get_auction" and "set_meme" must
                // name it in each measured request.
                var auction = (await client.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
                signedIn.Add(new Player(player.Item1, player.Item2, auction));
            }
            // The clock moves only between the loops, so all players stay at the same moment: the
            // bid falls 5 s after the start, "check_winner" at 25 s, and the measurements at 31 s.
            time.Advance(TimeSpan.FromSeconds(5));
            foreach (var p in signedIn)
                await client.Call((p.Id, p.Token), "bid_auction", ("auction_id", Text(p.AuctionId)), ("bid", "1"));
            time.Advance(TimeSpan.FromSeconds(20));
            // Each game has had its map since the auction started, as a game polling once a second would have.
            foreach (var p in signedIn)
                await client.Call((p.Id, p.Token), "check_winner");
            time.Advance(TimeSpan.FromSeconds(6));
            Console.WriteLine($"{players} players, each in a Chicago auction with one bid ({(postgres is null ? "SQLite" : "PostgreSQL")}); {Environment.ProcessorCount} cores");

            // This is a second store on the same database. Its counters see only what the
            // in-process endpoint does, not the seeding and not the HTTP phase.
            var counting = new CountingStore(GameServerHost.OpenStore(options));
            var services = new GameServices(counting, GameContent.Load(options.ContentPath), time, options, NullLogger.Instance);
            var endpoint = new ApiEndpoint(services, GameServerHost.ApiActions());
            Console.WriteLine();
            Console.WriteLine($"In process, one at a time, {requests} requests each:");
            Console.WriteLine($"{"request",-14} {"CPU µs",8} {"wall µs",8} {"alloc B",9} {"tx",5} {"stmts",6} {"trips",6} {"SQL µs",7} {"reply B",8}");
            // Every kind warmed up first, so no measurement pays for another's compilation in the background.
            foreach (var kind in Kinds)
                await InProcess(endpoint, counting, kind, signedIn, requests / 2, measure: false);
            foreach (var kind in Kinds)
                await InProcess(endpoint, counting, kind, signedIn, requests, measure: true);

            Console.WriteLine();
            Console.WriteLine($"Over loopback HTTP, {clients} clients at once, {requests} requests each (CPU of the whole process, the clients' share included):");
            Console.WriteLine($"{"request",-14} {"CPU µs",8} {"× /health",9} {"req/s",8}");
            double health = 0;
            // The discarded round also opens the client connections, so the measured round doesn't
            // pay for connecting.
            foreach (var kind in Kinds)
                await OverHttp(http, kind, signedIn, requests / 2, clients);
            foreach (var kind in Kinds)
            {
                var (cpu, rate) = await OverHttp(http, kind, signedIn, requests, clients);
                if (kind == "/health")
                    health = cpu;
                Console.WriteLine($"{kind,-14} {cpu,8:F1} {cpu / health,9:F2} {rate,8:F0}");
            }
        }
        finally
        {
            // The server is declared inside the try block, so it has been disposed before this
            // runs and no longer uses the database file in the folder.
            dir.Delete(recursive: true);
        }
    }

    private static async Task InProcess(ApiEndpoint endpoint, CountingStore store, string kind, List<Player> players, int requests, bool measure)
    {
        var process = Process.GetCurrentProcess();
        // Garbage left by the previous kind is collected now, so that its cost doesn't land on
        // this one.
        GC.Collect();
        // The counters are read as running totals, and the figures are the difference between this
        // reading and the one after the loop.
        var (tx0, st0, trips0, sql0) = store.Taken();
        var alloc0 = GC.GetTotalAllocatedBytes(precise: true);
        // Process caches what it has read, and Refresh drops that so the next CPU time is current.
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        long bytes = 0;
        for (var i = 0; i < requests; i++)
        {
            var context = new DefaultHttpContext();
            var body = new MemoryStream();
            context.Response.Body = body;
            // "/health" writes a bare result without touching the store, which makes its row the
            // floor for producing any reply.
            if (kind == "/health")
                await ApiEndpoint.Write(context, new ResultClass());
            else
            {
                // Players take turns: with 3 of them, requests 0, 1, 2, 3 go to players 0, 1, 2,
                // 0.
                context.Request.QueryString = new QueryString(Query(kind, players[i % players.Count]));
                await endpoint.HandleAsync(context);
            }
            // The body writer may still hold buffered bytes, and without the flush the length and
            // the check below could miss them.
            await context.Response.BodyWriter.FlushAsync();
            bytes = body.Length;
            // A refused request would do less work and give a flattering figure, so the first
            // reply of each run must begin with an OK result. Moving "Result" from the front of
            // the JSON would trip this check too.
            if (i == 0 && !body.ToArray().AsSpan().StartsWith("{\"Result\":\"OK\""u8))
                throw new InvalidOperationException(kind + " was refused: " + System.Text.Encoding.UTF8.GetString(body.ToArray()));
        }
        wall.Stop();
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;
        var alloc = GC.GetTotalAllocatedBytes(precise: true) - alloc0;
        var (tx1, st1, trips1, sql1) = store.Taken();
        if (!measure)
            return;
        // Dividing as double keeps fractions: 1,500 statements over 1,000 requests print as 1.5.
        // The reply size is not averaged; it is the length of the last reply.
        double Per(double total) => total / requests;
        Console.WriteLine($"{kind,-14} {Per(cpu.TotalMicroseconds),8:F1} {Per(wall.Elapsed.TotalMicroseconds),8:F1} {Per(alloc),9:F0} {Per(tx1 - tx0),5:F1} {Per(st1 - st0),6:F1} {Per(trips1 - trips0),6:F1} {Per((sql1 - sql0).TotalMicroseconds),7:F1} {bytes,8}");
    }

    private static async Task<(double CpuMicroseconds, double PerSecond)> OverHttp(HttpClient http, string kind, List<Player> players, int requests, int clients)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        // Starts at -1 so the first increment yields 0. The loops share this counter and each
        // index is drawn once: with 4 requests and 2 clients, 0 to 3 are sent, then the draws of 4
        // and 5 end the loops.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                var url = kind == "/health" ? "/health" : "/api" + Query(kind, players[i % players.Count]);
                using var reply = await http.GetAsync(url, HttpCompletionOption.ResponseContentRead);
                reply.EnsureSuccessStatusCode();
            }
        }));
        wall.Stop();
        process.Refresh();
        // For example, 2 s of CPU and 4 s of wall time over 10,000 requests give 200 µs each and
        // 2,500 requests per second.
        return ((process.TotalProcessorTime - cpu0).TotalMicroseconds / requests, requests / wall.Elapsed.TotalSeconds);
    }

    private static string Query(string kind, Player p)
    {
        // The token is escaped because characters such as "+" or "&" would change meaning in a
        // query string.
        var query = "?action=" + kind + "&user_id=" + Text(p.Id) + "&token=" + Uri.EscapeDataString(p.Token);
        if (kind is "get_auction" or "set_meme")
            query += "&auction_id=" + Text(p.AuctionId);
        if (kind == "set_meme")
            query += "&meme_id=3";
        if (kind == "get_warehouse")
            query += "&locked=0";
        return query + "&game_time=1";
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record Player(int Id, string Token, int AuctionId);

    private sealed class FixedTime(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// Kept as ticks in one long so that Interlocked can read and advance it while server
        /// threads ask for the time.
        /// </summary>
        private long _ticks = start.UtcTicks;

        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }
}

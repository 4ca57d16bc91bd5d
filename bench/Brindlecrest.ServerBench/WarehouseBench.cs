/*
 * Builds two silos of very different size by playing auctions against an in-process server whose
 * clock is moved by hand, so hours of game time pass in seconds. BigSiloContent must write its
 * altered content before the server starts, because the options point to it. Fill then loops
 * through bid, win and pack, and RunAsync times the reads. At, the percentile helper, also serves
 * the other benches.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brindlecrest.Server;

namespace Brindlecrest.ServerBench;

/// <summary>
/// Fills two players' main silos the way the game does (win an auction, pack, wait for the car), then times
/// "get_warehouse" for both, alternating, one request at a time, so the two figures share the same machine state;
/// then the small one alone.
/// </summary>
internal static class WarehouseBench
{
    private const int Warmup = 200;

    public static async Task RunAsync(string? postgres, int requests)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-serverbench-");
        // The server and Fill share this clock: Fill moves it past the end of an auction instead
        // of waiting.
        var time = new ManualTime(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));
        try
        {
            var options = new GameServerOptions
            {
                DatabasePath = Path.Combine(dir.FullName, "bench.db"),
                PostgresConnectionString = postgres,
                ContentPath = BigSiloContent(dir.FullName),
                TimeProvider = time,
                VerboseLogging = false,
            };
            await using var server = await GameServerHost.StartAsync(options);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            var client = new BenchClient(http);
            var big = await client.Guest("bench-1000");
            var small = await client.Guest("bench-10");
            await client.Call(big, "receive_start_bonus");
            await client.Call(small, "receive_start_bonus");
            var fill = Stopwatch.StartNew();
            await Fill(client, time, big, 1000);
            await Fill(client, time, small, 10);
            Console.WriteLine($"filled the silos through {client.Requests} requests in {fill.Elapsed.TotalSeconds:F1} s ({(postgres is null ? "SQLite" : "PostgreSQL")})");

            var bigTimes = new double[requests];
            var smallTimes = new double[requests];
            int bigBytes = 0, smallBytes = 0;
            // Rounds below zero warm up both requests and are dropped. The byte counts keep the
            // last reply's size.
            for (var i = -Warmup; i < requests; i++)
            {
                var (b, bLength) = await client.Timed(big, "get_warehouse", ("locked", "0"));
                var (s, sLength) = await client.Timed(small, "get_warehouse", ("locked", "0"));
                if (i < 0)
                    continue;
                (bigTimes[i], smallTimes[i], bigBytes, smallBytes) = (b, s, bLength, sLength);
            }
            // The small silo once more without its big neighbour: what the neighbour's replies cost it.
            var aloneTimes = new double[requests];
            // No warm-up is needed here, as the same request has just run many times in the loop
            // above.
            for (var i = 0; i < requests; i++)
                (aloneTimes[i], _) = await client.Timed(small, "get_warehouse", ("locked", "0"));
            Report("1,000 goods", bigTimes, bigBytes);
            Report("10 goods", smallTimes, smallBytes);
            Report("10, alone", aloneTimes, smallBytes);
            Console.WriteLine($"p99 ratio 1,000 : 10 = {At(bigTimes, 0.99) / At(smallTimes, 0.99):F1}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The built-in content with room for 1,000 goods, money for 200 wins, and the shortest auctions.</summary>
    private static string BigSiloContent(string dir)
    {
        // Climbs from the folder of the binaries until the content file is found beneath a parent.
        // Reaching the drive's root leaves null, which becomes the exception below.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "src", "Brindlecrest.Server", "Content", "content.json")))
            root = root.Parent;
        var source = Path.Combine(root?.FullName ?? throw new FileNotFoundException("run from inside the repository"), "src", "Brindlecrest.Server", "Content", "content.json");
        var content = JsonNode.Parse(File.ReadAllText(source))!;
        content["settings"]!["WAREHOUSE_MAIN_PLACES"] = 1000;
        // At 1,000 a bid and 5 goods a win, 1,000 goods take 200 wins, or 200,000 dollars if each
        // bid is paid in full.
        content["settings"]!["START_BONUS_DOLLARS"] = 1_000_000;
        // Equal bounds fix the length at 60 s, which the 200 s step in Fill relies on to be past
        // the end.
        content["settings"]!["AUCTION_MIN_SECONDS"] = 60;
        content["settings"]!["AUCTION_MAX_SECONDS"] = 60;
        var path = Path.Combine(dir, "content.json");
        File.WriteAllText(path, content.ToJsonString());
        return path;
    }

    /// <summary>Wins Chicago auctions and packs a car load each time until the silo holds <paramref name="goods"/>.</summary>
    private static async Task Fill(BenchClient client, ManualTime time, (int Id, string Token) player, int goods)
    {
        var stored = 0;
        while (stored < goods)
        {
            var auction = (await client.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
            await client.Call(player, "bid_auction", ("auction_id", Text(auction)), ("bid", "1000"));
            // Moves well past the 60 s auction, so that "check_winner" finds it finished and
            // returns the items won.
            time.Advance(TimeSpan.FromSeconds(200));
            var won = await client.Call(player, "check_winner");
            // Takes at most 5 items and never more than are missing: with 998 of 1,000 stored it
            // takes 2, so the silo ends at exactly the goal. A win with fewer items only adds
            // another round.
            var items = won.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32()).Take(Math.Min(5, goods - stored)).ToList();
            var pack = new List<(string, string)> { ("car_id", "1"), ("is_paid", "0") };
            pack.AddRange(items.Select((id, k) => ($"item[{k}]", Text(id))));
            var packed = await client.Call(player, "pack_items", [.. pack]);
            // A refused packing must stop the run, or the count would rise without goods and the
            // silo would be smaller than reported.
            if (packed.GetProperty("Result").GetString() != "OK")
                throw new InvalidOperationException("packing failed: " + packed);
            stored += items.Count;
            // Gives the car time to finish before the next round sends it out again.
            time.Advance(TimeSpan.FromSeconds(100));
        }
    }

    private static void Report(string who, double[] milliseconds, int bytes) =>
        Console.WriteLine($"get_warehouse, {who,-12} p50 {At(milliseconds, 0.50),7:F3} ms   p99 {At(milliseconds, 0.99),7:F3} ms   reply {bytes / 1024.0,6:F1} KiB");

    /// <summary>
    /// Returns the nearest-rank percentile, a real sample without interpolation. With 10 samples,
    /// 0.50 gives ceil(5) - 1 = 4, the fifth smallest, and 0.99 gives ceil(9.9) - 1 = 9, the
    /// largest. It needs at least one sample and a quantile above zero, otherwise the index is -1
    /// and the access throws.
    /// </summary>
    internal static double At(double[] samples, double quantile)
    {
        // Sorts a copy, so the caller's array keeps its order of measurement.
        var sorted = samples.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(quantile * sorted.Length) - 1)];
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// Server threads read this while the bench advances it, so both go through Interlocked.
        /// </summary>
        private long _ticks = start.UtcTicks;

        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }
}

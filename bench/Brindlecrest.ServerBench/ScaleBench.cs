using System.Diagnostics;
using System.Globalization;
using Brindlecrest.Server;
using Npgsql;

namespace Brindlecrest.ServerBench;

/// <summary>
/// Requests per second of one and of several server processes on one PostgreSQL database, each process held to its
/// own cores, so that what more processes add is what the database lets them add. For each count a fresh database,
/// signed-in players each with an auction and a good (new guests, 32 at once: the rate they are seated at is the
/// first figure), then writes ("set_locked" and "set_meme", alternating) and reads
/// ("get_auction", "get_warehouse", "check_winner") from many clients at once, every request to the next process in turn.
/// </summary>
internal static class ScaleBench
{
    private static readonly (string Action, Func<Seat, int, (string, string)[]> Parameters)[] Writes =
    [
        ("set_locked", (seat, _) => [("warehouse_id", Text(seat.Good))]),
        ("set_meme", (seat, k) => [("meme_id", Text(k % 60)), ("auction_id", Text(seat.Auction))]),
    ];

    private static readonly (string Action, Func<Seat, int, (string, string)[]> Parameters)[] Reads =
    [
        ("get_auction", (seat, _) => [("auction_id", Text(seat.Auction))]),
        ("get_warehouse", (_, _) => [("locked", "0")]),
        ("check_winner", (_, _) => []),
    ];

    // The rest of the machine is the database's (start it held to those cores for figures that mean something).
    private const int ClientCores = 4;
    private const int GuestsPerAddress = 25;

    public sealed record Settings(string Admin, string? ServerDll, int[] Instances, int CoresPerInstance, int Seconds, int Players, int Clients, int Pool);

    private sealed record Seat(int Id, string Token, int Auction, long Good);

    public static async Task RunAsync(Settings settings)
    {
        var dll = settings.ServerDll ?? Path.Combine(AppContext.BaseDirectory, "Brindlecrest.Server.dll");
        var cores = Environment.ProcessorCount;
        var serverCores = settings.Instances.Max() * settings.CoresPerInstance;
        var clientCores = Math.Min(ClientCores, cores - serverCores);
        if (clientCores < 2)
            throw new ArgumentException($"{settings.Instances.Max()} processes of {settings.CoresPerInstance} cores leave too few of the {cores} for the clients");
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException("the processes are held to their cores with taskset, on Linux");
        // The clients on the cores after the servers' ones, so neither takes the other's.
        Process.GetCurrentProcess().ProcessorAffinity = (nint)(((1L << clientCores) - 1) << serverCores);
        Console.WriteLine($"server {dll}; {settings.CoresPerInstance} cores per process; clients on cores {serverCores}-{serverCores + clientCores - 1}; " +
            $"{settings.Players} players, {settings.Clients} clients, {settings.Pool} connections a process, {settings.Seconds} s per figure");
        // Server CPU: µs of the processes' CPU time per request, and the share of their cores they used (near 100 %,
        // the servers are what holds the rate back; well under, something they wait on is).
        // Database CPU: µs of the database's backends' CPU time per request (the server must run on this machine).
        Console.WriteLine($"{"processes",9} {"seated/s",9} {"writes/s",10} {"p50 ms",8} {"p99 ms",8} {"errors",7} {"CPU µs",7} {"busy",5} {"DB µs",6} {"reads/s",10} {"p50 ms",8} {"p99 ms",8} {"errors",7} {"CPU µs",7} {"busy",5} {"DB µs",6}");
        var figures = new Dictionary<int, (double Writes, double Reads)>();
        foreach (var count in settings.Instances)
        {
            var database = "brindlecrest_scale_" + Guid.NewGuid().ToString("N");
            await BenchServers.Admin(settings.Admin, $"CREATE DATABASE {database}");
            var servers = new List<Process>();
            var dir = Directory.CreateTempSubdirectory("brindlecrest-scale-");
            try
            {
                var connection = new NpgsqlConnectionStringBuilder(settings.Admin) { Database = database, MaxPoolSize = settings.Pool }.ConnectionString;
                var content = BenchServers.Content(dir.FullName, ("settings.AUCTION_MIN_SECONDS", 3600), ("settings.AUCTION_MAX_SECONDS", 3600));
                using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Clients, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) };
                using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
                var urls = new List<string>();
                for (var k = 0; k < count; k++)
                {
                    var port = BenchServers.FreePort();
                    servers.Add(BenchServers.Launch(dll, port, ["--postgres", connection, "--content", content], (k * settings.CoresPerInstance, settings.CoresPerInstance)));
                    urls.Add($"http://127.0.0.1:{port}");
                }
                foreach (var url in urls)
                    await BenchServers.WaitForHealth(http, url);
                var seating = Stopwatch.StartNew();
                var seats = await SeatPlayers(http, urls, connection, settings.Players);
                var seated = settings.Players / seating.Elapsed.TotalSeconds;
                var writes = await Measure(http, urls, servers, database, seats, Writes, settings);
                var reads = await Measure(http, urls, servers, database, seats, Reads, settings);
                Console.WriteLine($"{count,9} {seated,9:F0} {writes.PerSecond,10:F0} {writes.P50,8:F2} {writes.P99,8:F2} {writes.Errors,7} {writes.CpuMicroseconds,7:F0} {writes.Busy,5:P0} {writes.DatabaseMicroseconds,6:F0} " +
                    $"{reads.PerSecond,10:F0} {reads.P50,8:F2} {reads.P99,8:F2} {reads.Errors,7} {reads.CpuMicroseconds,7:F0} {reads.Busy,5:P0} {reads.DatabaseMicroseconds,6:F0}");
                // A count named twice is measured twice, and its best figures count: the machine's other work only ever slows a run.
                figures[count] = figures.TryGetValue(count, out var best)
                    ? (Math.Max(best.Writes, writes.PerSecond), Math.Max(best.Reads, reads.PerSecond))
                    : (writes.PerSecond, reads.PerSecond);
            }
            finally
            {
                foreach (var server in servers)
                {
                    if (!server.HasExited)
                        server.Kill();
                    await server.WaitForExitAsync();
                    server.Dispose();
                }
                dir.Delete(recursive: true);
                await BenchServers.Admin(settings.Admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
        }
        var one = settings.Instances.Min();
        foreach (var (count, figure) in figures.Where(f => f.Key != one))
            Console.WriteLine($"{count} : {one} processes (best of each)   writes {figure.Writes / figures[one].Writes:F2}x   reads {figure.Reads / figures[one].Reads:F2}x");
    }

    /// <summary>
    /// Players signed in as guests, each with a single-player auction that outlasts the run and one good at home.
    /// New guests are limited per address, so they come from several of the loopback network's addresses.
    /// </summary>
    private static async Task<Seat[]> SeatPlayers(HttpClient http, List<string> urls, string connection, int players)
    {
        var seats = new Seat[players];
        var senders = Enumerable.Range(0, (players + GuestsPerAddress - 1) / GuestsPerAddress).Select(BenchServers.From).ToArray();
        await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (k, _) =>
        {
            var client = new BenchClient(senders[k / GuestsPerAddress], urls[k % urls.Count]);
            var player = await client.Guest("scale-" + Text(k));
            var auction = (await client.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
            seats[k] = new Seat(player.Item1, player.Item2, auction, 0);
        });
        foreach (var sender in senders)
            sender.Dispose();
        using var store = GameServerHost.OpenStore(new GameServerOptions { PostgresConnectionString = connection });
        return await store.WriteAsync(async s =>
        {
            for (var k = 0; k < seats.Length; k++)
            {
                var good = await s.InsertAsync("""
                    INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) VALUES (@u, 1, 10, 0, 0, 0)
                    """, ("@u", seats[k].Id));
                seats[k] = seats[k] with { Good = good };
            }
            return seats;
        });
    }

    private sealed record Figure(double PerSecond, double P50, double P99, int Errors, double CpuMicroseconds, double Busy, double DatabaseMicroseconds);

    private static async Task<Figure> Measure(HttpClient http, List<string> urls, List<Process> servers, string database, Seat[] seats,
        (string Action, Func<Seat, int, (string, string)[]> Parameters)[] mix, Settings settings)
    {
        var next = 0;
        var errors = 0;
        var measuring = false;
        var times = new List<double>[settings.Clients];
        var clients = urls.Select(url => new BenchClient(http, url)).ToArray();
        using var stop = new CancellationTokenSource();
        var loops = Enumerable.Range(0, settings.Clients).Select(c => Task.Run(async () =>
        {
            times[c] = new List<double>(1 << 16);
            while (!stop.IsCancellationRequested)
            {
                var k = Interlocked.Increment(ref next);
                var seat = seats[k % seats.Length];
                var (action, parameters) = mix[k / seats.Length % mix.Length];
                var (ms, ok) = await clients[k % clients.Length].TimedOk((seat.Id, seat.Token), action, parameters(seat, k));
                if (!Volatile.Read(ref measuring))
                    continue;
                times[c].Add(ms);
                if (!ok)
                    Interlocked.Increment(ref errors);
            }
        })).ToList();
        await Task.Delay(TimeSpan.FromSeconds(3));
        Volatile.Write(ref measuring, true);
        var cpu0 = ServerCpu(servers);
        var db0 = DatabaseCpu.Read(database);
        var watch = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(settings.Seconds));
        Volatile.Write(ref measuring, false);
        var elapsed = watch.Elapsed.TotalSeconds;
        var cpu = ServerCpu(servers) - cpu0;
        var db = DatabaseCpu.Between(db0, DatabaseCpu.Read(database));
        await stop.CancelAsync();
        await Task.WhenAll(loops);
        var all = times.SelectMany(t => t).ToArray();
        return new Figure(all.Length / elapsed, WarehouseBench.At(all, 0.50), WarehouseBench.At(all, 0.99), errors,
            cpu.TotalMicroseconds / all.Length, cpu.TotalSeconds / (elapsed * servers.Count * settings.CoresPerInstance), db / all.Length);
    }

    private static TimeSpan ServerCpu(List<Process> servers)
    {
        var total = TimeSpan.Zero;
        foreach (var server in servers)
        {
            server.Refresh();
            total += server.TotalProcessorTime;
        }
        return total;
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Runs one load test from start to exit code, with RunAsync as the path through it. It starts the
 * servers or takes their URLs, times /health alone, signs the players up, and then lets dedicated
 * threads send polls on a schedule worked out in advance. Counters read at the two ends of the
 * measured window give CPU, memory and pause figures, and a drain period lets late answers arrive
 * before the latencies are closed and printed. Scheduled moments are milliseconds on a single
 * stopwatch, shared by senders, window and latencies. RunAsync fills in the URLs, connections and
 * latencies before starting the work that reads them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brindlecrest.LoadGen;

/// <summary>
/// Open-loop load: every player's polls are due at fixed moments, sent then whether or not earlier ones have been
/// answered, and timed from that moment (see <see cref="Latencies"/>), so a slow server cannot hide its slowness by
/// slowing the clients down.
/// </summary>
public sealed class LoadRun(LoadSettings settings)
{
    // Refusals a real client meets in normal play; anything else is a failure.
    private static readonly HashSet<string> GameRefusals = ["OK", "NO_DOLLARS", "AUCTION_ENDED", "AUCTION_NOT_STARTED", "OVER_CAR_LOAD", "WAREHOUSE_FULL", "ALREADY_PACKED", "ALREADY_LEADING"];
    /// <summary>
    /// Compared byte for byte with the start of a reply when the caller needs just the outcome. An
    /// OK reply with other spacing or property order still comes out as OK, but by way of the
    /// slower JSON parse.
    /// </summary>
    private const string OkPrefix = "{\"Result\":\"OK\"";
    /// <summary>
    /// Due times, window bounds and latencies are all read from this clock, so they can be
    /// subtracted from each other. It must not be restarted during a run.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Goes into the device ids, so a second run against the same store signs up under ids
    /// different from the first run's.
    /// </summary>
    private readonly string _runId = Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// Counts by step and outcome, for example "guest TRANSPORT timeout". Concurrent because up to
    /// 64 sign-ups run at once.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _signUpFailures = new(StringComparer.Ordinal);
    /// <summary>
    /// A send found more than this far behind its due time is counted in _lateSends.
    /// </summary>
    private const double SenderLateMs = 50;
    /// <summary>
    /// Set after the sign-ups and before the sender threads start, since their polls record into
    /// it. The sign-ups themselves are not timed.
    /// </summary>
    private Latencies _latencies = null!;
    /// <summary>
    /// This and _latestSendMs are written by several sender threads through Interlocked, and
    /// reported after those threads have been joined.
    /// </summary>
    private long _lateSends;
    private double _latestSendMs;
    /// <summary>
    /// The same object as the using variable in RunAsync, so it is disposed when that method
    /// returns.
    /// </summary>
    private Connections _connections = null!;
    private List<string> _urls = [];

    private double Now => _clock.Elapsed.TotalMilliseconds;

    /// <summary>
    /// Outcomes are matched exactly, so "PENDING", "BAD_REPLY", "ERROR" and anything starting with
    /// "TRANSPORT" count as failures, while a bid refused with "NO_DOLLARS" does not.
    /// </summary>
    public static bool IsFailure(string outcome) => !GameRefusals.Contains(outcome);

    /// <summary>
    /// Returns 0 for a run without failures, and 1 when there were failures or when no player could
    /// be signed up.
    /// </summary>
    public async Task<int> RunAsync()
    {
        using var servers = new ServerProcesses();
        // Started instances take the place of the configured URLs; the two are not mixed.
        _urls = settings.StartInstances > 0 ? await servers.StartAsync(settings.StartInstances, settings.StoreArguments) : settings.BaseUrls;
        servers.Pids.AddRange(settings.ServerPids);
        // Listeners are searched for when the list is still empty here, so naming a process in the
        // settings turns the search off.
        if (servers.Pids.Count == 0)
            servers.FindListeners(_urls);
        Console.WriteLine($"{settings.Players} players over {string.Join(", ", _urls)}, {(settings.ConnectionPerPlayer ? "one connection per player" : "one shared connection pool")}; " +
            (servers.Pids.Count > 0 ? $"measuring server process {string.Join(", ", servers.Pids)}" : "no server process found: no CPU or memory figures"));
        using var connections = _connections = new Connections(settings.Players, settings.ConnectionPerPlayer);

        // Runs before the sign-ups so that its CPU time holds no player work. The memory read
        // right after it is the baseline for the growth per player.
        var health = await HealthPhase(servers);
        var idleBytes = servers.ResidentBytes();

        var players = await SignUpAll();
        // Failed sign-ups are dropped, which closes the gaps. A player's position in this array
        // can therefore differ from its Index, and the connection lookups go by Index.
        var playing = players.Where(p => p is not null).Cast<SimPlayer>().ToArray();
        Console.WriteLine($"{playing.Length} signed up and joined auctions" + (_signUpFailures.IsEmpty ? "" : $"; failed sign-ups: {Describe(_signUpFailures)}"));
        if (playing.Length == 0)
            return 1;

        // The window is set before any sender starts, because a request begun without one is not
        // recorded. The first poll is due 100 ms ahead to give the threads time to start. With Now
        // at 5,000, 10 s of warm-up and 60 s measured, polls begin at 5,100 and the window is
        // [15,100, 75,100).
        _latencies = new Latencies(() => Now);
        var start = Now + 100;
        var from = start + settings.WarmupSeconds * 1000.0;
        var to = from + settings.MeasuredSeconds * 1000.0;
        _latencies.Window(from, to);
        // Several senders, each for a share of the players, and one for /health: sending costs some microseconds of
        // CPU per request, more than one thread has at 20,000 requests a second on a busy machine.
        var senders = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        // Each sender gets its own k as its share. On a machine with 6 processors that makes 3
        // player senders plus the /health thread.
        Thread[] dispatchers = [.. Enumerable.Range(0, senders).Select(k => new Thread(() => Dispatch(playing, k, senders, start, to))),
            new Thread(() => DispatchHealth(start, to))];
        foreach (var dispatcher in dispatchers)
        {
            // A background thread does not keep the process alive if RunAsync ends early with an
            // exception.
            dispatcher.IsBackground = true;
            // Raised priority favours sends that are due over the handling of replies on pool
            // threads, which runs in this same process.
            dispatcher.Priority = ThreadPriority.AboveNormal;
            dispatcher.Start();
        }
        Console.WriteLine($"{settings.WarmupSeconds} s warm-up, then {settings.MeasuredSeconds} s measured");
        // CPU time and server counters are read here and again at the end of the window. Their
        // differences leave out the warm-up.
        await Until(from);
        var cpuFrom = servers.CpuSeconds();
        var seenFrom = await ServerLatencies.ReadAsync(_connections.Health, _urls);
        var memory = new List<long> { servers.ResidentBytes() };
        var heap = new List<long>();
        // Takes samples at the whole minutes inside the window. A window of 150 s gives samples at
        // 60 s and 120 s, which with the ones at its start and end makes four.
        for (var minute = 1; minute * 60_000.0 < to - from; minute++)
        {
            await Until(from + minute * 60_000.0);
            memory.Add(servers.ResidentBytes());
            // The heap is read in soak runs alone. A null reading adds no sample, so heap can be
            // shorter than memory.
            if (settings.SoakMinutes == 0)
                continue;
            if (await ServerHeap.ReadAsync(_connections.Health, _urls) is { } bytes)
                heap.Add(bytes);
            Console.WriteLine($"minute {minute}: server memory {memory[^1] / 1048576.0:F0} MiB ({Drift(memory[0], memory[^1]):+0.0;-0.0} %)" +
                (heap.Count > 0 ? $", managed heap after the last collection {heap[^1] / 1048576.0:F0} MiB" : ""));
        }
        // The closing counters are read before the join and the drain, so that CPU time spent
        // after the window stays out of the figures.
        await Until(to);
        var cpu = servers.CpuSeconds() - cpuFrom;
        var seenTo = await ServerLatencies.ReadAsync(_connections.Health, _urls);
        var seen = ServerLatencies.Between(seenFrom, seenTo);
        var paused = ServerLatencies.GcPauseSeconds(seenFrom, seenTo);
        var loadedBytes = servers.ResidentBytes();
        memory.Add(loadedBytes);
        // The lateness fields are reported further down, so the threads that write them have to
        // finish first.
        foreach (var dispatcher in dispatchers)
            dispatcher.Join();
        // An answer arriving in this time still counts with its real latency. Close must come
        // after it, because it turns what is left into "PENDING".
        await Until(to + settings.DrainSeconds * 1000.0);
        var kinds = _latencies.Close();

        var seconds = settings.MeasuredSeconds;
        Print(kinds, seconds, seen);
        // The pause time is a sum over the servers, hence the division by their number: 3 s of
        // pauses in a 60 s window on two servers is 2.5 % of each one's time.
        if (seen.Count > 0)
            Console.WriteLine($"Garbage collections paused the servers {paused:F2} s of the {seconds} s window ({paused * 100 / seconds / _urls.Count:F1} % of each server's time)");
        // The CPU time is that of the window; so is the servers' own count of what they answered, where /metrics shows it.
        var answered = seen.Count > 0
            ? (long)seen.Values.Sum(v => v.Count) + kinds.Where(k => k.Kind == "/health").Sum(k => k.Answered)
            : kinds.Sum(k => k.Answered);
        if (servers.Pids.Count > 0)
        {
            // Skipped when there was no /health phase. For example, 30 s of CPU for 300,000
            // answers is 100 µs each; 0.5 s for 20,000 /health answers is 25 µs each, and the
            // ratio is 4.0. Math.Max keeps a count of zero out of the divisors.
            if (health is { } h)
                Console.WriteLine($"Server CPU per request: {cpu * 1e6 / Math.Max(1, answered):F0} µs under load ({answered / (double)seconds:F0} requests/s), " +
                    $"{h.CpuSeconds * 1e6 / Math.Max(1, h.Answered):F0} µs for /health alone ({h.Answered / (double)settings.HealthPhaseSeconds:F0} requests/s); " +
                    $"ratio {cpu / Math.Max(1, answered) / (h.CpuSeconds / Math.Max(1, h.Answered)):F1}");
            // Growth since before the sign-ups is spread over the players who got in: 200 MiB more
            // with 2,000 players is 102.4 KiB each.
            Console.WriteLine($"Server memory: {idleBytes / 1048576.0:F0} MiB before sign-up, {loadedBytes / 1048576.0:F0} MiB under load; " +
                $"{(loadedBytes - idleBytes) / 1024.0 / playing.Length:F1} KiB per player ({(settings.ConnectionPerPlayer ? "one connection per player" : "pooled connections")})");
            if (settings.SoakMinutes > 0)
            {
                Console.WriteLine(SoakSummary("resident memory", memory));
                // A drift needs at least two samples, and heap may have fewer when readings came
                // back null.
                if (heap.Count > 1)
                    Console.WriteLine(SoakSummary("managed heap after the last collection", heap));
            }
        }
        Console.WriteLine(_lateSends == 0
            ? $"The senders kept to the schedule (at most {_latestSendMs:F0} ms late)."
            : $"The senders fell behind: {_lateSends} requests went out more than {SenderLateMs:F0} ms after they were due, the latest {_latestSendMs:F0} ms (the generator, not only the server, limited this run).");
        if (File.Exists("/proc/loadavg"))
            Console.WriteLine($"Machine load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        // Sign-up failures count whatever their code, even one that is an accepted refusal during
        // play. The run carries on with the remaining players, but a single failure is enough for
        // exit code 1.
        var failures = kinds.Sum(k => k.Outcomes.Where(o => IsFailure(o.Key)).Sum(o => o.Value)) + _signUpFailures.Values.Sum();
        Console.WriteLine(failures == 0 ? "No failures." : $"{failures} failures (failed sign-ups, transport errors, unexpected errors, requests pending at the end).");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The drift of the server's memory over the window. The collector takes and gives back memory in steps of tens of
    /// megabytes, so single samples swing; the mean of the last fifth against that of the first fifth is the trend.
    /// </summary>
    public static string SoakSummary(string what, IReadOnlyList<long> samples)
    {
        // Ten samples give a fifth of 2. If they begin with 400 and 420 MiB and end with 440 and
        // 462, the means are 410 and 451, a drift of +10.0 %. Fewer than five samples still
        // compare one with one. The list must not be empty, as Average would throw.
        var fifth = Math.Max(1, samples.Count / 5);
        var first = (long)samples.Take(fifth).Average();
        var last = (long)samples.TakeLast(fifth).Average();
        return $"Soak, server {what}: {string.Join(" ", samples.Select(m => (m / 1048576).ToString(CultureInfo.InvariantCulture)))} MiB, one sample a minute; " +
            $"mean of the last {fifth} against the first {fifth}: {first / 1048576.0:F0} -> {last / 1048576.0:F0} MiB ({Drift(first, last):+0.0;-0.0} %); " +
            $"range {samples.Min() / 1048576.0:F0}..{samples.Max() / 1048576.0:F0} MiB";
    }

    /// <summary>
    /// Percentage change, so 200 to 230 gives 15. A baseline of zero gives 0 instead of an infinite
    /// or undefined percentage.
    /// </summary>
    private static double Drift(long first, long now) => first == 0 ? 0 : (now - first) * 100.0 / first;

    /// <summary>
    /// Waits for a moment on the run's clock and returns at once if it has passed. Because the
    /// moments are absolute, a late wake-up does not push the later ones back.
    /// </summary>
    private async Task Until(double ms)
    {
        var wait = ms - Now;
        if (wait > 0)
            await Task.Delay(TimeSpan.FromMilliseconds(wait));
    }

    /// <summary>The constant-reply endpoint alone at a fixed rate: its CPU per request is what the server's plumbing costs.</summary>
    private async Task<(double CpuSeconds, int Answered)?> HealthPhase(ServerProcesses servers)
    {
        // Null makes RunAsync leave out the line that compares CPU per request.
        if (settings.HealthPhaseSeconds == 0)
            return null;
        // A separate instance keeps these requests out of the main run's /health figures.
        var latencies = new Latencies(() => Now);
        var start = Now + 100;
        // Requests due in the first two seconds are sent but not recorded, since they fall before
        // the window.
        var from = start + 2000;
        var to = from + settings.HealthPhaseSeconds * 1000.0;
        latencies.Window(from, to);
        var sender = Task.Run(async () =>
        {
            for (long k = 0; ; k++)
            {
                // Worked out from k and not from the previous send, so delays do not add up. At
                // 2,000 a second, request 3 is due 1.5 ms after the start.
                var due = start + k * 1000.0 / settings.HealthPhaseRate;
                if (due >= to)
                    return;
                // Sleeps only when more than 1 ms ahead. After a sleep that ran long, the overdue
                // requests go out back to back until the schedule is met again.
                if (due > Now + 1)
                    await Task.Delay(TimeSpan.FromMilliseconds(due - Now));
                // Not awaited, so a slow answer does not hold up the next request. The requests go
                // round the servers in turn.
                _ = Health(latencies, due, _urls[(int)(k % _urls.Count)]);
            }
        });
        await Until(from);
        var cpuFrom = servers.CpuSeconds();
        await Until(to);
        var cpu = servers.CpuSeconds() - cpuFrom;
        await sender;
        await Until(to + settings.DrainSeconds * 1000.0);
        // Single holds because "/health" is the one kind begun here, and the validated minimum of
        // one request a second over at least one second puts a request in the window.
        var report = latencies.Close().Single();
        Console.WriteLine($"/health alone: {report.Count} requests, p50 {report.P50:F1} ms, p99 {report.P99:F1} ms, max {report.Max:F1} ms{Others(report)}");
        // The divisor for CPU per request is the OK answers alone.
        return (cpu, report.Outcomes.GetValueOrDefault("OK"));
    }

    /// <summary>
    /// Slot i belongs to player i and is written by one iteration, so the array needs no lock. A
    /// failed sign-up leaves null in its slot.
    /// </summary>
    private async Task<SimPlayer?[]> SignUpAll()
    {
        var players = new SimPlayer?[settings.Players];
        var started = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, settings.Players), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
            players[i] = await SignUp(i));
        Console.WriteLine($"Sign-ups took {started.Elapsed.TotalSeconds:F1} s");
        return players;
    }

    /// <summary>A guest login, the start bonus and an auction joined; null (and the reason counted) when any of it fails.</summary>
    private async Task<SimPlayer?> SignUp(int index)
    {
        var url = _urls[index % _urls.Count];
        var http = _connections.SignUpClient(index);
        var (outcome, reply) = await Send(http, _connections.SignUpRequest(index, Url(url, "guest", null, [("device_id", $"loadgen-{_runId}-{index}"), ("device_information", "loadgen"), ("push_id", "")])), parse: true);
        // An OK reply without userData is also refused here, and is counted as "guest OK".
        if (outcome != "OK" || reply is not { } login || !login.TryGetProperty("userData", out var user))
        {
            _signUpFailures.AddOrUpdate("guest " + outcome, 1, (_, n) => n + 1);
            return null;
        }
        var player = new SimPlayer(index, url, user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
        var bonus = await Send(_connections.Of(index), Get(Url(url, "receive_start_bonus", player, [])), parse: false);
        if (bonus.Outcome != "OK")
        {
            _signUpFailures.AddOrUpdate("receive_start_bonus " + bonus.Outcome, 1, (_, n) => n + 1);
            return null;
        }
        var joined = await Join(player);
        if (joined != "OK")
        {
            _signUpFailures.AddOrUpdate("start_auction " + joined, 1, (_, n) => n + 1);
            return null;
        }
        return player;
    }

    /// <summary>
    /// Records no latency itself, so sign-up can use it before the latencies exist. AuctionId
    /// changes on success alone; after a refusal the player goes on polling the old auction. With
    /// parse set, an OK outcome comes with a reply, which is why the reply can be used without a
    /// check.
    /// </summary>
    private async Task<string> Join(SimPlayer player)
    {
        var (outcome, reply) = await Send(_connections.Of(player.Index), Get(Url(player.Url, "start_auction", player, [("city_id", "1")])), parse: true);
        if (outcome == "OK")
            player.AuctionId = reply!.Value.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        return outcome;
    }

    /// <summary>
    /// Sends the polls of every player p with p mod <paramref name="senders"/> = <paramref name="share"/>: its
    /// "get_auction" at its own phase of each second (p / n of a half second), its "check_winner" half a second later.
    /// </summary>
    private void Dispatch(SimPlayer[] players, int share, int senders, double start, double to)
    {
        // Each half second is divided into n slots, one per player, and e numbers the slots from
        // the start. With 2,000 players, slot 1 is player 1's get_auction at 0.25 ms and slot
        // 2,001 is the same player's check_winner at 500.25 ms.
        var n = players.Length;
        for (long e = 0; ; e++)
        {
            var player = (int)(e % n);
            // Senders all count through the same slots and skip those of other shares, so they
            // need no coordination between them.
            if (player % senders != share)
                continue;
            var due = start + e * 500.0 / n;
            if (due >= to)
                return;
            WaitFor(due);
            // Even half seconds poll the auction and odd ones the winner, which gives each player
            // one of both per second.
            if (e / n % 2 == 0)
            {
                // The task is dropped on purpose: the thread goes on to the next due moment
                // without waiting for the reply.
                _ = GetAuction(players[player], due);
                // Drawn once per player and second, so 2,000 players at 0.05 make about 100 bids a
                // second. A bid shares the due time of the poll beside it.
                if (Random.Shared.NextDouble() < settings.BidChance)
                    _ = Bid(players[player], due);
            }
            else
            {
                _ = CheckWinner(players[player], due);
            }
        }
    }

    private void DispatchHealth(double start, double to)
    {
        // A rate of 0 skips the loop, and with it the division by that rate, and the thread ends.
        for (long k = 0; settings.HealthPerSecond > 0; k++)
        {
            var due = start + k * 1000.0 / settings.HealthPerSecond;
            if (due >= to)
                return;
            WaitFor(due);
            _ = Health(_latencies, due, _urls[(int)(k % _urls.Count)]);
        }
    }

    /// <summary>Sleeps until <paramref name="due"/>; notes how late a sender is, which would make the generator, not the server, the limit.</summary>
    private void WaitFor(double due)
    {
        // Within 1 ms of the due time it returns without sleeping, so a send can go out slightly
        // early. With due at 1,000 and the clock at 1,060, ahead is -60 and the send counts as
        // late.
        var ahead = due - Now;
        if (ahead > 1)
            Thread.Sleep(TimeSpan.FromMilliseconds(ahead));
        else if (ahead < -SenderLateMs)
            Interlocked.Increment(ref _lateSends);
        // The clock is read again so that a sleep that ran too long shows in the maximum.
        var late = Now - due;
        // Keeps a maximum without a lock. If another sender stored a value between the read and
        // the exchange, the loop reads it and tries again, until its own value is stored or is no
        // longer the larger.
        for (var seen = Volatile.Read(ref _latestSendMs); late > seen; seen = Volatile.Read(ref _latestSendMs))
        {
            if (Interlocked.CompareExchange(ref _latestSendMs, late, seen) == seen)
                break;
        }
    }

    private async Task GetAuction(SimPlayer player, double due)
    {
        // 0 stands for no auction joined; nothing is sent or recorded then.
        if (player.AuctionId == 0)
            return;
        // Begin comes before the send so that a request without an answer is already known as
        // pending. Outside the window it returns null, which End ignores; the request is still
        // sent, and that is how the warm-up loads the server unmeasured.
        var request = _latencies.Begin("get_auction", due);
        var result = await Send(_connections.Of(player.Index), Get(Url(player.Url, "get_auction", player, [("auction_id", Text(player.AuctionId))])), parse: false);
        _latencies.End(request, result.Outcome);
    }

    private async Task Bid(SimPlayer player, double due)
    {
        if (player.AuctionId == 0)
            return;
        var request = _latencies.Begin("bid_auction", due);
        // The upper bound of Next is exclusive, so bids run from 1 to 5.
        var result = await Send(_connections.Of(player.Index), Get(Url(player.Url, "bid_auction", player, [("auction_id", Text(player.AuctionId)), ("bid", Text(Random.Shared.Next(1, 6)))])), parse: false);
        _latencies.End(request, result.Outcome);
    }

    private async Task CheckWinner(SimPlayer player, double due)
    {
        var http = _connections.Of(player.Index);
        var request = _latencies.Begin("check_winner", due);
        var (outcome, reply) = await Send(http, Get(Url(player.Url, "check_winner", player, [])), parse: true);
        // Ended before the follow-up requests, so that packing and joining do not lengthen the
        // check_winner latency.
        _latencies.End(request, outcome);
        // Without an "auction" in the reply there is nothing more to do. Polls keep coming each
        // second while a player packs and joins, so a reply that finds Busy set is not acted on.
        if (outcome != "OK" || reply is not { } result || !result.TryGetProperty("auction", out var auction) || player.Busy)
            return;
        // An auction was decided: pack what was won, then join the next one, as a player would. These follow a reply,
        // so they are timed from when they are sent.
        player.Busy = true;
        try
        {
            // A player who did not win, or whose reply has no car, goes straight on to joining.
            if (auction.GetProperty("winner_user_id").GetInt32() == player.Id && result.TryGetProperty("car", out var car))
            {
                // Takes as many items as the car has room for, but at least one: with 8 of 10
                // places used two items are sent, and with 10 of 10 still one, which leaves the
                // refusal to the server.
                var free = result.GetProperty("max_capacity").GetInt32() - result.GetProperty("capacity").GetInt32();
                var items = result.GetProperty("items").EnumerateArray().Take(Math.Max(1, free))
                    .Select((item, k) => ($"item[{k}]", Text(item.GetProperty("id").GetInt32())));
                var packing = _latencies.Begin("pack_items", Now);
                var packed = await Send(http, Get(Url(player.Url, "pack_items", player, [("car_id", Text(car.GetProperty("car_id").GetInt32())), ("is_paid", "0"), .. items])), parse: false);
                _latencies.End(packing, packed.Outcome);
            }
            // Follows whatever the outcome of packing was, so a refused pack does not keep the
            // player out of the next auction.
            var joining = _latencies.Begin("start_auction", Now);
            _latencies.End(joining, await Join(player));
        }
        finally
        {
            // Cleared even when a reply lacks an expected property and the reading throws.
            // Otherwise the player would not pack or join again for the rest of the run.
            player.Busy = false;
        }
    }

    /// <summary>
    /// Takes the latencies as a parameter because the /health phase and the main run each record
    /// into their own.
    /// </summary>
    private async Task Health(Latencies latencies, double due, string url)
    {
        var request = latencies.Begin("/health", due);
        var result = await Send(_connections.Health, Get(url + "/health"), parse: false);
        latencies.End(request, result.Outcome);
    }

    private static HttpRequestMessage Get(string url) => new(HttpMethod.Get, url);

    private static string Url(string baseUrl, string action, SimPlayer? player, (string Key, string Value)[] parameters)
    {
        // Keys are escaped as well as values, since names such as "item[0]" contain brackets. The
        // action is appended as it is and must be plain text. The base URL must not end in a
        // slash.
        var url = new StringBuilder(baseUrl).Append("/api?action=").Append(action);
        if (player is not null)
            url.Append("&user_id=").Append(player.Id).Append("&token=").Append(Uri.EscapeDataString(player.Token));
        foreach (var (key, value) in parameters)
            url.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
        return url.Append("&game_time=1").ToString();
    }

    /// <summary>Sends one request. Replies are parsed only when the caller needs more than the outcome, to keep the generator light.</summary>
    private static async Task<(string Outcome, JsonElement? Reply)> Send(HttpClient http, HttpRequestMessage request, bool parse)
    {
        // Turns the usual failures into outcome strings, so that callers can go on to End the
        // request. The HTTP status is not looked at; the body decides.
        try
        {
            using (request)
            {
                using var response = await http.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                if (!parse && text.StartsWith(OkPrefix, StringComparison.Ordinal))
                    return ("OK", null);
                using var doc = JsonDocument.Parse(text);
                // The clone outlives the document, which is disposed on return. Without it callers
                // would read from a disposed document.
                var reply = doc.RootElement.Clone();
                // An error reply is named by its Message, so a refusal with the message
                // "NO_DOLLARS" has that as its outcome. Without a usable Message it is "ERROR".
                var outcome = reply.GetProperty("Result").GetString() == "OK" ? "OK" : reply.TryGetProperty("Message", out var m) ? m.GetString() ?? "ERROR" : "ERROR";
                return (outcome, reply);
            }
        }
        catch (HttpRequestException e)
        {
            // When the platform gives no specific error, the inner exception's type name is used,
            // which keeps different causes apart in the counts.
            return ("TRANSPORT " + (e.HttpRequestError == HttpRequestError.Unknown ? e.InnerException?.GetType().Name ?? "error" : e.HttpRequestError.ToString()), null);
        }
        catch (TaskCanceledException)
        {
            // No cancellation token is passed in, so a cancelled request is put down to the
            // client's timeout.
            return ("TRANSPORT timeout", null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // The body was not JSON, had no Result, or held a value of another type than expected.
            return ("BAD_REPLY", null);
        }
    }

    private static void Print(IReadOnlyList<KindReport> kinds, double seconds, Dictionary<string, (double Count, double Mean, double P99)> seen)
    {
        Console.WriteLine($"{"request",-16}{"count",9}{"req/s",9}{"p50 ms",9}{"p99 ms",9}{"max ms",10}{"pending",9}{"failed",8}{"server: mean",14}{"p99 <",8}  replies other than OK");
        foreach (var k in kinds)
        {
            // Pending requests are failures too, so they appear both in this column and in the one
            // for pending.
            var failed = k.Outcomes.Where(o => IsFailure(o.Key)).Sum(o => o.Value);
            // Kinds the servers report nothing for get blanks of the same width, which keeps the
            // columns in line.
            var server = seen.TryGetValue(k.Kind, out var s) ? $"{s.Mean,14:F1}{s.P99,8:F0}" : $"{"",14}{"",8}";
            Console.WriteLine($"{k.Kind,-16}{k.Count,9}{k.Count / seconds,9:F0}{k.P50,9:F1}{k.P99,9:F1}{k.Max,10:F1}{k.Outcomes.GetValueOrDefault(Latencies.Pending),9}{failed,8}{server}{Others(k)}");
        }
        if (seen.Count > 0)
            Console.WriteLine("(server: the servers' own mean and 99th-percentile bucket bound, from /metrics, for the same window)");
        // Groups by outcome across all request kinds. Ordinary game refusals are included, so this
        // line can list entries while the failed column shows zero.
        var errors = kinds.SelectMany(k => k.Outcomes).Where(o => o.Key != "OK").GroupBy(o => o.Key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Sum(o => o.Value), StringComparer.Ordinal);
        Console.WriteLine(errors.Count == 0 ? "Errors by kind: none" : $"Errors by kind: {Describe(errors)}");
    }

    private static string Others(KindReport k) =>
        k.Outcomes.Any(o => o.Key != "OK") ? "  " + Describe(k.Outcomes.Where(o => o.Key != "OK")) : "";

    /// <summary>
    /// Most frequent first, as in "NO_DOLLARS 12, PENDING 3".
    /// </summary>
    private static string Describe(IEnumerable<KeyValuePair<string, int>> counts) =>
        string.Join(", ", counts.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value.ToString(CultureInfo.InvariantCulture)}"));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// AuctionId and Busy are volatile because replies change them on pool threads while sender
    /// threads and other replies read them. The rest is fixed at sign-up. Index is the sign-up
    /// number, which selects the player's connection.
    /// </summary>
    private sealed class SimPlayer(int index, string url, int id, string token)
    {
        public int Index { get; } = index;
        public string Url { get; } = url;
        public int Id { get; } = id;
        public string Token { get; } = token;
        public volatile int AuctionId;
        public volatile bool Busy;
    }
}

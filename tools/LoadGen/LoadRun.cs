using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Brindlecrest.LoadGen;

/// <summary>
/// Open-loop load: every request is sent at its scheduled moment whether or not earlier ones have
/// been answered, and its latency is counted from that moment, so a slow server cannot hide its
/// slowness by slowing the clients down.
/// </summary>
public sealed class LoadRun(LoadSettings settings)
{
    // Refusals a real client meets in normal play; anything else is a failure.
    private static readonly HashSet<string> GameRefusals = ["NO_DOLLARS", "AUCTION_ENDED", "AUCTION_NOT_STARTED", "OVER_CAR_LOAD", "WAREHOUSE_FULL", "ALREADY_PACKED"];
    private readonly Latencies _latencies = new();
    private readonly string _runId = Guid.NewGuid().ToString("N")[..8];
    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 4096,
        PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        AutomaticDecompression = DecompressionMethods.None,
    })
    { Timeout = TimeSpan.FromSeconds(30) };

    private const string OkPrefix = "{\"Result\":\"OK\"";
    private long _failures;

    public async Task<int> RunAsync()
    {
        Console.WriteLine($"{settings.Players} players against {settings.BaseUrl}: logging in");
        var players = new SimPlayer[settings.Players];
        var login = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, settings.Players), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
            players[i] = await SignUp(i));
        Console.WriteLine($"Logged in and joined auctions in {login.Elapsed.TotalSeconds:F1} s; {settings.WarmupSeconds} s warm-up, then {settings.DurationSeconds} s measured");

        var total = TimeSpan.FromSeconds(settings.WarmupSeconds + settings.DurationSeconds);
        var clock = Stopwatch.StartNew();
        var dispatcher = new Thread(() => Dispatch(players, clock, total)) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        dispatcher.Start();
        await Task.Delay(TimeSpan.FromSeconds(settings.WarmupSeconds));
        _latencies.Measuring = true;
        var measured = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(settings.DurationSeconds));
        _latencies.Measuring = false;
        var seconds = measured.Elapsed.TotalSeconds;
        dispatcher.Join();

        _latencies.Print(seconds, IsFailure);
        if (File.Exists("/proc/loadavg"))
            Console.WriteLine($"Machine load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        var failures = Interlocked.Read(ref _failures);
        Console.WriteLine(failures == 0 ? "No failures." : $"{failures} failures (transport errors, unreadable replies, unexpected errors).");
        return failures == 0 ? 0 : 1;
    }

    private static bool IsFailure(string outcome) => !GameRefusals.Contains(outcome);

    private void Dispatch(SimPlayer[] players, Stopwatch clock, TimeSpan total)
    {
        var n = players.Length;
        long polls = 0, health = 0;
        while (clock.Elapsed < total)
        {
            var elapsed = clock.Elapsed.TotalSeconds;
            // Each player: "get_auction" at its own phase of the second, "check_winner" half a second later.
            var duePolls = (long)(elapsed * 2 * n);
            for (; polls < duePolls; polls++)
            {
                var player = players[(int)(polls / 2 % n)];
                var due = clock.Elapsed.TotalMilliseconds - (elapsed - polls / (2.0 * n)) * 1000;
                if (polls % 2 == 0)
                {
                    _ = GetAuction(player, due, clock);
                    if (Random.Shared.NextDouble() < settings.BidChance)
                        _ = Bid(player, due, clock);
                }
                else
                {
                    _ = CheckWinner(player, due, clock);
                }
            }
            var dueHealth = (long)(elapsed * settings.HealthPerSecond);
            for (; health < dueHealth; health++)
                _ = Health(clock.Elapsed.TotalMilliseconds, clock);
            Thread.Sleep(1);
        }
    }

    private async Task<SimPlayer> SignUp(int index)
    {
        var login = await Send("guest", null, [("device_id", $"loadgen-{_runId}-{index}"), ("device_information", "loadgen"), ("push_id", "")]);
        var user = login.Reply!.Value.GetProperty("userData");
        var player = new SimPlayer(user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
        await Send("receive_start_bonus", player, []);
        await Join(player);
        return player;
    }

    private async Task Join(SimPlayer player)
    {
        var reply = await Send("start_auction", player, [("city_id", "1")]);
        if (reply.Outcome == "OK")
            player.AuctionId = reply.Reply!.Value.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
    }

    private async Task GetAuction(SimPlayer player, double dueMs, Stopwatch clock)
    {
        if (player.AuctionId == 0)
            return;
        var result = await Send("get_auction", player, [("auction_id", Text(player.AuctionId))], parse: false);
        _latencies.Record("get_auction", clock.Elapsed.TotalMilliseconds - dueMs, result.Outcome);
    }

    private async Task Bid(SimPlayer player, double dueMs, Stopwatch clock)
    {
        if (player.AuctionId == 0)
            return;
        var result = await Send("bid_auction", player, [("auction_id", Text(player.AuctionId)), ("bid", Text(Random.Shared.Next(1, 6)))], parse: false);
        _latencies.Record("bid_auction", clock.Elapsed.TotalMilliseconds - dueMs, result.Outcome);
    }

    private async Task CheckWinner(SimPlayer player, double dueMs, Stopwatch clock)
    {
        var result = await Send("check_winner", player, []);
        _latencies.Record("check_winner", clock.Elapsed.TotalMilliseconds - dueMs, result.Outcome);
        if (result.Outcome != "OK" || !result.Reply!.Value.TryGetProperty("auction", out var auction))
            return;
        // An auction was decided: pack what was won, then join the next one, as a player would.
        if (auction.GetProperty("winner_user_id").GetInt32() == player.Id && result.Reply.Value.TryGetProperty("car", out var car))
        {
            var free = result.Reply.Value.GetProperty("max_capacity").GetInt32() - result.Reply.Value.GetProperty("capacity").GetInt32();
            var items = result.Reply.Value.GetProperty("items").EnumerateArray().Take(Math.Max(1, free))
                .Select((item, k) => ($"item[{k}]", Text(item.GetProperty("id").GetInt32())));
            var started = clock.Elapsed.TotalMilliseconds;
            var packed = await Send("pack_items", player, [("car_id", Text(car.GetProperty("car_id").GetInt32())), ("is_paid", "0"), .. items]);
            _latencies.Record("pack_items", clock.Elapsed.TotalMilliseconds - started, packed.Outcome);
        }
        var joining = clock.Elapsed.TotalMilliseconds;
        await Join(player);
        _latencies.Record("start_auction", clock.Elapsed.TotalMilliseconds - joining, "OK");
    }

    private async Task Health(double dueMs, Stopwatch clock)
    {
        string outcome;
        try
        {
            using var doc = JsonDocument.Parse(await _http.GetStringAsync(settings.BaseUrl + "/health"));
            outcome = doc.RootElement.GetProperty("Result").GetString() == "OK" ? "OK" : "BAD_REPLY";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            outcome = "TRANSPORT";
        }
        if (outcome != "OK")
            Interlocked.Increment(ref _failures);
        _latencies.Record("/health", clock.Elapsed.TotalMilliseconds - dueMs, outcome);
    }

    /// <summary>Sends one request. Replies are parsed only when the caller needs more than the outcome, to keep the generator light.</summary>
    private async Task<(string Outcome, JsonElement? Reply)> Send(string action, SimPlayer? player, (string Key, string Value)[] parameters, bool parse = true)
    {
        var url = new System.Text.StringBuilder(settings.BaseUrl).Append("/api?action=").Append(action);
        if (player is not null)
            url.Append("&user_id=").Append(player.Id).Append("&token=").Append(Uri.EscapeDataString(player.Token));
        foreach (var (key, value) in parameters)
            url.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
        url.Append("&game_time=1");
        try
        {
            var text = await _http.GetStringAsync(url.ToString());
            if (!parse && text.StartsWith(OkPrefix, StringComparison.Ordinal))
                return ("OK", null);
            using var doc = JsonDocument.Parse(text);
            var reply = doc.RootElement.Clone();
            var outcome = reply.GetProperty("Result").GetString() == "OK" ? "OK" : reply.GetProperty("Message").GetString() ?? "ERROR";
            if (IsFailure(outcome) && outcome != "OK")
                Interlocked.Increment(ref _failures);
            return (outcome, reply);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException)
        {
            Interlocked.Increment(ref _failures);
            return ("TRANSPORT", null);
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed class SimPlayer(int id, string token)
    {
        public int Id { get; } = id;
        public string Token { get; } = token;
        public volatile int AuctionId;
    }
}

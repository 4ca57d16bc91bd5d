using Brindlecrest.Server;

namespace Brindlecrest.EconomySim;

/// <summary>How big a run is and how its players play.</summary>
public sealed record SimSettings
{
    public int Days { get; init; } = 30;
    public int PlayersPerStrategy { get; init; } = 2;

    /// <summary>The first day's play; every later day has one session of <see cref="SessionHours"/>.</summary>
    public double FirstDayHours { get; init; } = 2;

    public double SessionHours { get; init; } = 1;

    /// <summary>Players who skip the start bonus begin with nothing: the test of a player with no money and no goods.</summary>
    public bool SkipStartBonus { get; init; }

    public IReadOnlyList<Strategy> Strategies { get; init; } = Strategy.All;

    /// <summary>A content file for the server instead of the built-in one.</summary>
    public string? ContentPath { get; init; }

    /// <summary>Seeds every garage and computer bidder, so a run replays exactly.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The first sign-in; the day starts at noon, UTC, as a player's afternoon would.</summary>
    public DateTimeOffset Start { get; init; } = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public IReadOnlyList<Session> Sessions() =>
        [.. Enumerable.Range(0, Days).Select(day =>
            new Session(Start.AddDays(day), TimeSpan.FromHours(day == 0 ? FirstDayHours : SessionHours)))];
}

/// <summary>
/// Plays the strategies' players against a real server in this process, over HTTP on loopback, on a fake clock:
/// the server's own time jumps from one player's move to the next, so 30 days take minutes.
/// </summary>
public static class Simulation
{
    public static async Task<List<PlayerRecord>> RunAsync(SimSettings settings)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-economy", Guid.NewGuid().ToString("N"))).FullName;
        var clock = new SimClock(settings.Start);
        var seeds = new Random(settings.Seed);
        var options = new GameServerOptions
        {
            DatabasePath = Path.Combine(dir, "economy.db"),
            DataDir = dir,
            ContentPath = settings.ContentPath,
            TimeProvider = clock,
            VerboseLogging = false,
            GuestsPerAddressPerHour = int.MaxValue,
            SeedSource = () =>
            {
                lock (seeds)
                    return seeds.NextInt64(1, long.MaxValue);
            },
        };
        try
        {
            await using var server = await GameServerHost.StartAsync(options);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            var scheduler = new Scheduler(clock);
            var sessions = settings.Sessions();
            var players = new List<SimPlayer>();
            foreach (var strategy in settings.Strategies)
            {
                for (var k = 0; k < settings.PlayersPerStrategy; k++)
                {
                    // Each player keeps its own fraction of a second, so no two are ever due at one moment.
                    var phase = TimeSpan.FromMilliseconds(10 + 900.0 * players.Count / (settings.Strategies.Count * settings.PlayersPerStrategy));
                    players.Add(new SimPlayer($"{strategy.Name}-{k + 1}", strategy, scheduler, new GameClient(http), sessions, !settings.SkipStartBonus, phase));
                }
            }
            await scheduler.RunAsync([.. players.Select(p => (Func<Task>)p.PlayAsync)]);
            return [.. players.Select(p => p.Record)];
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

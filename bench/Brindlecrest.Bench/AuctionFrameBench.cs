/*
 * Times the auction screen frame by frame against a scripted server and prints wall time, CPU time
 * and allocation. Run owns a temporary data folder; Measure builds the game in it, logs in, opens
 * the auction, plays the warm-up and then times the measured frames. State writes the server's
 * answer for a given second, and a counter captured by the reply handler picks that second. The
 * same counter tells the timing loop which frames took an answer, so those can be reported apart
 * from the rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Bench;

/// <summary>
/// Frame cost of a busy auction, headless: the whole game scene with the auction screen open on ten bidders and
/// ten items, polling once a second and redrawing every answer (bidder rows written over in place, slots,
/// boxes, countdown), the bid button pulsing and the pointer moving.
/// </summary>
internal static class AuctionFrameBench
{
    private const int Bidders = 10;
    /// <summary>
    /// State takes one picture per item from an array of ten, so a larger number here needs more
    /// names there or the index runs out of range.
    /// </summary>
    private const int Items = 10;
    // A minute of play: sixty polls, so the reply path is compiled at its final tier before measuring; with a few
    // seconds only, the polls measured ran partly unoptimised code and the figures were of start-up, not of play.
    private const int WarmupFrames = 3600;
    /// <summary>
    /// At 1/60 s a tick this is thirty simulated seconds, or about thirty polls.
    /// </summary>
    private const int MeasuredFrames = 1800;
    private const double BudgetMs = 1000.0 / 60.0;
    /// <summary>
    /// Matches server_time in Login. The auction ends an hour later, so the countdown is still
    /// running after the 90 simulated seconds of warm-up and measurement.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0);

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-bench-");
        try
        {
            Measure(dir.FullName);
        }
        finally
        {
            // The game is a using variable inside Measure, so it is disposed before its folder is
            // deleted, even when Measure throws.
            dir.Delete(recursive: true);
        }
    }

    private static void Measure(string dataDir)
    {
        var renderer = new RecordingRenderer { CountOnly = true };
        using var game = new BenchGame(dataDir, renderer);
        var loop = game.Loop;
        var http = game.Http;
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Login)!);
        foreach (var start in new[] { "SplashScreen", "LoginScreen" })
            loop.Scene.Find("UIManager/" + start)!.SetActive(false);

        // Every poll answers a second later on the server's clock, with the bids moved on.
        int polls = 0;
        // The handler raises the captured counter before building the reply, so the first poll
        // gets State(1) and continues from the State(0) the screen is opened with.
        http.Reply("get_auction", _ => new ScriptedReply(State(++polls)));
        AuctionScreen.Instance.Show(true, false, WireReader.Parse<AuctionResult>(State(0)), new City { id = 1, placeIdx = CityPlaceIdx.Chicago });

        for (var i = 0; i < WarmupFrames; i++)
            Frame(loop, i);
        // Polls of the warm-up are subtracted from the printed count.
        int pollsBefore = polls;
        var times = new double[MeasuredFrames];
        var cpuTimes = new double[MeasuredFrames];
        var pollFrames = new List<double>();
        var otherFrames = new List<double>();
        var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        // Counts this thread only, so the loop has to be ticked on the thread that reads it.
        var bytesStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            // If the counter differs after the tick, the reply handler ran in between and the
            // frame goes into pollFrames.
            int pollsNow = polls;
            // Read before the stopwatch restarts, so the cost of this call stays out of the wall
            // time.
            var cpuBefore = ThreadClock.Milliseconds();
            clock.Restart();
            Frame(loop, WarmupFrames + i);
            times[i] = clock.Elapsed.TotalMilliseconds;
            cpuTimes[i] = ThreadClock.Milliseconds() - cpuBefore;
            (polls != pollsNow ? pollFrames : otherFrames).Add(times[i]);
        }
        // Process keeps the values it has read; without Refresh the CPU time could be the one from
        // before the loop.
        process.Refresh();
        // Covers all threads of the process, so it can exceed the mean wall time of a frame.
        var cpuMs = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / MeasuredFrames;
        var kbPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / 1024.0 / MeasuredFrames;

        // Sorting loses the frame order, which is why the split into poll frames and others is
        // made inside the loop.
        Array.Sort(times);
        Array.Sort(cpuTimes);
        var mean = times.Average();
        var p50 = times[MeasuredFrames / 2];
        // 1800 × 0.99 = 1782, so this is index 1781 and eighteen slower frames lie above it.
        var p99 = times[(int)(MeasuredFrames * 0.99) - 1];
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"Auction screen, headless 1280x720: {Bidders} bidders, {Items} items, {polls - pollsBefore} polls redrawn, {renderer.CommandCount} draw commands per frame");
        Console.WriteLine($"{MeasuredFrames} frames after {WarmupFrames} warm-up frames");
        Console.WriteLine($"  mean {F(mean)} ms   p50 {F(p50)} ms   p99 {F(p99)} ms   max {F(times[^1])} ms   process CPU {F(cpuMs)} ms/frame");
        Console.WriteLine($"  thread CPU per frame: p50 {F(cpuTimes[MeasuredFrames / 2])} ms   p99 {F(cpuTimes[(int)(MeasuredFrames * 0.99) - 1])} ms   max {F(cpuTimes[^1])} ms (time the frame ran on a core, waits for one left out)");
        // Average and Max throw on an empty list, so the measured stretch must hold at least one
        // poll frame and one other.
        Console.WriteLine($"  frames that take a poll's answer: mean {F(pollFrames.Average())} ms, max {F(pollFrames.Max())} ms; the others: mean {F(otherFrames.Average())} ms");
        Console.WriteLine($"  allocated {F(kbPerFrame)} KB/frame");
        Console.WriteLine($"  budget {F(BudgetMs)} ms (60 fps): mean uses {F(mean / BudgetMs * 100)} %, p99 uses {F(p99 / BudgetMs * 100)} %, max uses {F(times[^1] / BudgetMs * 100)} %");
    }

    private static void Frame(GameLoop loop, int i)
    {
        // Frame 700 puts the pointer at (800, 300). The largest values, 1099 and 599, stay inside
        // the 1280x720 view.
        loop.Input.PointerMove(new Vector2(100 + i % 1000, 100 + i % 500));
        loop.Tick(1 / 60f);
    }

    private const string Login = """
        {"Result":"OK","pocket":{"dollars":5000,"gold":20,"experience":150,"level":21,"level_exp":100,"next_level_exp":300},
         "userData":{"user_id":42,"token":"t","name":"Ada","next_daily_reward":"2026-12-24 12:00:00"},
         "cities":[],"server_time":"2026-12-23 12:00:00","settings":[]}
        """;

    private static string Time(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string State(int second)
    {
        int total = 100 + second * 25;
        var users = Enumerable.Range(0, Bidders).Select(k =>
        {
            // Bidder 0 carries the user_id from Login and so is the player; the others get -1 to
            // -9.
            int id = k == 0 ? 42 : -k;
            // The lead passes on each second: at second 13 the total is 425 and bidder 3 holds it,
            // while bidder 1 has (37 + 13) % 425 = 50. The remainder is below the total, so there
            // is one leader.
            int bids = k == second % Bidders ? total : (k * 37 + second) % total;
            // Bidders 0, 3, 6 and 9 get a date three seconds ahead of this answer's server time;
            // the others keep the start time.
            string meme = k % 3 == 0 ? Time(Start.AddSeconds(second + 3)) : Time(Start);
            return $$"""{"id":{{id}},"name":"Bidder {{k}}","bids":{{bids}},"meme_id":{{k % 10}},"meme_date":"{{meme}}"}""";
        });
        string[] pictures = ["electric_guitar", "teddy_bear", "trumpet", "alarm_clock", "amphora", "armchair", "axe", "backpack", "abacus", "accordion"];
        var items = Enumerable.Range(0, Items).Select(i =>
            $$"""{"id":{{i + 1}},"image_name":"{{pictures[i]}}","dollars":{{50 + i * 40}},"unlocked":{{(i % 4 == 0 ? 1 : 0)}},"in_collection":{{(i % 3 == 0 ? 1 : 0)}}}""");
        // Three dollar signs make three braces open a value, so the doubled closing braces of the
        // JSON can stand as text.
        return $$$"""
            {"Result":"OK","auctionData":{"auction":{"id":5,"city_id":1,"end_date":"{{{Time(Start.AddHours(1))}}}","server_time":"{{{Time(Start.AddSeconds(second))}}}"},
             "users":[{{{string.Join(",", users)}}}],"bids":{"total":{{{total}}},"my_bids":{{{(second % 2 == 0 ? total : 0)}}}},
             "items":[{{{string.Join(",", items)}}}]}}
            """;
    }
}

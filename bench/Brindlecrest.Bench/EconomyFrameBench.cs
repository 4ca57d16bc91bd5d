/*
 * Times frames with the warehouse or the shop open and sets them against the bare map, then times
 * the reopening of a full warehouse. InGame gives each measurement its own folder, game, login and
 * scripted replies, and cleans up afterwards. Measure opens one screen, warms up, checks that its
 * data arrived and times single frames. Reload opens the warehouse again and again and keeps the
 * slowest frame of each round. Script must run before either opens a screen, since it supplies the
 * answers they load from.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Bench;

/// <summary>
/// Frame cost of the warehouse and the shop, headless, side by side with the bare map in the same run: the warehouse
/// with 100 tiles in the main silo (half of them counting down), the shop with all eleven upgrade pieces and its
/// countdown running, both with the pointer moving and the buttons pulsing; and the frames in which a reopened
/// warehouse destroys and clones its 100 tiles again.
/// </summary>
internal static class EconomyFrameBench
{
    /// <summary>
    /// Also sent as the warehouse's capacity, beside a max_capacity of 120, so a larger number
    /// should stay within that.
    /// </summary>
    private const int Tiles = 100;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 1200;
    private const int Reloads = 30;
    private const double BudgetMs = 1000.0 / 60.0;
    /// <summary>
    /// The same moment as server_time in Login; tile dates and the shop's next cash time are
    /// counted from it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);

    private enum Shown
    {
        Map,
        Warehouse,
        Shop,
    }

    public static void Run()
    {
        // All three measurements finish before anything is printed, and the map's mean is the base
        // for the ratios.
        var map = Measure(Shown.Map);
        var warehouse = Measure(Shown.Warehouse);
        var shop = Measure(Shown.Shop);
        Console.WriteLine($"Warehouse and shop frames (headless, 1280x720), {MeasuredFrames} frames each after {WarmupFrames} warm-up frames");
        Line("map alone", map, map);
        Line($"warehouse, {Tiles} tiles", warehouse, map);
        Line("shop, 11 upgrade pieces", shop, map);
        var (reload, worst) = Reload();
        Console.WriteLine($"  warehouse reopened {Reloads} times ({Tiles} tiles destroyed and cloned): slowest frame of each reopening mean {F(reload)} ms, worst {F(worst)} ms" +
            $" = {F(worst / BudgetMs * 100)} % of the budget");
    }

    private static void Line(string what, Figures f, Figures map) =>
        Console.WriteLine($"  {what} ({f.Commands} draw commands): mean {F(f.Mean)} ms   p99 {F(f.P99)} ms   max {F(f.Max)} ms   {F(f.Kb)} KB/frame" +
            $"   = {F(f.Mean / map.Mean)}× the map, {F(f.Mean / BudgetMs * 100)} % of the 60 fps budget");

    private sealed record Figures(double Mean, double P99, double Max, double Kb, int Commands);

    private static Figures Measure(Shown shown) => InGame((game, renderer) =>
    {
        var loop = game.Loop;
        // For Shown.Map neither branch runs and the scene stays as MapOnly left it.
        if (shown == Shown.Warehouse)
            WarehouseScreen.Instance.Show(true, false);
        else if (shown == Shown.Shop)
            ShopScreen.Instance.Show(true, false);
        for (var i = 0; i < WarmupFrames; i++)
            Frame(loop, i);
        // Checked after the warm-up, so that a warehouse still waiting for its answers is never
        // timed as a full one.
        if (shown == Shown.Warehouse && WarehouseScreen.Instance.loaded < 3)
            throw new InvalidOperationException("the warehouse did not load both silos");
        // A missing result or list makes the count null, which also differs from 11 and so throws.
        if (shown == Shown.Shop && ShopScreen.Instance.Result?.upgrades?.Count != 11)
            throw new InvalidOperationException("the shop did not load its upgrades");

        var times = new double[MeasuredFrames];
        var bytesStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            clock.Restart();
            Frame(loop, WarmupFrames + i);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        // Allocation on this thread during the timed loop, spread over its frames; the warm-up is
        // left out because the start value is read after it.
        var kb = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / 1024.0 / MeasuredFrames;
        Array.Sort(times);
        return new Figures(times.Average(), times[(int)(MeasuredFrames * 0.99) - 1], times[^1], kb, renderer.CommandCount);
    });

    private static (double Mean, double Worst) Reload() => InGame((game, _) =>
    {
        var loop = game.Loop;
        var slowest = new List<double>();
        var clock = new Stopwatch();
        // Three extra rounds run first and are dropped below, leaving thirty that count.
        for (var r = 0; r < Reloads + 3; r++)
        {
            // Show itself lies outside the stopwatch; only the thirty ticks after it are timed.
            WarehouseScreen.Instance.Show(true, false);
            double worst = 0;
            for (var i = 0; i < 30; i++)
            {
                clock.Restart();
                Frame(loop, i);
                // Keeps the peak of the round: one frame of 9 ms among frames of 1 ms gives 9,
                // where a mean would hide it.
                worst = Math.Max(worst, clock.Elapsed.TotalMilliseconds);
            }
            if (r >= 3)
                slowest.Add(worst);
        }
        return (slowest.Average(), slowest.Max());
    });

    /// <summary>
    /// The result is handed back after the game is disposed and the folder deleted, so run should
    /// return plain figures and nothing that still needs the game.
    /// </summary>
    private static T InGame<T>(Func<BenchGame, RecordingRenderer, T> run)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-bench-");
        try
        {
            var renderer = new RecordingRenderer { CountOnly = true };
            using var game = new BenchGame(dir.FullName, renderer);
            game.MapOnly();
            UserManager.Instance.Init(WireReader.Parse<UserResult>(Login)!);
            Script(game.Http);
            return run(game, renderer);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void Frame(GameLoop loop, int i)
    {
        loop.Input.PointerMove(new Vector2(100 + i % 1000, 100 + i % 500));
        loop.Tick(1 / 60f);
    }

    private static void Script(ScriptedHttpTransport http)
    {
        string[] pictures = ["banjo", "camera", "accordion", "armchair", "bicycle", "alarm_clock", "amphora", "books", "crown", "drum"];
        // A lazy query: the tiles are written out anew each time the reply below joins them, so
        // every reopening gets a freshly built but equal answer.
        var items = Enumerable.Range(0, Tiles).Select(i =>
        {
            // Every other item is still on its way, up to an hour and a half out.
            var available = i % 2 == 0 ? Now.AddSeconds(60 + i * 53) : Now.AddMinutes(-i);
            // Tile index 2 is due in 60 + 2 × 53 = 166 s and index 98 in 5254 s, while index 3
            // came in three minutes ago. The shortest wait, 60 s, outlasts the 22 simulated
            // seconds of a Measure run, so no countdown ends midway. The ten pictures repeat, so
            // index 57 shows books.
            return $$"""{"warehouse_id":{{i + 1}},"id":{{i + 1}},"image_name":"{{pictures[i % pictures.Length]}}","dollars":40,"in_collection":{{(i % 7 == 0 ? 1 : 0)}},"available_date":"{{Time(available)}}"}""";
        });
        http.Reply("get_space", """{"Result":"OK","space":1}""");
        // The handler looks at the request: locked "1" gets an empty silo with room for ten, any
        // other value gets the full one.
        http.Reply("get_warehouse", r => new ScriptedReply(r["locked"] == "1"
            ? """{"Result":"OK","items":[],"capacity":0,"max_capacity":10}"""
            : $$"""{"Result":"OK","items":[{{string.Join(",", items)}}],"capacity":{{Tiles}},"max_capacity":120}"""));
        // One upgrade per enum value, with id, type and required level all taken from its number;
        // those divisible by three are already bought. The check in Measure expects eleven, so it
        // depends on the size of this enum.
        var upgrades = Enum.GetValues<ShopUpgradeType>().Select(t =>
            $$"""{"id":{{(int)t}},"type":{{(int)t}},"desc":"An upgrade","image":"{{ShopScreenLayout.PictureName(t)}}","dollars":500,"gold":20,"percent_bonus":5,"unlocked":0,"bought":{{((int)t % 3 == 0 ? 1 : 0)}},"available_from_level":{{(int)t}}}""");
        // Joined here once, unlike the tiles, so each shop request gets the same text.
        http.Reply("get_shop_upgrades", $$"""{"Result":"OK","upgrades":[{{string.Join(",", upgrades)}}],"min_single_cash":1000,"items_in_store":1540,"next_cash_time":"{{Time(Now.AddHours(1))}}"}""");
    }

    private const string Login = """
        {"Result":"OK","pocket":{"dollars":5000,"gold":20,"experience":150,"level":5,"level_exp":100,"next_level_exp":300},
         "userData":{"user_id":42,"token":"t","name":"Ada","next_daily_reward":"2026-12-24 12:00:00"},
         "cities":[],"server_time":"2026-12-23 12:00:00","settings":[{"name":"UNLOCK_SHOP_GOLD","value":10}]}
        """;

    /// <summary>
    /// Invariant culture keeps the digits and separators of the JSON dates the same on every
    /// machine.
    /// </summary>
    private static string Time(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

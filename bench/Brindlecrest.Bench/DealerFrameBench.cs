/*
 * Compares the cost of a frame with the car dealer open to that of the bare map. Run calls Measure
 * once per Shown value, each time with a new game and data folder, and Line prints every result as
 * a multiple of the map's mean. Measure logs in, scripts the car list, opens the dealer unless the
 * map is wanted, warms up, and then times each call to Frame. Frame feeds the pointer, and in one
 * mode the next-car step, before it ticks the loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Bench;

/// <summary>
/// Frame cost of the car dealer, headless, side by side with the bare map in the same run: the dealer with all eight
/// cars in its grid and the selected car turning on its turntable; the same while the player drags the car round; and
/// the dealer stepping to the next car every half second, which destroys the shown model and clones the next.
/// </summary>
internal static class DealerFrameBench
{
    /// <summary>
    /// A whole number of drag cycles (120 frames) and of steps (30 frames), so measuring starts at
    /// the beginning of both. Changing it shifts the phase.
    /// </summary>
    private const int WarmupFrames = 120;
    /// <summary>
    /// Holds ten full drags or forty car steps.
    /// </summary>
    private const int MeasuredFrames = 1200;
    private const int StepEvery = 30;
    private const double BudgetMs = 1000.0 / 60.0;

    private enum Shown
    {
        Map,
        Turning,
        Dragged,
        Stepping,
    }

    public static void Run()
    {
        // Measured first, because every line below divides by its mean.
        var map = Measure(Shown.Map);
        Console.WriteLine($"Car dealer frames (headless, 1280x720), {MeasuredFrames} frames each after {WarmupFrames} warm-up frames");
        Line("map alone", map, map);
        Line("dealer, 8 cars, the car turning", Measure(Shown.Turning), map);
        Line("dealer, the car dragged round", Measure(Shown.Dragged), map);
        Line($"dealer, next car every {StepEvery} frames", Measure(Shown.Stepping), map);
    }

    private static void Line(string what, Figures f, Figures map) =>
        Console.WriteLine($"  {what} ({f.Commands} draw commands): mean {F(f.Mean)} ms   p99 {F(f.P99)} ms   max {F(f.Max)} ms   {F(f.Kb)} KB/frame" +
            $"   = {F(f.Mean / map.Mean)}× the map, {F(f.Mean / BudgetMs * 100)} % of the 60 fps budget");

    /// <summary>
    /// Times are in milliseconds and Kb is per frame; Commands is what the renderer reports after
    /// the last frame.
    /// </summary>
    private sealed record Figures(double Mean, double P99, double Max, double Kb, int Commands);

    private static Figures Measure(Shown shown)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-bench-");
        try
        {
            var renderer = new RecordingRenderer { CountOnly = true };
            using var game = new BenchGame(dir.FullName, renderer);
            game.MapOnly();
            UserManager.Instance.Init(WireReader.Parse<UserResult>(Login)!);
            // Scripted before the dealer is opened, so the answer is ready when the screen asks
            // for its cars.
            game.Http.Reply("get_cars", Cars);
            var loop = game.Loop;
            if (shown != Shown.Map)
                VehiclesScreen.Instance.Show(true, false);
            for (var i = 0; i < WarmupFrames; i++)
                Frame(loop, shown, i);
            // Stops the run rather than timing a dealer without its cars. The 8 must match the
            // number of entries in Cars.
            if (shown != Shown.Map && VehiclesScreen.Instance.cars.Count != 8)
                throw new InvalidOperationException("the dealer did not load its cars");
            // The map run never shows the dealer, so the instance is only touched if there is one.
            var yaw = VehiclesScreen.HasInstance ? VehiclesScreen.Instance.Turntable.yaw : 0;

            var times = new double[MeasuredFrames];
            var bytesStart = GC.GetAllocatedBytesForCurrentThread();
            var clock = new Stopwatch();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                clock.Restart();
                Frame(loop, shown, WarmupFrames + i);
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            var kb = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / 1024.0 / MeasuredFrames;
            // Compares the yaw after the warm-up with the yaw after the last frame; an equal value
            // means a still car was timed, and the figures are refused.
            if (shown != Shown.Map && VehiclesScreen.Instance.Turntable.yaw == yaw)
                throw new InvalidOperationException("the car did not turn");
            Array.Sort(times);
            // 1200 × 0.99 = 1188, so p99 is index 1187 of the sorted times, with twelve slower
            // frames above it.
            return new Figures(times.Average(), times[(int)(MeasuredFrames * 0.99) - 1], times[^1], kb, renderer.CommandCount);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // The pointer moves every frame; a drag holds it down and sweeps it sideways over the frame and back.
    private static void Frame(GameLoop loop, Shown shown, int i)
    {
        var input = loop.Input;
        if (shown == Shown.Dragged)
        {
            // The button goes down on frame 0 of each 120 and up on frame 119, so every press is
            // released before the next one.
            if (i % 120 == 0)
                input.PointerDown();
            else if (i % 120 == 119)
                input.PointerUp();
            // x falls from 680 on frame 0 to 200 on frame 60 and climbs to 672 on frame 119, 8
            // pixels a frame. The next press therefore starts only 8 pixels away, without a jump.
            input.PointerMove(new Vector2(200 + Math.Abs(i % 120 - 60) * 8, 360));
        }
        else
        {
            input.PointerMove(new Vector2(100 + i % 1000, 100 + i % 500));
        }
        // Called before the tick and inside the timed stretch, so the cost of changing cars counts
        // towards this frame.
        if (shown == Shown.Stepping && i % StepEvery == 0)
            VehiclesScreen.Instance.OnRight();
        loop.Tick(1 / 60f);
    }

    /// <summary>
    /// Fuel consumption follows from the id: car 1 gets 15 and car 8 gets 50. The image name
    /// doubles as the display name.
    /// </summary>
    private static string Car(int id, string image, int dollars, int gold, int load, int level, int vip = 0, int unlocked = 0) =>
        $$"""{"id":{{id}},"name":"{{image}}","image_name":"{{image}}","dollars":{{dollars}},"gold":{{gold}},"vehicle_load_capacity":{{load}},"available_from_level":{{level}},"have_trailer":0,"fuel_consumption":{{10 + id * 5}},"vip_only":{{vip}},"unlocked":{{unlocked}}}""";

    /// <summary>
    /// Eight cars, the first already unlocked and the bus for VIPs only. Measure checks the count,
    /// so adding or removing one means changing the check too.
    /// </summary>
    private static readonly string Cars = $$"""
        {"Result":"OK","cars":[{{string.Join(",",
            Car(1, "hatchback", 0, 0, 5, 1, unlocked: 1), Car(2, "taxi", 4000, 20, 6, 3), Car(3, "suv", 9000, 45, 7, 5), Car(4, "pickup", 15000, 75, 8, 8),
            Car(5, "minibus", 25000, 125, 9, 11), Car(6, "van", 40000, 200, 10, 14), Car(7, "bus", 0, 150, 12, 1, vip: 1), Car(8, "lorry", 90000, 450, 14, 20))}}]}
        """;

    private const string Login = """
        {"Result":"OK","pocket":{"dollars":5000,"gold":20,"experience":150,"level":5,"level_exp":100,"next_level_exp":300},
         "userData":{"user_id":42,"token":"t","name":"Ada","next_daily_reward":"2026-12-24 12:00:00"},
         "cities":[],"server_time":"2026-12-23 12:00:00","settings":[]}
        """;

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

using System.Diagnostics;
using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;

namespace Brindlecrest.Bench;

/// <summary>
/// Frame cost of the tutorial manager, headless, side by side with the map whose manager is switched off in the same
/// run: 100 tags registered besides the scene's own, and a stage of the current number on each, first with every target switched off (the
/// manager's own work: filling and taking its passes), then with ten of them on, each carrying its cloud.
/// </summary>
internal static class TutorialBench
{
    private const int Tags = 100;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 2400;
    private const double BudgetMs = 1000.0 / 60.0;

    public static void Run()
    {
        // A first scene pays for the JIT; then each case is measured three times, interleaved, and its best run kept.
        Measure(tutorial: true, shownTargets: 10);
        var runs = Enumerable.Range(0, 3).Select(_ => (Off: Measure(false, 0), Hidden: Measure(true, 0), Shown: Measure(true, 10))).ToList();
        var off = runs.Select(r => r.Off).MinBy(f => f.Mean)!;
        var hidden = runs.Select(r => r.Hidden).MinBy(f => f.Mean)!;
        var shown = runs.Select(r => r.Shown).MinBy(f => f.Mean)!;
        Console.WriteLine($"Tutorial manager (headless, 1280x720, {Tags} registered tags, a stage on each), best of 3 runs of {MeasuredFrames} frames each after {WarmupFrames} warm-up frames");
        Line("map, tutorial manager off", off, off);
        Line("every target switched off", hidden, off);
        Line("ten targets on, ten clouds", shown, off);
        Console.WriteLine($"  the manager's own cost: {F((hidden.Mean - off.Mean) * 1000)} µs per frame = {F((hidden.Mean - off.Mean) / BudgetMs * 100)} % of the 60 fps budget");
    }

    private sealed record Figures(double Mean, double P99, double Kb);

    private static void Line(string what, Figures f, Figures off) =>
        Console.WriteLine($"  {what}: mean {F(f.Mean)} ms   p99 {F(f.P99)} ms   {F(f.Kb)} KB/frame   = {F(f.Mean / off.Mean)}× the map without it");

    private static Figures Measure(bool tutorial, int shownTargets)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-bench-");
        try
        {
            using var game = new BenchGame(dir.FullName);
            game.MapOnly();
            UserManager.Instance.userResult = new UserResult { pocket = new Pocket { level = 1 }, userData = new User(), cities = [] };
            var manager = TutorialManager.Instance;
            var host = new Node("TutorialBench", game.Loop.Scene.UiRoot);
            var stages = new List<TutorialStage>();
            for (var i = 0; i < Tags; i++)
            {
                var target = new Node("Target" + i, host);
                target.AddComponent<Image>();
                target.SetActive(i < shownTargets);
                var tag = "TutorialBench_Target" + i;
                TutorialManager.AddTag(tag, target);
                stages.Add(new TutorialStage { tag = tag, description = "A hint", direction = Direction.Down, stage = 1, from_level = 1, to_level = 1, active = 1, timer = -1 });
            }
            manager.Reset();
            manager.SetTutorial(stages);
            manager.Node.SetActive(tutorial);

            var loop = game.Loop;
            for (var i = 0; i < WarmupFrames; i++)
                loop.Tick(1 / 60f);
            var times = new double[MeasuredFrames];
            var bytesStart = GC.GetAllocatedBytesForCurrentThread();
            var clock = new Stopwatch();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                clock.Restart();
                loop.Tick(1 / 60f);
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            var kb = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / 1024.0 / MeasuredFrames;
            Array.Sort(times);
            return new Figures(times.Average(), times[(int)(MeasuredFrames * 0.99) - 1], kb);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

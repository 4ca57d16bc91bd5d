/*
 * Loads the road grid and the named places from the assets folder, then times three jobs:
 * searching two long routes, scanning an unchanged grid, and scanning after a cell was written.
 * Run first scans the graph and proves that each route exists; Measure then warms up and times a
 * job, and Report prints the sorted samples as a share of a frame.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Brindlecrest.Engine.Navigation;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Bench;

/// <summary>
/// The map car's routes on the committed map grid: a cross-map search and the per-frame scan, measured against
/// the 16.7 ms budget of a 60 fps frame.
/// </summary>
internal static class PathSearchBench
{
    private const double FrameBudgetMicroseconds = 1_000_000.0 / 60;

    public static void Run()
    {
        var assets = AssetLocator.Find() ?? throw new InvalidOperationException("No assets folder.");
        var cells = RoadGridFile.Load(Path.Combine(assets, "Map", "roads.json"));
        var graph = new GridGraph { Source = cells };
        graph.Scan();
        // Names are dictionary keys, so a duplicate in the file throws here and a missing city
        // throws in the route table below.
        var places = Places(Path.Combine(assets, "Map", "places.json"));
        (Vector2 From, Vector2 To)[] routes =
        [
            (places["Seattle"], places["Orlando"]),
            (places["SanFrancisco"], places["NewYork"]),
        ];
        var path = new List<Vector2>();
        foreach (var (from, to) in routes)
        {
            graph.FindPath(from, to, path);
            // Checked before timing, so that a search which finds nothing cannot pass for a fast
            // one. The path list is reused by the timed searches.
            if (path.Count == 0)
                throw new InvalidOperationException($"No route from {from} to {to}.");
        }

        var searches = Measure(2000, i =>
        {
            // Even runs take the first route and odd runs the second, so 2000 runs give 1000
            // samples of each.
            var (from, to) = routes[i % routes.Length];
            graph.FindPath(from, to, path);
        });
        var scans = Measure(2000, _ => graph.Scan());
        // Kept last because it leaves cell (0, 0) set to false in the grid that the searches use.
        // The write is timed together with the scan.
        var rebuilds = Measure(500, _ =>
        {
            cells.Set(0, 0, false);
            graph.Scan();
        });

        Console.WriteLine($"path search, {cells.Width}×{cells.Height} map grid, cross-map routes:");
        Report("  search", searches);
        Report("  scan, unchanged", scans);
        Report("  scan, rebuilt", rebuilds);
    }

    // Picture pixels count downwards; the world's y axis points up.
    private static Dictionary<string, Vector2> Places(string file) =>
        JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("places").EnumerateArray()
            .ToDictionary(p => p.GetProperty("name").GetString()!,
                p => new Vector2(p.GetProperty("x").GetSingle(), -p.GetProperty("y").GetSingle()));

    private static double[] Measure(int runs, Action<int> work)
    {
        // Up to 100 untimed calls come first, and the timed loop then starts again from index 0.
        for (var i = 0; i < Math.Min(runs, 100); i++)
            work(i);
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            work(i);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static void Report(string what, double[] sorted)
    {
        // Relies on ascending order from Measure: for 2000 samples the indexes are 1000 and 1980.
        // A p50 of 50 µs prints as 0.3 % of the frame.
        var p50 = sorted[sorted.Length / 2];
        var p99 = sorted[(int)(sorted.Length * 0.99)];
        Console.WriteLine($"{what}: mean {sorted.Average():0.00} µs, p50 {p50:0.00} µs, p99 {p99:0.00} µs "
            + $"= {p50 / FrameBudgetMicroseconds:P3} of a 60 fps frame at p50");
    }
}

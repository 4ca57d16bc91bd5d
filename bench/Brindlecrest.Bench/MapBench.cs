/*
 * Runs the headless game twice, each time in a fresh temp folder, and prints the mean and
 * 99th-percentile time of one tick. Measure builds the game, fixes the user and the clock,
 * optionally fills the map, ticks through a warm-up and then times single frames; Run sets the two
 * results against each other. The managers are static instances, so their state has to be set
 * after the game is built and before the first tick.
 */
using System.Diagnostics;
using System.Globalization;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Bench;

/// <summary>
/// The map's own cost, side by side in one run: a headless frame of the home screen with no place bound, and with
/// all 18 places bound, every timer counting and 25 packages waiting at each of the 12 cities.
/// </summary>
internal static class MapBench
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int Frames = 1200;

    public static void Run()
    {
        // The two runs differ in the busy flag alone, so the gap between their means is the cost
        // of the filled map.
        var bare = Measure(busy: false);
        var busy = Measure(busy: true);
        Console.WriteLine($"Map frame (headless, 1280x720), {Frames} frames each after warm-up");
        Console.WriteLine($"  places unbound: mean {F(bare.Mean)} ms   p99 {F(bare.P99)} ms");
        // The 18, 12 and 300 are written out by hand, 300 being 12 cities times 25 packages;
        // change them together with the setup in Measure.
        Console.WriteLine($"  18 places bound, 12 timers, 300 packages: mean {F(busy.Mean)} ms   p99 {F(busy.P99)} ms" +
            $"   = {F(busy.Mean / bare.Mean)}× the unbound frame, {F(busy.Mean / BudgetMs * 100)} % of the 60 fps budget");
    }

    private static (double Mean, double P99) Measure(bool busy)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-bench-").FullName;
        try
        {
            using var game = new BenchGame(dir);
            var loop = game.Loop;
            game.MapOnly();
            var now = new DateTime(2026, 12, 23, 12, 0, 0);
            UserManager.Instance.userResult = new UserResult
            {
                userData = new User { user_id = 1, vehicle_load_capacity = 10 },
                pocket = new Pocket { level = 5 },
            };
            TimeManager.Instance.Init(now);
            if (busy)
            {
                CitiesManager.Instance.Set([.. Enum.GetValues<CityPlaceIdx>().Select(slot => new City
                {
                    id = (int)slot, placeIdx = slot, image_name = "place_" + slot.ToString().ToLowerInvariant(), type = CityType.Singleplayer,
                    enable = 1, unlocked = 1, stars = 0.6f, end_date = now.AddHours(2),
                })]);
                foreach (var place in CitiesManager.Instance.CityItems)
                    place.SetPackage(25, false);
            }
            // These 120 ticks, two seconds of game time, are left untimed so that first-use costs
            // such as JIT compilation stay out of the samples.
            for (var i = 0; i < 120; i++)
                loop.Tick(1 / 60f);
            var times = new double[Frames];
            var clock = new Stopwatch();
            for (var i = 0; i < Frames; i++)
            {
                clock.Restart();
                loop.Tick(1 / 60f);
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            // Needs the ascending sort above: of 1200 samples it takes index 1188, which leaves 11
            // slower frames beyond it.
            return (times.Average(), times[(int)(Frames * 0.99)]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

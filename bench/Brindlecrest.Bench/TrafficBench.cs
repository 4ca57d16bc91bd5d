/*
 * Measures one tick of the home screen twice, first with no cart result and then with one, which
 * sets the car driving while a held pointer drags the map. Measure builds a game in a temp folder,
 * sets user, clock, cities and packages, warms up, and times each tick while counting trips. Both
 * runs share that setup; the cart and the pointer are what differ. The cart hook is static and
 * outlives the game, so it is put back at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Bench;

/// <summary>
/// What the moving map costs, side by side in one run: a headless home-screen frame with the traffic idle, and
/// with the car driving its trips (path upkeep, speed step, model turn) while the clouds drift and the camera
/// is dragged across the map every frame.
/// </summary>
internal static class TrafficBench
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int Frames = 1800;

    public static void Run()
    {
        var idle = Measure(moving: false);
        var moving = Measure(moving: true);
        Console.WriteLine($"Map traffic frame (headless, 1280x720), {Frames} frames each after warm-up");
        Console.WriteLine($"  traffic idle: mean {F(idle.Mean)} ms   p99 {F(idle.P99)} ms");
        // The trip count shows that the car really drove; with 0 trips the comparison would say
        // nothing about traffic.
        Console.WriteLine($"  car driving ({moving.Trips} trips), camera dragged: mean {F(moving.Mean)} ms   p99 {F(moving.P99)} ms" +
            $"   = {F(moving.Mean / idle.Mean)}× the idle frame, {F(moving.Mean / BudgetMs * 100)} % of the 60 fps budget");
    }

    private static (double Mean, double P99, int Trips) Measure(bool moving)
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
                userData = new User { user_id = 1, vehicle_load_capacity = 10, car_id = 4, speed_time = 5 },
                pocket = new Pocket { level = 5 },
            };
            TimeManager.Instance.Init(now);
            CitiesManager.Instance.Set([.. Enum.GetValues<CityPlaceIdx>().Select(slot => new City
            {
                id = (int)slot, placeIdx = slot, image_name = "place_" + slot.ToString().ToLowerInvariant(),
                type = slot == CityPlaceIdx.Shop ? CityType.Shop : CityType.Singleplayer, enable = 1, unlocked = 1,
            })]);
            var cart = new AuctionCartResult();
            // Set before the warm-up, so in the moving run a car may already be on its way when
            // timing starts.
            CarSpawnManager.CartResult = () => moving ? cart : null;
            // Enough packages for every trip of the run.
            foreach (var place in CitiesManager.Instance.CityItems)
                place.SetPackage(500, false);
            for (var i = 0; i < 120; i++)
                loop.Tick(1 / 60f);
            var times = new double[Frames];
            var clock = new Stopwatch();
            // Half of 1280x720, the middle of the screen.
            var centre = new System.Numerics.Vector2(640, 360);
            var trips = 0;
            Node? lastCar = null;
            if (moving)
            {
                // The pointer is moved before it is pressed, so the drag begins at the centre and
                // not wherever the pointer was.
                loop.Input.PointerMove(centre);
                loop.Input.PointerDown();
            }
            for (var i = 0; i < Frames; i++)
            {
                // Swings the pointer up to 200 pixels to either side, between x 440 and 840. One
                // full swing takes 2π / 0.05, about 126 frames. The move is made before the clock
                // restarts, so the tick alone is timed.
                if (moving)
                    loop.Input.PointerMove(centre + new System.Numerics.Vector2(MathF.Sin(i * 0.05f) * 200, 0));
                clock.Restart();
                loop.Tick(1 / 60f);
                times[i] = clock.Elapsed.TotalMilliseconds;
                // Counts a trip when the car on the route is another node than the last one seen:
                // car A for many frames, then none, then car B gives 2. It runs after the sample
                // is taken and adds nothing to it.
                if (CarSpawnManager.Instance.carInRoute is { } car && car != lastCar)
                {
                    trips++;
                    lastCar = car;
                }
            }
            Array.Sort(times);
            // With 1800 sorted samples the p99 is index 1782, which leaves 17 slower frames.
            return (times.Average(), times[(int)(Frames * 0.99)], trips);
        }
        finally
        {
            // Also runs when a tick throws, so a later bench in this process does not inherit this
            // cart. The game is already disposed here, before its folder is deleted.
            CarSpawnManager.CartResult = () => null;
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

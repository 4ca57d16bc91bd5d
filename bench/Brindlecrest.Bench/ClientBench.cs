/*
 * Measures two separate client costs and prints each against a 60 fps frame. The first part parses
 * one prepared login reply over and over and divides the total time by the runs. The second builds
 * a BenchGame, closes its screens, logs in and times single ticks while wallet animations are
 * started once per simulated second. Both take their JSON from LoginReply, which sizes the lists
 * of cities and tutorial stages as asked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Bench;

/// <summary>
/// The client's own costs, side by side: reading a full login reply into its record, and one headless frame of
/// the home screen (map, top bar, every screen in the scene) while three wallet bursts fly into the top bar.
/// </summary>
internal static class ClientBench
{
    private const double BudgetMs = 1000.0 / 60.0;

    public static void Run()
    {
        ParseLoginReply();
        Console.WriteLine();
        HomeFrame();
    }

    private static void ParseLoginReply()
    {
        // Built once, outside the timing, so only the parsing is measured.
        var reply = LoginReply(cities: 18, stages: 40);
        // These results are thrown away; they let the parser be compiled and optimised before the
        // clock starts.
        for (var i = 0; i < 2000; i++)
            WireReader.Parse<UserResult>(reply);
        const int runs = 20000;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++)
            WireReader.Parse<UserResult>(reply);
        // Milliseconds × 1000 gives microseconds: 400 ms over 20000 runs is 20 µs each, or 0.12 %
        // of a frame.
        var us = clock.Elapsed.TotalMilliseconds * 1000 / runs;
        Console.WriteLine($"Login reply parse: {reply.Length} characters, 18 places, 40 tutorial stages");
        Console.WriteLine($"  {F(us)} µs per reply = {F(us / 1000 / BudgetMs * 100)} % of one 60 fps frame");
    }

    private static void HomeFrame()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-bench-").FullName;
        try
        {
            // Disposed on leaving the try block, before the finally block deletes the folder it
            // was given.
            using var game = new BenchGame(dir);
            var loop = game.Loop;
            game.MapOnly();
            PocketAnimation.Instance.Show(true, false);
            // Zero stages leaves the tutorial array empty, while the map still gets its 18 cities.
            UserManager.Instance.Init(WireReader.Parse<UserResult>(LoginReply(18, 0))!);

            var times = new List<double>();
            var clock = new Stopwatch();
            for (var burst = 0; burst < 20; burst++)
            {
                // Read anew for each burst, so the amounts flown are 10 dollars, 1 gold and 5
                // experience on top of the current pocket.
                var old = UserManager.Instance.GetPocket()!;
                PocketAnimation.Instance.Set(old, new Pocket { dollars = old.dollars + 10, gold = old.gold + 1, experience = old.experience + 5 });
                for (var i = 0; i < 60; i++)
                {
                    clock.Restart();
                    loop.Tick(1 / 60f);
                    // The first two bursts serve as warm-up. The other eighteen give 18 × 60 =
                    // 1080 samples.
                    if (burst >= 2)
                        times.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
            times.Sort();
            var pieces = PocketAnimation.Instance.Node.Children.Count(c => c.ActiveSelf);
            Console.WriteLine($"Home frame with wallet flights (headless, 1280x720): {times.Count} frames, ~{pieces} pieces in the air at the end");
            // With 1080 samples p99 is index 1069, which leaves ten slower frames above it.
            Console.WriteLine($"  mean {F(times.Average())} ms   p50 {F(times[times.Count / 2])} ms   p99 {F(times[(int)(times.Count * 0.99)])} ms   budget {F(BudgetMs)} ms");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string LoginReply(int cities, int stages)
    {
        // The pieces appended below must join into one JSON object, so each part ends with the
        // comma or bracket the next one relies on.
        var json = new StringBuilder("""{"Result":"OK","Message":"","pocket":{"dollars":500,"gold":5,"experience":150,"level":2,"level_exp":100,"next_level_exp":300},""");
        json.Append("""
            "userData":{"user_id":42,"token":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef","name":"Ada","next_daily_reward":"2026-12-24 12:00:00"},
            """);
        json.Append("\"cities\":[");
        // The place name comes from the enum value with the same number, in lower case; a number
        // without a name would come out as digits, such as place_99. The comma is left off after
        // the last city, so a count of zero still gives a valid empty list.
        for (var i = 1; i <= cities; i++)
            json.Append(CultureInfo.InvariantCulture, $$"""{"id":{{i}},"placeIdx":{{i}},"name":"City {{i}}","image_name":"place_{{((CityPlaceIdx)i).ToString().ToLowerInvariant()}}","can_unlock":1,"type":1,"available_from_level":{{i}},"vip_only":0,"enable":1,"stars":0.5,"unlocked":1,"end_date":"2026-12-23 12:05:00"}""").Append(i < cities ? "," : "");
        json.Append("],\"tutorial\":[");
        for (var i = 1; i <= stages; i++)
            json.Append(CultureInfo.InvariantCulture, $$"""{"tag":"Stage{{i}}","direction":2,"description":"Tap the city to start an auction there.","from_level":1,"to_level":3,"stage":{{i}},"use_button":1,"change_sibling":0,"timer":1.5,"active":1,"image_name":"hand","animation":"tap"}""").Append(i < stages ? "," : "");
        json.Append("""],"last_message_id":25,"server_time":"2026-12-23 12:00:00","settings":[{"name":"MULTI_PLAYERS","value":3},{"name":"UNLOCK_CITY_GOLD","value":5}]}""");
        return json.ToString();
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}

/*
 * Runs the economy simulation from the command line and judges the outcome. The options build a
 * SimSettings, Simulation plays it, and the resulting records feed the summary table, the fault
 * check and the chart. The chart is written even when there are faults, so a failing economy can
 * still be looked at. The exit code is 0 without faults or for the help text, 1 with faults and 2
 * for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Brindlecrest.EconomySim;

const string Usage = """
    Plays computer players of five strategies against an in-process game server on a fake clock and charts the economy.

    Options:
      --days N              game days to play (30)
      --players N           players per strategy (2)
      --first-day-hours H   hours played on the first day (2)
      --session-hours H     hours played on each later day (1)
      --content FILE        game content for the server instead of the built-in one
      --seed N              seed of the garages and computer bidders (1)
      --broke               players skip the start bonus and begin with nothing
      --chart FILE          the chart to write (docs/economy.png); "none" writes no chart
    """;

// Each option replaces this with a copy that differs in one value, so when an option is repeated
// the last one counts.
var settings = new SimSettings();
var chart = "docs/economy.png";
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    // Reads a decimal point whatever the machine's language. Options that need whole numbers cut
    // the fraction off: 2.9 days become 2.
    double Number() => double.Parse(Next(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--days": settings = settings with { Days = (int)Number() }; break;
        case "--players": settings = settings with { PlayersPerStrategy = (int)Number() }; break;
        case "--first-day-hours": settings = settings with { FirstDayHours = Number() }; break;
        case "--session-hours": settings = settings with { SessionHours = Number() }; break;
        // A relative path is resolved here, against the directory the program was started in.
        case "--content": settings = settings with { ContentPath = Path.GetFullPath(Next()) }; break;
        case "--seed": settings = settings with { Seed = (int)Number() }; break;
        case "--broke": settings = settings with { SkipStartBonus = true }; break;
        case "--chart": chart = Next(); break;
        case "--help":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}\n\n{Usage}");
            return 2;
    }
}

// Measures real time; the days played pass on the simulation's own clock.
var watch = Stopwatch.StartNew();
var records = await Simulation.RunAsync(settings);
var summaries = Summary.Of(records);
var requests = records.Sum(r => r.Requests);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{records.Count} players, {settings.Days} days ({settings.FirstDayHours} h on the first, {settings.SessionHours} h on each later one): {requests:#,0} requests in {watch.Elapsed.TotalSeconds:0} s"));
Console.WriteLine();
Console.Write(Summary.Table(summaries, settings.Days));
var faults = EconomyChecks.Faults(records);
Console.WriteLine(faults.Count == 0 ? "\nNo strategy runs away or stalls." : "\nFaults:\n  " + string.Join("\n  ", faults));
// Only the exact lower-case word skips the chart; other text is taken as a file name.
if (chart != "none")
{
    Chart.Save(records, chart, string.Create(CultureInfo.InvariantCulture,
        $"{settings.PlayersPerStrategy} {(settings.PlayersPerStrategy == 1 ? "player" : "players")} per strategy, {settings.Days} days, {settings.FirstDayHours} h on day 1 then {settings.SessionHours} h a day"));
    Console.WriteLine($"\nChart: {chart}");
}
return faults.Count == 0 ? 0 : 1;

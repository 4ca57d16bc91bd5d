/*
 * Turns the command line into a LoadSettings, checks it and hands it to LoadRun, whose result
 * becomes the exit code. Options are read from left to right, and a later one overwrites an
 * earlier one for the same setting, except that process ids add up. Exit code 2 stands for an
 * unknown option or settings that fail validation, which keeps it apart from the 0 and 1 of a
 * finished run.
 */
using System.Globalization;
using Brindlecrest.LoadGen;

var settings = new LoadSettings();
for (var i = 0; i < args.Length; i++)
{
    // Moves the loop's own index on to the value, so that the loop then steps past it. For
    // "--players 500" at index 0 it returns argument 1, and the loop goes on at 2. Call it once
    // per expected value.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        // The trailing slash goes because request paths beginning with a slash are appended to the
        // URL.
        case "--url": settings.BaseUrls = [Value().TrimEnd('/')]; break;
        case "--instances":
            // A whole number means servers to start, anything else a comma-separated list of URLs:
            // "3" starts three servers. If both forms are given, the started servers win and the
            // URLs go unused.
            var instances = Value();
            if (int.TryParse(instances, CultureInfo.InvariantCulture, out var count))
                settings.StartInstances = count;
            else
                settings.BaseUrls = [.. instances.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(u => u.TrimEnd('/'))];
            break;
        case "--start": settings.StartInstances = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        // Shares one setting with --postgres, so the last of the two counts. It is handed on when
        // servers are started here.
        case "--database": settings.StoreArguments = ["--database", Value()]; break;
        case "--postgres": settings.StoreArguments = ["--postgres", Value()]; break;
        // Repeating the option adds to the list. Naming any process also stops LoadRun from
        // looking for listeners.
        case "--server-pid": settings.ServerPids.AddRange(Value().Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture))); break;
        case "--players": settings.Players = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--duration": settings.DurationSeconds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--warmup": settings.WarmupSeconds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        // Any value above 0 takes precedence over --duration: 60 here means 3,600 measured
        // seconds.
        case "--soak": settings.SoakMinutes = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--connection-per-player": settings.ConnectionPerPlayer = true; break;
        // The invariant culture makes "0.05" parse the same on a machine whose decimal sign is a
        // comma.
        case "--bid-chance": settings.BidChance = double.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--health-rate": settings.HealthPerSecond = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--health-phase": settings.HealthPhaseSeconds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--health-phase-rate": settings.HealthPhaseRate = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--drain": settings.DrainSeconds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--help" or "-h":
            Console.WriteLine("""
                Brindlecrest load generator: simulated players against game servers on this machine.

                  --url URL             the server (loopback only; default http://127.0.0.1:5080)
                  --instances URL1,URL2,...
                                        several servers; player i plays on server i mod count
                  --instances N, --start N
                                        start N server processes here (on free ports) and spread the players over them;
                                        needs --database PATH (SQLite) or --postgres CONNSTR for their store
                  --server-pid PID[,PID...]
                                        server processes to measure (default: those listening on the URLs' ports)
                  --players N           simulated players, at most 20000 (default 2000)
                  --connection-per-player
                                        one connection per player, as real clients have (default: one shared pool)
                  --duration S          measured seconds, at most 600 (default 60)
                  --warmup S            seconds of load before measuring (default 10)
                  --soak MINUTES        measure for this many minutes instead, the server's memory sampled each minute
                  --bid-chance P        chance per player and second of a bid (default 0.05)
                  --health-rate R       /health requests per second during the load, on their own connections (default 200)
                  --health-phase S      seconds of /health alone before the players come, the CPU yardstick (default 10; 0: none)
                  --health-phase-rate R /health requests per second in that phase (default 2000)
                  --drain S             how long answers may still come after the window before a request counts as pending (default 5)

                Each player signs up as a guest from a loopback address of its own (20 players to an address), takes
                the start bonus, joins an auction in Chicago, then polls "get_auction" and "check_winner" once a second
                each on a fixed schedule, bids now and then, packs what it wins and joins the next auction. Latency is
                counted from when each request was due, not when it left; a request unanswered at the end is a failure.
                Raise the descriptor limit (ulimit -n) for 10,000 players and more, for this process and the servers.
                """);
            // Leaves at once, without reading later options or validating earlier ones.
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; see --help");
            return 2;
    }
}
try
{
    // Runs after all options are read because some rules span several of them: --start needs a
    // store, which may be named before or after it.
    settings.Validate();
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
return await new LoadRun(settings).RunAsync();

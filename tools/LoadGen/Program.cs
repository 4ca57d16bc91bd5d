using System.Globalization;
using Brindlecrest.LoadGen;

var settings = new LoadSettings();
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--url": settings.BaseUrl = Value().TrimEnd('/'); break;
        case "--players": settings.Players = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--duration": settings.DurationSeconds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--warmup": settings.WarmupSeconds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--bid-chance": settings.BidChance = double.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--health-rate": settings.HealthPerSecond = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--help" or "-h":
            Console.WriteLine("""
                Brindlecrest load generator: simulated players against a game server on this machine.

                  --url URL           the server (loopback only; default http://127.0.0.1:5080)
                  --players N         simulated players, at most 20000 (default 2000)
                  --duration S        measured seconds, at most 600 (default 60)
                  --warmup S          seconds of load before measuring (default 10)
                  --bid-chance P      chance per player and second of a bid (default 0.05)
                  --health-rate R     /health requests per second, measured alongside (default 200)

                Each player logs in as a guest, takes the start bonus, joins an auction in Chicago, polls
                "get_auction" and "check_winner" once a second each on a fixed schedule, bids now and then,
                packs what it wins and joins the next auction.
                """);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; see --help");
            return 2;
    }
}
try
{
    settings.Validate();
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
return await new LoadRun(settings).RunAsync();

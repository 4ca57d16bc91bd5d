using System.Globalization;
using Brindlecrest.ServerBench;

string? postgres = null;
string? database = null;
var mode = args.FirstOrDefault() is "social" or "requests" ? args[0] : "";
var social = mode == "social";
var requests = 2000;
var players = 200;
var clients = 32;
for (var i = mode.Length > 0 ? 1 : 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--postgres": postgres = Value(); break;
        case "--database" when social: database = Value(); break;
        case "--requests": requests = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--players" when mode == "requests": players = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--clients" when mode == "requests": clients = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("""
                Brindlecrest server bench: "get_warehouse" latency for a player with 1,000 goods in the main silo,
                next to a player with 10, on one in-process server over loopback HTTP.

                  --postgres CONNSTRING   an empty PostgreSQL database instead of a temporary SQLite file
                  --requests N            measured requests per player (default 2000)

                social [--database PATH | --postgres CONNSTRING] [--requests N]: "get_leaderboards" (all four
                lists) and "get_messages" on a database filled by tools/BulkPlayers, N requests each.

                requests [--postgres CONNSTRING] [--requests N] [--players 200] [--clients 32]: CPU time, allocations,
                transactions and statements per "get_auction", "check_winner" and "get_space" beside "/health", in
                process through the endpoint and over loopback HTTP from many clients at once.
                """);
            return 2;
    }
}
if (mode == "requests")
    await RequestCostBench.RunAsync(postgres, requests, players, clients);
else if (social)
    await SocialBench.RunAsync(database, postgres, requests);
else
    await WarehouseBench.RunAsync(postgres, requests);
return 0;

using System.Globalization;
using Brindlecrest.ServerBench;

string? postgres = null;
string? database = null;
var social = args.FirstOrDefault() == "social";
var requests = 2000;
for (var i = social ? 1 : 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--postgres": postgres = Value(); break;
        case "--database" when social: database = Value(); break;
        case "--requests": requests = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("""
                Brindlecrest server bench: "get_warehouse" latency for a player with 1,000 goods in the main silo,
                next to a player with 10, on one in-process server over loopback HTTP.

                  --postgres CONNSTRING   an empty PostgreSQL database instead of a temporary SQLite file
                  --requests N            measured requests per player (default 2000)

                social [--database PATH | --postgres CONNSTRING] [--requests N]: "get_leaderboards" (all four
                lists) and "get_messages" on a database filled by tools/BulkPlayers, N requests each.
                """);
            return 2;
    }
}
if (social)
    await SocialBench.RunAsync(database, postgres, requests);
else
    await WarehouseBench.RunAsync(postgres, requests);
return 0;

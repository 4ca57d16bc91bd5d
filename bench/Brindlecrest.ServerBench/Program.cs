using System.Globalization;
using Brindlecrest.ServerBench;

string? postgres = null;
var requests = 2000;
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--postgres": postgres = Value(); break;
        case "--requests": requests = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("""
                Brindlecrest server bench: "get_warehouse" latency for a player with 1,000 goods in the main silo,
                next to a player with 10, on one in-process server over loopback HTTP.

                  --postgres CONNSTRING   an empty PostgreSQL database instead of a temporary SQLite file
                  --requests N            measured requests per player (default 2000)
                """);
            return 2;
    }
}
await WarehouseBench.RunAsync(postgres, requests);
return 0;

/*
 * Reads the command line and runs one bench, chosen by an optional first word; without that word
 * the warehouse bench runs. The options are first collected into the variables below, which hold
 * the defaults, and only after the whole line has been accepted is a bench started. An argument
 * the chosen mode does not take prints the usage and returns 2, while a missing or malformed value
 * throws. A bench that finishes returns 0.
 */
using System.Globalization;
using Brindlecrest.ServerBench;

string? postgres = null;
string? database = null;
string? serverDll = null;
// An unknown first word leaves the mode empty, so the loop below meets it as an option and prints
// the usage.
var mode = args.FirstOrDefault() is "social" or "scale" or "history" or "requests" ? args[0] : "";
int[] levels = [0, 1_000, 10_000];
var samples = 200;
var sqlite = true;
var requests = 2000;
int[] instances = [1, 3];
var cores = 2;
var seconds = 10;
var players = 400;
var clients = 96;
var pool = 64;
// Kept apart from players and clients because "requests" and "scale" share the option names but
// not the defaults: 200 and 32 here, 400 and 96 there.
var requestPlayers = 200;
var requestClients = 32;
// Starts past the mode word when there was one.
for (var i = mode.Length > 0 ? 1 : 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then goes to the next option: in "--samples 50
    // --levels 0", i steps from 0 to 1 here and to 2 in the loop, taking the history word aside.
    // When nothing follows, i has not moved and the message names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    int Number() => int.Parse(Value(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--postgres": postgres = Value(); break;
        // The guard makes the option belong to one mode; in any other it falls through to the
        // default case and the usage text.
        case "--database" when mode == "social": database = Value(); break;
        // Accepted in every mode, though "history" and "scale" are not passed the number.
        case "--requests": requests = Number(); break;
        case "--server" when mode is "scale" or "history": serverDll = Value(); break;
        // Order matters: HistoryBench prints the columns in this order and divides the last
        // level's median by the first's.
        case "--levels" when mode == "history": levels = [.. Value().Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture))]; break;
        case "--samples" when mode == "history": samples = Number(); break;
        // Needs --postgres beside it, as HistoryBench adds PostgreSQL only when a connection
        // string is given and would otherwise have no store to measure.
        case "--postgres-only" when mode == "history": sqlite = false; break;
        case "--instances" when mode == "scale": instances = [.. Value().Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture))]; break;
        case "--cores" when mode == "scale": cores = Number(); break;
        case "--seconds" when mode == "scale": seconds = Number(); break;
        case "--players" when mode == "scale": players = Number(); break;
        case "--clients" when mode == "scale": clients = Number(); break;
        case "--pool" when mode == "scale": pool = Number(); break;
        case "--players" when mode == "requests": requestPlayers = Number(); break;
        case "--clients" when mode == "requests": requestClients = Number(); break;
        default:
            Console.Error.WriteLine("""
                Brindlecrest server bench: "get_warehouse" latency for a player with 1,000 goods in the main silo,
                next to a player with 10, on one in-process server over loopback HTTP.

                  --postgres CONNSTRING   an empty PostgreSQL database instead of a temporary SQLite file
                  --requests N            measured requests per player (default 2000)

                social [--database PATH | --postgres CONNSTRING] [--requests N]: "get_leaderboards" (all four
                lists) and "get_messages" on a database filled by tools/BulkPlayers, N requests each.

                requests [--postgres CONNSTRING] [--requests N] [--players 200] [--clients 32]: CPU time, allocations,
                transactions, statements and round trips per "get_auction", "check_winner", "get_warehouse", "set_meme" and "get_space" beside "/health", in
                process through the endpoint and over loopback HTTP from many clients at once.

                scale --postgres CONNSTRING [--instances 1,3 (a count named again is measured again; the best counts)] [--cores 2] [--seconds 10] [--players 400] [--clients 96] [--pool 64]
                      [--server PATH/Brindlecrest.Server.dll]: writes and reads per second of 1 and of 3 server processes
                on one PostgreSQL database, each process on its own cores. CONNSTRING is an account that may create
                databases; each figure gets a database of its own, dropped afterwards. --server measures another build;
                --pool sets each process's most connections.

                history [--postgres CONNSTRING [--postgres-only]] [--levels 0,1000,10000] [--samples 200] [--server PATH]:
                the median of each action a player sends (sign-in, get_auction, bid_auction, check_winner, pack_items,
                get_warehouse, get_statistics, get_leaderboards, get_messages, shop_cash) with that many past auctions,
                messages and live bids behind them, on SQLite and, given CONNSTRING, on PostgreSQL.
                """);
            return 2;
    }
}
// Only "scale" insists on a connection string, and it checks here, after parsing, so the options
// may come in any order.
if (mode == "requests")
    await RequestCostBench.RunAsync(postgres, requests, requestPlayers, requestClients);
else if (mode == "social")
    await SocialBench.RunAsync(database, postgres, requests);
else if (mode == "history")
    await HistoryBench.RunAsync(new HistoryBench.Settings(postgres, serverDll, levels, samples, sqlite));
else if (mode == "scale")
    await ScaleBench.RunAsync(new ScaleBench.Settings(postgres ?? throw new ArgumentException("scale needs --postgres"), serverDll, instances, cores, seconds, players, clients, pool));
else
    await WarehouseBench.RunAsync(postgres, requests);
return 0;

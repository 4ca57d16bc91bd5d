/*
 * Fills a game database from the command line. The options are read first, then the store is
 * migrated so that the tables exist, and one Population feeds either PostgresFill or SqliteFill.
 * The exit code is 0 after a load or the help text and 2 for an unknown option; a missing or
 * malformed value throws.
 */
using System.Diagnostics;
using System.Globalization;
using Brindlecrest.BulkPlayers;
using Brindlecrest.Server;

var options = new GameServerOptions();
var players = 1_000_000;
var messages = 0;
for (var i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not take it for an option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--database": options.DatabasePath = Value(); break;
        case "--postgres": options.PostgresConnectionString = Value(); break;
        case "--players": players = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--messages": messages = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--help" or "-h":
            Console.WriteLine("""
                Brindlecrest bulk players: fills a game database with made-up players and chat messages, for
                measuring the server at scale. Never point it at a database that real players use.

                  --database PATH     SQLite file (created with its schema when missing; default brindlecrest.db)
                  --postgres CONNSTR  a PostgreSQL database instead
                  --players N         players to add (default 1000000)
                  --messages N        public chat messages to add (default 0)

                The players have ranking counters spread the way a game's are (most with few wins, ties
                everywhere) and can sign in as guests with the device id "bulk-ID". Runs again add more.
                """);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; see --help");
            return 2;
    }
}

var took = Stopwatch.StartNew();
// The store is disposed before the fill opens its own connection.
using (var store = GameServerHost.OpenStore(options))
    store.Migrate();
// The seed is fixed, so a second run repeats the same wins and profits under higher ids.
var population = new Population(seed: 7);
var (firstId, lastId) = options.PostgresConnectionString is { Length: > 0 } postgres
    ? await PostgresFill.RunAsync(postgres, population, players, messages)
    : SqliteFill.Run(options.DatabasePath, population, players, messages);
Console.WriteLine($"added players {firstId}..{lastId} and {messages} messages in {took.Elapsed.TotalSeconds:F0} s");
return 0;

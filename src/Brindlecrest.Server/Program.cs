/*
 * Turns the command line into a GameServerOptions, then does one of two jobs: makes an account an
 * administrator and exits, or starts the game server and waits until it is told to stop. Settings
 * are applied in order (values set here, then the environment's push secret, then the arguments),
 * so a later source replaces an earlier one. Nothing is opened until all arguments have been read
 * and checked. The exit code is 0 on success or help, 1 when no account has the given e-mail, and
 * 2 for a bad command line.
 */
using Brindlecrest.Server;
using Brindlecrest.Server.Accounts;

// The help text below repeats this address and the JSON default, so change them together.
var options = new GameServerOptions { Urls = "http://127.0.0.1:5080", JsonLogs = true };
// Read before the arguments, so --push-secret wins over the variable. A variable set to nothing
// counts as unset and leaves the key as it was.
if (Environment.GetEnvironmentVariable("BRINDLECREST_PUSH_SECRET") is { Length: > 0 } pushSecret)
    options.PushSecretKey = pushSecret;
string? grantAdmin = null;
try
{
    // Value() moves i as well, so a turn consumes one argument for a switch and two for an option
    // with a value.
    for (var i = 0; i < args.Length; i++)
    {
        // Takes the next argument as it stands and moves the loop past it: for "--urls X" at index
        // 0, i becomes 1 here and the loop goes on at 2. When nothing follows, i has not moved, so
        // the message names the option itself.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--help" or "-h":
                // Ends the run as soon as it is reached, but arguments before it are still
                // checked: "--smtp-port x --help" fails with 2.
                Console.WriteLine("""
                    Brindlecrest game server

                      --urls URLS          where to listen (default http://127.0.0.1:5080; loopback unless you say otherwise)
                      --database PATH      SQLite file, created with its schema when missing (default brindlecrest.db)
                      --postgres CONNSTR   use PostgreSQL (an Npgsql connection string) instead of the SQLite file
                      --content FILE       game content file to use instead of the built-in one
                      --data-dir DIR       folder for the mail outbox (default: the database's folder)
                      --push-secret KEY    shared key of the push registration (also BRINDLECREST_PUSH_SECRET;
                                           default: the key the released clients send)
                      --smtp-host HOST     SMTP server for password reminders (default: write them to DIR/outbox)
                      --smtp-port PORT     SMTP port (default 25)
                      --mail-from ADDRESS  sender of password reminders
                      --max-connections N  open connections at most (default: the descriptor limit less an eighth)
                      --keep-alive-timeout SECONDS
                                           close a connection that sends no request for this long (default 20)
                      --request-headers-timeout SECONDS
                                           close a connection that takes longer to send a request's headers (default 5)
                      --stop-timeout SECONDS
                                           at a stop (SIGTERM, Ctrl+C), how long requests in flight may take to
                                           finish before they are cut off (default 5)
                      --play-time-flush SECONDS
                                           how often reported play time is written (default 5); a kill -9 loses up to this much
                      --quiet              log warnings and errors only
                      --log-format json|text
                                           log lines as JSON objects (default) or as plain text
                      --log-requests       one log line per request: action, result, elapsed milliseconds (Debug level)
                      --trusted-proxy ADDRESSES
                                           proxies (comma-separated IP addresses) whose X-Forwarded-For names the client's
                                           address for the per-address limits; without it the header is ignored
                      --grant-admin EMAIL  make the account with this e-mail an administrator of the
                                           database the other options name, then exit (no server starts)
                      --help               this text

                    Endpoints: GET /api?action=NAME&...  GET /push?action=register_user&...  GET /health  GET /metrics (Prometheus)
                    """);
                return 0;
            case "--urls": options.Urls = Value(); break;
            case "--database": options.DatabasePath = Value(); break;
            case "--content": options.ContentPath = Value(); break;
            case "--postgres": options.PostgresConnectionString = Value(); break;
            case "--data-dir": options.DataDir = Value(); break;
            case "--push-secret": options.PushSecretKey = Value(); break;
            case "--smtp-host": options.SmtpHost = Value(); break;
            // Numbers are read with the invariant culture, so the machine's locale does not change
            // their meaning. Text that is no number, or one too large, throws and ends in the
            // catch below.
            case "--smtp-port": options.SmtpPort = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
            case "--mail-from": options.MailFrom = Value(); break;
            case "--max-connections": options.MaxConnections = long.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
            case "--keep-alive-timeout": options.KeepAliveTimeout = Seconds(Value()); break;
            case "--request-headers-timeout": options.RequestHeadersTimeout = Seconds(Value()); break;
            case "--play-time-flush": options.PlayTimeFlush = Seconds(Value()); break;
            case "--stop-timeout": options.StopTimeout = Seconds(Value()); break;
            case "--quiet": options.VerboseLogging = false; break;
            case "--log-format":
                // The match is exact: "JSON" in capitals is refused.
                options.JsonLogs = Value() switch
                {
                    "json" => true,
                    "text" => false,
                    var other => throw new ArgumentException($"--log-format {other}: json or text"),
                };
                break;
            case "--log-requests": options.LogRequests = true; break;
            case "--trusted-proxy":
                // Adds to the collection, so the option may be repeated; for options that assign a
                // value, the last one given counts.
                foreach (var proxy in Operations.ParseAddresses(Value()))
                    options.TrustedProxies.Add(proxy);
                break;
            // Only remembered here, so options after it still count: "--grant-admin EMAIL
            // --database x.db" works on x.db.
            case "--grant-admin": grantAdmin = Value(); break;
            default:
                Console.Error.WriteLine($"Unknown option {args[i]}; see --help");
                return 2;
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    // Covers a missing value, malformed numbers and numbers out of range. Other kinds of exception
    // are not caught.
    Console.Error.WriteLine($"{e.Message}; see --help");
    return 2;
}

// Tested after the loop, so only the last value given matters. A null does not match the pattern
// and passes.
if (options.MaxConnections is <= 0)
{
    Console.Error.WriteLine("--max-connections must be positive; see --help");
    return 2;
}

if (grantAdmin is not null)
{
    // Opens the store the options name, and brings its schema up to date before the grant looks
    // for the account, since the database may be new or older than this program.
    using var store = GameServerHost.OpenStore(options);
    store.Migrate();
    if (!await Administrators.GrantAsync(store, grantAdmin))
    {
        Console.Error.WriteLine($"No account has the e-mail address {grantAdmin}");
        return 1;
    }
    Console.WriteLine($"{grantAdmin} is an administrator now; it takes effect in the game at the next login");
    return 0;
}

// On PostgreSQL a request waits on the database a few times. Run on the thread that saw the socket ready, each
// statement's continuation skips a hop through the thread pool: about a fifth less CPU per request (ServerBench
// scale). Set before the first socket; an operator's own value (0 turns it off) stands.
const string InlineSockets = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
// An empty connection string counts as none, as in the line printed below. The variable is set for
// this process only, not for the machine.
if (options.PostgresConnectionString is { Length: > 0 } && Environment.GetEnvironmentVariable(InlineSockets) is null)
    Environment.SetEnvironmentVariable(InlineSockets, "1");

await using var server = await GameServerHost.StartAsync(options);
if (options.PushSecretKey.Length == 0)
    Console.WriteLine("No push key (--push-secret or BRINDLECREST_PUSH_SECRET): push registrations are refused.");
// Printed only once the server has started. For PostgreSQL just the product is named, so a
// password in the connection string does not reach the console; for SQLite the full path shows
// which file a relative name led to.
Console.WriteLine(options.PostgresConnectionString is { Length: > 0 }
    ? $"Brindlecrest server listening on {server.BaseUrl} (PostgreSQL)"
    : $"Brindlecrest server listening on {server.BaseUrl} (database {Path.GetFullPath(options.DatabasePath)})");
// Holds the program open. Without this wait it would run on to the return, which disposes the
// server.
await server.WaitForShutdownAsync();
return 0;

// Reads a time span in seconds, fractions included: "0.5" gives 500 milliseconds. Zero, negative
// numbers and NaN fail the test above 0 and throw ArgumentException; a number too large for a
// TimeSpan throws OverflowException. The argument loop turns both into exit code 2.
static TimeSpan Seconds(string text)
{
    var seconds = double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    return seconds > 0 ? TimeSpan.FromSeconds(seconds) : throw new ArgumentException($"{text}: a number of seconds above 0 is needed");
}

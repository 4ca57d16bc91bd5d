namespace Brindlecrest.Server;

/// <summary>How a game server runs. Everything but the database path has a sensible default.</summary>
public sealed partial class GameServerOptions
{
    /// <summary>The SQLite file; created with its schema when missing.</summary>
    public string DatabasePath { get; set; } = "brindlecrest.db";

    /// <summary>A PostgreSQL connection string; when set, it is used instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Where the server listens. Loopback on a free port unless the operator chooses otherwise.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// A socket already bound and listening, by its descriptor, to serve on instead of binding <see cref="Urls"/>, which
    /// then only names its address. The server owns the descriptor and closes it when it stops. Connections made before
    /// the server is up wait in the socket's queue, so a caller can hand out the address before starting it.
    /// </summary>
    public ulong? ListenHandle { get; set; }

    /// <summary>Folder for the mail outbox; defaults to the database's folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>A content file to use instead of the built-in one.</summary>
    public string? ContentPath { get; set; }

    /// <summary>The clock; tests pass a fake one.</summary>
    public TimeProvider? TimeProvider { get; set; }

    public string PushAppName { get; set; } = "brindlecrest";

    /// <summary>
    /// The shared key the client sends with its push registration. The default is the key the released clients
    /// send; a server whose clients carry another key sets it (--push-secret, or BRINDLECREST_PUSH_SECRET).
    /// </summary>
    public string PushSecretKey { get; set; } = DefaultPushSecretKey;

    public const string DefaultPushSecretKey = "k7brindle2crest";

    public string? SmtpHost { get; set; }
    public int SmtpPort { get; set; } = 25;
    public string MailFrom { get; set; } = "noreply@brindlecrest.invalid";

    /// <summary>Wrong passwords in 15 minutes after which one address may not try one account again; past twice as many from all addresses, tries on the account slow down.</summary>
    public int LoginFailuresPerAccountAndAddress { get; set; } = 10;

    /// <summary>Wrong passwords in 15 minutes, over all accounts, after which an address may not try again.</summary>
    public int LoginFailuresPerAddress { get; set; } = 50;

    public int RegistrationsPerAddressPerHour { get; set; } = 30;
    public int GuestsPerAddressPerHour { get; set; } = 30;
    public int RemindersPerAccountPerHour { get; set; } = 3;
    public int RemindersPerAddressPerHour { get; set; } = 10;
    public int PushRegistrationsPerAddressPerHour { get; set; } = 60;

    /// <summary>Open connections at most; past it, new ones are closed at once. Default: <see cref="ConnectionLimits.DefaultMaxConnections"/>.</summary>
    public long? MaxConnections { get; set; }

    /// <summary>How long a connection may wait for its next request (its first included) before the server closes it.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How often reported play time is written. It is kept in memory in between, so a process killed without a
    /// chance to stop (kill -9, a power cut) loses up to this much of each player's play time; a normal stop writes it all.
    /// </summary>
    public TimeSpan PlayTimeFlush { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long a stop (SIGTERM, Ctrl+C) waits for the requests in flight to finish after the server has stopped
    /// accepting new ones; past it they are cut off, and the process ends.
    /// </summary>
    public TimeSpan StopTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Whether "/metrics" is served. A server inside the game, which no one scrapes, leaves it out: its collector keeps
    /// a few megabytes of tables for every instrument measured.
    /// </summary>
    public bool Metrics { get; set; } = true;

    /// <summary>Log at Information and above (the default); false keeps only warnings and errors.</summary>
    public bool VerboseLogging { get; set; } = true;

    /// <summary>Where auction seeds come from; tests fix them to replay one auction exactly.</summary>
    internal Func<long>? SeedSource { get; set; }

    internal string DataDirectory => DataDir ?? Path.GetDirectoryName(Path.GetFullPath(DatabasePath))!;
}

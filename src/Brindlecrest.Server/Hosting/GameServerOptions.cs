namespace Brindlecrest.Server;

/// <summary>How a game server runs. Everything but the database path has a sensible default.</summary>
public sealed class GameServerOptions
{
    /// <summary>The SQLite file; created with its schema when missing.</summary>
    public string DatabasePath { get; set; } = "brindlecrest.db";

    /// <summary>A PostgreSQL connection string; when set, it is used instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Where the server listens. Loopback on a free port unless the operator chooses otherwise.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Folder for the mail outbox; defaults to the database's folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>A content file to use instead of the built-in one.</summary>
    public string? ContentPath { get; set; }

    /// <summary>The clock; tests pass a fake one.</summary>
    public TimeProvider? TimeProvider { get; set; }

    public string PushAppName { get; set; } = "brindlecrest";

    /// <summary>
    /// The shared key the client sends with its push registration, given by the operator (<c>--push-secret</c> or
    /// <c>BRINDLECREST_PUSH_SECRET</c>). While it is empty every registration is refused.
    /// </summary>
    public string PushSecretKey { get; set; } = "";

    public string? SmtpHost { get; set; }
    public int SmtpPort { get; set; } = 25;
    public string MailFrom { get; set; } = "noreply@brindlecrest.invalid";

    public int LoginFailuresPerAccount { get; set; } = 10;
    public int LoginFailuresPerAddress { get; set; } = 50;
    public int RegistrationsPerAddressPerHour { get; set; } = 30;
    public int RemindersPerAccountPerHour { get; set; } = 3;
    public int RemindersPerAddressPerHour { get; set; } = 10;

    /// <summary>Log at Information and above (the default); false keeps only warnings and errors.</summary>
    public bool VerboseLogging { get; set; } = true;

    /// <summary>Where auction seeds come from; tests fix them to replay one auction exactly.</summary>
    internal Func<long>? SeedSource { get; set; }

    internal string DataDirectory => DataDir ?? Path.GetDirectoryName(Path.GetFullPath(DatabasePath))!;
}

using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Every device service the game uses, over one data dir. The desktop program builds one with the
/// user's data folder; tests build one over a temporary folder and may swap the transport.
/// The newest bundle is <see cref="Current"/>, the way game code reaches the device.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private readonly HttpTransport? _ownTransport;
    private readonly AnalyticsLog _analyticsLog;
    private readonly Action<LogLevel, string> _previousLogWriter;

    /// <param name="dataDir">Where preferences, credentials, ids and logs are kept; created when missing.</param>
    /// <param name="main">The game loop's way back to the main thread (<see cref="FrameDispatch.For"/>).</param>
    /// <param name="serverUrl">The game server endpoint whose reachability is watched; null: always reachable.</param>
    /// <param name="localisation">The localisation table, or a folder of tables by language (en.json, pl.json) that
    /// starts in the language the preference <see cref="LocalisationTable.LanguageKey"/> names, else the system's
    /// language, else English. Null: no texts, keys show as they are.</param>
    /// <param name="http">A transport to use instead of the real one (tests).</param>
    public PlatformServices(string dataDir, FrameDispatch main, string? serverUrl = null,
        string? localisation = null, IHttpTransport? http = null)
    {
        DataDir = Path.GetFullPath(dataDir);
        PrivateFolder.Ensure(DataDir);
        Log = new DiagnosticLog(Path.Combine(DataDir, "logs", "brindlecrest.log"));
        _previousLogWriter = EngineLog.Writer;
        EngineLog.Writer = Log.Write;

        Preferences = new PreferencesStore(DataDir);
        Credentials = new CredentialStore(DataDir);
        Device = new DeviceInfo(DataDir);
        _analyticsLog = new AnalyticsLog(Path.Combine(DataDir, "logs", "analytics.log"));
        Analytics = _analyticsLog;
        Localisation = LoadLocalisation(localisation);
        UrlOpener = new UrlOpener();
        RatePrompt = new RatePrompt(Preferences);
        Push = new PushService(main, DataDir);
        RewardedVideo = new RewardedVideoService(main, ["rewardedVideo"]);

        var reachability = serverUrl is not null && Uri.TryCreate(serverUrl, UriKind.Absolute, out var endpoint)
            ? new ServerReachability(endpoint)
            : null;
        Reachability = reachability ?? (IReachability)new AlwaysReachable();
        if (http is null)
        {
            _ownTransport = new HttpTransport(main);
            if (reachability is not null)
                _ownTransport.Completed += reachability.Record;
            http = _ownTransport;
        }
        Http = http;
        Current = this;
        AppDomain.CurrentDomain.ProcessExit += FlushOnExit;
    }

    /// <summary>The bundle built last and not yet disposed.</summary>
    public static PlatformServices? Current { get; private set; }

    public string DataDir { get; }

    public DiagnosticLog Log { get; }

    public PreferencesStore Preferences { get; }

    public CredentialStore Credentials { get; }

    public DeviceInfo Device { get; }

    /// <summary>Replaceable at construction, like the analytics and the URL opener, for tests.</summary>
    public IReachability Reachability { get; init; }

    public IHttpTransport Http { get; }

    public IAnalytics Analytics { get; init; }

    public LocalisationTable Localisation { get; }

    public UrlOpener UrlOpener { get; init; }

    public RatePrompt RatePrompt { get; }

    public PushService Push { get; }

    public RewardedVideoService RewardedVideo { get; }

    /// <summary>Waits until every stored value is on disk; done on dispose and when the process exits.</summary>
    public void Flush()
    {
        Preferences.Save();
        Credentials.Save();
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        Flush();
        if (ReferenceEquals(Current, this))
            Current = null;
        _ownTransport?.Dispose();
        _analyticsLog.Dispose();
        EngineLog.Writer = _previousLogWriter;
        Log.Dispose();
    }

    private LocalisationTable LoadLocalisation(string? source)
    {
        if (source is null)
            return new LocalisationTable(new Dictionary<string, string>());
        if (!Directory.Exists(source))
            return LocalisationTable.Load(source);
        var chosen = Preferences.GetString(LocalisationTable.LanguageKey);
        return LocalisationTable.LoadFolder(source, chosen.Length > 0 ? chosen : LocalisationTable.SystemLanguage());
    }

    private void FlushOnExit(object? sender, EventArgs e) => Flush();

    private sealed class AlwaysReachable : IReachability
    {
        public bool IsReachable => true;
    }
}

namespace Brindlecrest.LoadGen;

public sealed class LoadSettings
{
    /// <summary>The servers the players are spread over (player i plays on server i mod count).</summary>
    public List<string> BaseUrls { get; set; } = ["http://127.0.0.1:5080"];

    /// <summary>Server processes to start here instead of using <see cref="BaseUrls"/>; 0 uses the URLs.</summary>
    public int StartInstances { get; set; }

    /// <summary>The started servers' store: "--database PATH" or "--postgres CONNSTR".</summary>
    public string[] StoreArguments { get; set; } = [];

    /// <summary>Processes whose CPU time and memory are measured, besides those found listening on the URLs' ports.</summary>
    public List<int> ServerPids { get; set; } = [];

    public int Players { get; set; } = 2000;
    public int DurationSeconds { get; set; } = 60;
    public int WarmupSeconds { get; set; } = 10;
    public double BidChance { get; set; } = 0.05;
    public int HealthPerSecond { get; set; } = 200;

    /// <summary>Seconds of "/health" alone, before the players come, whose CPU per request is the yardstick.</summary>
    public int HealthPhaseSeconds { get; set; } = 10;

    /// <summary>"/health" requests per second in that phase.</summary>
    public int HealthPhaseRate { get; set; } = 2000;

    /// <summary>One connection per player, as real clients have, instead of one shared pool.</summary>
    public bool ConnectionPerPlayer { get; set; }

    /// <summary>Minutes of load with the server's memory sampled each minute; 0 for a normal run.</summary>
    public int SoakMinutes { get; set; }

    /// <summary>How long after the window closes an answer may still come before its request counts as pending.</summary>
    public int DrainSeconds { get; set; } = 5;

    public int MeasuredSeconds => SoakMinutes > 0 ? SoakMinutes * 60 : DurationSeconds;

    public void Validate()
    {
        if (StartInstances == 0 && (BaseUrls.Count == 0 || BaseUrls.Any(url => !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsLoopback)))
            throw new ArgumentException("--url and --instances must name servers on this machine (loopback)");
        if (StartInstances is < 0 or > 16)
            throw new ArgumentException("--start must be 1 to 16 servers");
        if (StartInstances > 0 && StoreArguments.Length == 0)
            throw new ArgumentException("--start needs --database PATH or --postgres CONNSTR for the servers it starts");
        if (Players is < 1 or > 20_000)
            throw new ArgumentException("--players must be 1 to 20000");
        if (DurationSeconds is < 1 or > 600 || WarmupSeconds is < 0 or > 600)
            throw new ArgumentException("--duration must be 1 to 600 seconds, --warmup 0 to 600");
        if (SoakMinutes is < 0 or > 240)
            throw new ArgumentException("--soak must be 1 to 240 minutes");
        if (BidChance is < 0 or > 1 || HealthPerSecond is < 0 or > 10_000 || HealthPhaseRate is < 1 or > 20_000 || HealthPhaseSeconds is < 0 or > 120)
            throw new ArgumentException("--bid-chance must be 0 to 1, --health-rate 0 to 10000, --health-phase 0 to 120 seconds at 1 to 20000 per second");
        if (DrainSeconds is < 0 or > 60)
            throw new ArgumentException("--drain must be 0 to 60 seconds");
    }
}

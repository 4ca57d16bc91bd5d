namespace Brindlecrest.LoadGen;

public sealed class LoadSettings
{
    public string BaseUrl { get; set; } = "http://127.0.0.1:5080";
    public int Players { get; set; } = 2000;
    public int DurationSeconds { get; set; } = 60;
    public int WarmupSeconds { get; set; } = 10;
    public double BidChance { get; set; } = 0.05;
    public int HealthPerSecond { get; set; } = 200;

    public void Validate()
    {
        if (!Uri.TryCreate(BaseUrl, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            throw new ArgumentException("--url must name a server on this machine (loopback)");
        if (Players is < 1 or > 20_000)
            throw new ArgumentException("--players must be 1 to 20000");
        if (DurationSeconds is < 1 or > 600 || WarmupSeconds is < 0 or > 600)
            throw new ArgumentException("--duration must be 1 to 600 seconds, --warmup 0 to 600");
        if (BidChance is < 0 or > 1 || HealthPerSecond is < 0 or > 10_000)
            throw new ArgumentException("--bid-chance must be 0 to 1, --health-rate 0 to 10000");
    }
}

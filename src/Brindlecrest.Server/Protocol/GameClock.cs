namespace Brindlecrest.Server.Protocol;

/// <summary>The server's clock. Stored times are unix seconds (bids: milliseconds); the wire shows UTC wall-clock time.</summary>
public sealed class GameClock(TimeProvider time)
{
    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public long NowSeconds => time.GetUtcNow().ToUnixTimeSeconds();

    public DateTime Now => ToWire(NowSeconds);

    public static DateTime ToWire(long unixSeconds) =>
        unixSeconds <= 0 ? DateTime.MinValue : DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime;
}

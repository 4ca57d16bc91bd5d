namespace Brindlecrest.Server;

/// <summary>
/// The default connection cap. Each connection holds a file descriptor; a server that runs out of them can accept
/// nothing and spins on its failing accept until it runs out of memory. So the cap stays below the process's
/// descriptor limit, leaving room for the database, logs and the mail outbox.
/// </summary>
public static class ConnectionLimits
{
    /// <summary>Used where the descriptor limit cannot be read.</summary>
    public const long Fallback = 10_000;

    /// <summary>The descriptor limit less an eighth (at least 256) kept back for everything else.</summary>
    public static long DefaultMaxConnections() => DescriptorLimit() is { } limit ? Math.Max(16, limit - Math.Max(256, limit / 8)) : Fallback;

    /// <summary>The soft limit on open files ("Max open files" of /proc/self/limits), or null when there is none to read.</summary>
    public static long? DescriptorLimit()
    {
        const string path = "/proc/self/limits";
        if (!File.Exists(path))
            return null;
        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        var fields = line?["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields is { Length: > 0 } && long.TryParse(fields[0], System.Globalization.CultureInfo.InvariantCulture, out var soft) ? soft : null;
    }
}

namespace Brindlecrest.Server;

/// <summary>
/// The default connection cap. Each connection holds a file descriptor; a server that runs out of them can accept
/// nothing and spins on its failing accept until it runs out of memory. So the cap stays below the process's
/// descriptor limit, leaving room for the database, logs and the mail outbox. Running out of descriptors is fatal
/// whatever the cause: the runtime reports it as "Out of memory." and the process ends.
/// </summary>
public static class ConnectionLimits
{
    /// <summary>Used where the descriptor limit cannot be read.</summary>
    public const long Fallback = 10_000;

    /// <summary>
    /// The descriptor limit less those already open (the runtime keeps one open for each loaded assembly, some two
    /// hundred) and less an eighth of the limit, at least 256, for what opens later.
    /// </summary>
    public static long DefaultMaxConnections()
    {
        if (DescriptorLimit() is not { } limit)
            return Fallback;
        var open = Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        return Math.Max(16, limit - open - Math.Max(256, limit / 8));
    }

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

using System.Globalization;

namespace Brindlecrest.ServerBench;

/// <summary>
/// The CPU time of a local PostgreSQL server's backends for one database, from /proc: each backend names its
/// database in its process title ("postgres: USER DATABASE ..."). A backend that ends between two readings takes its
/// time with it, so the pools should stay connected while measuring.
/// </summary>
internal static class DatabaseCpu
{
    // Linux reports process times in ticks of 1/100 s on every platform .NET runs on.
    private const double TickMicroseconds = 10_000;

    public static Dictionary<int, long> Read(string database)
    {
        var ticks = new Dictionary<int, long>();
        if (!OperatingSystem.IsLinux())
            return ticks;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
                continue;
            try
            {
                var title = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (!title.StartsWith("postgres: ", StringComparison.Ordinal) || !title.Contains(" " + database + " ", StringComparison.Ordinal))
                    continue;
                // The fields after the command's closing parenthesis; user and system time are the 12th and 13th.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks[pid] = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The process ended meanwhile.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return ticks;
    }

    /// <summary>Microseconds of backend CPU between two readings.</summary>
    public static double Between(Dictionary<int, long> before, Dictionary<int, long> after) =>
        after.Sum(a => a.Value - before.GetValueOrDefault(a.Key)) * TickMicroseconds;
}

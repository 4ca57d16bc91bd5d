using System.Globalization;

namespace Brindlecrest.LoadGen;

/// <summary>
/// The servers' own latency histograms ("/metrics"), read at both ends of the window, so the report can set what the
/// players waited beside what the servers measured: a gap between them is time spent queueing before the server saw
/// the request (in the client's pool, the network, the accept queue).
/// </summary>
public sealed class ServerLatencies
{
    private const string Bucket = "brindlecrest_request_duration_milliseconds_bucket{";
    private const string GcPause = "dotnet_gc_pause_time_seconds_total{";
    private double _gcPauseSeconds;
    private readonly Dictionary<(string Action, double Le), double> _counts = [];
    private readonly Dictionary<string, double> _sums = new(StringComparer.Ordinal);

    public static async Task<ServerLatencies> ReadAsync(HttpClient http, IEnumerable<string> urls)
    {
        var read = new ServerLatencies();
        foreach (var url in urls)
        {
            try
            {
                read.Add(await http.GetStringAsync(url + "/metrics"));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Behind a proxy that keeps /metrics to itself: nothing to compare with.
            }
        }
        return read;
    }

    /// <summary>Adds one exposition's histogram samples (several servers' add up).</summary>
    public void Add(string exposition)
    {
        foreach (var line in exposition.Split('\n'))
        {
            if (line.StartsWith(Bucket, StringComparison.Ordinal) && Label(line, "action") is { } action && Label(line, "le") is { } le)
            {
                var key = (action, le == "+Inf" ? double.PositiveInfinity : double.Parse(le, CultureInfo.InvariantCulture));
                _counts[key] = _counts.GetValueOrDefault(key) + Value(line);
            }
            else if (line.StartsWith("brindlecrest_request_duration_milliseconds_sum{", StringComparison.Ordinal) && Label(line, "action") is { } summed)
            {
                _sums[summed] = _sums.GetValueOrDefault(summed) + Value(line);
            }
            else if (line.StartsWith(GcPause, StringComparison.Ordinal))
            {
                _gcPauseSeconds += Value(line);
            }
        }
    }

    /// <summary>What the servers saw between two readings: (count, mean ms, the bucket bound under which 99 % fell) per action.</summary>
    public static Dictionary<string, (double Count, double Mean, double P99)> Between(ServerLatencies before, ServerLatencies after)
    {
        var result = new Dictionary<string, (double, double, double)>(StringComparer.Ordinal);
        foreach (var action in after._sums.Keys)
        {
            var buckets = after._counts.Where(c => c.Key.Action == action).OrderBy(c => c.Key.Le)
                .Select(c => (c.Key.Le, Count: c.Value - before._counts.GetValueOrDefault(c.Key))).ToList();
            var total = buckets.Count == 0 ? 0 : buckets[^1].Count;
            if (total <= 0)
                continue;
            var p99 = buckets.First(b => b.Count >= 0.99 * total).Le;
            result[action] = (total, (after._sums[action] - before._sums.GetValueOrDefault(action)) / total, p99);
        }
        return result;
    }

    /// <summary>Seconds the servers were paused for collections between two readings, summed over the servers.</summary>
    public static double GcPauseSeconds(ServerLatencies before, ServerLatencies after) => after._gcPauseSeconds - before._gcPauseSeconds;

    private static string? Label(string line, string name)
    {
        var start = line.IndexOf(name + "=\"", StringComparison.Ordinal);
        if (start < 0)
            return null;
        start += name.Length + 2;
        var end = line.IndexOf('"', start);
        return end < 0 ? null : line[start..end];
    }

    private static double Value(string line) => double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
}

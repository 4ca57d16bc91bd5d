using System.Globalization;

namespace Brindlecrest.LoadGen;

/// <summary>
/// The servers' managed heap as their collector left it at its last collection ("/metrics", the runtime's meter):
/// in a soak, a heap that stays level while the resident memory swings is the collector breathing, not a leak.
/// </summary>
public static class ServerHeap
{
    private const string Metric = "dotnet_gc_last_collection_heap_size_bytes{";

    /// <summary>The sum over the servers and generations, or null where no server shows it.</summary>
    public static async Task<long?> ReadAsync(HttpClient http, IEnumerable<string> urls)
    {
        long? total = null;
        foreach (var url in urls)
        {
            try
            {
                if (Parse(await http.GetStringAsync(url + "/metrics")) is { } bytes)
                    total = (total ?? 0) + bytes;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Behind a proxy that keeps /metrics to itself.
            }
        }
        return total;
    }

    public static long? Parse(string exposition)
    {
        var samples = exposition.Split('\n').Where(l => l.StartsWith(Metric, StringComparison.Ordinal)).ToList();
        return samples.Count == 0 ? null : samples.Sum(l => (long)double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));
    }
}

using System.Collections.Concurrent;

namespace Brindlecrest.LoadGen;

/// <summary>Latencies and failures per request kind, recorded only while measuring.</summary>
public sealed class Latencies
{
    private readonly ConcurrentDictionary<string, Series> _series = new(StringComparer.Ordinal);

    public volatile bool Measuring;

    public void Record(string kind, double milliseconds, string outcome)
    {
        if (!Measuring)
            return;
        var series = _series.GetOrAdd(kind, _ => new Series());
        lock (series)
        {
            series.Values.Add(milliseconds);
            if (outcome != "OK")
                series.Outcomes[outcome] = series.Outcomes.GetValueOrDefault(outcome) + 1;
        }
    }

    public void Print(double seconds, Func<string, bool> isFailure)
    {
        Console.WriteLine($"{"request",-16}{"count",9}{"req/s",9}{"p50 ms",9}{"p99 ms",9}{"p99.9 ms",10}{"max ms",9}{"failed",8}  other replies");
        foreach (var (kind, series) in _series.OrderBy(s => s.Key == "/health" ? 1 : 0).ThenBy(s => s.Key, StringComparer.Ordinal))
        {
            var values = series.Values.Order().ToArray();
            var failed = series.Outcomes.Where(o => isFailure(o.Key)).Sum(o => o.Value);
            var other = string.Join(", ", series.Outcomes.Select(o => $"{o.Key} {o.Value}"));
            Console.WriteLine($"{kind,-16}{values.Length,9}{values.Length / seconds,9:F0}{At(values, 0.50),9:F1}{At(values, 0.99),9:F1}{At(values, 0.999),10:F1}{values[^1],9:F1}{failed,8}  {other}");
        }
    }

    private static double At(double[] sorted, double quantile) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(quantile * sorted.Length) - 1)];

    private sealed class Series
    {
        public readonly List<double> Values = [];
        public readonly Dictionary<string, int> Outcomes = new(StringComparer.Ordinal);
    }
}

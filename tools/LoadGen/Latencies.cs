namespace Brindlecrest.LoadGen;

/// <summary>
/// Latencies and outcomes per request kind, counted from each request's intended send time, not from when it left:
/// a request that waited for a free connection or for a lagging dispatcher has waited as a player would. A request
/// belongs to the window its intended time falls in, wherever it completes; one still unanswered when the window is
/// closed counts as failed ("PENDING") with the time it has waited so far.
/// </summary>
public sealed class Latencies(Func<double> nowMs)
{
    public const string Pending = "PENDING";
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Series> _series = new(StringComparer.Ordinal);
    private readonly HashSet<Request> _pending = [];
    private double _from = double.PositiveInfinity, _to = double.NegativeInfinity;
    private bool _closed;

    /// <summary>Counts the requests whose intended time is in [from, to) (milliseconds of the same clock).</summary>
    public void Window(double fromMs, double toMs)
    {
        lock (_lock)
            (_from, _to) = (fromMs, toMs);
    }

    /// <summary>A request about to be sent; null when its intended time is outside the window (nothing to record).</summary>
    public Request? Begin(string kind, double intendedMs)
    {
        lock (_lock)
        {
            if (_closed || intendedMs < _from || intendedMs >= _to)
                return null;
            var request = new Request(kind, intendedMs);
            _pending.Add(request);
            return request;
        }
    }

    public void End(Request? request, string outcome)
    {
        if (request is null)
            return;
        var now = nowMs();
        lock (_lock)
        {
            if (_pending.Remove(request))
                Add(request, now - request.IntendedMs, outcome);
        }
    }

    /// <summary>Ends the count: what is still unanswered becomes a failure. Later answers are ignored.</summary>
    public IReadOnlyList<KindReport> Close()
    {
        var now = nowMs();
        lock (_lock)
        {
            _closed = true;
            foreach (var request in _pending)
                Add(request, now - request.IntendedMs, Pending);
            _pending.Clear();
            return [.. _series.OrderBy(s => s.Key.StartsWith('/') ? 1 : 0).ThenBy(s => s.Key, StringComparer.Ordinal).Select(s => s.Value.Report(s.Key))];
        }
    }

    private void Add(Request request, double ms, string outcome)
    {
        if (!_series.TryGetValue(request.Kind, out var series))
            _series[request.Kind] = series = new Series();
        series.Values.Add(ms);
        series.Outcomes[outcome] = series.Outcomes.GetValueOrDefault(outcome) + 1;
    }

    public sealed class Request(string kind, double intendedMs)
    {
        public string Kind { get; } = kind;
        public double IntendedMs { get; } = intendedMs;
    }

    private sealed class Series
    {
        public readonly List<double> Values = [];
        public readonly Dictionary<string, int> Outcomes = new(StringComparer.Ordinal);

        public KindReport Report(string kind)
        {
            var sorted = Values.Order().ToArray();
            return new KindReport(kind, sorted.Length, At(sorted, 0.50), At(sorted, 0.99), sorted.Length == 0 ? 0 : sorted[^1], new Dictionary<string, int>(Outcomes, StringComparer.Ordinal));
        }

        private static double At(double[] sorted, double quantile) =>
            sorted.Length == 0 ? 0 : sorted[Math.Max(0, Math.Min(sorted.Length - 1, (int)Math.Ceiling(quantile * sorted.Length) - 1))];
    }
}

/// <summary>One request kind's count, latency quantiles (ms) and outcomes ("OK", a server code, "TRANSPORT", "PENDING").</summary>
public sealed record KindReport(string Kind, int Count, double P50, double P99, double Max, IReadOnlyDictionary<string, int> Outcomes)
{
    public int Answered => Count - Outcomes.GetValueOrDefault(Latencies.Pending);
}

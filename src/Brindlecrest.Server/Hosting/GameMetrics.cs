/*
 * Collects the server's measurements on one Meter. Request counts and times are pushed in by
 * callers of Request, while the gauges are read through callbacks when the metrics are collected.
 * The open auctions need a database query, so a background loop started by the constructor counts
 * them and leaves the number in a field for its gauge. Dispose stops that loop before it disposes
 * the meter.
 */
using System.Diagnostics.Metrics;

namespace Brindlecrest.Server;

/// <summary>
/// The server's own measurements, shown in Prometheus text form at "/metrics": requests by action and result, their
/// latency by action, the store's work in hand and the auctions not yet settled.
/// </summary>
public sealed class GameMetrics : IDisposable
{
    private static readonly TimeSpan CountEvery = TimeSpan.FromSeconds(10);
    private readonly Counter<long> _requests;
    private readonly Histogram<double> _duration;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _counting;
    /// <summary>
    /// Written by the counting loop and read by the gauge's callback on another thread, hence the
    /// Interlocked calls; it reads 0 until the first count succeeds.
    /// </summary>
    private long _auctionsOpen;

    public GameMetrics(string meterName, MeteredStore store, ILogger logger)
    {
        Meter = new Meter(meterName);
        _requests = Meter.CreateCounter<long>("brindlecrest.requests", description: "Requests answered, by action and result (OK or the error code)");
        // Bucket bounds are in milliseconds and inclusive above: a 7 ms request falls in the
        // bucket up to 10, and one over 10000 in the last, open bucket.
        _duration = Meter.CreateHistogram("brindlecrest.request.duration", "ms", "Time from the request's arrival to its reply, by action",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.5, 1, 2, 5, 10, 25, 50, 100, 250, 500, 1000, 2500, 5000, 10000] });
        Meter.CreateObservableGauge("brindlecrest.store.writes_queued", () => store.WritesInFlight,
            description: "Writes waiting for the database or running (on SQLite, the single writer's queue)");
        Meter.CreateObservableGauge("brindlecrest.store.reads_in_flight", () => store.ReadsInFlight,
            description: "Reads running or waiting for a connection of the store's pool");
        Meter.CreateObservableGauge("brindlecrest.auctions.open", () => Interlocked.Read(ref _auctionsOpen),
            description: "Auctions not yet settled, counted every 10 seconds");
        _counting = CountAuctions(store, logger);
    }

    public Meter Meter { get; }

    public void Request(string action, string result, double milliseconds)
    {
        // Only the counter carries the result; tagging the histogram too would multiply its 15
        // buckets per action by the number of results.
        _requests.Add(1, new KeyValuePair<string, object?>("action", action), new KeyValuePair<string, object?>("result", result));
        _duration.Record(milliseconds, new KeyValuePair<string, object?>("action", action));
    }

    public void Dispose()
    {
        _stopping.Cancel();
        // Cancelling ends the wait for the next tick but not a query already running, so the wait
        // for the loop is bounded.
        _counting.Wait(TimeSpan.FromSeconds(5));
        _stopping.Dispose();
        Meter.Dispose();
    }

    private async Task CountAuctions(MeteredStore store, ILogger logger)
    {
        using var timer = new PeriodicTimer(CountEvery);
        try
        {
            // Counts once at the start, then after each tick, so the gauge need not wait ten
            // seconds for its first value.
            do
            {
                // The inner try keeps one failed count from ending the loop; cancellation passes
                // it and ends the loop quietly in the outer catch.
                try
                {
                    var open = await store.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM auctions WHERE settled = 0")).ConfigureAwait(false);
                    Interlocked.Exchange(ref _auctionsOpen, open);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The database is away (a restart, a full disk): the gauge keeps its last value until it is back.
                    logger.LogWarning("Counting the open auctions failed: {Error}", e.Message);
                }
            }
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
        }
    }
}

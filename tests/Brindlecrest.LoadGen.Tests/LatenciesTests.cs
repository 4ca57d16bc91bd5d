/*
 * Drives Latencies through Begin, End and Close on a clock that is a plain field, and checks which
 * requests are reported and how long they are said to have taken. The constructor opens a window
 * from 1000 to 2000 before a test body runs; the test then moves the clock by hand and reads what
 * Close returns. xUnit builds a new instance per test case, so neither clock nor requests carry
 * over. LoadRun.IsFailure is checked alongside, as it sorts the outcome strings these requests end
 * with.
 */
namespace Brindlecrest.LoadGen.Tests;

/// <summary>The accounting on a hand-moved clock: no test here waits for real time.</summary>
public sealed class LatenciesTests
{
    private double _now;
    private readonly Latencies _latencies;

    public LatenciesTests()
    {
        // The lambda reads the field at each call, so assigning _now moves the time that
        // _latencies sees.
        _latencies = new Latencies(() => _now);
        _latencies.Window(1000, 2000);
    }

    [Fact]
    public void Latency_runs_from_the_intended_time_not_from_when_the_request_left()
    {
        // Due at 1000, held back (a busy pool, a late dispatcher) until 1400, answered 10 ms after leaving.
        var late = _latencies.Begin("get_auction", 1000);
        _now = 1400;
        var sentAt = _now;
        _now = sentAt + 10;
        _latencies.End(late, "OK");
        var onTime = _latencies.Begin("get_auction", 1500);
        _now = 1502;
        _latencies.End(onTime, "OK");

        var report = Assert.Single(_latencies.Close());
        Assert.Equal(2, report.Count);
        Assert.Equal(410, report.Max);
        Assert.Equal(410, report.P99);
        // The samples are 410 and 2; P50 is the lower one itself, not their average of 206.
        Assert.Equal(2, report.P50);
    }

    [Fact]
    public void A_request_unanswered_at_the_close_is_a_failure_with_the_time_it_waited()
    {
        var answered = _latencies.Begin("check_winner", 1100);
        var stuck = _latencies.Begin("check_winner", 1200);
        _now = 1105;
        _latencies.End(answered, "OK");
        _now = 7000;
        var report = Assert.Single(_latencies.Close());
        _latencies.End(stuck, "OK");

        Assert.Equal(2, report.Count);
        Assert.Equal(1, report.Answered);
        Assert.Equal(1, report.Outcomes[Latencies.Pending]);
        // Closed at 7000, the stuck request is charged 7000 - 1200 = 5800. The End that follows
        // the close changes nothing in the report.
        Assert.Equal(5800, report.Max);
        Assert.True(LoadRun.IsFailure(Latencies.Pending));
        Assert.Single(_latencies.Close());
    }

    [Theory]
    [InlineData(999.9, false)]
    [InlineData(1000, true)]
    [InlineData(1999.9, true)]
    [InlineData(2000, false)]
    public void A_request_counts_by_when_it_was_due_wherever_it_completes(double due, bool counted)
    {
        var request = _latencies.Begin("bid_auction", due);
        // Completion at 5000 lies outside the window in all four cases, so the due time alone
        // decides: 1000 is in, 2000 is out.
        _now = 5000;
        _latencies.End(request, "NO_DOLLARS");
        var reports = _latencies.Close();
        Assert.Equal(counted, reports.Any(r => r.Count == 1));
    }

    [Theory]
    [InlineData("OK", false)]
    [InlineData("NO_DOLLARS", false)]
    [InlineData("CANT_VERIFY", true)]
    [InlineData("SERVER_ERROR", true)]
    [InlineData("TRANSPORT timeout", true)]
    public void Game_refusals_are_not_failures_but_anything_else_is(string outcome, bool failure) =>
        Assert.Equal(failure, LoadRun.IsFailure(outcome));
}

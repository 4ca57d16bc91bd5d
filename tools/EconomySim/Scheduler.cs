namespace Brindlecrest.EconomySim;

/// <summary>The server's clock in the simulation: it moves only when the scheduler moves it.</summary>
public sealed class SimClock(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public DateTimeOffset Now => GetUtcNow();

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void MoveTo(DateTimeOffset at) => Interlocked.Exchange(ref _ticks, Math.Max(at.UtcTicks, Interlocked.Read(ref _ticks)));
}

/// <summary>
/// Runs the players as plain async scripts on fake time. A player waits with <see cref="Until"/>; once every
/// player is waiting, the clock jumps to the earliest wake-up and wakes those due then. Nothing ever sleeps, and
/// players due at different moments never run at once, so a run replays the same way every time.
/// </summary>
public sealed class Scheduler(SimClock clock)
{
    private readonly Lock _gate = new();
    private readonly PriorityQueue<TaskCompletionSource, long> _waiting = new();
    private readonly List<Exception> _failures = [];
    private TaskCompletionSource _allWaiting = New();
    private int _running;

    public SimClock Clock => clock;

    public DateTimeOffset Now => clock.Now;

    /// <summary>Resumes the caller at <paramref name="at"/> (at once, after the others due now, when that has passed).</summary>
    public Task Until(DateTimeOffset at)
    {
        var wake = New();
        lock (_gate)
        {
            _waiting.Enqueue(wake, Math.Max(at.UtcTicks, clock.Now.UtcTicks));
            Park();
        }
        return wake.Task;
    }

    public Task Wait(TimeSpan span) => Until(clock.Now + span);

    /// <summary>Plays every script to its end; a script that throws stops the run with its exception.</summary>
    public async Task RunAsync(IReadOnlyList<Func<Task>> scripts)
    {
        lock (_gate)
            _running = scripts.Count;
        foreach (var script in scripts)
            _ = Task.Run(() => Play(script));
        while (true)
        {
            await _allWaiting.Task.ConfigureAwait(false);
            lock (_gate)
            {
                if (_failures.Count > 0)
                    throw new AggregateException(_failures);
                if (!_waiting.TryPeek(out _, out var next))
                    return;
                _allWaiting = New();
                clock.MoveTo(new DateTimeOffset(next, TimeSpan.Zero));
                while (_waiting.TryPeek(out _, out var at) && at == next)
                {
                    _running++;
                    _waiting.Dequeue().SetResult();
                }
            }
        }
    }

    private async Task Play(Func<Task> script)
    {
        try
        {
            await script().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            lock (_gate)
                _failures.Add(e);
        }
        lock (_gate)
            Park();
    }

    private void Park()
    {
        if (--_running == 0)
            _allWaiting.TrySetResult();
    }

    private static TaskCompletionSource New() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

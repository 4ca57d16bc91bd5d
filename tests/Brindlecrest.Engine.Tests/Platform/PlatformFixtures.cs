using System.Collections.Concurrent;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Engine.Tests.Platform;

/// <summary>A temporary data dir, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = Directory.CreateTempSubdirectory("brindlecrest-test-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>
/// Captures the engine-wide log for the duration of a test. Tests elsewhere may log meanwhile,
/// so assertions pick the lines they are about.
/// </summary>
public sealed class CapturedLog : IDisposable
{
    private readonly Action<LogLevel, string> _previous = EngineLog.Writer;
    private readonly StringWriter _errors = new();
    private readonly TempDir _dir = new();
    private readonly DiagnosticLog _log;

    public CapturedLog()
    {
        _log = new DiagnosticLog(_dir.File("test.log"), _errors);
        EngineLog.Writer = _log.Write;
    }

    public string[] Lines => System.IO.File.ReadAllLines(_dir.File("test.log"));

    /// <summary>What went to the terminal.</summary>
    public string Terminal => _errors.ToString();

    public void Dispose()
    {
        EngineLog.Writer = _previous;
        _log.Dispose();
        _dir.Dispose();
    }
}

/// <summary>
/// The main thread of a test: posts from any thread queue up, and each <see cref="RunFrame"/> runs what
/// was queued before it started, so anything posted while a frame runs waits for the next one.
/// </summary>
public sealed class TestMainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _posted = new(0);

    public TestMainThread()
    {
        Dispatch = new FrameDispatch(Post, () => Frame);
    }

    public int Frame { get; private set; }

    public FrameDispatch Dispatch { get; }

    public int ThreadId { get; } = Environment.CurrentManagedThreadId;

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        _posted.Release();
    }

    public void RunFrame()
    {
        Frame++;
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
            action();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, waking on posts; false after the deadline.</summary>
    public bool RunUntil(Func<bool> done, TimeSpan deadline)
    {
        var end = DateTime.UtcNow + deadline;
        while (!done())
        {
            if (DateTime.UtcNow > end)
                return false;
            _posted.Wait(TimeSpan.FromMilliseconds(50));
            RunFrame();
        }
        return true;
    }
}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualTime : TimeProvider
{
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

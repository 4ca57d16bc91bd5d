using Brindlecrest.Engine;

namespace Brindlecrest.Desktop;

/// <summary>
/// Keeps the log lines written before the log file is open (the window opens while the embedded server starts, and
/// the file comes with the platform services after both), for the file once it is open. Lines still held when it is
/// disposed go where the log went before.
/// </summary>
internal sealed class EarlyLog : IDisposable
{
    private readonly List<(LogLevel Level, string Line)> _lines = [];
    private readonly Action<LogLevel, string> _previous;
    private bool _holding = true;

    public EarlyLog()
    {
        _previous = EngineLog.Writer;
        EngineLog.Writer = Hold;
    }

    private void Hold(LogLevel level, string line)
    {
        lock (_lines)
            _lines.Add((level, line));
    }

    /// <summary>Stops holding: the log goes where it went before until <paramref name="open"/> opens its file, which then gets the held lines.</summary>
    public T Release<T>(Func<T> open)
    {
        Stop();
        var result = open();
        Flush();
        return result;
    }

    private void Stop()
    {
        if (!_holding)
            return;
        _holding = false;
        EngineLog.Writer = _previous;
    }

    private void Flush()
    {
        lock (_lines)
        {
            foreach (var (level, line) in _lines)
                EngineLog.Writer(level, line);
            _lines.Clear();
        }
    }

    public void Dispose()
    {
        Stop();
        Flush();
    }
}

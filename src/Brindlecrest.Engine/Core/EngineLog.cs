namespace Brindlecrest.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's diagnostic log: plain text lines handed to <see cref="Writer"/> (standard error by default).
/// Lines below <see cref="MinimumLevel"/> are dropped, so debug lines cost nothing in a normal run.
/// </summary>
public static class EngineLog
{
    public static readonly Action<LogLevel, string> StandardError = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    public static Action<LogLevel, string> Writer { get; set; } = StandardError;

    /// <summary>Info by default: the log holds what an operator wants; Debug adds the game's tracing lines.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");

    private static void Write(LogLevel level, string message)
    {
        if (level >= MinimumLevel)
            Writer(level, message);
    }
}

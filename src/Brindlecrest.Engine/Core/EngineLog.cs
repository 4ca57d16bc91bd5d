namespace Brindlecrest.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's diagnostic log: plain text lines handed to <see cref="Writer"/> (standard error by default).</summary>
public static class EngineLog
{
    public static readonly Action<LogLevel, string> StandardError = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    public static Action<LogLevel, string> Writer { get; set; } = StandardError;

    public static void Info(string message) => Writer(LogLevel.Info, message);

    public static void Warning(string message) => Writer(LogLevel.Warning, message);

    public static void Error(string message) => Writer(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) => Writer(LogLevel.Error, $"{context}: {ex}");
}

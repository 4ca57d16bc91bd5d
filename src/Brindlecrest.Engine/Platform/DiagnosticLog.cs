using System.Globalization;
using System.Text;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Plain-text diagnostic log: every line goes to the log file, warnings and errors also to stderr.
/// Safe to call from any thread (HTTP workers and the main thread share it). The platform bundle makes
/// it the writer behind <see cref="EngineLog"/>.
/// </summary>
public sealed class DiagnosticLog : IDisposable
{
    // Beyond this size the previous run's log is kept as one ".1" backup and a fresh file starts.
    private const long RotateBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter _errorOut;
    private StreamWriter? _file;

    public DiagnosticLog(string? filePath, TextWriter? errorOut = null)
    {
        _errorOut = errorOut ?? Console.Error;
        FilePath = filePath;
        if (filePath is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            if (File.Exists(filePath) && new FileInfo(filePath).Length > RotateBytes)
                File.Move(filePath, filePath + ".1", overwrite: true);
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errorOut.WriteLine($"Cannot open the log file {filePath}: {e.Message}");
        }
    }

    public string? FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Label(level)} {message}");
        lock (_gate)
        {
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down; stderr still gets warnings.
            }
            if (level >= LogLevel.Warning)
                _errorOut.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}

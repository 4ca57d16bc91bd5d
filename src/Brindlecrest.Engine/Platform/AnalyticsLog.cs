/*
 * Writes analytics events to a log file, one JSON object per line. The constructor opens the file
 * for appending and keeps the writer until Dispose. Each event is turned into text by Format,
 * which touches no shared state, and only the write itself is made under the lock. A null writer
 * means the file could not be opened or the log is disposed, and events are then dropped without
 * an error.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brindlecrest.Engine.Platform;

public interface IAnalytics
{
    /// <summary>Records a named event with optional key/value data.</summary>
    void Event(string name, IReadOnlyDictionary<string, object?>? data = null);
}

/// <summary>Analytics events as JSON lines in a log file: {"time":…,"event":…,"data":{…}}.</summary>
public sealed class AnalyticsLog : IAnalytics, IDisposable
{
    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private StreamWriter? _file;

    public AnalyticsLog(string filePath, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // The sharing flags let other processes read, append to, rename or delete the log
            // while it is open here.
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            // No byte order mark is written, so the first line parses as JSON like the rest.
            // AutoFlush hands each line to the system at once, so a crash of the program loses no
            // finished event.
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot open the analytics file {filePath}; events are dropped: {e.Message}");
        }
    }

    public void Event(string name, IReadOnlyDictionary<string, object?>? data = null)
    {
        string line = Format(name, data, _time.GetUtcNow());
        lock (_gate)
        {
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException e)
            {
                EngineLog.Warning($"Analytics event {name} dropped: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Taking the lock lets a write in progress finish first; clearing the field makes
            // later events and a second Dispose harmless.
            _file?.Dispose();
            _file = null;
        }
    }

    internal static string Format(string name, IReadOnlyDictionary<string, object?>? data, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            writer.WriteStartObject("data");
            foreach (var (key, value) in data ?? new Dictionary<string, object?>())
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or long or short or byte or uint or ulong:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float or double or decimal:
                writer.WriteNumberValue(Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
            default:
                // Other types are stored as invariant text, so an enum value becomes its name in
                // quotes.
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}

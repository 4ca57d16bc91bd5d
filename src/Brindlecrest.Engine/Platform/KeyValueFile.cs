using System.Globalization;
using System.Text.Json;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Ints and texts by key, kept in one JSON object on disk. Every change is written at once, atomically, by a
/// background writer: flushing a file to disk takes milliseconds, too long for the frame that made the change.
/// The writer only ever writes the newest state, so a burst of changes costs one write. A file that cannot
/// be read is set aside (renamed with a timestamp) and the store starts empty.
/// </summary>
internal sealed class KeyValueFile
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly string _what;
    private readonly bool _ownerOnly;
    private readonly object _gate = new();
    private byte[]? _pending;
    private Task _writer = Task.CompletedTask;
    private bool _writing;
    private bool _failed;

    public KeyValueFile(string path, string what, bool ownerOnly)
    {
        _path = path;
        _what = what;
        _ownerOnly = ownerOnly;
        Load();
    }

    public bool TryGet(string key, out object value) => _values.TryGetValue(key, out value!);

    public bool Has(string key) => _values.ContainsKey(key);

    public void Set(string key, object value)
    {
        _values[key] = value;
        Changed();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        Changed();
    }

    /// <summary>Waits until every change is on disk; retries a write that failed (for example on a full disk).</summary>
    public void Save()
    {
        Task writer;
        lock (_gate)
        {
            if (_failed && _pending is null)
                Queue(Serialize());
            writer = _writer;
        }
        writer.Wait();
    }

    private void Changed()
    {
        lock (_gate)
            Queue(Serialize());
    }

    // Called holding the gate.
    private void Queue(byte[] content)
    {
        _pending = content;
        if (_writing)
            return;
        _writing = true;
        _writer = Task.Run(WriteAll);
    }

    private void WriteAll()
    {
        while (true)
        {
            byte[]? content;
            lock (_gate)
            {
                content = _pending;
                _pending = null;
                if (content is null)
                {
                    _writing = false;
                    return;
                }
            }
            try
            {
                AtomicFile.Write(_path, content, _ownerOnly);
                lock (_gate)
                    _failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                    _failed = true;
                // The message names the file only: the values may be secrets.
                EngineLog.Error($"Cannot write the {_what} file {_path}: {e.Message}");
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is int number)
                    writer.WriteNumber(key, number);
                else
                    writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        if (!File.Exists(_path))
            return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                    _values[property.Name] = property.Value.GetString()!;
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int number))
                    _values[property.Name] = number;
                else
                    throw new JsonException($"the value of a key is a {property.Value.ValueKind}");
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            SetAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot read the {_what} file {_path}; starting with defaults: {e.Message}");
        }
    }

    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{_path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++)
            target = $"{_path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(_path, target);
            EngineLog.Warning($"The {_what} file {_path} is unreadable ({reason}); kept it as {target} and started with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The {_what} file {_path} is unreadable ({reason}) and could not be set aside ({e.Message}); started with defaults.");
        }
    }
}

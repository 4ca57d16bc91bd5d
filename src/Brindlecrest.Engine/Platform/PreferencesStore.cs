namespace Brindlecrest.Engine.Platform;

/// <summary>The device's preferences: ints and texts by key, in "prefs.json" of the data dir.</summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly KeyValueFile _file;

    public PreferencesStore(string dataDir)
    {
        _file = new KeyValueFile(Path.Combine(dataDir, FileName), "preferences", ownerOnly: false);
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is missing or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _file.TryGet(key, out var value) && value is int number ? number : defaultValue;

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is missing or holds an int.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _file.TryGet(key, out var value) && value is string text ? text : defaultValue;

    public void SetInt(string key, int value) => _file.Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _file.Set(key, value);
    }

    public bool HasKey(string key) => _file.Has(key);

    public void DeleteKey(string key) => _file.Delete(key);

    public void DeleteAll() => _file.DeleteAll();

    /// <summary>Changes are written in the background as they happen; this waits until they are on disk
    /// and retries a write that failed.</summary>
    public void Save() => _file.Save();
}

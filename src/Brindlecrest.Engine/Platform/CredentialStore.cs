namespace Brindlecrest.Engine.Platform;

/// <summary>
/// The remembered login, in "credentials.json" of the data dir: created readable and writable by
/// its owner only (0600) and written atomically. Values are never logged.
/// </summary>
public sealed class CredentialStore
{
    public const string FileName = "credentials.json";

    private readonly KeyValueFile _file;

    public CredentialStore(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        RestrictExisting(path);
        _file = new KeyValueFile(path, "credentials", ownerOnly: true);
    }

    public string GetString(string key, string defaultValue = "") =>
        _file.TryGet(key, out var value) && value is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _file.Set(key, value);
    }

    public bool HasKey(string key) => _file.Has(key);

    public void DeleteKey(string key) => _file.Delete(key);

    public void DeleteAll() => _file.DeleteAll();

    /// <summary>Waits until every change is on disk.</summary>
    public void Save() => _file.Save();

    // A file copied in from elsewhere may be world-readable; narrow it before reading it.
    private static void RestrictExisting(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
            return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.GetUnixFileMode(path) != ownerOnly)
            File.SetUnixFileMode(path, ownerOnly);
    }
}

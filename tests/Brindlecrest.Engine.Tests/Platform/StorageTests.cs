/*
 * Checks PreferencesStore and CredentialStore on real files in a temp folder: what a save keeps,
 * what becomes of a damaged file, and which file mode credentials get. A restart is played by
 * building another store on the same folder, so a value read there must have gone through Save and
 * the disk. CapturedLog shows whether a problem was reported, and without the secrets.
 */
using System.Runtime.Versioning;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Engine.Tests.Platform;

/// <summary>
/// File modes as used here exist only on Unix. The attribute informs the platform analyser; it does
/// not skip the tests by itself.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// Mode 0600: the owner may read and write, group and others nothing.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly TempDir _dir = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Preferences_survive_a_restart_and_keep_ints_apart_from_texts()
    {
        var first = new PreferencesStore(_dir.Path);
        first.SetInt("tutorialStage", 3);
        first.SetString("lastDate", "2026-12-23 10:00:00 \"ąę\"");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.Save();

        var second = new PreferencesStore(_dir.Path);
        Assert.Equal(3, second.GetInt("tutorialStage"));
        Assert.Equal("2026-12-23 10:00:00 \"ąę\"", second.GetString("lastDate"));
        Assert.False(second.HasKey("gone"));
        // A key holding the other kind reads as the default.
        Assert.Equal(-1, second.GetInt("lastDate", -1));
        Assert.Equal("none", second.GetString("tutorialStage", "none"));

        second.DeleteAll();
        second.Save();
        Assert.False(new PreferencesStore(_dir.Path).HasKey("tutorialStage"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_previous_file_intact()
    {
        var store = new PreferencesStore(_dir.Path);
        store.SetInt("LAST_MESSAGE_ID", 41);
        store.Save();
        // What a crash between writing the temp file and renaming it leaves behind.
        File.WriteAllText(AtomicFile.TempPathFor(_dir.File(PreferencesStore.FileName)), "{\"LAST_MESSAGE_ID\": 4");

        var reloaded = new PreferencesStore(_dir.Path);
        // The half-written temp file is ignored on loading; the save below must also succeed with
        // it still in the way.
        Assert.Equal(41, reloaded.GetInt("LAST_MESSAGE_ID"));
        reloaded.SetInt("LAST_MESSAGE_ID", 42);
        reloaded.Save();
        Assert.Equal(42, new PreferencesStore(_dir.Path).GetInt("LAST_MESSAGE_ID"));
        // A left-over temp file is no corruption, so no line naming this folder may be logged.
        Assert.DoesNotContain(_log.Lines, l => l.Contains(_dir.Path, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are cut-off JSON, an empty file, a root that is no object, a value that is an
    /// array and a number that is no integer. The last two are valid JSON, yet one unsupported
    /// value sets the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{\"tutorialStage\": 3")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"tutorialStage\": [3]}")]
    [InlineData("{\"tutorialStage\": 3.5}")]
    public void A_corrupt_file_is_set_aside_with_one_log_line_and_the_store_starts_empty(string content)
    {
        string path = _dir.File(PreferencesStore.FileName);
        File.WriteAllText(path, content);

        var store = new PreferencesStore(_dir.Path);

        Assert.False(store.HasKey("tutorialStage"));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, PreferencesStore.FileName + ".corrupt-*"));
        // The player's data is kept as it was, under a name whose ending the test leaves open.
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file is moved, not copied, so the next start does not trip over it again.
        Assert.False(File.Exists(path));
        Assert.Contains("kept it as", Assert.Single(_log.Lines, l => l.Contains(_dir.Path, StringComparison.Ordinal)));

        store.SetInt("tutorialStage", 1);
        store.Save();
        Assert.Equal(1, new PreferencesStore(_dir.Path).GetInt("tutorialStage"));
    }

    [Fact]
    public void Credentials_file_is_owner_only_even_over_a_stray_wide_temp_file()
    {
        string path = _dir.File(CredentialStore.FileName);
        string temp = AtomicFile.TempPathFor(path);
        // Writing into an existing file keeps its mode, and a rename carries that mode along.
        // Unless the store deals with this 0644 file first, the credentials would end up readable
        // by everyone.
        File.WriteAllText(temp, "left over");
        File.SetUnixFileMode(temp, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = new CredentialStore(_dir.Path);
        store.SetString("user", "ala@example.com");
        store.SetString("pass", "0CC175B9C0F1B6A831C399E269772661");
        store.Save();

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        Assert.False(File.Exists(temp));
        var reloaded = new CredentialStore(_dir.Path);
        Assert.Equal("ala@example.com", reloaded.GetString("user"));
        reloaded.DeleteKey("user");
        reloaded.DeleteKey("pass");
        reloaded.Save();
        Assert.False(new CredentialStore(_dir.Path).HasKey("pass"));
    }

    [Fact]
    public void A_world_readable_credentials_file_is_narrowed_when_opened()
    {
        string path = _dir.File(CredentialStore.FileName);
        File.WriteAllText(path, "{\"user\": \"ala@example.com\"}");
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.OtherRead);

        // Nothing is saved here: opening the store has to narrow the mode of the existing file.
        Assert.Equal("ala@example.com", new CredentialStore(_dir.Path).GetString("user"));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_corrupt_credentials_file_is_set_aside_without_logging_its_content()
    {
        // The JSON is cut off inside a recognisable value, so a log line that quoted the content
        // would be caught below.
        File.WriteAllText(_dir.File(CredentialStore.FileName), "{\"pass\": \"SECRETDIGEST");

        var store = new CredentialStore(_dir.Path);

        Assert.False(store.HasKey("pass"));
        Assert.Single(_log.Lines, l => l.Contains(_dir.Path, StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("SECRETDIGEST", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir.Path, CredentialStore.FileName + ".corrupt-*"));
    }
}

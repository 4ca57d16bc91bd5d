/*
 * Covers the small services between the engine and the machine: device facts, version, web links,
 * analytics, texts, the rating prompt, logging and the bundle that builds the services together.
 * Tests work on temporary folders, one serving as the data folder and another as the root under
 * which system files are looked up, so results do not depend on the computer's own files. Log
 * output is captured so that messages can be counted. Several tests build a service again over the
 * same folder to see what survives a restart.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Engine.Tests.Platform;

/// <summary>
/// The platform attribute lets the Unix file mode calls below compile without platform warnings.
/// The test framework makes a new instance per test, so each starts with its own folders and log.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly TempDir _root = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _root.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Writes a file under the pretend system root, making its parent folders first because writing
    /// a file does not create them.
    /// </summary>
    private void SystemFile(string path, string content)
    {
        string full = _root.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
    }

    [Fact]
    public void The_device_id_is_made_once_per_data_dir()
    {
        string id = new DeviceInfo(_dir.Path, _root.Path).UniqueIdentifier;
        using var other = new TempDir();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DeviceInfo(_dir.Path, _root.Path).UniqueIdentifier);
        // The system root is the same and only the data folder differs, so the id belongs to the
        // data folder and not to the machine.
        Assert.NotEqual(id, new DeviceInfo(other.Path, _root.Path).UniqueIdentifier);
    }

    [Fact]
    public void Hardware_figures_come_from_the_system_files()
    {
        SystemFile("sys/class/power_supply/BAT0/capacity", "57\n");
        SystemFile("sys/devices/virtual/dmi/id/product_name", "ThinkPad X1\n");
        SystemFile("proc/cpuinfo", "processor\t: 0\nmodel name\t: Test CPU 9000\ncpu MHz\t\t: 2400.7\n");
        SystemFile("proc/meminfo", "MemTotal:       16384000 kB\nMemFree: 1 kB\n");

        var device = new DeviceInfo(_dir.Path, _root.Path);

        // The raw text needs converting: 57 percent becomes 0.57, 2400.7 MHz is rounded up to 2401
        // rather than cut off, and 16384000 kB / 1024 gives 16000 MB. Trailing line breaks must
        // not end up in the names.
        Assert.Equal(0.57f, device.BatteryLevel);
        Assert.Equal("ThinkPad X1", device.DeviceModel);
        Assert.Equal("Test CPU 9000", device.ProcessorType);
        Assert.Equal(2401, device.ProcessorFrequencyMhz);
        Assert.Equal(16000, device.SystemMemoryMb);
    }

    [Fact]
    public void A_machine_without_battery_or_system_files_reports_unknowns_honestly()
    {
        var device = new DeviceInfo(_dir.Path, _root.Path);

        // The system root is empty here. An unknown battery is −1, since 0 would read as an empty
        // one. Memory and processor must still have values, so they cannot depend on the system
        // files alone.
        Assert.Equal(-1f, device.BatteryLevel);
        Assert.Equal("Desktop", device.DeviceModel);
        Assert.Equal(0, device.ProcessorFrequencyMhz);
        Assert.True(device.SystemMemoryMb > 0);
        Assert.False(string.IsNullOrEmpty(device.ProcessorType));
    }

    [Fact]
    public void The_version_drops_the_source_revision()
    {
        string version = AppVersion.Read(typeof(AppVersion).Assembly);

        // .NET builds can append the source revision to the version after a plus sign.
        Assert.DoesNotContain("+", version);
        Assert.NotEmpty(version);
        Assert.Equal(version, AppVersion.Read(typeof(AppVersion).Assembly));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a b;rm -rf ~", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_web_pages_are_opened_and_the_url_stays_one_argument(string url, bool opened)
    {
        var launches = new List<(string Program, string Argument)>();
        // The launcher is passed in as a delegate, so the test records the call and starts no
        // program.
        var opener = new UrlOpener((program, argument) => launches.Add((program, argument)));

        Assert.Equal(opened, opener.Open(url));

        if (opened)
        {
            var (program, argument) = Assert.Single(launches);
            Assert.Equal("xdg-open", program);
            // The expected argument is the escaped form of the address: spaces become %20, so "a
            // b;rm -rf ~" stays one piece and cannot split into further arguments.
            Assert.Equal(new Uri(url).AbsoluteUri, argument);
        }
        else
            Assert.Empty(launches);
    }

    [Fact]
    public void Analytics_events_are_one_json_line_each()
    {
        var time = new ManualTime();
        string path = _dir.File("analytics.log");
        // The log is disposed before the file is read, so that its lines are written out and the
        // file is closed.
        using (var analytics = new AnalyticsLog(path, time))
        {
            analytics.Event("NewUser");
            analytics.Event("user-pocket", new Dictionary<string, object?> { ["dollars"] = 120, ["level"] = 3, ["email"] = "a\"b@c.pl" });
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("NewUser", first.RootElement.GetProperty("event").GetString());
        // An event sent without data still gets an empty data object, so readers need not handle a
        // missing one.
        Assert.Empty(first.RootElement.GetProperty("data").EnumerateObject());
        using var second = JsonDocument.Parse(lines[1]);
        var data = second.RootElement.GetProperty("data");
        Assert.Equal(120, data.GetProperty("dollars").GetInt32());
        // The quote inside the value shows that values are escaped when written; unescaped, it
        // would break the line's JSON.
        Assert.Equal("a\"b@c.pl", data.GetProperty("email").GetString());
    }

    [Fact]
    public void Localisation_gives_the_text_or_the_key_with_one_log_line_per_missing_key()
    {
        string path = _dir.File("en.json");
        File.WriteAllText(path, "{\"win_screen_title_text\": \"You won!\"}");
        var table = LocalisationTable.Load(path);

        Assert.Equal("You won!", table.Get("win_screen_title_text"));
        Assert.Equal("shop_screen_single_text", table.Get("shop_screen_single_text"));
        // The second lookup of the same missing key returns the key again but must not add to the
        // log.
        Assert.Equal("shop_screen_single_text", table.Get("shop_screen_single_text"));
        Assert.Single(_log.Lines, l => l.Contains("shop_screen_single_text", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_localisation_file_leaves_keys_readable()
    {
        var table = LocalisationTable.Load(_dir.File("nope.json"));

        Assert.Equal("level_screen_lvl_text", table.Get("level_screen_lvl_text"));
        // A missing file is not an error for the caller; it is reported in one log line that names
        // the path.
        Assert.Single(_log.Lines, l => l.Contains(_dir.Path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Territory and encoding are cut off, so "pl_PL.UTF-8" gives "pl". C and POSIX name no human
    /// language and give null, as does a blank name.
    /// </summary>
    [Theory]
    [InlineData("pl_PL.UTF-8", "pl")]
    [InlineData("en_GB", "en")]
    [InlineData("de", "de")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("  ", null)]
    public void The_system_language_is_the_first_part_of_the_locale_name(string locale, string? language) =>
        Assert.Equal(language, LocalisationTable.LanguageOf(locale));

    [Fact]
    public void The_rate_prompt_shows_once_from_the_fifth_launch()
    {
        int shown = 0;
        for (int launch = 1; launch <= 7; launch++)
        {
            // Each round stands for one launch: a new store and prompt over the same folder, so
            // only what was saved carries over.
            var preferences = new PreferencesStore(_dir.Path);
            var prompt = new RatePrompt(preferences);
            prompt.Shown += () => shown++;
            prompt.RequestShow();
            // The repeated request must neither show the prompt twice nor count as another launch.
            // If requests were counted, the prompt would appear in the third round already.
            prompt.RequestShow();
            preferences.Save();
            Assert.Equal(launch >= 5 ? 1 : 0, shown);
        }
    }

    [Fact]
    public void Debug_lines_are_dropped_unless_asked_for_and_only_trouble_reaches_the_terminal()
    {
        EngineLog.Debug("tick 1");
        EngineLog.Info("note");
        EngineLog.MinimumLevel = LogLevel.Debug;
        try
        {
            EngineLog.Debug("tick 2");
        }
        finally
        {
            // The level is static and shared with other tests, so it is put back even if the
            // logging throws.
            EngineLog.MinimumLevel = LogLevel.Info;
        }
        EngineLog.Debug("tick 3");
        EngineLog.Warning("trouble");

        // Past the time stamp "yyyy-MM-dd HH:mm:ss.fff ".
        Assert.Equal(["INFO note", "DEBUG tick 2", "WARN trouble"], _log.Lines.Select(line => line[24..]));
        // The terminal text must be this single line, so the info and debug lines reached the log
        // but not the terminal.
        Assert.Equal("WARN trouble", _log.Terminal.Trim()[24..]);
    }

    [Fact]
    public void The_bundle_builds_every_service_over_its_data_dir()
    {
        // Neither folder exists yet, so the bundle has to create the whole path.
        string data = Path.Combine(_dir.Path, "nested", "data");
        using (var platform = new PlatformServices(data, FrameDispatch.For(new GameLoop()), "http://127.0.0.1:9/api"))
        {
            platform.Preferences.SetInt("tutorialStage", 2);
            platform.Credentials.SetString("user", "ala@example.com");
            Assert.True(platform.Reachability.IsReachable);
            EngineLog.Info("bundle log line");
        }

        // The mask keeps the nine permission bits and drops special bits such as setgid. What
        // remains must be access for the owner only.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(data) & (UnixFileMode)0b111_111_111);
        Assert.Contains("bundle log line", File.ReadAllText(Path.Combine(data, "logs", "brindlecrest.log")));
        // Nothing in the test saves the stores, so disposing the bundle must have written both
        // files.
        Assert.True(File.Exists(Path.Combine(data, PreferencesStore.FileName)));
        Assert.True(File.Exists(Path.Combine(data, CredentialStore.FileName)));
    }

}

/*
 * Checks LocalisationTable on three small tables in a temp folder, then the same tables through
 * PlatformServices and through LocalisedText labels in a scene. English has one key more than
 * Polish, and the German file is broken JSON, so both a missing text and an unreadable table have
 * a case. CapturedLog holds the lines that those two cases must produce.
 */
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Engine.Tests.Platform;

public sealed class LocalisationTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly CapturedLog _log = new();
    private readonly string _tables;

    public LocalisationTests()
    {
        _tables = Directory.CreateDirectory(_dir.File("localisation")).FullName;
        File.WriteAllText(Path.Combine(_tables, "en.json"), """{"shop": "Shop", "bank": "Bank", "only_en": "English only"}""");
        File.WriteAllText(Path.Combine(_tables, "pl.json"), """{"shop": "Sklep", "bank": "Bank"}""");
        File.WriteAllText(Path.Combine(_tables, "de.json"), "{ broken");
    }

    public void Dispose()
    {
        // Puts the previous engine-wide log writer back, which would otherwise keep pointing at
        // this test's closed log.
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, so " PL " finds pl. The de file exists but cannot
    /// be parsed, "../pl" is no language of this folder, and null asks for none, so these three end
    /// in English.
    /// </summary>
    [Theory]
    [InlineData("pl", "pl", "Sklep")]
    [InlineData(" PL ", "pl", "Sklep")]
    [InlineData("de", "en", "Shop")]
    [InlineData("../pl", "en", "Shop")]
    [InlineData(null, "en", "Shop")]
    public void A_folder_starts_in_the_asked_language_when_it_has_a_readable_table_else_in_english(string? asked, string language, string shop)
    {
        var table = LocalisationTable.LoadFolder(_tables, asked);

        Assert.Equal((language, shop), (table.Language, table.Get("shop")));
        // The broken de table is not offered as a choice, whichever language was asked for.
        Assert.Equal(["en", "pl"], table.Languages);
        Assert.Single(_log.Lines, l => l.Contains("de.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_switch_changes_every_text_and_the_version_and_a_missing_text_falls_back_to_english_then_the_key()
    {
        var table = LocalisationTable.LoadFolder(_tables, "en");
        Assert.True(table.Switch("pl"));
        Assert.Equal((1, "Sklep", "English only", "no_such_key"), (table.Version, table.Get("shop"), table.Get("only_en"), table.Get("no_such_key")));
        // A second lookup of the same missing text must not log again; the next assertion still
        // finds a single line.
        table.Get("only_en");
        Assert.Single(_log.Lines, l => l.Contains("No pl text for \"only_en\"", StringComparison.Ordinal));

        Assert.False(table.Switch("fr"));
        Assert.True(table.Switch("pl"));
        // Neither the unknown fr nor the repeated pl counts as a change: Version stays at 1,
        // although the repeat returns true.
        Assert.Equal((1, "pl"), (table.Version, table.Language));
        // Naming a language reads that table without switching away from pl.
        Assert.Equal("Shop", table.Get("shop", "en"));
    }

    [Theory]
    [InlineData("pl", "Sklep")]
    [InlineData("", "Shop")]
    public void The_platform_starts_in_the_language_the_player_chose(string chosen, string shop)
    {
        var data = _dir.File("data");
        var preferences = new PreferencesStore(data);
        preferences.SetString(LocalisationTable.LanguageKey, chosen);
        // Saved first, because the platform is given only the folder and has to read the choice
        // from disk.
        preferences.Save();
        // Without a choice the system's language decides: English here, whatever the machine says.
        var system = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", "en_GB.UTF-8");
        try
        {
            using var platform = new PlatformServices(data, FrameDispatch.For(new GameLoop()), null, _tables);
            Assert.Equal(shop, platform.Localisation.Get("shop"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even when the assertion
            // fails; a null value removes it again.
            Environment.SetEnvironmentVariable("LC_ALL", system);
        }
    }

    [Fact]
    public void Bound_labels_follow_a_switch_at_once_shown_hidden_or_cloned()
    {
        var loop = new GameLoop();
        using var platform = new PlatformServices(_dir.File("data"), FrameDispatch.For(loop), null, _tables);
        // Builds a Text with a LocalisedText beside it on one node. A null format shows the text
        // as it is, while "<b>{0}</b>" wraps it.
        Text Label(string name, string key, string? format = null)
        {
            var node = new Node(name, loop.Scene.UiRoot);
            var text = node.AddComponent<Text>();
            var bound = node.AddComponent<LocalisedText>();
            bound.Format = format;
            bound.Key = key;
            return text;
        }
        var shown = Label("Shown", "shop", "<b>{0}</b>");
        var hidden = Label("Hidden", "shop");
        hidden.Node.SetActive(false);
        var clone = Node.Clone(shown.Node, loop.Scene.UiRoot).GetComponent<Text>()!;
        loop.Tick(0.016f);
        Assert.Equal(("<b>Shop</b>", "Shop", "<b>Shop</b>"), (shown.Value, hidden.Value, clone.Value));

        platform.Localisation.Switch("pl");
        loop.Tick(0.016f);
        // The inactive label still holds the English text after the tick, while the clone follows
        // the switch just as its source does.
        Assert.Equal(("<b>Sklep</b>", "Shop", "<b>Sklep</b>"), (shown.Value, hidden.Value, clone.Value));
        // A label switched off meanwhile reads the new language the moment it comes on, before it is drawn.
        hidden.Node.SetActive(true);
        Assert.Equal("Sklep", hidden.Value);
    }
}

/*
 * Checks that labels, popups and messages follow the chosen language, and that device options
 * outlive both a restart and a new registration. Start builds a client over the test's own folder,
 * listens in on its log and lets the panels settle. To restart, a test disposes the client and
 * calls Start again on the same folder, so only what was saved there carries over.
 */
using System.Text.Json;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Tests.Core;

[Collection("Scene")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Owned by the test: the harness deletes only a folder it made itself, so this one survives a
    /// restart.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly List<string> _log = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this is the writer from before the
    /// harness put in its own.
    /// </summary>
    private readonly Action<LogLevel, string> _previousLog = EngineLog.Writer;
    private ClientHarness _client;

    public LanguageTests()
    {
        _client = Start();
    }

    public void Dispose()
    {
        // The folder goes last, because the client keeps its files there until it is disposed.
        EngineLog.Writer = _previousLog;
        _client.Dispose();
        _dir.Dispose();
    }

    private ClientHarness Start()
    {
        var client = new ClientHarness(_dir.Path);
        // The harness's platform writes the log to its file; the test listens in on it as well.
        var file = EngineLog.Writer;
        // Forwards to the captured writer; calling EngineLog.Writer in here would call this same
        // lambda without end.
        EngineLog.Writer = (level, line) =>
        {
            _log.Add(line);
            file(level, line);
        };
        client.Frames(2);
        // Clicks aim at where a panel is now, so it must have come to rest before a test uses it.
        client.SettlePanels();
        return client;
    }

    /// <summary>
    /// Takes the first text at or below the node, so a button's path yields its label, even on a
    /// screen that is off.
    /// </summary>
    private string Shown(string path) => _client.Node(path).GetComponentsInChildren<Text>(includeInactive: true)[0].PlainText;

    private static Dictionary<string, string> Table(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(Path.Combine(ClientHarness.LocalisationFolder, language + ".json")))!;

    [Fact]
    public void Every_label_of_the_scene_is_bound_to_a_key_both_tables_have()
    {
        var english = Table("en");
        var polish = Table("pl");
        // Covers interface and world, inactive nodes included, since most screens are off at the
        // start.
        var keys = _client.Loop.Scene.UiRoot.GetComponentsInChildren<LocalisedText>(includeInactive: true)
            .Concat(_client.Loop.Scene.WorldRoot.GetComponentsInChildren<LocalisedText>(includeInactive: true))
            .Select(l => l.Key).Distinct().ToList();

        // Without a minimum, a search that found no labels would pass the check below.
        Assert.True(keys.Count > 40, $"{keys.Count} bound labels");
        Assert.All(keys, key => Assert.True(english.ContainsKey(key) && polish.ContainsKey(key), key));
        Assert.DoesNotContain(_log, l => l.Contains("localised text", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_to_polish_changes_every_label_at_once_and_the_texts_made_later_and_survives_a_restart()
    {
        Assert.Equal("Welcome to Brindlecrest", Shown(LoginScreenLayout.PanelPath + "/Title"));

        OptionsManager.Instance.SetLanguage("pl");
        _client.Frames(1);
        Assert.Equal("pl", OptionsManager.Instance.Language);
        Assert.Equal("Witaj w Brindlecrest", Shown(LoginScreenLayout.PanelPath + "/Title"));
        Assert.Equal("Graj jako gość", Shown(LoginScreenLayout.QuestBtnPath));
        Assert.Equal("Hasło", Shown(LoginScreenLayout.PanelPath + "/PasswordField/Placeholder"));
        Assert.Equal("Nowy Jork", Shown(MapLayout.CitiesPath + "/NewYork/Name"));
        // A name plaque is as wide as its name in the new language.
        var name = _client.Node(MapLayout.CitiesPath + "/Shop/Name/Text").GetComponent<Text>()!;
        Assert.Equal("Twój sklep", name.Value);
        Assert.Equal(name.PreferredWidth + NamePlaque.Padding, name.Node.Parent!.Rect.SizeDelta.X, 1);
        // A screen that was off reads the language as it comes on.
        RegisterScreen.Instance.Show(true, false);
        Assert.Equal("Załóż konto", Shown(RegisterScreenLayout.LoginBtnPath));
        RegisterScreen.Instance.Hide();

        // With the fields left empty this raises the e-mail popup, whose text is made only now,
        // after the switch.
        _client.Click(LoginScreenLayout.LoginBtnPath);
        _client.SettlePanels();
        Assert.Equal("Adres e-mail jest pusty", _client.ShownPopup);
        Assert.Equal("OK", Shown(PopupScreenLayout.YesBtnPath));
        // A code without a text of its own gets the general message, also in Polish.
        Assert.Equal("Serwer nie mógł teraz tego zrobić. Spróbuj ponownie.", ErrorTexts.For("SOMETHING_NEW"));
        Assert.Equal("Bank: już wkrótce, w jednej z kolejnych aktualizacji.", CityItem.RouteFor(CityType.Bank).Notice);

        // The harness writes a default preferences file only where none exists, so the second
        // start reads the saved "pl".
        _client.Dispose();
        _client = Start();
        Assert.Equal("Witaj w Brindlecrest", Shown(LoginScreenLayout.PanelPath + "/Title"));
        // There is no switch to "de": the language stays "pl", and the saved file must agree.
        OptionsManager.Instance.SetLanguage("de");
        Assert.Equal("pl", OptionsManager.Instance.Language);
        _client.Platform.Preferences.Save();
        Assert.Equal("pl", JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.Path, PreferencesStore.FileName)))
            .RootElement.GetProperty(OptionsManager.LanguageKey).GetString());
    }

    [Fact]
    public void A_new_registration_clears_the_players_data_but_keeps_the_device_options()
    {
        OptionsManager.Instance.SetLanguage("pl");
        OptionsManager.Instance.SetEffectsOn(false);
        OptionsManager.Instance.SetMusicVolume(20);
        // Stands for the player's data, which has to go, beside the three device options set
        // above, which have to stay.
        _client.Platform.Preferences.SetInt("LAST_MESSAGE_ID", 3);
        _client.Script.Reply("register", Replies.Login());
        LoginScreen.Instance.OnSwitch();
        // The register panel must have flown in before its toggle and fields are clicked.
        _client.SettlePanels();
        _client.Click(RegisterScreenLayout.AgreementTogglePath);
        _client.Type(RegisterScreenLayout.NameFieldPath, "Ada");
        _client.Type(RegisterScreenLayout.EmailFieldPath, "ada@example.com");
        _client.Type(RegisterScreenLayout.PasswordFieldPath, "pw");
        _client.Click(RegisterScreenLayout.LoginBtnPath);
        _client.Frames(3);
        // Proves the registration went out; otherwise the checks after the restart would say
        // nothing about it.
        Assert.Single(_client.Script.RequestsFor("register"));

        // Restarting makes the checks read what reached the disk, not values still held in memory.
        _client.Dispose();
        _client = Start();
        Assert.False(_client.Platform.Preferences.HasKey("LAST_MESSAGE_ID"));
        Assert.Equal(("pl", false, 20), (OptionsManager.Instance.Language, OptionsManager.Instance.EffectsOn, OptionsManager.Instance.MusicVolume));
    }
}

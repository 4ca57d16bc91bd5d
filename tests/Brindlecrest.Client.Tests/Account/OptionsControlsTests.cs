/*
 * Checks the option controls for sound, fullscreen and language, first on a bare host node and
 * then inside the settings screen of a running client. The constructor starts a client, hides its
 * screens and builds the controls under the host; the tests then click or press keys, let frames
 * pass, and compare the controls with OptionsManager, the audio and the window. Small helpers turn
 * a control's name into its scene path and read its component. The managers are reached through
 * static instances, so the class shares the "Scene" collection, whose tests do not run side by
 * side.
 */
using System.Numerics;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using L = Brindlecrest.Client.Account.OptionsControlsLayout;

namespace Brindlecrest.Client.Tests.Account;

[Collection("Scene")]
public sealed class OptionsControlsTests : IDisposable
{
    private const string Host = "Host";

    private readonly ClientHarness _client = new();

    public OptionsControlsTests()
    {
        // The frames run before UIManager.Instance is used, and its screens are then switched off
        // to leave the host alone on view.
        _client.Frames(2);
        UIManager.Instance.SetChildren(false);
        var host = new Node(Host, _client.Loop.Scene.UiRoot);
        host.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(980, 560));
        // Built switched off, as its screen is, and shown afterwards.
        host.SetActive(false);
        L.Build(host);
        host.SetActive(true);
        _client.Frames(1);
    }

    public void Dispose() => _client.Dispose();

    private static string Path(string control) => L.PathIn(Host, control);

    private OptionsManager Options => OptionsManager.Instance;

    private Slider Slider(string name) => _client.Node(Path(name)).GetComponent<Slider>()!;

    private Toggle Toggle(string path) => _client.Node(Path(path)).GetComponent<Toggle>()!;

    private string Label(string path) => _client.Node(Path(path)).GetComponentInChildren<Text>()!.PlainText;

    // Presses the slider at a share of its width, as a click on its track would.
    private void ClickSlider(string name, float share)
    {
        // A share of 0 is the left edge and 1 the right: on a track from 100 to 300, a share of
        // 0.25 clicks at x = 150.
        var rect = _client.Loop.Scene.ScreenRect(_client.Node(Path(name)));
        _client.Loop.Input.Click(new Vector2(rect.XMin + rect.Width * share, rect.Center.Y));
        _client.Frames();
    }

    [Fact]
    public void The_controls_show_the_options_and_each_changes_its_own_at_once()
    {
        // The starting options: effects on at 80, music on at 50, fullscreen off.
        Assert.Equal((true, 80f, "80%", true, 50f, false), (Toggle(L.EffectsToggle).IsOn, Slider(L.EffectsSlider).Value,
            _client.Node(Path(L.EffectsSlider + "/" + L.Value)).GetComponent<Text>()!.Value, Toggle(L.MusicToggle).IsOn, Slider(L.MusicSlider).Value,
            Toggle(L.FullscreenToggle).IsOn));

        ClickSlider(L.EffectsSlider, 0.25f);
        // A quarter of the track aims at 25; the range leaves room for the exact place of the
        // click.
        Assert.InRange(Options.EffectsVolume, 23, 27);
        // The option is a percentage and the audio takes a fraction, so 25 must arrive as 0.25.
        Assert.Equal(Options.EffectsVolume / 100f, _client.Loop.Audio.EffectsVolume, 3);
        _client.Click(Path(L.MusicToggle));
        Assert.False(Options.MusicOn);
        Assert.False(_client.Loop.Audio.MusicOn);
        // The volume of a sound switched off rests.
        ClickSlider(L.MusicSlider, 0.9f);
        // Still the starting 50, although a click at 0.9 would otherwise have set about 90.
        Assert.Equal(50, Options.MusicVolume);

        _client.Click(Path(L.FullscreenToggle));
        Assert.True(_client.Loop.Window.Fullscreen);
        // The key changes the window without touching the toggle, so this proves that the toggle
        // follows the option both ways.
        _client.Key(Key.F11);
        Assert.False(Toggle(L.FullscreenToggle).IsOn);
    }

    [Fact]
    public void A_language_is_chosen_by_its_own_name_and_the_controls_speak_it_at_once()
    {
        Assert.Equal(("English", "Polski"), (Label(L.Languages + "/en"), Label(L.Languages + "/pl")));
        Assert.True(Toggle(L.Languages + "/en").IsOn);

        _client.Click(Path(L.Languages + "/pl"));
        _client.Frames(1);
        Assert.Equal("pl", Options.Language);
        Assert.Equal(("Efekty dźwiękowe", "English"), (Label(L.EffectsToggle), Label(L.Languages + "/en")));
        // Choosing one language has to release the other, as only one can be in force.
        Assert.False(Toggle(L.Languages + "/en").IsOn);

        // Choosing the language already chosen changes nothing.
        _client.Click(Path(L.Languages + "/pl"));
        Assert.Equal(("pl", true), (Options.Language, Toggle(L.Languages + "/pl").IsOn));
        _client.Click(Path(L.Languages + "/en"));
        _client.Frames(1);
        Assert.Equal("Sound effects", Label(L.EffectsToggle));
    }

    [Fact]
    public void The_settings_options_entry_shows_the_controls_and_they_work_there()
    {
        // The bare host has no settings screen around it, so this test starts a whole client of
        // its own.
        using var client = new ClientHarness();
        client.Script.Reply("get_statistics", Replies.Ok);
        client.Script.Reply("check_winner", Replies.Ok);
        client.Frames(2);
        UIManager.Instance.SetChildren(false);
        // Handing over a parsed login reply puts the player in the game without going through the
        // login screen.
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login())!);
        client.SettlePanels();
        client.Click(TopBarScreenLayout.SettingsBtnPath);
        client.SettlePanels();
        client.Click(SettingsScreenLayout.OptionsBtnPath);

        client.Click(OptionsPanelScreenLayout.ControlPath(L.EffectsToggle));
        Assert.False(OptionsManager.Instance.EffectsOn);
        Assert.Equal("Sound effects", client.Node(OptionsPanelScreenLayout.ControlPath(L.EffectsToggle) + "/Label").GetComponent<Text>()!.PlainText);
    }
}

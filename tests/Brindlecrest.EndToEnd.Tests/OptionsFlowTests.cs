/*
 * Changes the desktop options through the settings screen or the keyboard, then checks them in the
 * running game, in prefs.json and, for sound and fullscreen, in a second launch. Each test builds
 * its script from OpenOptions and the shared path constants, runs it against DataDir, and reads
 * the result with Preference and SizeOf. The launches of one test share DataDir, so what the
 * second one shows can only come from what was stored before it.
 */
using System.Text.Json;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// The desktop options as a player meets them, in a real window against the game's own server. A fullscreen window
/// covers the whole display the other window tests share, so these run on their own.
/// </summary>
[Collection(nameof(OptionsFlowTests))]
[CollectionDefinition(nameof(OptionsFlowTests), DisableParallelization = true)]
public sealed class OptionsFlowTests : IDisposable
{
    /// <summary>
    /// These paths have to stay constants: OpenOptions is a const interpolated string, which
    /// compiles only while each value put into it is a constant string.
    /// </summary>
    private const string Settings = "UIManager/SettingsScreen/Panel";
    private const string Controls = Settings + "/OptionsPanel/Body/OptionsControls";

    /// <summary>From the map into the settings' options panel.</summary>
    private const string OpenOptions = $"""
        waitfor-still UIManager/TopBarScreen/Panel 20
        wait 60
        click UIManager/TopBarScreen/Panel/SettingsBtn
        waitfor-still {Settings}/Menu/OptionsBtn 20
        click {Settings}/Menu/OptionsBtn
        waitfor {Controls}/EffectsToggle 10
        wait 5
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    private string Script(string text)
    {
        // Each call replaces the last script, so a script must have finished running before the
        // next one is written.
        var file = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// Reads the file anew on each call, so the value is the one left by the latest run. A missing
    /// key throws and fails the test, so an option that was not stored cannot pass for one that is
    /// off.
    /// </summary>
    private JsonElement Preference(string key) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))).RootElement.GetProperty(key);

    /// <summary>
    /// Asserts as well as measures: a call whose result is dropped still checks that the shot is
    /// not blank.
    /// </summary>
    private static (int Width, int Height) SizeOf(string shot)
    {
        var (width, height, colours) = Screenshot.Inspect(shot);
        Assert.True(colours > 50, $"{shot} looks blank");
        return (width, height);
    }

    [Fact]
    public void Sound_switched_off_stays_off_after_a_restart_and_the_preferences_file_says_so()
    {
        string muted = DesktopProcess.Shot("options-muted.png"), again = DesktopProcess.Shot("options-muted-next-launch.png");
        // A registered player is let in at once next time, straight to the map.
        var first = DesktopProcess.Run(DataDir, "--script", Script($"""
            waitfor-still UIManager/LoginScreen/Panel/Btns/SwitchBtn 20
            click UIManager/LoginScreen/Panel/Btns/SwitchBtn
            waitfor-still UIManager/RegisterScreen/Panel 20
            click UIManager/RegisterScreen/Panel/AgreementToggle
            type UIManager/RegisterScreen/Panel/NameField Ola
            type UIManager/RegisterScreen/Panel/EmailField ola@example.com
            type UIManager/RegisterScreen/Panel/PasswordField secret
            key Enter
            waitfor-still UIManager/PopupScreen/Panel/Btns/YesBtn 30
            click UIManager/PopupScreen/Panel/Btns/YesBtn
            {OpenOptions}
            assert-on {Controls}/EffectsToggle
            click {Controls}/EffectsToggle
            click {Controls}/MusicToggle
            wait 5
            assert-off {Controls}/EffectsToggle
            assert-off {Controls}/MusicToggle
            screenshot {muted}
            """));
        // The script finds the effects switch on before clicking it, so the off state afterwards
        // comes from the click and not from a default.
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        // Switches are stored as numbers, 0 for off and 1 for on, hence GetInt32 and not
        // GetBoolean.
        Assert.Equal((0, 0), (Preference("options_effects_on").GetInt32(), Preference("options_music_on").GetInt32()));

        // There is no login here, since the registered player goes straight to the map where
        // OpenOptions begins. The short wait lets the scene's first frame pass, in which every
        // screen is on and a wait for the top bar would succeed too early.
        var second = DesktopProcess.Run(DataDir, "--script", Script($"""
            wait 5
            {OpenOptions}
            assert-off {Controls}/EffectsToggle
            assert-off {Controls}/MusicToggle
            screenshot {again}
            """));
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        // Read again to show that the second launch did not write the defaults back over the
        // stored choice.
        Assert.Equal((0, 0), (Preference("options_effects_on").GetInt32(), Preference("options_music_on").GetInt32()));
        SizeOf(muted);
        SizeOf(again);
    }

    [Fact]
    public void Fullscreen_follows_F11_Alt_Enter_and_its_switch_and_is_kept_with_the_window_size()
    {
        // A size kept from an earlier launch opens the window at that size.
        Directory.CreateDirectory(DataDir);
        // Has to be in place before the first launch. No other option is given, so the rest start
        // from their defaults.
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), """{"options_window_width": 1100, "options_window_height": 660}""");
        string windowed = DesktopProcess.Shot("options-windowed.png"), full = DesktopProcess.Shot("options-fullscreen-f11.png"),
            back = DesktopProcess.Shot("options-windowed-again.png"), chosen = DesktopProcess.Shot("options-fullscreen-switch.png"),
            kept = DesktopProcess.Shot("options-fullscreen-next-launch.png");
        // The mode changes three times: F11 turns fullscreen on, Alt+Enter turns it off, and the
        // switch turns it on again. The assert-off between them shows that the switch follows the
        // keys. The run ends in fullscreen on purpose, because the next launch has to restore
        // that.
        var first = DesktopProcess.Run(DataDir, "--script", Script($"""
            {DesktopProcess.PlayAsGuest}
            waitfor-still UIManager/TopBarScreen/Panel 20
            wait 30
            screenshot {windowed}
            key F11
            wait 20
            screenshot {full}
            key Alt+Enter
            wait 20
            screenshot {back}
            {OpenOptions}
            assert-off {Controls}/FullscreenToggle
            click {Controls}/FullscreenToggle
            wait 20
            assert-on {Controls}/FullscreenToggle
            screenshot {chosen}
            """));
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        // The display's size is not known beforehand, so the F11 shot supplies it and the later
        // fullscreen shots are compared with it.
        var screen = SizeOf(full);
        Assert.Equal((1100, 660), SizeOf(windowed));
        // Without this, a window that stayed at 1100 by 660 would pass the comparisons between
        // fullscreen shots. The display must be larger than that in both directions.
        Assert.True(screen.Width > 1100 && screen.Height > 660, $"fullscreen is {screen}");
        Assert.Equal((1100, 660), SizeOf(back));
        Assert.Equal(screen, SizeOf(chosen));
        Assert.Equal(1, Preference("options_fullscreen").GetInt32());

        // Neither a script nor a window option is passed, so the size of this shot depends on the
        // stored preferences alone.
        var second = DesktopProcess.Run(DataDir, "--screenshot", kept, "--frames", "30");
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        Assert.Equal(screen, SizeOf(kept));
    }

    [Fact]
    public void In_polish_the_settings_the_map_and_an_auction_speak_polish_with_every_letter_drawn()
    {
        string options = DesktopProcess.Shot("options-polish.png"), profile = DesktopProcess.Shot("settings-polish.png"),
            map = DesktopProcess.Shot("map-polish.png"), auction = DesktopProcess.Shot("auction-polish.png");
        // The language is changed once and not followed by a restart, so the open panel, the map
        // and an auction joined later must all pick it up in the same session. The expected texts
        // hold letters outside ASCII, and the screenshots keep how they were drawn.
        var result = DesktopProcess.Run(DataDir, "--script", Script($"""
            {DesktopProcess.PlayAsGuest}
            {OpenOptions}
            click {Controls}/Languages/pl
            wait 10
            assert-on {Controls}/Languages/pl
            assert-text {Controls}/EffectsToggle/Label "Efekty dźwiękowe"
            assert-text {Controls}/FullscreenToggle/Label "Pełny ekran (F11 lub Alt+Enter)"
            assert-text {Settings}/Title Ustawienia
            screenshot {options}
            click {Settings}/Menu/ProfileBtn
            wait 20
            assert-text {Settings}/ProfilePanel/ChangeNameBtn "Zmień nazwę"
            assert-text {Settings}/PrivacyPoliceBtn "Polityka prywatności"
            screenshot {profile}
            click {Settings}/BackBtn
            wait 40
            assert-text Map/CitiesManager/Shop/Name "Twój sklep"
            assert-text Map/CitiesManager/NewYork/Name "Nowy Jork"
            screenshot {map}
            {DesktopProcess.JoinChicago}
            wait 60
            assert-text UIManager/AuctionScreen/Main/Panel/BackBtn Wyjdź
            assert-text UIManager/AuctionScreen/Main/Panel/ItemBtn "Możliwe przedmioty"
            assert-text UIManager/AuctionScreen/Main/Panel/Title Licytujący
            assert-text UIManager/AuctionScreen/BottomPanel/HighestBid/Title "Najwyższa oferta"
            screenshot {auction}
            """));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Called only for the blank check inside SizeOf; the sizes do not matter here.
        foreach (var shot in new[] { options, profile, map, auction })
            SizeOf(shot);
        // The language is kept as its code in text, unlike the switches, which are numbers.
        Assert.Equal("pl", Preference("language").GetString());
    }
}

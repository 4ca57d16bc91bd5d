using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>
/// The player's desktop options: sound effects and music (each on or off, with a volume), fullscreen, the window's
/// size and the language. They are kept in the preferences store and applied at once on every change, so they
/// survive a restart; a missing or unreadable value is the default. Fullscreen also follows F11 and Alt+Enter, which
/// the window handles itself: the manager notices and keeps the new state.
/// </summary>
public sealed class OptionsManager : Singleton<OptionsManager>
{
    public const string EffectsOnKey = "options_effects_on";
    public const string EffectsVolumeKey = "options_effects_volume";
    public const string MusicOnKey = "options_music_on";
    public const string MusicVolumeKey = "options_music_volume";
    public const string FullscreenKey = "options_fullscreen";
    public const string WindowWidthKey = "options_window_width";
    public const string WindowHeightKey = "options_window_height";
    public const string LanguageKey = LocalisationTable.LanguageKey;

    /// <summary>Volumes are kept in whole percent.</summary>
    public const int MaxVolume = 100;
    public const int DefaultEffectsVolume = 80;
    public const int DefaultMusicVolume = 50;

    /// <summary>The smallest and largest window a remembered size may give.</summary>
    public const int MinWidth = 320, MinHeight = 240, MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>Where the options are kept; set in the scene.</summary>
    public PreferencesStore Preferences = null!;

    private (int Width, int Height) _windowSize;
    private bool _fullscreen;

    public bool EffectsOn { get; private set; }

    public int EffectsVolume { get; private set; }

    public bool MusicOn { get; private set; }

    public int MusicVolume { get; private set; }

    public bool Fullscreen => GameLoop.Require().Window.Fullscreen;

    /// <summary>The language the texts are in ("en", "pl").</summary>
    public string Language => Services.Platform.Localisation.Language;

    protected override void OnCreate()
    {
        base.OnCreate();
        EffectsOn = Preferences.GetInt(EffectsOnKey, 1) != 0;
        EffectsVolume = Volume(Preferences.GetInt(EffectsVolumeKey, DefaultEffectsVolume));
        MusicOn = Preferences.GetInt(MusicOnKey, 1) != 0;
        MusicVolume = Volume(Preferences.GetInt(MusicVolumeKey, DefaultMusicVolume));
        ApplySound();
        var window = GameLoop.Require().Window;
        window.Fullscreen = Preferences.GetInt(FullscreenKey) == 1;
        _fullscreen = window.Fullscreen;
        _windowSize = window.WindowedSize;
    }

    public void SetEffectsOn(bool on)
    {
        EffectsOn = on;
        Store(EffectsOnKey, on ? 1 : 0);
    }

    public void SetEffectsVolume(int percent)
    {
        EffectsVolume = Volume(percent);
        Store(EffectsVolumeKey, EffectsVolume);
    }

    public void SetMusicOn(bool on)
    {
        MusicOn = on;
        Store(MusicOnKey, on ? 1 : 0);
    }

    public void SetMusicVolume(int percent)
    {
        MusicVolume = Volume(percent);
        Store(MusicVolumeKey, MusicVolume);
    }

    public void SetFullscreen(bool on)
    {
        GameLoop.Require().Window.Fullscreen = on;
        KeepWindow();
    }

    /// <summary>Every text switches to <paramref name="language"/> at once; a language without texts changes nothing.</summary>
    public void SetLanguage(string language)
    {
        if (Services.Platform.Localisation.Switch(language))
            Preferences.SetString(LanguageKey, language);
    }

    /// <summary>
    /// Writes every option into the store again. A new registration clears the store to start its player afresh;
    /// the options belong to the device, not to the player, and stay as they were.
    /// </summary>
    public void StoreAll()
    {
        Preferences.SetInt(EffectsOnKey, EffectsOn ? 1 : 0);
        Preferences.SetInt(EffectsVolumeKey, EffectsVolume);
        Preferences.SetInt(MusicOnKey, MusicOn ? 1 : 0);
        Preferences.SetInt(MusicVolumeKey, MusicVolume);
        Preferences.SetInt(FullscreenKey, _fullscreen ? 1 : 0);
        Preferences.SetInt(WindowWidthKey, _windowSize.Width);
        Preferences.SetInt(WindowHeightKey, _windowSize.Height);
        Preferences.SetString(LanguageKey, Language);
    }

    /// <summary>The window size kept from the last run, or null when none (or a senseless one) is kept.</summary>
    public static (int Width, int Height)? RememberedWindowSize(PreferencesStore preferences)
    {
        int width = preferences.GetInt(WindowWidthKey), height = preferences.GetInt(WindowHeightKey);
        return width is >= MinWidth and <= MaxWidth && height is >= MinHeight and <= MaxHeight ? (width, height) : null;
    }

    // F11, Alt+Enter and resizing change the window without asking: keep what it became.
    protected override void Update(float dt) => KeepWindow();

    private void KeepWindow()
    {
        var window = GameLoop.Require().Window;
        if (window.Fullscreen != _fullscreen)
        {
            _fullscreen = window.Fullscreen;
            Preferences.SetInt(FullscreenKey, _fullscreen ? 1 : 0);
        }
        if (window.WindowedSize != _windowSize)
        {
            _windowSize = window.WindowedSize;
            Preferences.SetInt(WindowWidthKey, _windowSize.Width);
            Preferences.SetInt(WindowHeightKey, _windowSize.Height);
        }
    }

    private void Store(string key, int value)
    {
        Preferences.SetInt(key, value);
        ApplySound();
    }

    private void ApplySound()
    {
        var audio = GameLoop.Require().Audio;
        audio.EffectsOn = EffectsOn;
        audio.EffectsVolume = EffectsVolume / (float)MaxVolume;
        audio.MusicOn = MusicOn;
        audio.MusicVolume = MusicVolume / (float)MaxVolume;
    }

    private static int Volume(int percent) => Math.Clamp(percent, 0, MaxVolume);
}

using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>
/// The player's desktop options: sound effects and music (each on or off, with a volume), fullscreen and the
/// window's size. They are kept in the preferences store, applied at creation and again at once on every change,
/// so they survive a restart; a missing or unreadable value is the default. Fullscreen also follows F11 and
/// Alt+Enter, which the window handles itself: the manager notices and keeps the new state.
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

    public bool EffectsOn => Flag(EffectsOnKey);

    public int EffectsVolume => Volume(EffectsVolumeKey, DefaultEffectsVolume);

    public bool MusicOn => Flag(MusicOnKey);

    public int MusicVolume => Volume(MusicVolumeKey, DefaultMusicVolume);

    public bool Fullscreen => GameLoop.Require().Window.Fullscreen;

    protected override void OnCreate()
    {
        base.OnCreate();
        var window = GameLoop.Require().Window;
        ApplySound();
        window.Fullscreen = Preferences.GetInt(FullscreenKey) == 1;
        _fullscreen = window.Fullscreen;
        _windowSize = window.WindowedSize;
    }

    public void SetEffectsOn(bool on) => Store(EffectsOnKey, on ? 1 : 0);

    public void SetEffectsVolume(int percent) => Store(EffectsVolumeKey, Math.Clamp(percent, 0, MaxVolume));

    public void SetMusicOn(bool on) => Store(MusicOnKey, on ? 1 : 0);

    public void SetMusicVolume(int percent) => Store(MusicVolumeKey, Math.Clamp(percent, 0, MaxVolume));

    public void SetFullscreen(bool on)
    {
        GameLoop.Require().Window.Fullscreen = on;
        KeepWindow();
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

    private bool Flag(string key) => Preferences.GetInt(key, 1) != 0;

    private int Volume(string key, int fallback) => Math.Clamp(Preferences.GetInt(key, fallback), 0, MaxVolume);
}

using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>
/// The options controls' behaviour: each control changes its option at once through the options manager, and the
/// controls show the options as they are whenever they come on (and fullscreen also while on, since F11 and
/// Alt+Enter change it behind them). A volume slider rests while its sound is switched off.
/// </summary>
public sealed class OptionsControls : Component
{
    /// <summary>How a volume shows while its sound is off.</summary>
    public const float DimmedAlpha = 0.45f;

    internal OptionsControlsLayout.View view = null!;

    protected override void OnCreate()
    {
        view.EffectsToggle.OnValueChanged.AddListener(on => Options.SetEffectsOn(on));
        view.MusicToggle.OnValueChanged.AddListener(on => Options.SetMusicOn(on));
        view.EffectsVolume.Slider.OnValueChanged.AddListener(value => Options.SetEffectsVolume((int)value));
        view.MusicVolume.Slider.OnValueChanged.AddListener(value => Options.SetMusicVolume((int)value));
        view.FullscreenToggle.OnValueChanged.AddListener(on => Options.SetFullscreen(on));
        foreach (var (language, toggle) in view.LanguageToggles)
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                    Options.SetLanguage(language);
            });
    }

    protected override void OnEnable() => Refresh();

    protected override void Update(float dt)
    {
        view.FullscreenToggle.SetIsOnWithoutNotify(Options.Fullscreen);
        ShowVolumes();
    }

    /// <summary>Sets every control to the option it stands for, without changing any option.</summary>
    public void Refresh()
    {
        view.EffectsToggle.SetIsOnWithoutNotify(Options.EffectsOn);
        view.MusicToggle.SetIsOnWithoutNotify(Options.MusicOn);
        view.EffectsVolume.Slider.SetValueWithoutNotify(Options.EffectsVolume);
        view.MusicVolume.Slider.SetValueWithoutNotify(Options.MusicVolume);
        view.FullscreenToggle.SetIsOnWithoutNotify(Options.Fullscreen);
        foreach (var (language, toggle) in view.LanguageToggles)
            toggle.SetIsOnWithoutNotify(language == Options.Language);
        ShowVolumes();
    }

    private void ShowVolumes()
    {
        Show(view.EffectsVolume, Options.EffectsOn, Options.EffectsVolume);
        Show(view.MusicVolume, Options.MusicOn, Options.MusicVolume);
    }

    private static void Show(OptionsControlsLayout.VolumeView volume, bool on, int percent)
    {
        volume.Group.Interactable = on;
        volume.Group.Alpha = on ? 1f : DimmedAlpha;
        volume.Value.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static OptionsManager Options => OptionsManager.Instance;
}

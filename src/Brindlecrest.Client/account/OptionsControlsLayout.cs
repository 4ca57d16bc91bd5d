using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>
/// The desktop options as controls, built into the area that hosts them (the options panel's body): a switch and a
/// volume slider for the sound effects and for the music, a fullscreen switch, and one switch per language, each
/// named in its own language.
/// </summary>
public static class OptionsControlsLayout
{
    public const string Name = "OptionsControls";
    public const string EffectsToggle = "EffectsToggle";
    public const string EffectsSlider = "EffectsSlider";
    public const string MusicToggle = "MusicToggle";
    public const string MusicSlider = "MusicSlider";
    public const string FullscreenToggle = "FullscreenToggle";
    public const string Languages = "Languages";
    public const string Value = "Value";

    /// <summary>The key every language's table holds its own name under.</summary>
    public const string LanguageNameKey = "language_name";

    public const float RowHeight = 110;

    /// <summary>One volume: its slider, its percentage, and the group that dims and stills both while the sound is off.</summary>
    public sealed record VolumeView(Slider Slider, Text Value, CanvasGroup Group);

    /// <summary>What the options behaviour works with; <paramref name="LanguageToggles"/> by language ("en", "pl").</summary>
    public sealed record View(Toggle EffectsToggle, VolumeView EffectsVolume, Toggle MusicToggle, VolumeView MusicVolume,
        Toggle FullscreenToggle, IReadOnlyDictionary<string, Toggle> LanguageToggles);

    /// <summary>The path of a control below the node the controls were built into.</summary>
    public static string PathIn(string hostPath, string control) => hostPath + "/" + Name + "/" + control;

    public static OptionsControls Build(Node host)
    {
        var root = UiKit.Fill(Name, host);
        var effects = Row(UiKit.Toggle(EffectsToggle, root, "options_effects_label"), 440, 0);
        var effectsVolume = Volume(EffectsSlider, root, 0);
        var music = Row(UiKit.Toggle(MusicToggle, root, "options_music_label"), 440, 1);
        var musicVolume = Volume(MusicSlider, root, -RowHeight);
        var fullscreen = Row(UiKit.Toggle(FullscreenToggle, root, "options_fullscreen_label"), 900, 2);

        UiKit.LabelText("Title", root, "options_language_label", 32, UiKit.Ink, TextAlign.MiddleLeft, bold: true).Node
            .Place(new Vector2(0, 1), 300, RowHeight, 0, -3 * RowHeight);
        var languages = UiKit.Node(Languages, root).Place(new Vector2(0, 1), 620, RowHeight, 300, -3 * RowHeight);
        var group = languages.AddComponent<ToggleGroup>();
        var table = Services.Platform.Localisation;
        var toggles = new Dictionary<string, Toggle>(StringComparer.Ordinal);
        var codes = table.Languages;
        for (int i = 0; i < codes.Count; i++)
        {
            // A language is named in its own words, so a player who cannot read the current one still finds theirs.
            var toggle = UiKit.Toggle(codes[i], languages, null);
            toggle.Node.Place(new Vector2(0, 0.5f), 300, RowHeight, i * 310, 0);
            toggle.Node.Require<Text>("Label").Value = table.Get(LanguageNameKey, codes[i]);
            toggle.Group = group;
            toggles[codes[i]] = toggle;
        }

        var component = root.AddComponent<OptionsControls>();
        component.view = new View(effects, effectsVolume, music, musicVolume, fullscreen, toggles);
        return component;
    }

    private static Toggle Row(Toggle toggle, float width, int row)
    {
        toggle.Node.Place(new Vector2(0, 1), width, RowHeight, 0, -row * RowHeight);
        return toggle;
    }

    // A volume slider with its percentage, right of its switch.
    private static VolumeView Volume(string name, Node root, float y)
    {
        var slider = UiKit.Slider(name, root, OptionsManager.MaxVolume);
        slider.Node.Place(new Vector2(0, 1), 360, 40, 470, y - (RowHeight - 40) / 2);
        var value = UiKit.Text(Value, slider.Node, "", 30, UiKit.Ink, TextAlign.MiddleLeft);
        value.Node.Place(new Vector2(1, 0.5f), 110, 60, 130, 0);
        return new VolumeView(slider, value, slider.Node.AddComponent<CanvasGroup>());
    }
}

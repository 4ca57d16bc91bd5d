using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The options panel: its title over a body that holds the desktop options' controls.</summary>
public static class OptionsPanelScreenLayout
{
    public const string Name = "OptionsPanel";
    public const string Body = "Body";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = SettingsScreenLayout.PanelPath + "/" + Name;
    public const string BodyPath = PanelPath + "/" + Body;

    /// <summary>The path of one of the options' controls (<see cref="OptionsControlsLayout.EffectsToggle"/>...).</summary>
    public static string ControlPath(string control) => OptionsControlsLayout.PathIn(BodyPath, control);

    public static OptionsPanelScreen Build(Node panel)
    {
        var area = SettingsScreenLayout.PanelArea(Name, panel);
        UiKit.LabelText("Title", area, "settings_screen_options_title", 42, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 64, 0, -36);
        var body = UiKit.Node(Body, area);
        body.Rect.Stretch(48, 48, 48, 130);
        OptionsControlsLayout.Build(body);
        return area.AddComponent<OptionsPanelScreen>();
    }
}

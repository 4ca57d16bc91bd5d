using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The options panel: its title over a body that holds the game's options.</summary>
public static class OptionsPanelScreenLayout
{
    public const string Name = "OptionsPanel";
    public const string Body = "Body";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = SettingsScreenLayout.PanelPath + "/" + Name;

    public static OptionsPanelScreen Build(Node panel)
    {
        var area = SettingsScreenLayout.PanelArea(Name, panel);
        UiKit.Text("Title", area, UiKit.Label("settings_screen_options_title"), 42, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 64, 0, -36);
        UiKit.Node(Body, area).Rect.Stretch(48, 48, 48, 130);
        return area.AddComponent<OptionsPanelScreen>();
    }
}

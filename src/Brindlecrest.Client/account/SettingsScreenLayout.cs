using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>
/// The settings panel: the side menu on the left (the four panels, then logout), the privacy-policy link under it,
/// the close button, and the area on the right where exactly one of the four panels shows.
/// </summary>
public static class SettingsScreenLayout
{
    public const string Name = "SettingsScreen";
    public const string Panel = "Panel";
    public const string Menu = "Menu";
    public const string BackBtn = "BackBtn";
    public const string PrivacyPoliceBtn = "PrivacyPoliceBtn";
    public const string ProfileBtn = "ProfileBtn";
    public const string GuideBtn = "GuideBtn";
    public const string SettingsBtn = "SettingsBtn";
    public const string OptionsBtn = "OptionsBtn";
    public const string LogoutBtn = "LogoutBtn";
    public const string Selected = "Selected";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string PanelPath = ScreenPath + "/" + Panel;
    public const string MenuPath = PanelPath + "/" + Menu;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string PrivacyPoliceBtnPath = PanelPath + "/" + PrivacyPoliceBtn;
    public const string ProfileBtnPath = MenuPath + "/" + ProfileBtn;
    public const string GuideBtnPath = MenuPath + "/" + GuideBtn;
    public const string SettingsBtnPath = MenuPath + "/" + SettingsBtn;
    public const string OptionsBtnPath = MenuPath + "/" + OptionsBtn;
    public const string LogoutBtnPath = MenuPath + "/" + LogoutBtn;

    /// <summary>What the settings behaviour works with. <paramref name="Marks"/> light the menu entry of the panel shown, in <see cref="SettingState"/> order.</summary>
    public sealed record View(Button BackBtn, Button PrivacyPoliceBtn, Button ProfileBtn, Button GuideBtn, Button SettingsBtn,
        Button OptionsBtn, Button LogoutBtn, ProfilePanelScreen Profile, GuidePanelScreen Guide, SettingsPanelScreen Settings,
        OptionsPanelScreen Options, IReadOnlyList<Node> Marks);

    public static Node Build(Node parent, GameLinks links)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade also keeps clicks off the map and the top bar while the settings are open.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 1600, 920, 0, -40);
        UiKit.LabelText("Title", panel, "settings_screen_title", 52, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 1000, 84, 0, -30);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, -26, -26);

        var menu = UiKit.Node(Menu, panel).Place(new Vector2(0, 1), 380, 620, 56, -140);
        var marks = new List<Node>();
        Button Entry(string name, string label, int row)
        {
            var entry = UiKit.Button(name, menu, "blue", label, 36);
            entry.Node.Place(UiKit.Top, 380, 100, 0, -row * 118);
            var mark = UiKit.Node(Selected, entry.Node);
            mark.Rect.Stretch(-14, -14, -14, -14);
            UiKit.Picture(mark, "UI/slot_highlight", sliced: true).RaycastTarget = false;
            marks.Add(mark);
            return entry;
        }
        var profileBtn = Entry(ProfileBtn, "settings_screen_profile_btn", 0);
        var guideBtn = Entry(GuideBtn, "settings_screen_guide_btn", 1);
        var settingsBtn = Entry(SettingsBtn, "settings_screen_settings_btn", 2);
        var optionsBtn = Entry(OptionsBtn, "settings_screen_options_btn", 3);
        var logout = UiKit.Button(LogoutBtn, menu, "red", "settings_screen_logout_btn", 36);
        logout.Node.Place(UiKit.Bottom, 380, 100);

        var privacy = UiKit.Node(PrivacyPoliceBtn, panel).Place(new Vector2(0, 0), 380, 64, 56, 56);
        UiKit.LabelText("Text", privacy, "settings_screen_privacy_btn", 32, Color.FromHex("#2E86DE"), bold: true).Node.Rect.Stretch();
        privacy.AddComponent<Image>().Color = Color.Clear;
        var privacyBtn = privacy.AddComponent<Button>();

        var profile = ProfilePanelScreenLayout.Build(panel);
        var guide = GuidePanelScreenLayout.Build(panel);
        var settings = SettingsPanelScreenLayout.Build(panel, links);
        var options = OptionsPanelScreenLayout.Build(panel);

        var component = screen.AddComponent<SettingsScreen>();
        component.has_animation = true;
        component.privacyPoliceUrl = links.PrivacyPolicy;
        component.view = new View(back, privacyBtn, profileBtn, guideBtn, settingsBtn, optionsBtn, logout, profile, guide, settings, options, marks);
        return screen;
    }

    /// <summary>The area right of the menu where a panel shows, with its inner background.</summary>
    public static Node PanelArea(string name, Node panel)
    {
        var area = UiKit.Panel(name, panel, "UI/panel_inner");
        area.Rect.Stretch(476, 56, 56, 140);
        return area;
    }
}

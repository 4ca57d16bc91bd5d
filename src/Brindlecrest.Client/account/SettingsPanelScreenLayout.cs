/*
 * Builds the application panel inside the settings screen and attaches its behaviour. Build takes
 * the shared panel area, places the logo, title and two text lines from the top and the link
 * buttons from the bottom, then gives SettingsPanelScreen the page addresses and a View of the
 * controls. The texts start empty, because the behaviour fills them each time the panel is shown.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The application panel: the logo, the version, the player's id, and the two social-media buttons.</summary>
public static class SettingsPanelScreenLayout
{
    public const string Name = "SettingsPanel";
    public const string VersionText = "VersionText";
    public const string UserID = "UserID";
    public const string FacebookBtn = "FacebookBtn";
    public const string TwitterBtn = "TwitterBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = SettingsScreenLayout.PanelPath + "/" + Name;
    /// <summary>
    /// Built on the settings screen's own path, giving
    /// "UIManager/SettingsScreen/Panel/SettingsPanel/VersionText".
    /// </summary>
    public const string VersionTextPath = PanelPath + "/" + VersionText;
    public const string UserIDPath = PanelPath + "/" + UserID;
    public const string FacebookBtnPath = PanelPath + "/" + FacebookBtn;
    public const string TwitterBtnPath = PanelPath + "/" + TwitterBtn;

    /// <summary>What the application panel works with.</summary>
    public sealed record View(Text VersionText, Text UserID, Button FacebookBtn, Button TwitterBtn);

    public static SettingsPanelScreen Build(Node panel, GameLinks links)
    {
        var area = SettingsScreenLayout.PanelArea(Name, panel);
        UiKit.Picture(UiKit.Node("Logo", area).Place(UiKit.Top, 660, 220, 0, -40), "UI/logo");
        UiKit.LabelText("Title", area, "settings_screen_settings_title", 42, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 64, 0, -276);
        var version = UiKit.Text(VersionText, area, "", 34, UiKit.SoftInk);
        version.Node.Place(UiKit.Top, 900, 52, 0, -350);
        var userId = UiKit.Text(UserID, area, "", 34, UiKit.SoftInk);
        userId.Node.Place(UiKit.Top, 900, 52, 0, -406);

        var facebook = UiKit.Button(FacebookBtn, area, "blue", "settings_screen_settings_facebook_btn", 36);
        // The pair sits evenly about the centre: 360 wide at -200 covers -380 to -20, its partner
        // at 200 covers 20 to 380, leaving 40 between them.
        facebook.Node.Place(UiKit.Bottom, 360, 104, -200, 64);
        var twitter = UiKit.Button(TwitterBtn, area, "blue", "settings_screen_settings_twitter_btn", 36);
        twitter.Node.Place(UiKit.Bottom, 360, 104, 200, 64);

        var component = area.AddComponent<SettingsPanelScreen>();
        component.facebookUrl = links.Facebook;
        component.twitterUrl = links.Twitter;
        // OnCreate and Show both read view, so it has to be in place before either runs.
        component.view = new View(version, userId, facebook, twitter);
        return component;
    }
}

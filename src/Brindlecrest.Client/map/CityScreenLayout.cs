using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>The city panel: badge, kind picture and stars, the join button and the back button.</summary>
public static class CityScreenLayout
{
    public const string Name = "CityScreen";
    public const string Panel = "Panel";
    public const string CityBadge = "CityBadge";
    public const string GameType = "GameType";
    public const string StarsItem = "StarsItem";
    public const string JoinBtn = "JoinBtn";
    public const string BackBtn = "BackBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string PanelPath = ScreenPath + "/" + Panel;
    public const string JoinBtnPath = PanelPath + "/" + JoinBtn;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;

    /// <summary>What the city panel works with.</summary>
    public sealed record View(Image CityBadge, Image GameType, StarsItem Stars, Button JoinBtn, Button BackBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade also keeps taps off the map while the panel is open.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen).Place(UiKit.Centre, 820, 760, 0, -40);

        var badge = UiKit.Picture(UiKit.Node(CityBadge, panel).Place(UiKit.Top, 380, 380, -40, -50), "CityPanel/Chicago");
        var kind = UiKit.Picture(UiKit.Node(GameType, panel).Place(UiKit.Top, 190, 190, 250, -240), "CityPanel/Singleplayer");

        var stars = UiKit.Node(StarsItem, panel).Place(UiKit.Top, 440, 88, 0, -452);
        for (int i = 0; i < 5; i++)
            UiKit.Picture(UiKit.Node("Star" + i, stars).Place(UiKit.Centre, 84, 84, (i - 2) * 88, 0), "UI/star");
        var starsItem = stars.AddComponent<StarsItem>();

        var join = UiKit.Button(JoinBtn, panel, "green", "city_screen_join_btn", 46);
        join.Node.Place(UiKit.Bottom, 480, 130, 0, 56);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 110, 110, 24, -24);

        var component = screen.AddComponent<CityScreen>();
        component.has_animation = true;
        component.view = new View(badge, kind, starsItem, join, back);
        return screen;
    }
}

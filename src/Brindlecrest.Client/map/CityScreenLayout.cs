using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>The city panel: badge, kind picture and stars, the join button and the back button.</summary>
public static class CityScreenLayout
{
    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill("CityScreen", parent);
        // The shade also keeps taps off the map while the panel is open.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel("Panel", screen).Place(UiKit.Centre, 820, 760, 0, -40);

        UiKit.Picture(UiKit.Node("CityBadge", panel).Place(UiKit.Top, 380, 380, -40, -50), "CityPanel/Chicago");
        UiKit.Picture(UiKit.Node("GameType", panel).Place(UiKit.Top, 190, 190, 250, -240), "CityPanel/Singleplayer");

        var stars = UiKit.Node("StarsItem", panel).Place(UiKit.Top, 440, 88, 0, -452);
        for (int i = 0; i < 5; i++)
            UiKit.Picture(UiKit.Node("Star" + i, stars).Place(UiKit.Centre, 84, 84, (i - 2) * 88, 0), "UI/star");
        stars.AddComponent<StarsItem>();

        UiKit.Button("JoinBtn", panel, "green", UiKit.Label("city_screen_join_btn"), 46).Node.Place(UiKit.Bottom, 480, 130, 0, 56);
        UiKit.IconButton("BackBtn", panel, "UI/back").Node.Place(new Vector2(0, 1), 110, 110, 24, -24);

        screen.AddComponent<CityScreen>().has_animation = true;
        return screen;
    }
}

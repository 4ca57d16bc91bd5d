using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The top bar: level panel, dollar and gold counters on the left, chat (with its badge) and the other buttons on the right.</summary>
public static class TopBarScreenLayout
{
    public static Node Build(Node parent)
    {
        var screen = UiKit.Node("TopBarScreen", parent);
        screen.Rect.AnchorMin = new Vector2(0, 1);
        screen.Rect.AnchorMax = new Vector2(1, 1);
        screen.Rect.Pivot = new Vector2(0.5f, 1);
        screen.Rect.SizeDelta = new Vector2(0, 150);
        var panel = UiKit.Fill("Panel", screen);
        panel.Rect.Stretch(8, 14, 8, 8);
        UiKit.Picture(panel, "UI/topbar", sliced: true).RaycastTarget = false;

        var level = UiKit.Node("LevelPanel", panel).Place(new Vector2(0, 0.5f), 420, 110, 24, 0);
        var star = UiKit.Node("Star", level).Place(new Vector2(0, 0.5f), 110, 110);
        UiKit.Picture(star, "UI/star");
        UiKit.Text("Text", level, "1", 40, UiKit.Ink, bold: true).Node.Place(new Vector2(0, 0.5f), 110, 110, 0, -4);
        var slider = UiKit.Node("Slider", level).Place(new Vector2(0, 0.5f), 300, 46, 116, 0);
        UiKit.Picture(slider, "UI/slider_bg", sliced: true);
        var fillArea = UiKit.Fill("FillArea", slider);
        var fill = UiKit.Fill("Fill", fillArea);
        UiKit.Picture(fill, "UI/slider_fill", sliced: true);
        var exp = UiKit.Text("Text", fillArea, "", 26, Color.White);
        exp.Node.Rect.Stretch();
        var bar = slider.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        level.AddComponent<LevelPanelItem>();

        Counter("DollarPanel", panel, "Pocket/dollar", 470);
        Counter("GoldPanel", panel, "Pocket/gold", 800);

        var right = new Vector2(1, 0.5f);
        var chat = UiKit.IconButton("ChatBtn", panel, "UI/icon_chat").Node.Place(right, 104, 104, -24, 0);
        var badge = UiKit.Node("Badge", chat).Place(new Vector2(1, 1), 52, 52, 6, 6);
        UiKit.Picture(badge, "UI/badge");
        var badgeText = UiKit.Text("Text", chat, "0", 28, Color.White, bold: true);
        badgeText.Node.Place(new Vector2(1, 1), 52, 52, 6, 8);
        UiKit.IconButton("AchivmentsBtn", panel, "UI/icon_achievements").Node.Place(right, 104, 104, -148, 0);
        UiKit.IconButton("SettingsBtn", panel, "UI/icon_settings").Node.Place(right, 104, 104, -272, 0);
        UiKit.IconButton("AdminChatBtn", panel, "UI/icon_admin").Node.Place(right, 104, 104, -396, 0);

        screen.AddComponent<TopBarScreen>();
        return screen;
    }

    private static void Counter(string name, Node parent, string icon, float x)
    {
        var counter = UiKit.Panel(name, parent, "UI/counter_bg").Place(new Vector2(0, 0.5f), 290, 80, x, 0);
        UiKit.Picture(UiKit.Node("Icon", counter).Place(new Vector2(0, 0.5f), 96, 96, -20, 0), icon);
        UiKit.Text("Text", counter, "0", 42, Color.White, TextAlign.MiddleRight).Node.Rect.Stretch(80, 0, 26, 0);
    }
}

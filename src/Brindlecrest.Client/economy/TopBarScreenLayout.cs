/*
 * Builds the bar along the top edge of the screen and connects it to its behaviours. Build makes a
 * full-width strip, fills it from the left with the level panel and two counters and from the
 * right with four buttons, then hands the live controls over. LevelPanelItem gets the slider and
 * its texts in a LevelView; TopBarScreen gets the rest in a View, with the LevelPanelItem itself,
 * and writes the wallet's values when it is shown. The name constants build both the tree and the
 * paths into it, so moving a node to another parent means changing its path too.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The top bar: level panel, dollar and gold counters on the left, chat (with its badge) and the other buttons on the right.</summary>
public static class TopBarScreenLayout
{
    public const string Name = "TopBarScreen";
    public const string Panel = "Panel";
    public const string LevelPanel = "LevelPanel";
    public const string Star = "Star";
    /// <summary>
    /// Several nodes carry this name, so it identifies a text only together with its parent, as in
    /// LevelTextPath and ExpTextPath.
    /// </summary>
    public const string Text = "Text";
    public const string Slider = "Slider";
    public const string FillArea = "FillArea";
    public const string DollarPanel = "DollarPanel";
    public const string GoldPanel = "GoldPanel";
    public const string Icon = "Icon";
    public const string ChatBtn = "ChatBtn";
    public const string AchivmentsBtn = "AchivmentsBtn";
    public const string SettingsBtn = "SettingsBtn";
    public const string AdminChatBtn = "AdminChatBtn";

    /// <summary>Where the wallet flights land, from the bar's own node.</summary>
    public const string DollarTarget = Panel + "/" + DollarPanel + "/" + Icon;
    public const string GoldTarget = Panel + "/" + GoldPanel + "/" + Icon;
    public const string ExpTarget = Panel + "/" + LevelPanel + "/" + Star;

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string DollarTextPath = PanelPath + "/" + DollarPanel + "/" + Text;
    public const string GoldTextPath = PanelPath + "/" + GoldPanel + "/" + Text;
    public const string LevelTextPath = PanelPath + "/" + LevelPanel + "/" + Text;
    public const string SliderPath = PanelPath + "/" + LevelPanel + "/" + Slider;
    public const string ExpTextPath = SliderPath + "/" + FillArea + "/" + Text;
    public const string ChatBtnPath = PanelPath + "/" + ChatBtn;
    public const string ChatTextPath = ChatBtnPath + "/" + Text;
    public const string SettingsBtnPath = PanelPath + "/" + SettingsBtn;

    /// <summary>What the top bar behaviour works with.</summary>
    public sealed record View(Text DollarText, Text GoldText, LevelPanelItem LevelPanelItem, Button ChatBtn, Text ChatText,
        Button AchivmentsBtn, Button SettingsBtn, Button AdminChatBtn);

    /// <summary>What the level panel works with.</summary>
    public sealed record LevelView(Slider Slider, Text LevelText, Text ExpText);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Node(Name, parent);
        // The anchors span the parent's width and meet at its top edge, so a size delta of (0,
        // 150) means full width and a height of 150. The pivot on the upper edge makes the bar
        // hang down from there.
        screen.Rect.AnchorMin = new Vector2(0, 1);
        screen.Rect.AnchorMax = new Vector2(1, 1);
        screen.Rect.Pivot = new Vector2(0.5f, 1);
        screen.Rect.SizeDelta = new Vector2(0, 150);
        var panel = UiKit.Fill(Panel, screen);
        panel.Rect.Stretch(8, 14, 8, 8);
        // The background takes no taps, so those that miss the bar's controls are not caught by
        // it.
        UiKit.Picture(panel, "UI/topbar", sliced: true).RaycastTarget = false;

        var level = UiKit.Node(LevelPanel, panel).Place(new Vector2(0, 0.5f), 420, 110, 24, 0);
        var star = UiKit.Node(Star, level).Place(new Vector2(0, 0.5f), 110, 110);
        UiKit.Picture(star, "UI/star");
        var levelText = UiKit.Text(Text, level, "1", 40, UiKit.Ink, bold: true);
        levelText.Node.Place(new Vector2(0, 0.5f), 110, 110, 0, -4);
        // Begins 6 past the 110 wide star and ends at 116 + 300 = 416, just inside the 420 wide
        // level panel.
        var slider = UiKit.Node(Slider, level).Place(new Vector2(0, 0.5f), 300, 46, 116, 0);
        UiKit.Picture(slider, "UI/slider_bg", sliced: true);
        var fillArea = UiKit.Fill(FillArea, slider);
        var fill = UiKit.Fill("Fill", fillArea);
        UiKit.Picture(fill, "UI/slider_fill", sliced: true);
        // A sibling of the fill and not its child: the slider resizes the fill with its value, and
        // the text must keep the full width of the area. Added after the fill, it is drawn over
        // it.
        var exp = UiKit.Text(Text, fillArea, "", 26, Color.White);
        exp.Node.Rect.Stretch();
        var bar = slider.AddComponent<Slider>();
        bar.FillRect = fill;
        // The bar only displays experience; the player must not be able to drag it.
        bar.Interactable = false;
        var levelPanel = level.AddComponent<LevelPanelItem>();
        levelPanel.view = new LevelView(bar, levelText, exp);

        // The level panel ends at 24 + 420 = 444 and the dollar icon, which juts 20 out of its
        // counter, starts at 450. The counter ends at 470 + 290 = 760, and the gold icon starts at
        // 780.
        var dollars = Counter(DollarPanel, panel, "Pocket/dollar", 470);
        var gold = Counter(GoldPanel, panel, "Pocket/gold", 800);

        var right = new Vector2(1, 0.5f);
        var chat = UiKit.IconButton(ChatBtn, panel, "UI/icon_chat");
        // The buttons run leftwards in steps of 124, their width of 104 plus a gap of 20: -24,
        // -148, -272, -396.
        chat.Node.Place(right, 104, 104, -24, 0);
        var badge = UiKit.Node("Badge", chat.Node).Place(new Vector2(1, 1), 52, 52, 6, 6);
        UiKit.Picture(badge, "UI/badge");
        // Hangs from the chat button and not from the badge, as ChatTextPath expects, with the
        // badge's anchor and size so that it lies on it. It needs room for one character only,
        // since TopBarScreen.BadgeText gives a digit or "!".
        var badgeText = UiKit.Text(Text, chat.Node, "0", 28, Color.White, bold: true);
        badgeText.Node.Place(new Vector2(1, 1), 52, 52, 6, 8);
        var achievements = UiKit.IconButton(AchivmentsBtn, panel, "UI/icon_achievements");
        achievements.Node.Place(right, 104, 104, -148, 0);
        var settings = UiKit.IconButton(SettingsBtn, panel, "UI/icon_settings");
        settings.Node.Place(right, 104, 104, -272, 0);
        var adminChat = UiKit.IconButton(AdminChatBtn, panel, "UI/icon_admin");
        adminChat.Node.Place(right, 104, 104, -396, 0);

        // The four buttons share a type, so their order here alone decides which screen each one
        // opens.
        screen.AddComponent<TopBarScreen>().view = new View(dollars, gold, levelPanel, chat, badgeText, achievements, settings, adminChat);
        return screen;
    }

    private static Text Counter(string name, Node parent, string icon, float x)
    {
        var counter = UiKit.Panel(name, parent, "UI/counter_bg").Place(new Vector2(0, 0.5f), 290, 80, x, 0);
        // The node's name matters although only the text is returned: DollarTarget and GoldTarget
        // lead to this icon.
        UiKit.Picture(UiKit.Node(Icon, counter).Place(new Vector2(0, 0.5f), 96, 96, -20, 0), icon);
        var text = UiKit.Text(Text, counter, "0", 42, Color.White, TextAlign.MiddleRight);
        // The left inset of 80 clears the icon, which reaches from -20 to 76, so a long amount
        // does not run under it.
        text.Node.Rect.Stretch(80, 0, 26, 0);
        return text;
    }
}

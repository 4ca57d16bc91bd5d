/*
 * Builds the achievements screen as a node tree and ties it to its behaviour. Build lays out the
 * panel, the scrolling list and a switched-off entry template, then passes the live parts to
 * AchievementsScreen in a View. AchievementsScreen clones the template into the content node, and
 * the AchievementItem in a clone finds its texts and button by the name constants, so the
 * constants and the built tree have to agree.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>
/// The achievements: a panel below the top bar with the title, the back button and a scrolling list of entries,
/// each the goal, the player's progress, the reward in gold and dollars and the claim button.
/// </summary>
public static class AchievementsScreenLayout
{
    public const string Name = "AchievementsScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string ScrollView = "ScrollView";
    /// <summary>
    /// Relative to Panel and through the Viewport node, so ContentPath comes to
    /// UIManager/AchievementsScreen/Panel/ScrollView/Viewport/Content.
    /// </summary>
    public const string Content = "ScrollView/Viewport/Content";
    public const string Item = "AchievementItem";
    public const string DescText = "DescText";
    public const string LevelText = "LevelText";
    public const string GoldText = "GoldText";
    public const string DollarText = "DollarText";
    public const string ProgressText = "ProgressText";
    public const string ClaimBtn = "ClaimBtn";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string ContentPath = PanelPath + "/" + Content;

    private const float RowHeight = 150;

    /// <summary>What the achievements behaviour works with.</summary>
    public sealed record View(Button BackBtn, ScrollView ScrollView, Node Content, Node Item);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch(120, 30, 120, 165);
        UiKit.LabelText("TitleText", panel, "achievement_screen_title", 54, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 80, 0, -22);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -14);

        var view = UiKit.Node(ScrollView, panel);
        view.Rect.Stretch(40, 30, 40, 120);
        UiKit.Picture(view, "UI/panel_inner", sliced: true);
        var viewport = UiKit.Fill("Viewport", view);
        viewport.Rect.Stretch(12, 12, 12, 12);
        var content = UiKit.Node("Content", viewport);
        // Anchored along the viewport's top edge with the pivot there too: the zero size delta
        // gives the full width of the viewport, and the height set by the fitter grows downwards
        // from the first row.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var rows = content.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 14;
        rows.ChildControlWidth = true;
        rows.ChildForceExpandWidth = true;
        rows.Padding = new Padding(8);
        // The height follows the rows, so the list can outgrow the viewport and scroll: three rows
        // need 3 * 150 + 2 * 14 + 2 * 8 = 494.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        var component = screen.AddComponent<AchievementsScreen>();
        component.has_animation = true;
        // AchievementsScreen.OnCreate uses the view, so it has to be set before that runs. The
        // template goes under the panel, not the content, because the content is cleared before it
        // is filled.
        component.view = new View(back, scroll, content, Template(panel));
        return screen;
    }

    // The goal on the left, the rewards and the claim button on the right.
    private static Node Template(Node parent)
    {
        var row = UiKit.Panel(Item, parent, "UI/slot").Place(UiKit.Centre, 1400, RowHeight);
        row.SetActive(false);
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var desc = UiKit.Text(DescText, row, "", 38, UiKit.Ink, TextAlign.MiddleLeft);
        desc.Node.Place(new Vector2(0, 1), 680, 70, 30, -16);
        UiKit.Text(LevelText, row, "", 30, UiKit.SoftInk, TextAlign.MiddleLeft).Node.Place(Vector2.Zero, 220, 50, 30, 16);
        UiKit.Text(ProgressText, row, "", 30, UiKit.SoftInk, TextAlign.MiddleLeft).Node.Place(Vector2.Zero, 220, 50, 260, 16);
        // Offsets count from the row's right edge: the dollar amount covers -530 to -380 and its
        // coin -596 to -540, just clear of the gold amount, which ends at -600.
        Reward(GoldText, row, "Pocket/gold", -600);
        Reward(DollarText, row, "Pocket/dollar", -380);
        var claim = UiKit.Button(ClaimBtn, row, "green", "achievement_screen_claim_btn", 36);
        claim.Node.Place(new Vector2(1, 0.5f), 300, 110, -30, 0);
        // Sits on the row's own node, where AchievementsScreen requires it on a fresh clone.
        row.AddComponent<AchievementItem>();
        return row;
    }

    // A reward's amount with its coin; the text is the node that shows or hides.
    private static void Reward(string name, Node row, string coin, float x)
    {
        var text = UiKit.Text(name, row, "", 38, UiKit.Ink, TextAlign.MiddleLeft);
        text.Node.Place(new Vector2(1, 0.5f), 150, 70, x, 0);
        // The coin is a child of the text, so AchievementItem hides both at once when the reward
        // is zero.
        UiKit.Picture(UiKit.Node("Coin", text.Node).Place(new Vector2(0, 0.5f), 56, 56, -66, 0), coin).RaycastTarget = false;
    }
}

using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// The rankings: a panel below the top bar with the title and back button, the list buttons across the top, a
/// header over the scrolling rows, and the button that goes back to the top of the list.
/// </summary>
public static class LeaderboardsScreenLayout
{
    public const string Name = "LeaderboardsScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string Buttons = "Buttons";
    public const string AuctionBtn = "AuctionBtn";
    public const string ProfitBtn = "ProfitBtn";
    public const string LevelBtn = "LevelBtn";
    public const string MyRankBtn = "MyRankBtn";
    public const string TopBtn = "TopBtn";
    public const string Content = "ScrollView/Viewport/Content";
    public const string Row = "LeaderboardItem";
    public const string PosText = "PosText";
    public const string NameText = "NameText";
    public const string LevelText = "LevelText";
    public const string GoldText = "GoldText";
    public const string DollarText = "DollarText";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string AuctionBtnPath = PanelPath + "/" + Buttons + "/" + AuctionBtn;
    public const string ProfitBtnPath = PanelPath + "/" + Buttons + "/" + ProfitBtn;
    public const string LevelBtnPath = PanelPath + "/" + Buttons + "/" + LevelBtn;
    public const string MyRankBtnPath = PanelPath + "/" + MyRankBtn;
    public const string TopBtnPath = PanelPath + "/" + TopBtn;
    public const string ContentPath = PanelPath + "/" + Content;

    private const float RowHeight = 104;

    /// <summary>What the rankings work with: the row template is cloned into the content once per player.</summary>
    public sealed record View(Node Item, Button BackBtn, Node Content, ScrollView ScrollView, Button AuctionBtn,
        Button ProfitBtn, Button LevelBtn, Button MyRankBtn, Button MyTopBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch(40, 30, 40, 165);
        UiKit.LabelText("Title", panel, "leaderboard_screen_title", 54, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 80, 0, -22);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -14);

        var buttons = UiKit.Node(Buttons, panel).Place(UiKit.Top, 1230, 96, -195, -120);
        var auction = ListButton(AuctionBtn, buttons, "leaderboard_screen_auction_btn", 0);
        var profit = ListButton(ProfitBtn, buttons, "leaderboard_screen_profit_btn", 1);
        var level = ListButton(LevelBtn, buttons, "leaderboard_screen_level_btn", 2);
        var myRank = UiKit.Button(MyRankBtn, panel, "orange", "leaderboard_screen_my_rank_btn", 34);
        myRank.Node.Place(UiKit.Top, 390, 96, 645, -120);

        var header = UiKit.Node("Header", panel);
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = Vector2.One;
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.OffsetMin = new Vector2(52, -290);
        header.Rect.OffsetMax = new Vector2(-52, -234);
        string[] headings = ["#", UiKit.Label("leaderboard_screen_player_header"), UiKit.Label("leaderboard_screen_level_header"),
            UiKit.Label("leaderboard_screen_gold_header"), UiKit.Label("leaderboard_screen_dollars_header")];
        for (int i = 0; i < headings.Length; i++)
            Column(header, "Heading" + i, i, headings[i], UiKit.SoftInk, 30);

        var (scroll, content) = UiKit.ScrollList("ScrollView", panel, 10, new Padding(0, 0, 8, 8));
        scroll.Node.Rect.Stretch(40, 150, 40, 296);

        var top = UiKit.Button(TopBtn, panel, "blue", "leaderboard_screen_top_btn", 34);
        top.Node.Place(new Vector2(1, 0), 300, 100, -40, 28);

        var item = RowTemplate(screen);
        var component = screen.AddComponent<LeaderboardsScreen>();
        component.has_animation = true;
        component.view = new View(item, back, content, scroll, auction, profit, level, myRank, top);
        return screen;
    }

    private static Button ListButton(string name, Node parent, string label, int index)
    {
        var button = UiKit.Button(name, parent, "blue", label, 34);
        button.Node.Place(new Vector2(0, 0.5f), 390, 96, index * 420, 0);
        return button;
    }

    // The columns of a row and of the header: place, name, level, gold, dollars, left to right.
    private static readonly (float From, float To, TextAlign Align)[] ColumnSpans =
    [
        (0f, 0.09f, TextAlign.MiddleCenter),
        (0.1f, 0.52f, TextAlign.MiddleLeft),
        (0.53f, 0.65f, TextAlign.MiddleCenter),
        (0.66f, 0.82f, TextAlign.MiddleRight),
        (0.83f, 0.98f, TextAlign.MiddleRight),
    ];

    private static Text Column(Node parent, string name, int index, string value, Color colour, float size)
    {
        var (from, to, align) = ColumnSpans[index];
        var text = UiKit.Text(name, parent, value, size, colour, align);
        text.RichText = false;
        text.Node.Rect.AnchorMin = new Vector2(from, 0);
        text.Node.Rect.AnchorMax = new Vector2(to, 1);
        text.Node.Rect.OffsetMin = Vector2.Zero;
        text.Node.Rect.OffsetMax = Vector2.Zero;
        return text;
    }

    // A ranked player: the place, the name in bold over the auctions won, the level, gold and dollars.
    private static Node RowTemplate(Node parent)
    {
        var row = UiKit.Node(Row, parent).Place(UiKit.Centre, 1700, RowHeight);
        row.SetActive(false);
        UiKit.Picture(row, "UI/slot", sliced: true).RaycastTarget = false;
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var pos = Column(row, PosText, 0, "", UiKit.Ink, 40);
        pos.Bold = true;
        // Only the name is rich: the bold name is the game's own markup around the player's letters.
        var name = Column(row, NameText, 1, "", UiKit.Ink, 32);
        name.RichText = true;
        name.Overflow = TextOverflow.Truncate;
        Column(row, LevelText, 2, "", UiKit.Ink, 34);
        WithIcon(Column(row, GoldText, 3, "", UiKit.Ink, 34), "Pocket/gold");
        WithIcon(Column(row, DollarText, 4, "", UiKit.Ink, 34), "Pocket/dollar");
        row.AddComponent<LeaderboardItem>();
        return row;
    }

    // The amount ends just left of its currency's picture, at the column's right edge.
    private static void WithIcon(Text amount, string picture)
    {
        var column = amount.Node.Rect;
        var icon = UiKit.Node("Icon", amount.Node.Parent!);
        icon.Rect.AnchorMin = new Vector2(column.AnchorMax.X, 0.5f);
        icon.Rect.AnchorMax = new Vector2(column.AnchorMax.X, 0.5f);
        icon.Rect.Pivot = new Vector2(1, 0.5f);
        icon.Rect.SizeDelta = new Vector2(52, 52);
        UiKit.Picture(icon, picture).RaycastTarget = false;
        column.OffsetMax = new Vector2(-64, 0);
    }
}

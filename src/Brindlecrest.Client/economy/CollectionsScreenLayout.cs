using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The museum: a panel below the top bar with the title, the back button and the switch between the lists, and over
/// it "ScrollView/Viewport/Content", a scrolling column of collections, one row each: its item tiles under
/// "Content", the reward "PrizeText" and "CollectBtn".
/// </summary>
public static class CollectionsScreenLayout
{
    public const string Name = "CollectionsScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string SwitchBtn = "SwitchBtn";
    public const string Text = "Text";
    public const string Content = "ScrollView/Viewport/Content";
    public const string CollectionPanel = "CollectionPanel";
    public const string CollectBtn = "CollectBtn";
    public const string PrizeText = "PrizeText";
    public const string Tiles = "Content";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string SwitchBtnPath = PanelPath + "/" + SwitchBtn;
    public const string SwitchTextPath = SwitchBtnPath + "/" + Text;
    public const string ContentPath = Path + "/" + Content;

    /// <summary>A collection's row, by the collection's id: "Collection7".</summary>
    public static string PanelName(int collectionId) => "Collection" + collectionId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Full path of a collection's row.</summary>
    public static string CollectionPath(int collectionId) => ContentPath + "/" + PanelName(collectionId);

    /// <summary>The largest collection a row has room for.</summary>
    public const int MostTiles = 8;
    private const float TileSize = 136;
    private const float TileGap = 12;
    private const float RowHeight = 196;

    /// <summary>What the museum behaviour works with.</summary>
    public sealed record View(Button BackBtn, Button SwitchBtn, Text SwitchStatus, Node Content, Node Template);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade also keeps taps off the map beneath.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch(40, 30, 40, 165);
        UiKit.LabelText("TitleText", panel, "collections_screen_title", 54, UiKit.Ink, TextAlign.MiddleLeft, bold: true)
            .Node.Place(new Vector2(0, 1), 700, 80, 150, -24);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -14);
        var switchBtn = UiKit.Button(SwitchBtn, panel, "blue", null, 38);
        switchBtn.Node.Place(new Vector2(1, 1), 380, 100, -40, -16);

        var view = UiKit.Node("ScrollView", screen);
        view.Rect.Stretch(80, 60, 80, 290);
        var viewport = UiKit.Fill("Viewport", view);
        var content = UiKit.Node("Content", viewport);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        var template = PanelTemplate(screen);
        var component = screen.AddComponent<CollectionsScreen>();
        component.has_animation = true;
        component.view = new View(back, switchBtn, switchBtn.Node.Require<Text>(Text), content, template);
        return screen;
    }

    // One collection: its tiles from the left, then the reward and the collect button; the tile template rests in the row.
    private static Node PanelTemplate(Node parent)
    {
        var row = UiKit.Node(CollectionPanel, parent).Place(UiKit.Centre, 1760, RowHeight);
        row.SetActive(false);
        UiKit.Picture(row, "UI/panel_inner", sliced: true);
        var tiles = UiKit.Node(Tiles, row).Place(new Vector2(0, 0.5f), MostTiles * TileSize + (MostTiles - 1) * TileGap, TileSize, 28, 0);
        var line = tiles.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = TileGap;
        line.ChildAlignment = ChildAlignment.MiddleLeft;
        CollectionItemLayout.BuildTemplate(row, TileSize, withLock: true);

        var prize = UiKit.Text(PrizeText, row, "", 30, UiKit.Ink, TextAlign.MiddleLeft);
        prize.Wrap = false;
        prize.RaycastTarget = false;
        prize.Node.Place(new Vector2(1, 0.5f), 260, RowHeight - 12, -280, 0);
        var collect = UiKit.Button(CollectBtn, row, "green", "collections_screen_collect_btn", 38);
        collect.Node.Place(new Vector2(1, 0.5f), 240, 100, -28, 0);
        row.AddComponent<CollectionPanel>();
        return row;
    }
}

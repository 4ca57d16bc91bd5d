/*
 * Builds the warehouse screen's node tree in code and hands the finished pieces to the components
 * that run it. Build creates the screen from back to front, calls Silo once for each store, then
 * adds WarehouseScreen with a View of the buttons, silos and modules. Silo does the same on a
 * smaller scale: it makes its frame, scroll area and hidden tile, then fills a SiloView. The
 * string constants name these nodes and spell out the paths to them, so names and tree have to
 * change together.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The warehouse: a panel below the top bar with the title, the back button, the space modules and the more-space
/// button, and over it "Grid" with the two silos side by side, each a scrolling grid of item tiles with its counter.
/// </summary>
public static class WarehouseScreenLayout
{
    public const string Name = "WarehouseScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string MoreSpaceBtn = "MoreSpaceBtn";
    public const string Modules = "Modules";
    public const string Grid = "Grid";
    public const string MainSilos = "MainSilos";
    public const string SmallSilos = "SmallSilos";
    /// <summary>
    /// Relative to a silo node. Silo creates these nodes from its own literals, so renaming
    /// "Counter" or "Text" there breaks this path without a compile error; Content below depends on
    /// literals in the same way.
    /// </summary>
    public const string CounterText = "Counter/Text";
    public const string InfoBtn = "InfoBtn";
    public const string Content = "ScrollView/Viewport/Content";
    public const string Tile = "WarehouseItem";
    public const string Collection = "Collection";
    public const string Text = "Text";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string MoreSpaceBtnPath = PanelPath + "/" + MoreSpaceBtn;
    public const string ModulesPath = PanelPath + "/" + Modules;
    /// <summary>
    /// The silos hang under Grid, which is a child of the screen and not of Panel, so their paths
    /// bypass PanelPath.
    /// </summary>
    public const string MainSilosPath = Path + "/" + Grid + "/" + MainSilos;
    public const string SmallSilosPath = Path + "/" + Grid + "/" + SmallSilos;

    public const int ModuleCount = WarehouseScreen.SpaceSteps;
    private const float TileSize = 150;
    private const float TileGap = 20;

    /// <summary>What the warehouse behaviour works with.</summary>
    public sealed record View(Button BackBtn, Button MoreSpaceBtn, SilosItem MainSilos, SilosItem SmallSilos, IReadOnlyList<ModuleItem> ModuleItems);

    /// <summary>What one silo works with: its counter, the tiles' parent, its information button and the tile template.</summary>
    public sealed record SiloView(Text CounterText, Node Content, Button InfoBtn, Node Template);

    /// <summary>
    /// Returns the screen node with its component attached. The Path constants match only when the
    /// parent is the node named UIManager.
    /// </summary>
    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade also keeps taps off the map beneath.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen);
        panel.Rect.Stretch(40, 30, 40, 165);
        UiKit.LabelText("TitleText", panel, "warehouse_screen_title", 54, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 900, 80, 0, -22);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -14);

        var modules = UiKit.Node(Modules, panel).Place(Vector2.Zero, 720, 140, 44, 30);
        UiKit.LabelText("Label", modules, "warehouse_screen_modules", 36, UiKit.Ink, TextAlign.MiddleLeft, bold: true)
            .Node.Place(new Vector2(0, 0.5f), 300, 120);
        var moduleItems = new List<ModuleItem>();
        // Ids start at 1, so module i sits at index i - 1 of the list. Offsets grow by 140 for
        // 130-wide pictures, leaving gaps of 10: 290, 430, 570. The container stays 720 wide
        // whatever the count.
        for (int i = 1; i <= ModuleCount; i++)
        {
            var node = UiKit.Node("Module" + i, modules).Place(new Vector2(0, 0.5f), 130, 130, 290 + (i - 1) * 140, 0);
            var module = node.AddComponent<ModuleItem>();
            module.id = i;
            module.image = UiKit.Picture(node, ModuleItem.Locked);
            moduleItems.Add(module);
        }
        var more = UiKit.Button(MoreSpaceBtn, panel, "green", "warehouse_screen_more_space_btn", 40);
        more.Node.Place(new Vector2(1, 0), 440, 120, -44, 40);

        var grid = UiKit.Node(Grid, screen);
        // The insets clear the panel's own rows. At the bottom, the panel's 30 plus the modules'
        // 30 + 140 makes 200, under 210; at the top, 165 plus the back button's 14 + 100 makes
        // 279, under 290.
        grid.Rect.Stretch(80, 210, 80, 290);
        // The two shares of the width leave 0.02 of it as a gap. Six columns need 6 × 150 + 5 × 20
        // + 16 = 1016 units, three need 506, so changing a column count means checking the shares
        // too.
        var main = Silo(MainSilos, grid, 0, 0.635f, "warehouse_screen_main_silo", "warehouse_screen_main_silo_info", 6);
        var small = Silo(SmallSilos, grid, 0.655f, 1, "warehouse_screen_small_silo", "warehouse_screen_small_silo_info", 3);

        var component = screen.AddComponent<WarehouseScreen>();
        component.view = new View(back, more, main, small, moduleItems);
        return screen;
    }

    /// <summary>
    /// The from and to arguments are fractions of the parent's width; with zero offsets the silo
    /// fills exactly that strip at full height and follows the parent's size.
    /// </summary>
    private static SilosItem Silo(string name, Node parent, float from, float to, string title, string info, int columns)
    {
        var silo = UiKit.Node(name, parent);
        silo.Rect.AnchorMin = new Vector2(from, 0);
        silo.Rect.AnchorMax = new Vector2(to, 1);
        silo.Rect.OffsetMin = Vector2.Zero;
        silo.Rect.OffsetMax = Vector2.Zero;
        UiKit.Picture(silo, "UI/panel_inner", sliced: true);
        UiKit.LabelText("Title", silo, title, 40, UiKit.Ink, TextAlign.MiddleLeft, bold: true).Node.Place(new Vector2(0, 1), 560, 70, 28, -12);
        var counter = UiKit.Panel("Counter", silo, "UI/counter_bg").Place(new Vector2(1, 1), 200, 64, -24, -16);
        var counterText = UiKit.Text("Text", counter, "0 / 0", 36, Color.White);
        counterText.Node.Rect.Stretch();
        var infoBtn = UiKit.Button(InfoBtn, silo, "blue", "warehouse_screen_info_btn", 40);
        // The counter takes 24 to 224 units from the right edge, so 236 leaves 12 between it and
        // this button.
        infoBtn.Node.Place(new Vector2(1, 1), 70, 66, -236, -15);

        var view = UiKit.Node("ScrollView", silo);
        view.Rect.Stretch(16, 16, 16, 96);
        var viewport = UiKit.Fill("Viewport", view);
        var content = UiKit.Node("Content", viewport);
        // Anchors and pivot on the top edge keep the first row in place while the content grows
        // downwards. The zero size delta gives it the viewport's width and no height of its own.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var tiles = content.AddComponent<GridLayoutGroup>();
        tiles.CellSize = new Vector2(TileSize, TileSize);
        tiles.Spacing = new Vector2(TileGap, TileGap);
        tiles.Constraint = GridConstraint.FixedColumnCount;
        tiles.ConstraintCount = columns;
        tiles.ChildAlignment = ChildAlignment.UpperCenter;
        tiles.Padding = new Padding(8, 8, 8, 8);
        // Takes the height from the grid's rows, which is what gives the scroll view its range: 13
        // tiles in 6 columns make 3 rows, 3 × 150 + 2 × 20 + 16 = 506.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        // Parented to the silo and not to the content, so the grid never lays the template out as
        // a tile.
        var template = TileTemplate(silo);
        var component = silo.AddComponent<SilosItem>();
        component.infoText = info;
        component.view = new SiloView(counterText, content, infoBtn, template);
        return component;
    }

    // The item picture is the tile itself; the collection marker and the time left lie over it.
    private static Node TileTemplate(Node parent)
    {
        var tile = UiKit.Node(Tile, parent).Place(UiKit.Centre, TileSize, TileSize);
        tile.SetActive(false);
        var picture = UiKit.Picture(tile, WarehouseItem.ItemsFolder + "banjo");
        tile.AddComponent<Button>().TargetGraphic = picture;
        // The marker sticks out 6 units past the tile's top right corner. Like the text below, it
        // ignores raycasts, so a tap on it reaches the picture that serves the button.
        UiKit.Picture(UiKit.Node(Collection, tile).Place(new Vector2(1, 1), 48, 48, 6, 6), "UI/collection_piece").RaycastTarget = false;
        var text = UiKit.Text(Text, tile, "", 32, UiKit.Ink);
        text.Bold = true;
        text.RaycastTarget = false;
        text.Node.Rect.Stretch(0, 0, 0, 0);
        tile.AddComponent<WarehouseItem>();
        return tile;
    }
}

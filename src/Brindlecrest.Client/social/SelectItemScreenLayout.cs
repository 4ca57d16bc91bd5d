using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>The item picker over the chat: a panel with its title and hint, a grid of item tiles, and the text when there is nothing to ask for.</summary>
public static class SelectItemScreenLayout
{
    public const string Name = "SelectItemScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string Cta = "CTA";
    public const string Content = "ScrollView/Viewport/Content";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string CtaPath = PanelPath + "/" + Cta;
    public const string ContentPath = PanelPath + "/" + Content;
    public const string TilePath = ContentPath + "/" + CollectionItemLayout.Name;

    public const float TileSize = 150;

    /// <summary>What the picker works with: the tile template is cloned into the content once per item.</summary>
    public sealed record View(Node Panel, Node Cta, Node Content, Button BackBtn, Node TileTemplate);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 1320, 800, 0, -60);
        UiKit.LabelText("Title", panel, "select_item_screen_title", 48, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 1100, 70, 0, -30);
        UiKit.LabelText("Hint", panel, "select_item_screen_hint", 32, UiKit.SoftInk).Node.Place(UiKit.Top, 1100, 50, 0, -100);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, 20, 20);

        var view = UiKit.Node("ScrollView", panel);
        view.Rect.Stretch(50, 44, 50, 166);
        UiKit.Picture(view, "UI/panel_inner", sliced: true);
        var viewport = UiKit.Fill("Viewport", view);
        viewport.Rect.Stretch(10, 10, 10, 10);
        var content = UiKit.Node("Content", viewport);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 7;
        grid.ChildAlignment = ChildAlignment.UpperCenter;
        grid.Padding = new Padding(10, 10, 14, 14);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        var cta = UiKit.LabelText(Cta, panel, "select_item_screen_cta", 38, UiKit.SoftInk);
        cta.Node.Rect.Stretch(120, 80, 120, 200);

        // The museum's tiles: a piece to ask for shows at full opacity, so its lock stays hidden.
        var tile = CollectionItemLayout.BuildTemplate(screen, TileSize, withLock: true);

        var component = screen.AddComponent<SelectItemScreen>();
        component.has_animation = true;
        component.view = new View(panel, cta.Node, content, back, tile);
        return screen;
    }
}

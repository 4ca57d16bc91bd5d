/*
 * Builds the node tree of the city item list and hands ItemsPreviewScreen the parts it drives.
 * Build nests a title, a close button and a scroll view in a panel, then makes a single item tile
 * as a template. The screen component receives these as a View: it listens to the close button,
 * hides the template when it is created, and fills the content from the server's reply.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The city item list: a scrolling grid of item tiles in a panel.</summary>
public static class ItemsPreviewScreenLayout
{
    public const string Name = "ItemsPreviewScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string BackBtnPath = ScreenPath + "/" + Panel + "/" + BackBtn;
    /// <summary>
    /// The tail is spelled out here, so it must be changed together with the node names
    /// "ScrollView", "Viewport" and "Content" in Build.
    /// </summary>
    public const string ContentPath = ScreenPath + "/" + Panel + "/ScrollView/Viewport/Content";

    /// <summary>What the list works with: the entry template is cloned into the content once per item.</summary>
    public sealed record View(ScrollView ScrollView, Node Content, Button BackBtn, Node EntryTemplate);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 1320, 780, 0, -40);
        UiKit.LabelText("Title", panel, "items_preview_screen_title", 44, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 1100, 70, 0, -30);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, 20, 20);

        var view = UiKit.Node("ScrollView", panel);
        view.Rect.Stretch(50, 44, 50, 116);
        UiKit.Picture(view, "UI/panel_inner", sliced: true);
        var viewport = UiKit.Fill("Viewport", view);
        viewport.Rect.Stretch(10, 10, 10, 10);
        var content = UiKit.Node("Content", viewport);
        // Anchored along the viewport's top edge with its pivot there too, the content takes the
        // viewport's width and grows downwards as rows are added.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 150);
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Seven cells of 150 with six gaps of 18 take 1158 units; an eighth would need 1326, more
        // than the whole panel's 1320.
        grid.ConstraintCount = 7;
        grid.ChildAlignment = ChildAlignment.UpperCenter;
        grid.Padding = new Padding(10, 10, 14, 14);
        // The height follows the grid's rows, which gives the scroll view its range; without it
        // the content would keep the zero height set above.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;

        // The template hangs under the screen, not the content, because the screen clears the
        // content before each fill and would lose it.
        var entry = UiKit.Node("PreviewItem", screen).Place(UiKit.Centre, 150, 150);
        UiKit.Picture(entry, "Items/abacus");
        entry.AddComponent<Button>();
        UiKit.Picture(UiKit.Fill("Frame", entry), "UI/slot_highlight", sliced: true).RaycastTarget = false;
        var mask = UiKit.Node("Mask", entry);
        mask.Rect.Stretch();
        mask.AddComponent<RectMask>();
        UiKit.Picture(UiKit.Fill("Garage", mask), "UI/garage_cover").PreserveAspect = false;
        // The badge reaches 8 units past the tile's top right corner, so it sits beside the mask;
        // inside it the overhang would be clipped.
        UiKit.Picture(UiKit.Node("CollectionPiece", entry).Place(new Vector2(1, 1), 48, 48, 8, 8), "UI/collection_piece").RaycastTarget = false;
        entry.AddComponent<PreviewItem>();

        var component = screen.AddComponent<ItemsPreviewScreen>();
        component.has_animation = true;
        // ItemsPreviewScreen.OnCreate reads the view, so it has to be set before that runs.
        component.view = new View(scroll, content, back, entry);
        return screen;
    }
}

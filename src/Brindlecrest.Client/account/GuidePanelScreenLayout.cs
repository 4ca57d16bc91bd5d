/*
 * Builds the guide as a panel inside the settings screen: a scrolling column of sections with a
 * scrollbar at its right. Build creates the viewport and content first, lets BuildSection add one
 * block for each entry of Sections, then connects viewport, content and bar through the ScrollView
 * component. That component goes to GuidePanelScreen, which uses it to scroll to the top at each
 * opening. The table decides both the order and the number of blocks.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The guide panel: a scroll view of illustrated sections, one per part of the game, each with its own pictures.</summary>
public static class GuidePanelScreenLayout
{
    public const string Name = "GuidePanel";
    public const string ScrollView = "ScrollView";
    public const string Viewport = "Viewport";
    public const string Content = "Content";
    public const string Scrollbar = "Scrollbar";

    /// <summary>One section: its localisation keys are "guide_" + key + "_title" and "_text"; its pictures are the game's own.</summary>
    public sealed record Section(string Key, params string[] Pictures);

    /// <summary>
    /// Shown from top to bottom in this order. Each key needs two translations: "map" reads
    /// guide_map_title and guide_map_text.
    /// </summary>
    public static readonly Section[] Sections =
    [
        new("map", "Map/usa"),
        new("auctions", "UI/garage_cover", "CityIcons/Multiplayer"),
        new("packing", "Cars/pickup", "UI/package"),
        new("warehouse", "Warehouse/unlocked", "UI/shop_scene"),
        new("dealer", "CityIcons/place_cardealer", "Cars/lorry"),
        new("museum", "CityIcons/place_museum", "UI/collection_piece"),
        new("chat", "UI/icon_chat", "Memes/laughing"),
        new("leaderboards", "CityIcons/place_leaderboard", "UI/star"),
    ];

    public const float SectionHeight = 320;

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = SettingsScreenLayout.PanelPath + "/" + Name;
    public const string ScrollViewPath = PanelPath + "/" + ScrollView;
    public const string ContentPath = ScrollViewPath + "/" + Viewport + "/" + Content;

    /// <summary>What the guide behaviour works with.</summary>
    public sealed record View(ScrollView ScrollRect);

    /// <summary>
    /// The panel passed in should be the node at SettingsScreenLayout.PanelPath, or the path
    /// constants above will not lead here.
    /// </summary>
    public static GuidePanelScreen Build(Node panel)
    {
        var area = SettingsScreenLayout.PanelArea(Name, panel);
        var view = UiKit.Node(ScrollView, area);
        view.Rect.Stretch(24, 24, 64, 24);
        var viewport = UiKit.Fill(Viewport, view);
        var content = UiKit.Node(Content, viewport);
        // Anchored to the viewport's top edge across its full width, with the pivot at the top, so
        // the content grows downwards as sections are added.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20;
        column.Padding = new Padding(12, 12, 12, 12);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        // Without a fitted height the content would stay at zero and leave nothing to scroll.
        // Eight sections need 8 × 320 + 7 × 20 + 2 × 12 = 2724.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        foreach (var section in Sections)
            BuildSection(section, content);

        var bar = UiKit.Node(Scrollbar, area);
        bar.Rect.AnchorMin = new Vector2(1, 0);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(1, 0.5f);
        // The bar is 48 shorter than the panel, 24 at each end. With its offset of 22 it uses 22 +
        // 28 = 50 from the right edge, inside the 64 the scroll view leaves free.
        bar.Rect.SizeDelta = new Vector2(28, -48);
        bar.Rect.AnchoredPosition = new Vector2(-22, 0);
        UiKit.Picture(bar, "UI/scrollbar", sliced: true);
        var handle = UiKit.Node("Handle", bar);
        UiKit.Picture(handle, "UI/scrollbar_handle", sliced: true);
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.Handle = handle;

        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.VerticalScrollbar = scrollbar;

        var component = area.AddComponent<GuidePanelScreen>();
        component.view = new View(scroll);
        return component;
    }

    private static void BuildSection(Section section, Node content)
    {
        var node = UiKit.Panel("Guide_" + section.Key, content, "UI/slot");
        // The width is left at zero because the column controls it; the height is fixed here.
        node.Rect.SizeDelta = new Vector2(0, SectionHeight);
        var pictures = UiKit.Node("Pictures", node).Place(new Vector2(0, 0.5f), 330, 260, 20, 0);
        // The pictures share a strip 330 wide, each 12 narrower than its share as a gap. Two
        // pictures are 153 wide at x 0 and 165; a single one is 318 wide.
        var width = 330f / section.Pictures.Length;
        for (var i = 0; i < section.Pictures.Length; i++)
        {
            var picture = UiKit.Node("Picture" + i, pictures).Place(new Vector2(0, 0.5f), width - 12, 250, i * width, 0);
            UiKit.Picture(picture, section.Pictures[i]).RaycastTarget = false;
        }
        UiKit.LabelText("Title", node, "guide_" + section.Key + "_title", 38, UiKit.Ink, TextAlign.MiddleLeft, bold: true)
            .Node.Place(new Vector2(0, 1), 600, 60, 370, -18);
        var text = UiKit.LabelText("Text", node, "guide_" + section.Key + "_text", 30, UiKit.SoftInk, TextAlign.UpperLeft);
        // A long translation shrinks from 30 to no less than 26 to fit the fixed block.
        text.BestFit = true;
        text.MinFontSize = 26;
        // The left inset of 370 clears the pictures (20 + 330, then a gap of 20), and the top
        // inset of 84 clears the title, which ends at 18 + 60 = 78.
        text.Node.Rect.Stretch(370, 18, 24, 84);
    }
}

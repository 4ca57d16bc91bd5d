/*
 * Builds the invitation column in code and sizes it to its number of entries. Build lays out the
 * frame, title and scroll view, then attaches the MultiplayerConnectingPopupScreen component and
 * hands it a View with the scroll view, the content node and one invitation template. HeightFor
 * adds up the same constants Build places the parts with, so the two stay in step when one
 * changes.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>
/// The invitations: a short scrolling column at the map's right edge, under the top bar, as tall as its entries
/// up to three, so the map stays tappable beside and below it.
/// </summary>
public static class MultiplayerConnectingPopupScreenLayout
{
    private const float Width = 560, TitleHeight = 76, Inset = 16, EntryHeight = 132, Spacing = 12;
    private const int MostShown = 3;

    public const string Name = "MultiplayerConnectingPopupScreen";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string ContentPath = ScreenPath + "/ScrollView/Viewport/Content";
    public const string InvitationPath = ContentPath + "/Invitation";

    /// <summary>What the list works with: the invitation template is cloned into the content once per auction.</summary>
    public sealed record View(ScrollView ScrollView, Node Content, Node InvitationTemplate);

    /// <summary>The panel's height for <paramref name="entries"/> invitations; beyond three the column scrolls.</summary>
    public static float HeightFor(int entries)
    {
        // Zero entries still get the height of one: 76 + 16 + 132 = 224. Three or more give 76 +
        // 16 + 3 * 132 + 2 * 12 = 512.
        int shown = Math.Clamp(entries, 1, MostShown);
        return TitleHeight + Inset + shown * EntryHeight + (shown - 1) * Spacing;
    }

    public static void Fit(Node screen, int entries) => screen.Rect.SizeDelta = new Vector2(Width, HeightFor(entries));

    public static Node Build(Node parent)
    {
        var screen = UiKit.Node(Name, parent).Place(new Vector2(1, 1), Width, HeightFor(1), -24, -170);
        var frame = UiKit.Panel("Frame", screen, "UI/panel_inner");
        frame.Rect.Stretch();
        frame.Require<Image>().Color = new Color(1, 1, 1, 0.92f);
        UiKit.LabelText("Title", screen, "multiplayer_popup_title", 34, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 500, 60, 0, -12);

        var scroll = UiKit.Node("ScrollView", screen);
        // These margins take TitleHeight and Inset off the height, the same sum HeightFor adds, so
        // exactly the shown entries and their gaps fit: 512 - 92 = 420 for three.
        scroll.Rect.Stretch(Inset, Inset, Inset, TitleHeight);
        var view = scroll.AddComponent<ScrollView>();
        var viewport = UiKit.Fill("Viewport", scroll);
        var content = UiKit.Node("Content", viewport);
        // Anchored across the viewport's top with the pivot on that edge, so the content grows
        // downwards as entries are added.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = Spacing;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        // Takes the height from the column's entries; without it the content would keep the zero
        // height set above and have nothing to scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Viewport = viewport;
        view.Content = content;
        view.Horizontal = false;

        var component = screen.AddComponent<MultiplayerConnectingPopupScreen>();
        component.view = new View(view, content, Invitation(screen));
        return screen;
    }

    private static Node Invitation(Node parent)
    {
        var item = UiKit.Panel("Invitation", parent, "UI/panel_popup").Place(UiKit.Top, 528, EntryHeight);
        UiKit.Picture(UiKit.Node("Icon", item).Place(new Vector2(0, 0.5f), 96, 96, 16, 0), "CityPanel/Multiplayer").RaycastTarget = false;
        var desc = UiKit.Text("DescText", item, "", 32, UiKit.Ink, TextAlign.MiddleLeft, bold: false);
        desc.Bold = true;
        desc.BestFit = true;
        desc.MinFontSize = 20;
        desc.Node.Place(new Vector2(0, 1), 260, 60, 124, -10);
        var clock = UiKit.Node("Clock", item).Place(new Vector2(0, 0), 260, 48, 124, 14);
        UiKit.Text("Text", clock, "", 28, UiKit.SoftInk, TextAlign.MiddleLeft).Node.Rect.Stretch();
        clock.AddComponent<TimerItem>();
        UiKit.Button("JoinBtn", item, "green", "multiplayer_popup_join_btn", 34).Node.Place(new Vector2(1, 0.5f), 128, 84, -16, 0);
        // MultiplayerPopupItem looks up Clock, DescText and JoinBtn by name when it binds, so
        // those children must exist under these names before it does.
        item.AddComponent<MultiplayerPopupItem>();
        return item;
    }
}

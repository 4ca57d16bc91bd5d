/*
 * Builds the donation popup's node tree and hands its two live parts, the item picture and the
 * confirm button, to DonationScreen through View. The same name constants label the nodes and form
 * the paths, so moving a node to another parent means changing its path too.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>The donation received: a small panel with the item's picture, what it means, and the button that takes it.</summary>
public static class DonationScreenLayout
{
    public const string Name = "DonationScreen";
    public const string Panel = "Panel";
    public const string Image = "Image";
    public const string OkeyBtn = "OkeyBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string ImagePath = PanelPath + "/" + Image;
    public const string OkeyBtnPath = PanelPath + "/" + OkeyBtn;

    /// <summary>What the donation screen works with.</summary>
    public sealed record View(Image Image, Button OkeyBtn);

    /// <summary>
    /// The full paths hold only when the parent is the UIManager node at the scene root.
    /// </summary>
    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 860, 680);
        UiKit.LabelText("Title", panel, "donation_screen_title", 48, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 760, 70, 0, -40);
        // Slot and picture share a centre and offset, so the 260 frame shows 25 units around the
        // 210 picture; move them together.
        var slot = UiKit.Node("Slot", panel).Place(UiKit.Centre, 260, 260, 0, 50);
        UiKit.Picture(slot, "UI/slot_highlight", sliced: true);
        var image = UiKit.Node(Image, panel).Place(UiKit.Centre, 210, 210, 0, 50);
        // This picture only fills the slot until DonationScreen.Show puts the donated item's in
        // its place.
        var picture = UiKit.Picture(image, "Items/banjo");
        UiKit.LabelText("Text", panel, "donation_screen_text", 32, UiKit.SoftInk).Node.Place(UiKit.Bottom, 760, 100, 0, 160);
        var ok = UiKit.Button(OkeyBtn, panel, "green", PopupMessage.Ok);
        ok.Node.Place(UiKit.Bottom, 340, 110, 0, 40);

        var component = screen.AddComponent<DonationScreen>();
        component.has_animation = true;
        // DonationScreen.OnCreate hooks its listener to view.OkeyBtn, so the view must be set
        // before that runs.
        component.view = new View(picture, ok);
        return screen;
    }
}

/*
 * Builds the node tree of the purchase offer and attaches the behaviour that runs it. Build names
 * the nodes with the same constants that form the path constants, so a rename moves both together.
 * The paths hold only if the parent passed in is the UIManager node.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The offer of a missing collection piece: a shade, a panel with the museum's words, "BuyBtn" and "BackBtn".</summary>
public static class BuyCollectionItemScreenLayout
{
    public const string Name = "BuyCollectionItemScreen";
    public const string Panel = "Panel";
    public const string BuyBtn = "BuyBtn";
    public const string BackBtn = "BackBtn";

    public const string Path = "UIManager/" + Name;
    public const string PanelPath = Path + "/" + Panel;
    public const string BuyBtnPath = PanelPath + "/" + BuyBtn;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;

    /// <summary>What the purchase behaviour works with.</summary>
    public sealed record View(Button BuyBtn, Button BackBtn);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 980, 560, 0, -40);
        UiKit.LabelText("TitleText", panel, "buy_collection_item_screen_title", 48, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 860, 80, 0, -40);
        UiKit.Picture(UiKit.Node("Piece", panel).Place(UiKit.Top, 120, 120, 0, -130), "UI/collection_piece").RaycastTarget = false;
        var text = UiKit.LabelText("Text", panel, "buy_collection_item_screen_text", 34, UiKit.Ink);
        text.Node.Place(UiKit.Top, 840, 130, 0, -262);

        // Both buttons are 340 wide and sit at -190 and 190, which leaves a gap of 40 between them
        // (380 - 340).
        var back = UiKit.Button(BackBtn, panel, "grey", "buy_collection_item_screen_back_btn");
        back.Node.Place(UiKit.Bottom, 340, 110, -190, 44);
        var buy = UiKit.Button(BuyBtn, panel, "green", "buy_collection_item_screen_buy_btn");
        buy.Node.Place(UiKit.Bottom, 340, 110, 190, 44);

        // BuyCollectionItemScreen.OnCreate adds its listeners through view, so view has to be set
        // before OnCreate runs. The record takes the buy button first; both are of type Button, so
        // swapping them would compile and make the back button buy.
        var component = screen.AddComponent<BuyCollectionItemScreen>();
        component.has_animation = true;
        component.view = new View(buy, back);
        return screen;
    }
}

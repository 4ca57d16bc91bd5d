using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The item preview: the item (or the garage cover over it) in a panel, the level hint beneath it, and the reveal button.</summary>
public static class ItemPreviewScreenLayout
{
    public const string Name = "ItemPreviewScreen";
    public const string Panel = "Panel";
    public const string BuyBtn = "BuyBtn";
    public const string BackBtn = "BackBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string PanelPath = ScreenPath + "/" + Panel;
    public const string BuyBtnPath = PanelPath + "/" + BuyBtn;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string CoverPath = PanelPath + "/Mask/Garagge";

    /// <summary>What the preview works with.</summary>
    public sealed record View(Text Hint, Button BackBtn, Button BuyBtn, Text Price, Node Cover, Image Item);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 620, 780, 0, 0);
        UiKit.LabelText("Title", panel, "item_preview_screen_title", 42, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 520, 70, 0, -30);
        var frame = UiKit.Node("Frame", panel).Place(UiKit.Top, 400, 400, 0, -100);
        UiKit.Picture(frame, "UI/slot", sliced: true);
        var mask = UiKit.Node("Mask", panel).Place(UiKit.Top, 364, 364, 0, -118);
        mask.AddComponent<RectMask>();
        var item = UiKit.Picture(UiKit.Fill("Item", mask), "Items/abacus");
        var cover = UiKit.Fill("Garagge", mask);
        UiKit.Picture(cover, "UI/garage_cover").PreserveAspect = false;
        var buy = UiKit.Button(BuyBtn, panel, "green", "item_preview_screen_buy_btn", 36);
        buy.Node.Place(UiKit.Bottom, 460, 104, 0, 36);
        // The gold it costs, beside the label.
        buy.Node.Require("Text").Rect.Stretch(16, 8, 130, 12);
        var price = UiKit.Node("Price", buy.Node).Place(new Vector2(1, 0.5f), 120, 70, -18, 2);
        UiKit.Picture(UiKit.Node("Coin", price).Place(new Vector2(0, 0.5f), 56, 56), "UI/gold_coin").RaycastTarget = false;
        var cost = UiKit.Text("Text", price, "", 40, Color.White, TextAlign.MiddleLeft);
        cost.Bold = true;
        cost.Node.Place(new Vector2(1, 0.5f), 60, 70);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, 20, 20);

        // The hint belongs to the dialog: it sits between the item and the button, wrapped to the panel.
        var hint = UiKit.Text("Text", panel, "", 30, UiKit.SoftInk, bold: false);
        hint.Bold = true;
        hint.BestFit = true;
        hint.MinFontSize = UiKit.SmallestText;
        hint.Node.Place(UiKit.Top, 540, 112, 0, -506);

        var component = screen.AddComponent<ItemPreviewScreen>();
        component.has_animation = true;
        component.view = new View(hint, back, buy, cost, cover, item);
        return screen;
    }
}

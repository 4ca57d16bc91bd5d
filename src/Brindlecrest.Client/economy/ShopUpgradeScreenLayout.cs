/*
 * Builds the node tree of the purchase dialog and connects it to ShopUpgradeScreen. Build lays a
 * shade over the whole parent, puts a centred panel on it, calls Price once per currency, and last
 * adds the behaviour and hands it the finished controls in a View. The name constants serve both
 * as node names and as parts of the lookup paths, so a node and its path change together. Texts
 * start empty or at "0" and get their values from ShopUpgradeScreen.Refresh.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>The purchase dialog: the upgrade's name, picture and bonus, and a price with its buy button for each currency.</summary>
public static class ShopUpgradeScreenLayout
{
    public const string Name = "ShopUpgradeScreen";
    public const string Panel = "Panel";
    public const string BackBtn = "BackBtn";
    public const string TitleText = "TitleText";
    public const string DescText = "DescText";
    public const string Image = "Image";
    public const string GoldBtn = "GoldBtn";
    public const string DollarsBtn = "DollarsBtn";
    public const string Buy = "Buy";
    public const string Text = "Text";

    public const string PanelPath = "UIManager/" + Name + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    /// <summary>
    /// The GoldBtn node is only a group; the button that takes the tap is its Buy child, hence the
    /// extra step in the path.
    /// </summary>
    public const string GoldBuyPath = PanelPath + "/" + GoldBtn + "/" + Buy;
    public const string DollarsBuyPath = PanelPath + "/" + DollarsBtn + "/" + Buy;

    /// <summary>What the purchase behaviour works with.</summary>
    public sealed record View(Button BackBtn, Button GoldBtn, Button DollarsBtn, Text TitleText, Text DescText, Text GoldText, Text DollarsText,
        Image Image);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen, "UI/panel_popup").Place(UiKit.Centre, 1160, 700, 0, -60);
        var back = UiKit.IconButton(BackBtn, panel, "UI/close");
        back.Node.Place(new Vector2(1, 1), 96, 96, 20, 20);
        var title = UiKit.Text(TitleText, panel, "", 52, UiKit.Ink);
        title.Bold = true;
        title.Node.Place(UiKit.Top, 900, 80, 0, -40);

        var frame = UiKit.Panel("Frame", panel, "UI/panel_inner").Place(new Vector2(0, 0.5f), 360, 360, 60, 10);
        frame.GetComponent<Engine.Image>()!.RaycastTarget = false;
        // The parking picture stays only until Refresh sets the picture of the upgrade being sold.
        var image = UiKit.Picture(UiKit.Node(Image, frame).Place(UiKit.Centre, 300, 300), "ShopUpgrades/parking");
        image.RaycastTarget = false;
        var desc = UiKit.Text(DescText, panel, "", 40, UiKit.Ink, TextAlign.MiddleLeft);
        desc.Node.Place(new Vector2(1, 1), 640, 220, -70, -150);

        // Each group is 320 wide: dollars span 430 to 750 and gold 790 to 1110, which leaves 40
        // between them and 50 to the right edge of the 1160 wide panel.
        var (dollars, dollarsText) = Price(DollarsBtn, panel, "Pocket/dollar", "green", 430);
        var (gold, goldText) = Price(GoldBtn, panel, "Pocket/gold", "orange", 790);

        var component = screen.AddComponent<ShopUpgradeScreen>();
        component.has_animation = true;
        // The three buttons share a type, as do the four texts, so the compiler does not notice a
        // swap; gold and dollars exchanged here would make each button buy in the other currency.
        // ShopUpgradeScreen.OnCreate reads the view, so it must be set before that runs.
        component.view = new View(back, gold, dollars, title, desc, goldText, dollarsText, image);
        return screen;
    }

    // The price over its buy button.
    private static (Button Buy, Text Price) Price(string name, Node panel, string icon, string colour, float x)
    {
        var group = UiKit.Node(name, panel).Place(Vector2.Zero, 320, 220, x, 50);
        var tag = UiKit.Panel("Tag", group, "UI/counter_bg").Place(UiKit.Top, 260, 72);
        tag.GetComponent<Engine.Image>()!.RaycastTarget = false;
        UiKit.Picture(UiKit.Node("Icon", group).Place(new Vector2(0, 1), 84, 84, 14, 6), icon).RaycastTarget = false;
        var price = UiKit.Text(Text, group, "0", 40, Color.White, TextAlign.MiddleRight);
        price.Bold = true;
        price.Node.Place(UiKit.Top, 170, 72, 40, 0);
        // Both groups name this node Buy; the parent's name keeps the two paths apart.
        var buy = UiKit.Button(Buy, group, colour, "shop_upgrade_screen_buy_btn", 40);
        buy.Node.Place(UiKit.Bottom, 320, 120);
        return (buy, price);
    }
}

using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The shop: "Scena", the shop's room with one piece per upgrade, and over it "Panel" with the back and warehouse
/// buttons and a board with the store's value, the least cashing, the countdown and the two cash buttons.
/// </summary>
public static class ShopScreenLayout
{
    public const string Name = "ShopScreen";
    public const string Scena = "Scena";
    public const string Panel = "Panel";
    public const string NoItems = "NoItems";
    public const string BackBtn = "BackBtn";
    public const string WarehouseBtn = "WarehouseBtn";
    public const string CashBtn = "CashBtn";
    public const string CashNowBtn = "CashNowBtn";
    public const string ItemInStoreText = "ItemInStoreText";
    public const string SingleCashText = "SingleCashText";
    public const string NextCashTime = "NextCashTime";
    public const string UpgradeBtn = "UpgradeBtn";
    public const string Lock = "Lock";
    public const string Text = "Text";

    public const string Path = "UIManager/" + Name;
    public const string ScenaPath = Path + "/" + Scena;
    public const string PanelPath = Path + "/" + Panel;
    public const string BackBtnPath = PanelPath + "/" + BackBtn;
    public const string WarehouseBtnPath = PanelPath + "/" + WarehouseBtn;
    public const string CashBtnPath = PanelPath + "/" + CashBtn;
    public const string CashNowBtnPath = PanelPath + "/" + CashNowBtn;

    /// <summary>The room's size in reference pixels; the pieces are placed on it and keep their place when it stretches.</summary>
    private static readonly Vector2 Room = new(1920, 1080);

    /// <summary>Where each upgrade stands in the room: on the wall, or on the floor in two rows.</summary>
    private static readonly (ShopUpgradeType Type, bool Flipped, float X, float Y, float Size)[] Pieces =
    [
        (ShopUpgradeType.CameraSurvailance, false, 1830, 850, 130),
        (ShopUpgradeType.OnlineStore, false, 1185, 795, 150),
        (ShopUpgradeType.Advertising, false, 1010, 585, 170),
        (ShopUpgradeType.LoyalityProgram, false, 1205, 585, 150),
        // Until the shop is renovated, the tools stand in it.
        (ShopUpgradeType.Renovation, true, 1000, 295, 170),
        (ShopUpgradeType.HomeDelivery, false, 1250, 295, 170),
        (ShopUpgradeType.CreditPayment, false, 1500, 295, 170),
        (ShopUpgradeType.HirePurchase, false, 1750, 295, 170),
        (ShopUpgradeType.Garagge, false, 1125, 110, 180),
        (ShopUpgradeType.Car, false, 1375, 110, 180),
        (ShopUpgradeType.Parking, false, 1625, 110, 180),
    ];

    /// <summary>What the shop behaviour works with.</summary>
    public sealed record View(IReadOnlyList<UpgradeItem> UpgradeItems, Node NoItems, Button BackBtn, Button WarehouseBtn, Button CashBtn,
        Button CashNowBtn, Text ItemInStoreText, Text SingleCashText, Text NextCashTime);

    /// <summary>What one upgrade piece works with; the lock and its level are optional.</summary>
    public sealed record PieceView(Image Image, Button UpgradeBtn, Image ClickImage, Node? Lock, Text? LockText);

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        var scena = UiKit.Fill(Scena, screen);
        // The room covers the map, so taps stay in the shop.
        UiKit.Picture(scena, "UI/shop_scene").PreserveAspect = false;
        var pieces = Pieces.Select(p => Piece(scena, p.Type, p.Flipped, new Vector2(p.X, p.Y), p.Size)).ToList();

        var panel = UiKit.Fill(Panel, screen);
        var back = UiKit.IconButton(BackBtn, panel, "UI/back");
        back.Node.Place(new Vector2(0, 1), 100, 100, 28, -176);
        var warehouse = WarehouseButton(panel);

        var board = UiKit.Panel("Board", panel).Place(new Vector2(0, 1), 660, 520, 150, -176);
        board.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.LabelText("TitleText", board, "shop_screen_title", 50, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 600, 74, 0, -22);
        var inStore = BoardText(ItemInStoreText, panel, 40, -280);
        var single = BoardText(SingleCashText, panel, 34, -340);
        var next = BoardText(NextCashTime, panel, 34, -400);
        // Pivoted on their lower edge: the info cloud hangs from a button's pivot, so it hangs below the button.
        var cash = UiKit.Button(CashBtn, panel, "green", "shop_screen_cash_btn", 44);
        PlaceOnEdge(cash.Node, new Vector2(0, 1), new Vector2(440, 120), new Vector2(480, -660), new Vector2(0.5f, 0));
        var cashNow = UiKit.Button(CashNowBtn, panel, "orange", "shop_screen_cash_now_btn", 40);
        PlaceOnEdge(cashNow.Node, new Vector2(0, 1), new Vector2(440, 120), new Vector2(480, -660), new Vector2(0.5f, 0));
        UiKit.Picture(UiKit.Node("Coin", cashNow.Node).Place(new Vector2(0, 0.5f), 64, 64, 22, 2), "UI/gold_coin").RaycastTarget = false;
        cashNow.Node.Require("Text").Rect.Stretch(80, 8, 16, 12);
        var noItems = UiKit.LabelText(NoItems, panel, "shop_screen_no_items", 32, UiKit.SoftInk);
        noItems.Node.Place(new Vector2(0, 1), 560, 130, 200, -535);
        noItems.Node.SetActive(false);

        var component = screen.AddComponent<ShopScreen>();
        component.has_animation = true;
        component.view = new View(pieces, noItems.Node, back, warehouse, cash, cashNow, inStore, single, next);
        return screen;
    }

    private static Text BoardText(string name, Node panel, float size, float y)
    {
        var text = UiKit.Text(name, panel, "", size, UiKit.Ink);
        text.BestFit = true;
        text.MinFontSize = 24;
        text.MaxFontSize = size;
        text.Node.Place(new Vector2(0, 1), 600, 56, 180, y);
        return text;
    }

    private static Button WarehouseButton(Node panel)
    {
        var button = UiKit.IconButton(WarehouseBtn, panel, "UI/icon_warehouse");
        button.Node.Place(Vector2.Zero, 180, 180, 70, 86);
        var label = UiKit.Panel("Label", button.Node, "UI/counter_bg").Place(UiKit.Bottom, 250, 60, 0, -66);
        label.GetComponent<Image>()!.RaycastTarget = false;
        var text = UiKit.LabelText("Text", label, "shop_screen_warehouse_btn", 34, Color.White, bold: true);
        text.Node.Rect.Stretch();
        return button;
    }

    // One upgrade where it stands in the room: its own picture, and over it, until it is bought, the buy button with
    // a faint copy of the picture, a plus, and the lock with the level that opens it.
    private static UpgradeItem Piece(Node scena, ShopUpgradeType type, bool flipped, Vector2 at, float size)
    {
        var picture = "ShopUpgrades/" + PictureName(type);
        var node = UiKit.Node(type.ToString(), scena);
        node.Rect.AnchorMin = node.Rect.AnchorMax = at / Room;
        node.Rect.SizeDelta = new Vector2(size, size);
        var image = UiKit.Picture(node, picture);
        image.RaycastTarget = false;

        var btn = UiKit.Node(UpgradeBtn, node);
        // Pivoted on its upper edge, so that the unlock cloud stands above the button. A piece that shows its picture
        // while not bought keeps the button beside it.
        float side = flipped ? 110 : size * 0.82f;
        if (flipped)
            PlaceOnEdge(btn, new Vector2(1, 0), new Vector2(side, side), new Vector2(15, 100), new Vector2(0.5f, 1));
        else
            PlaceOnEdge(btn, UiKit.Centre, new Vector2(side, side), new Vector2(0, side / 2), new Vector2(0.5f, 1));
        var face = UiKit.Picture(btn, "UI/slot", sliced: true);
        var button = btn.AddComponent<Button>();
        button.TargetGraphic = face;
        var ghost = UiKit.Picture(UiKit.Fill("Icon", btn), picture);
        ghost.Node.Rect.Stretch(12, 12, 12, 12);
        ghost.Color = Color.White.WithAlpha(0.45f);
        ghost.RaycastTarget = false;
        var plus = UiKit.Panel("Plus", btn, "UI/button_green").Place(new Vector2(1, 0), 56, 56, 10, -10);
        plus.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Text("Text", plus, "+", 44, Color.White, bold: true).Node.Rect.Stretch(0, 4, 0, 0);

        var lockNode = UiKit.Node(Lock, btn).Place(new Vector2(1, 1), 64, 64, 12, 12);
        UiKit.Picture(lockNode, "UI/lock").RaycastTarget = false;
        var badge = UiKit.Node("Badge", lockNode).Place(new Vector2(0, 0), 46, 46, -22, -10);
        UiKit.Picture(badge, "UI/badge").RaycastTarget = false;
        var level = UiKit.Text(Text, lockNode, "1", 30, Color.White);
        level.Bold = true;
        level.Node.Place(new Vector2(0, 0), 46, 46, -22, -8);

        var item = node.AddComponent<UpgradeItem>();
        item.shopUpgradeType = type;
        item.flipped = flipped;
        item.view = new PieceView(image, button, face, lockNode, level);
        return item;
    }

    private static void PlaceOnEdge(Node node, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot)
    {
        node.Rect.Place(anchor, size, position);
        node.Rect.Pivot = pivot;
    }

    /// <summary>The picture of an upgrade kind: its name in lower case, words joined by "_" ("camera_survailance").</summary>
    public static string PictureName(ShopUpgradeType type) =>
        string.Concat(type.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}

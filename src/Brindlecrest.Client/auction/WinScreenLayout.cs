/*
 * Builds the win screen's node tree in code and hands its changeable parts to the component that
 * runs it. Build lays out the panel, calls Slot once per item place and Figure once per money row,
 * then adds WinScreen and gives it a View of the texts, buttons and slot items. The paths reuse
 * name constants that Build also gives to its nodes, so a changed constant carries through to
 * both. Positions are fixed offsets within the parent, so pieces that belong together have to be
 * moved together.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The win screen: title ribbon, the won items in two rows of slots, the car with its free load and the money figures.</summary>
public static class WinScreenLayout
{
    /// <summary>
    /// Ten slots in five columns fill the two rows that the grid's height in Build is written for.
    /// An eleventh, index 10, would start at y -504, below the 488 units of the grid.
    /// </summary>
    public const int Slots = 10;
    private const int Columns = 5;
    private const float SlotWidth = 176;
    private const float SlotHeight = 236;
    private const float Gap = 16;

    public const string Name = "WinScreen";
    public const string Panel = "Panel";
    public const string ItemSlots = "ItemSlots";
    public const string TextGroup = "TextGroup";
    public const string OkeyBtn = "OkeyBtn";
    public const string GoldBtn = "GoldBtn";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string PanelPath = ScreenPath + "/" + Panel;
    public const string TextGroupPath = PanelPath + "/" + TextGroup;
    public const string OkeyBtnPath = TextGroupPath + "/" + OkeyBtn;
    public const string GoldBtnPath = TextGroupPath + "/" + GoldBtn;
    /// <summary>
    /// The last segment is typed out here and again in Build, so a rename has to change both.
    /// </summary>
    public const string CarFullTextPath = TextGroupPath + "/CarFullText";

    /// <summary>
    /// Slots count from 0 to Slots - 1, as Build names them: 3 gives
    /// "UIManager/WinScreen/Panel/ItemSlots/Slot3". A number outside that range gives a path that
    /// no slot has.
    /// </summary>
    public static string SlotPath(int slot) => PanelPath + "/" + ItemSlots + "/Slot" + slot;

    /// <summary>What the win screen works with.</summary>
    public sealed record View(
        Text TitleText, IReadOnlyList<SlotItem> Slots, Button OkeyBtn, Button GoldBtn, Text AuctionCostText, Text GasText,
        Text ProfitText, Text SumText, Image SumIcon, Text CapacityText, Text DetailText, Text CarFullText);

    /// <summary>
    /// The path constants hold only when the parent is the scene root's "UIManager" node.
    /// </summary>
    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        // The shade keeps taps off the map: the player leaves only by packing.
        UiKit.Tint(screen, UiKit.Shade);
        var panel = UiKit.Panel(Panel, screen).Place(UiKit.Centre, 1540, 850, 0, -60);

        var ribbon = UiKit.Node("Ribbon", panel).Place(UiKit.Top, 980, 150, 0, 62);
        UiKit.Picture(ribbon, "UI/header_ribbon", sliced: true).RaycastTarget = false;
        var title = UiKit.Text("TitleText", panel, "", 54, Color.White, bold: true);
        // A long title shrinks from 54 down to 30 at the least to stay inside its box.
        title.BestFit = true;
        title.MinFontSize = 30;
        title.Node.Place(UiKit.Top, 780, 90, 0, 34);

        // Five slots and four gaps make 944 across; two slots and one gap make 488 down.
        var slots = UiKit.Node(ItemSlots, panel).Place(new Vector2(0, 1), Columns * SlotWidth + (Columns - 1) * Gap, 2 * SlotHeight + Gap, 60, -178);
        var floor = UiKit.Fill("Floor", slots);
        UiKit.Picture(floor, "UI/panel_inner", sliced: true).RaycastTarget = false;
        floor.Rect.Stretch(-22, -22, -22, -22);
        var slotItems = new SlotItem[Slots];
        // The remainder picks the column and the whole-number division the row, so slots fill left
        // to right, then down. Slot 7 is column 2, row 1: x = 2 * 192 = 384, y = -252.
        for (int i = 0; i < Slots; i++)
            slotItems[i] = Slot("Slot" + i, slots, i % Columns * (SlotWidth + Gap), -(i / Columns) * (SlotHeight + Gap));

        var texts = UiKit.Fill(TextGroup, panel);
        var detail = UiKit.LabelText("DetailText", texts, "win_screen_detail_text", 32, UiKit.SoftInk, TextAlign.MiddleLeft);
        detail.Node.Place(new Vector2(0, 1), 940, 50, 60, -712);
        // In the same line: once the car's free room is ticked, why no further slot takes a tick.
        var carFull = UiKit.Text("CarFullText", texts, "", 32, Color.FromHex("#C0392B"), TextAlign.MiddleLeft, bold: true);
        carFull.Node.Place(new Vector2(0, 1), 940, 50, 60, -712);
        carFull.Node.SetActive(false);

        var car = UiKit.Node("CurrentCarImage", texts).Place(new Vector2(1, 1), 360, 180, -80, -130);
        UiKit.Picture(car, "Cars/pickup").RaycastTarget = false;
        var load = UiKit.Panel("Load", car, "UI/counter_bg").Place(UiKit.Bottom, 200, 64, 0, -30);
        load.Require<Image>().RaycastTarget = false;
        // Shares the parent and the exact box of the load panel, so the number stays on it only if
        // both are placed alike.
        var capacity = UiKit.Text("CapacityText", car, "0", 38, Color.White, bold: false);
        capacity.Node.Place(UiKit.Bottom, 200, 64, 0, -30);

        var figures = UiKit.Panel("Figures", texts, "UI/panel_inner").Place(new Vector2(1, 1), 420, 330, -50, -350);
        figures.Require<Image>().RaycastTarget = false;
        // The rows step by 56, the height Figure gives each, so they meet without overlapping.
        var auctionCost = Figure("AuctionCostText", texts, -366);
        var gas = Figure("GasText", texts, -422);
        var profit = Figure("ProfitText", texts, -478);
        // A dark bar, so that the balance's plain red and green read clearly.
        var sum = UiKit.Panel("SumBar", texts, "UI/counter_bg").Place(new Vector2(1, 1), 392, 84, -64, -580);
        var bar = sum.Require<Image>();
        bar.Color = new Color(0.32f, 0.3f, 0.34f);
        bar.RaycastTarget = false;
        // A tick for a gain and a cross for a loss, so the balance does not rest on its colour alone.
        var sumIcon = UiKit.Picture(UiKit.Node("SumIcon", sum).Place(new Vector2(0, 0.5f), 60, 60, 14, 0), WinScreen.GainPicture);
        sumIcon.RaycastTarget = false;
        // A child of the text group, not of the bar, so it does not follow when the bar moves.
        // Ending 6 inside the 392-wide bar, its width of 306 leaves 80 at the left, where the icon
        // takes 14 + 60 = 74.
        var sumText = UiKit.Text("SumText", texts, "", 40, Color.Green, TextAlign.MiddleCenter);
        sumText.Bold = true;
        sumText.BestFit = true;
        sumText.MinFontSize = UiKit.SmallestText;
        sumText.Node.Place(new Vector2(1, 1), 306, 84, -70, -580);

        var ok = UiKit.Button(OkeyBtn, texts, "green", "win_screen_pack_btn", 44);
        ok.Node.Place(new Vector2(1, 0), 420, 120, -50, 34);
        // Takes the same rectangle as the other pack button and starts inactive; whoever switches
        // this one on has to switch that one off.
        var gold = UiKit.Button(GoldBtn, texts, "orange", "win_screen_pack_gold_btn", 40);
        gold.Node.Place(new Vector2(1, 0), 420, 120, -50, 34);
        gold.Node.SetActive(false);

        // The view is assigned only after AddComponent returns, so code that runs while the
        // component is being added cannot count on it.
        var component = screen.AddComponent<WinScreen>();
        component.has_animation = true;
        component.view = new View(title, slotItems, ok, gold, auctionCost, gas, profit, sumText, sumIcon, capacity, detail, carFull);
        return screen;
    }

    private static Text Figure(string name, Node parent, float y)
    {
        var text = UiKit.Text(name, parent, "", 36, UiKit.Ink, TextAlign.MiddleLeft);
        text.Node.Place(new Vector2(1, 1), 370, 56, -75, y);
        return text;
    }

    private static SlotItem Slot(string name, Node parent, float x, float y)
    {
        var slot = UiKit.Node(name, parent).Place(new Vector2(0, 1), SlotWidth, SlotHeight, x, y);
        // The frame keeps its raycast setting, while the pictures laid over it have theirs
        // switched off, so that taps reach the toggle's own graphic.
        var frame = UiKit.Picture(slot, "UI/slot", sliced: true);
        var highlight = UiKit.Fill("CollectionSelect", slot);
        UiKit.Picture(highlight, "UI/slot_highlight", sliced: true).RaycastTarget = false;
        highlight.Rect.Stretch(-8, -8, -8, -8);

        // Unticked, the item shows faded; the tick lays the same picture over it at full colour, with a mark.
        var background = UiKit.Node("Background", slot).Place(UiKit.Top, 156, 156, 0, -14);
        var faded = UiKit.Picture(background, "Items/banjo");
        faded.Color = new Color(1, 1, 1, 0.38f);
        faded.RaycastTarget = false;
        var check = UiKit.Fill("Checkmark", background);
        // A second copy of the item's picture, so a change of item has to reach both this one and
        // the faded one; the view carries the two.
        var checkPicture = UiKit.Picture(check, "Items/banjo");
        checkPicture.RaycastTarget = false;
        var tick = UiKit.Node("Tick", check).Place(new Vector2(1, 0), 64, 64, 16, -10);
        UiKit.Picture(tick, "UI/checkmark").RaycastTarget = false;
        var piece = UiKit.Node("CollectionPiece", background).Place(new Vector2(0, 1), 56, 56, -14, 10);
        UiKit.Picture(piece, "UI/collection_piece").RaycastTarget = false;

        var tag = UiKit.Panel("Image", slot, "UI/counter_bg").Place(UiKit.Bottom, 150, 54, 0, 12);
        tag.Require<Image>().RaycastTarget = false;
        var value = UiKit.Text("Text", tag, "$0", 32, Color.White, bold: false);
        value.Node.Rect.Stretch();

        var toggle = slot.AddComponent<Toggle>();
        toggle.TargetGraphic = frame;
        toggle.Checkmark = checkPicture;
        var item = slot.AddComponent<SlotItem>();
        item.view = new SlotItem.View(toggle, faded, checkPicture, piece, highlight, value, tick);
        return item;
    }
}

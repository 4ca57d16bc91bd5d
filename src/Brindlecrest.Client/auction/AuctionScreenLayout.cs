/*
 * Builds the auction screen's node tree and hands its live parts to the behaviours that run it.
 * Build makes the backdrop itself and leaves the garage, side panel and bidding strip to helpers
 * that return their parts as tuples. It gathers these into one View for AuctionScreen, whose
 * Refresh and CheckTime later write into them. BuildCounter makes the countdown digit as a node of
 * its own under the given parent. Starting texts and pictures hold only until a behaviour
 * overwrites them. The path constants repeat the node names used here, so both must change
 * together.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>
/// The auction: the garage with its banner and item slots and the leader on the left, the bidders and the four
/// value boxes on the right, and the bidding strip along the bottom. The top strip is left to the top bar.
/// </summary>
public static class AuctionScreenLayout
{
    /// <summary>
    /// Two rows of five. AuctionScreen.Refresh fills slots by index and clears those without an
    /// item, so an eleventh item would not be drawn. The index also picks the rule in
    /// AuctionItem.Visibility: slot 0 is open, slots 1 to 6 open at levels 7 to 42, and slots 7 to
    /// 9 only when unlocked.
    /// </summary>
    public const int SlotCount = 10;

    public const string Name = "AuctionScreen";
    public const string Main = "Main";
    public const string Garage = "Garage";
    public const string Panel = "Panel";
    public const string BottomPanel = "BottomPanel";
    public const string BackBtn = "BackBtn";
    public const string ItemBtn = "ItemBtn";
    public const string BidBtn = "BidBtn";
    public const string Dollar10Btn = "Dollar10Btn";
    public const string Dollar100Btn = "Dollar100Btn";
    public const string MemeBtn = "MemeBtn";
    public const string BidIcon = "Icon";
    public const string CounterName = "AuctionCounter";

    /// <summary>Full paths from the scene root, for scripts and tests.</summary>
    public const string ScreenPath = "UIManager/" + Name;
    public const string MainPath = ScreenPath + "/" + Main;
    /// <summary>
    /// The part after Garage repeats literal node names from BuildGarage, so renaming a node there
    /// breaks this path without a compile error.
    /// </summary>
    public const string SlotsPath = MainPath + "/" + Garage + "/Grid/Items/Slots";
    public const string LeaderPath = MainPath + "/" + Garage + "/Grid/Items/Actions/Winner/AvatarItem";
    /// <summary>
    /// AuctionPanel is here the name of the node that groups the four boxes, not the component of
    /// the same name that each box carries.
    /// </summary>
    public const string BoxesPath = MainPath + "/" + Panel + "/AuctionPanel";
    public const string BackBtnPath = MainPath + "/" + Panel + "/" + BackBtn;
    public const string ItemBtnPath = MainPath + "/" + Panel + "/" + ItemBtn;
    public const string HighestBidPath = ScreenPath + "/" + BottomPanel + "/HighestBid";
    public const string BidBtnPath = ScreenPath + "/" + BottomPanel + "/" + BidBtn;
    public const string Dollar10BtnPath = ScreenPath + "/" + BottomPanel + "/" + Dollar10Btn;
    public const string Dollar100BtnPath = ScreenPath + "/" + BottomPanel + "/" + Dollar100Btn;
    public const string MemeBtnPath = ScreenPath + "/" + BottomPanel + "/" + MemeBtn;

    /// <summary>
    /// Counts from zero, as Slot does when it names the nodes: "Slot0" to "Slot9". The number is
    /// not checked against SlotCount.
    /// </summary>
    public static string SlotPath(int slot) => SlotsPath + "/Slot" + slot;

    /// <summary>What the auction behaviour works with.</summary>
    public sealed record View(
        Image CityImage, IReadOnlyList<AuctionItem> Slots, AvatarItem Winner, Node Avatars, Node AvatarTemplate,
        AuctionPanel BidPanel, AuctionPanel BuyersPanel, AuctionPanel TimeLeftPanel, AuctionPanel NextBidPanel, AuctionPanel HighestBid,
        Button BidBtn, Image BidPicture, Image BidIcon, Text BidText, Button Dollar10Btn, Button Dollar100Btn, Button MemeBtn, Button BackBtn, Button ItemBtn);

    private static readonly Color Night = Color.FromHex("#1D3557");
    private static readonly Color Gold = Color.FromHex("#FFD166");

    public static Node Build(Node parent)
    {
        var screen = UiKit.Fill(Name, parent);
        var backdrop = UiKit.Fill("Backdrop", screen);
        // The picture is stretched out of proportion if need be, so that it covers a window of any
        // shape.
        UiKit.Picture(backdrop, "UI/screen_bg").PreserveAspect = false;
        UiKit.Tint(UiKit.Fill("Veil", backdrop), Night.WithAlpha(0.55f));

        var main = UiKit.Node(Main, screen);
        // The bottom inset of 200 clears the 196-high bidding strip by 4, and the top inset of 150
        // keeps the top bar's space free. Raise the first along with the strip's height.
        main.Rect.Stretch(0, 200, 0, 150);
        var (cityImage, slots, winner) = BuildGarage(main);
        var side = SidePanel(main);
        var bottom = BuildBottomPanel(screen);

        // AuctionScreen.OnCreate reads view with no null check to attach the button listeners, so
        // view has to be set before OnCreate runs.
        var component = screen.AddComponent<AuctionScreen>();
        // The four boxes go in by position: own bid, buyers, time left, next bid. They share one
        // type, so a swapped pair compiles and simply shows the wrong values.
        component.view = new View(cityImage, slots, winner, side.Avatars, side.Template,
            side.Boxes[0], side.Boxes[1], side.Boxes[2], side.Boxes[3], bottom.Highest,
            bottom.Bid, bottom.BidPicture, bottom.BidIcon, bottom.BidText, bottom.Dollar10, bottom.Dollar100, bottom.Meme, side.Back, side.Items);
        return screen;
    }

    /// <summary>The large countdown digit, over the garage; it lets taps through.</summary>
    public static Node BuildCounter(Node parent)
    {
        // The digit hangs under the same parent as the auction screen, not inside it, so hiding
        // the screen does not hide it; AuctionScreen.OnBack does that with Show(0).
        var counter = UiKit.Node(CounterName, parent).Place(UiKit.Centre, 300, 370, -300, 60);
        var image = UiKit.Picture(counter, "Cyfra/cyfra_9");
        image.RaycastTarget = false;
        counter.AddComponent<AuctionCounter>().image = image;
        return counter;
    }

    private static (Image CityImage, AuctionItem[] Slots, AvatarItem Winner) BuildGarage(Node main)
    {
        // Takes 30 + 1250 units from the left, while the side panel takes 590 + 30 from the right,
        // so the two need a width of 1900 to stay apart.
        var garage = Tall(UiKit.Panel(Garage, main), 0, 1250, 30);
        var grid = UiKit.Node("Grid", garage);
        grid.Rect.Stretch(22, 22, 22, 118);
        UiKit.Picture(grid, "UI/garage_interior").PreserveAspect = false;
        // Made after the grid so that it draws over it: the banner reaches 154 below the garage's
        // top edge, while the grid already starts at 118.
        var cityImage = UiKit.Picture(UiKit.Node("CityImage", garage).Place(UiKit.Top, 760, 144, 0, -10), "CityBanner/Chicago");

        var items = UiKit.Fill("Items", grid);
        // The width is exactly five cells and four gaps, 5 × 182 + 4 × 20 = 990. Two rows need 2 ×
        // 250 + 22 = 522 of the 540 height.
        var slots = UiKit.Node("Slots", items).Place(new Vector2(0, 0.5f), 990, 540, 16, -6);
        var layout = slots.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(182, 250);
        layout.Spacing = new Vector2(20, 22);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 5;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        var slotItems = new AuctionItem[SlotCount];
        for (int i = 0; i < SlotCount; i++)
            slotItems[i] = Slot(slots, i);

        var actions = UiKit.Node("Actions", items).Place(new Vector2(1, 0.5f), 190, 540, -14, 0);
        var winner = UiKit.Panel("Winner", actions, "UI/panel_inner").Place(UiKit.Centre, 190, 330, 0, -20);
        var ribbon = UiKit.Node("Ribbon", winner).Place(UiKit.Top, 230, 62, 0, 40);
        UiKit.Picture(ribbon, "UI/header_ribbon");
        UiKit.LabelText("Text", ribbon, "auction_screen_leader", 28, Color.White, bold: true).Node.Rect.Stretch(30, 10, 30, 6);
        UiKit.Picture(UiKit.Node("Crown", winner).Place(UiKit.Top, 64, 64, 0, 90), "UI/star").RaycastTarget = false;
        // The leader uses the same build as a bidder row, only larger. It is one fixed node that
        // Refresh writes over, never a clone.
        var leader = Avatar("AvatarItem", winner, 150, 26);
        leader.Rect.Stretch(16, 16, 16, 40);
        leader.SetActive(true);
        return (cityImage, slotItems, leader.Require<AvatarItem>());
    }

    /// <summary>One item slot: frame, item or cover under a mask, the value banner, the unlock and collection marks.</summary>
    private static AuctionItem Slot(Node parent, int index)
    {
        var slot = UiKit.Node("Slot" + index, parent);
        // The whole slot takes the tap, banner included.
        UiKit.Tint(slot, Color.Clear);
        var frame = UiKit.Node("Frame", slot).Place(UiKit.Top, 182, 182);
        var framePicture = UiKit.Picture(frame, "UI/slot", sliced: true);
        framePicture.RaycastTarget = false;
        // Centred on the frame: (182 − 156) / 2 = 13 on each side, hence the offset of −13.
        var mask = UiKit.Node("Mask", slot).Place(UiKit.Top, 156, 156, 0, -13);
        mask.AddComponent<RectMask>();
        var filled = UiKit.Fill("GarageFilled", mask);
        var icon = UiKit.Picture(UiKit.Node("Icon", filled).Place(UiKit.Centre, 132, 132), "Items/abacus");
        // Comes after the icon's node so that it draws over it. AuctionItem.Set loads the icon
        // even for a closed slot, and only this cover keeps it out of sight.
        var cover = UiKit.Fill("Garage", mask);
        UiKit.Picture(cover, "UI/garage_cover").PreserveAspect = false;

        var banner = UiKit.Node("TextBanner", slot).Place(UiKit.Bottom, 182, 58, 0, 4);
        UiKit.Picture(banner, "UI/value_banner", sliced: true);
        var value = UiKit.Text("Text", banner, "?", 30, Color.White, bold: false);
        value.Bold = true;
        // A range such as "$90 - 110" is much longer than a revealed "$100", so the text may
        // shrink, though not below the smallest readable size.
        value.BestFit = true;
        value.MinFontSize = UiKit.SmallestText;
        value.Node.Rect.Stretch(12, 6, 12, 8);
        var levelText = UiKit.Text("LevelText", slot, "", 22, Color.White);
        levelText.Node.Place(UiKit.Bottom, 182, 28, 0, 64);

        // The lock tells two covered slots apart: Set shows it with the cover over a closed item,
        // while Clear leaves the cover without it on a slot that has no item.
        var cart = UiKit.Node("Cart", slot).Place(new Vector2(1, 1), 58, 58, 12, 12);
        UiKit.Picture(cart, "UI/lock").RaycastTarget = false;
        var piece = UiKit.Node("CollectionPiece", slot).Place(new Vector2(0, 1), 56, 56, -12, 12);
        UiKit.Picture(piece, "UI/collection_piece").RaycastTarget = false;
        piece.SetActive(false);

        var button = slot.AddComponent<Button>();
        // Taps land on the slot's clear tint, but the button's state colours go to the frame,
        // since colouring the clear tint would show nothing useful.
        button.TargetGraphic = framePicture;
        var item = slot.AddComponent<AuctionItem>();
        // Passed by position, with two texts and then three nodes of the same type, so a changed
        // order compiles and switches the wrong parts on and off.
        item.view = new AuctionItem.View(icon, value, levelText, cover, cart, piece, button);
        return item;
    }

    private static (Node Avatars, Node Template, AuctionPanel[] Boxes, Button Back, Button Items) SidePanel(Node main)
    {
        var side = Tall(UiKit.Panel(Panel, main), 1, 590, -30);
        UiKit.LabelText("Title", side, "auction_screen_bidders_title", 38, UiKit.Ink, bold: true).Node.Place(UiKit.Top, 540, 56, 0, -16);

        // The bidders take whatever height the window leaves between the title and the value boxes.
        var avatars = UiKit.Node("Avatars", side);
        // The bottom inset is 106 + 212 + 12 = 330, just above the value boxes. The top inset of
        // 74 clears the title, which ends at 16 + 56 = 72.
        avatars.Rect.Stretch(15, BoxesBottom + BoxesHeight + 12, 15, 74);
        UiKit.Picture(avatars, "UI/panel_inner", sliced: true);
        var row = avatars.AddComponent<GridLayoutGroup>();
        // Five columns fill the box exactly: 5 × 104 + 4 × 8 + 2 × 4 of padding = 560, which is
        // the panel's 590 less 15 on each side.
        row.CellSize = new Vector2(104, 150);
        row.Spacing = new Vector2(8, 6);
        row.Constraint = GridConstraint.FixedColumnCount;
        row.ConstraintCount = 5;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        row.Padding = new Padding(4, 4, 4, 4);

        // Kept outside Avatars because ShowBidders numbers its rows from sibling index 0 and needs
        // that node to hold nothing but rows. AuctionScreen.OnCreate hides the template, and each
        // clone is switched on separately.
        var template = Avatar("AvatarTemplate", side, 88, 22);
        template.Place(UiKit.Centre, 104, 150);

        var boxes = UiKit.Node("AuctionPanel", side).Place(UiKit.Bottom, 560, BoxesHeight, 0, BoxesBottom);
        // Build reads this array by index, so the order here must match the one it expects.
        AuctionPanel[] values =
        [
            Box(boxes, "BidPanel", "auction_screen_bid_panel", "Pocket/dollar", 0, 0),
            Box(boxes, "BuyersPanel", "auction_screen_buyers_panel", "UI/icon_chat", 1, 0),
            Box(boxes, "TimeLeftPanel", "auction_screen_time_left_panel", "UI/timer", 0, 1),
            Box(boxes, "NextBidPanel", "auction_screen_next_bid_panel", "Pocket/dollar", 1, 1),
        ];

        var back = UiKit.Button(BackBtn, side, "red", "auction_screen_back_btn", 34);
        back.Node.Place(new Vector2(0, 0), 250, 80, 20, 18);
        var items = UiKit.Button(ItemBtn, side, "blue", "auction_screen_items_btn", 30);
        items.Node.Place(new Vector2(1, 0), 280, 80, -20, 18);
        return (avatars, template, values, back, items);
    }

    /// <summary>
    /// The boxes' height is two rows of 100 with a gap of 12. Their bottom at 106 leaves 8 above
    /// the buttons, which end at 18 + 80 = 98. The bidders' area is worked out from both values.
    /// </summary>
    private const float BoxesHeight = 212;
    private const float BoxesBottom = 106;

    // The garage and the side panel run the full height between the top bar and the bidding strip, so a taller
    // window (4:3, 16:10) gives them room instead of leaving bands above and below.
    private static Node Tall(Node node, float side, float width, float x)
    {
        // A side of 0 pins the node to the parent's left edge and 1 to its right, with the pivot
        // on the same edge. So x must be positive on the left and negative on the right to move
        // inwards.
        node.Rect.AnchorMin = new Vector2(side, 0);
        node.Rect.AnchorMax = new Vector2(side, 1);
        node.Rect.Pivot = new Vector2(side, 0.5f);
        // The height is relative to the parent: −10 leaves 5 free above and 5 below.
        node.Rect.SizeDelta = new Vector2(width, -10);
        node.Rect.AnchoredPosition = new Vector2(x, 0);
        return node;
    }

    /// <summary>A value box: caption, icon and the value under "Text".</summary>
    private static AuctionPanel Box(Node parent, string name, string caption, string icon, int column, int row)
    {
        // Steps of 288 and 112 leave gaps of 16 and 12 between boxes of 272 by 100. Column 1, row
        // 1 lands at (288, −112).
        var box = UiKit.Panel(name, parent, "UI/panel_inner").Place(new Vector2(0, 1), 272, 100, column * 288, -row * 112);
        UiKit.LabelText("Title", box, caption, 24, UiKit.SoftInk, TextAlign.UpperLeft, bold: true).Node.Rect.Stretch(18, 56, 12, 10);
        UiKit.Picture(UiKit.Node("Icon", box).Place(new Vector2(0, 0), 48, 48, 14, 10), icon).RaycastTarget = false;
        var value = UiKit.Text("Text", box, "0", 40, UiKit.Ink, TextAlign.MiddleLeft);
        value.Bold = true;
        value.Node.Rect.Stretch(72, 4, 12, 40);
        var panel = box.AddComponent<AuctionPanel>();
        // AuctionPanel.Set quietly does nothing without this label, so a missing assignment would
        // leave the box at "0" with no error.
        panel.text = value;
        return panel;
    }

    /// <summary>A bidder: picture with the name banner, the bid bubble and the meme sticker.</summary>
    internal static Node Avatar(string name, Node parent, float picture, float nameSize)
    {
        var avatar = UiKit.Node(name, parent);
        var image = UiKit.Node("Image", avatar).Place(UiKit.Top, picture, picture, 0, -22);
        UiKit.Picture(image, "Avatars/human").RaycastTarget = false;
        // Sizes follow the two parameters. For the template (88 and 22) the banner is 110 wide, a
        // little over its 104 cell but within the 112 column step, and it ends 143 below the top
        // of the 150-high cell.
        var banner = UiKit.Node("TextBanner", image).Place(UiKit.Bottom, picture * 1.25f, nameSize * 1.9f, 0, -nameSize * 1.5f);
        UiKit.Picture(banner, "UI/counter_bg", sliced: true);
        // A name keeps a readable size and is cut short rather than shrunk; names are players' own text, drawn as typed.
        var label = UiKit.Text("Text", banner, "", Math.Max(nameSize, UiKit.SmallestText), Color.White);
        label.Bold = true;
        label.Wrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.RichText = false;
        label.Node.Rect.Stretch(6, 2, 6, 2);

        var box = UiKit.Node("Box", avatar).Place(new Vector2(1, 1), picture * 0.8f, nameSize * 1.8f, 6, 0);
        UiKit.Picture(box, "UI/value_banner", sliced: true);
        box.Require<Image>().Color = Color.FromHex("#2A9D8F");
        // The added 2 keeps the starting size above the minimum set below, so the text has room to
        // shrink even when nameSize is small.
        var bid = UiKit.Text("Text", box, "", Math.Max(nameSize * 1.1f, UiKit.SmallestText + 2), Color.White);
        bid.Bold = true;
        bid.BestFit = true;
        bid.MinFontSize = UiKit.SmallestText;
        bid.Wrap = false;
        bid.Node.Rect.Stretch(6, 2, 6, 2);

        var meme = UiKit.Node("Meme", avatar).Place(new Vector2(0, 1), picture * 0.72f, picture * 0.72f, -14, 6);
        UiKit.Picture(UiKit.Fill("MemeIcon", meme), "Memes/laughing").RaycastTarget = false;
        meme.SetActive(false);

        var item = avatar.AddComponent<AvatarItem>();
        item.bot = BidderPictures();
        return avatar;
    }

    /// <summary>Entry 0 the default computer bidder, entries 1 to 9 the computer bidders, entry 10 every human player.</summary>
    private static Picture[] BidderPictures()
    {
        // One more than HumanPicture, so that HumanPicture itself is a valid index.
        var pictures = new Picture[AvatarItem.HumanPicture + 1];
        // Entry 0 takes the file numbered 10; from entry 1 on, index and file number agree.
        pictures[0] = Resources.Picture("Avatars/bot_10");
        for (int k = 1; k < AvatarItem.HumanPicture; k++)
            pictures[k] = Resources.Picture("Avatars/bot_" + k);
        pictures[AvatarItem.HumanPicture] = Resources.Picture("Avatars/human");
        return pictures;
    }

    private static (AuctionPanel Highest, Button Bid, Image BidPicture, Image BidIcon, Text BidText, Button Dollar10, Button Dollar100, Button Meme) BuildBottomPanel(Node screen)
    {
        var bottom = UiKit.Node(BottomPanel, screen);
        bottom.Rect.AnchorMin = Vector2.Zero;
        bottom.Rect.AnchorMax = new Vector2(1, 0);
        bottom.Rect.Pivot = new Vector2(0.5f, 0);
        // The anchors span the parent's width, so 0 means full width, and only the height of 196
        // is fixed.
        bottom.Rect.SizeDelta = new Vector2(0, 196);
        UiKit.Tint(bottom, Night.WithAlpha(0.92f));
        var edge = UiKit.Node("Edge", bottom);
        edge.Rect.Stretch(0, 190, 0, 0);
        UiKit.Tint(edge, Gold);

        var highest = UiKit.Panel("HighestBid", bottom, "UI/panel_inner").Place(new Vector2(0, 0.5f), 540, 152, 30, 0);
        UiKit.LabelText("Title", highest, "auction_screen_highest_bid", 28, UiKit.SoftInk, TextAlign.UpperLeft, bold: true).Node.Rect.Stretch(26, 100, 20, 14);
        UiKit.Picture(UiKit.Node("Icon", highest).Place(new Vector2(0, 0), 84, 84, 22, 16), "Pocket/dollar").RaycastTarget = false;
        var value = UiKit.Text("Text", highest, "0", 72, UiKit.Ink, TextAlign.MiddleLeft);
        value.Bold = true;
        value.Node.Rect.Stretch(120, 6, 20, 44);
        var highestPanel = highest.AddComponent<AuctionPanel>();
        highestPanel.text = value;

        // The caption does not set the amount. AuctionScreen.OnCreate ties this button to Bid(10)
        // and the next to Bid(100), so a new amount has to be changed there too.
        var dollar10 = UiKit.Button(Dollar10Btn, bottom, "orange", "auction_screen_dollar10_btn", 48);
        dollar10.Node.Place(new Vector2(0, 0.5f), 230, 132, 610, 0);
        var dollar100 = UiKit.Button(Dollar100Btn, bottom, "orange", "auction_screen_dollar100_btn", 48);
        dollar100.Node.Place(new Vector2(0, 0.5f), 230, 132, 860, 0);

        var bid = UiKit.Node(BidBtn, bottom).Place(new Vector2(0, 0.5f), 520, 156, 1130, 0);
        var picture = UiKit.Picture(bid, "UI/button_grey", sliced: true);
        // Refresh recolours this picture with each state drawn: green when the player's bid equals
        // the highest, red otherwise. At a highest bid of 120 and an own bid of 100 it is red.
        picture.Color = Color.Green;
        var bidButton = bid.AddComponent<Button>();
        bidButton.TargetGraphic = picture;
        // While the player leads the button is switched off but stays its clear green: it reads "you lead", not "broken".
        bidButton.DisabledColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        // The label sits on a dark plate so it reads in any colour on the green or red button; the icon beside it
        // (a crown while the player leads, a hammer otherwise) tells the state without the colour.
        var plate = UiKit.Node("Plate", bid).Place(UiKit.Centre, 470, 112, 0, 2);
        var plateImage = UiKit.Picture(plate, "UI/counter_bg", sliced: true);
        // Plate, icon and label all let taps through, so that a press anywhere on them reaches the
        // button's own picture.
        plateImage.RaycastTarget = false;
        plateImage.Color = new Color(0, 0, 0, 0.45f);
        var icon = UiKit.Picture(UiKit.Node(BidIcon, bid).Place(new Vector2(0, 0.5f), 96, 96, 36, 2), AuctionScreen.BidPicture);
        icon.RaycastTarget = false;
        // Only the bare caption for now; ShowLead adds the amount or replaces it with the leading
        // text.
        var label = UiKit.Text("Text", bid, UiKit.Label(AuctionScreen.BidLabel), 60, Color.White);
        label.Bold = true;
        label.BestFit = true;
        label.MinFontSize = 36;
        label.Wrap = false;
        label.RaycastTarget = false;
        // The left inset of 140 clears the icon, which ends at 36 + 96 = 132.
        label.Node.Rect.Stretch(140, 14, 36, 14);

        var meme = UiKit.IconButton(MemeBtn, bottom, "UI/icon_meme");
        // Anchored to the right edge, unlike the rest of the strip, whose last button ends at 1130
        // + 520 = 1650 from the left. Below a width of 1830 the two would overlap.
        meme.Node.Place(new Vector2(1, 0.5f), 140, 140, -40, 0);
        return (highestPanel, bidButton, picture, icon, label, dollar10, dollar100, meme);
    }
}

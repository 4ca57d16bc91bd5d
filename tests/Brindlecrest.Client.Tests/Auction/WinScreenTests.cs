/*
 * Tests the screen on which the winner of an auction ticks items and packs them into the car. Open
 * hands a win to WinnerManager as a raw server reply, Tick clicks slots, and the confirm button
 * sends pack_items, whose recorded requests are read through Packs. What follows depends on the
 * scripted reply: an OK closes the screen and puts packages on the city, while most refusals keep
 * the screen and the ticks. Packages must appear on the map only for items the server accepted,
 * and many tests check that from both sides.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform.Http;
using static Brindlecrest.Client.Tests.Auction.AuctionFixture;

namespace Brindlecrest.Client.Tests.Auction;

[Collection("Scene")]
public sealed class WinScreenTests : IDisposable
{
    private const string Panel = Screens + "WinScreen/Panel/";
    private const string Texts = Panel + "TextGroup/";
    private readonly AuctionFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private WinScreen Win => WinScreen.Instance;

    /// <summary>
    /// Goes through WinnerManager, so parsing the reply and opening the screen are tested along the
    /// way. The panels settle before anything is clicked.
    /// </summary>
    private void Open(string reply)
    {
        WinnerManager.Instance.PrizesRefreshed(reply);
        Client.SettlePanels();
    }

    private Text Label(string name) => Client.Node(Texts + name).GetComponent<Text>()!;

    /// <summary>
    /// A click toggles its slot, so naming one twice ticks it and takes it back. With no slots it
    /// only runs a frame.
    /// </summary>
    private void Tick(params int[] slots)
    {
        foreach (var i in slots)
            Client.Click(Panel + "ItemSlots/Slot" + i);
        // The confirm button shows from the tick after the first tick.
        Client.Frames(1);
    }

    /// <summary>
    /// Builds a new list at each use, so it always shows the requests sent so far.
    /// </summary>
    private List<RecordedRequest> Packs => [.. Client.Script.RequestsFor("pack_items")];

    private CityItem Chicago => _f.Map.Place(CityPlaceIdx.Chicago);

    /// <summary>
    /// The six items are worth 10 to 60 in slot order, 210 together. The balance is the ticked
    /// value less 100 for bids and 15 for gas: slots 5 and 4 give 110 - 115 = -5, and slot 3 adds
    /// 40 to make 35. The cart value counts all items, ticked or not.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "Balance: $-115", false)]
    [InlineData(new[] { 5, 4 }, "Balance: $-5", false)]
    [InlineData(new[] { 5, 4, 3 }, "Balance: $35", true)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, "Balance: $95", true)]
    public void The_balance_sets_the_ticked_value_against_bids_and_gas(int[] ticked, string balance, bool green)
    {
        Open(Won(myBids: 100, fuel: 15));
        Assert.Equal("You won in Chicago !", Client.Node(Panel + "TitleText").GetComponent<Text>()!.Value);
        Assert.Equal("Auction cost: $100", Label("AuctionCostText").Value);
        Assert.Equal("Gas: $15", Label("GasText").Value);
        Assert.Equal("Cart value: $210", Label("ProfitText").Value);
        Tick(ticked);
        Assert.Equal(balance, Label("SumText").Value);
        Assert.Equal(green ? Color.Green : Color.Red, Label("SumText").Color);
        // Gain or loss reads from the mark's shape as well as from the colour.
        Assert.Equal(green ? WinScreen.GainPicture : WinScreen.LossPicture,
            Client.Node(Texts + "SumBar/SumIcon").Require<Image>().Picture!.Name);
    }

    /// <summary>
    /// Slot 5 is worth 60, and 60 - 45 - 15 = 0. Green is only for a real gain, so the limit itself
    /// counts as no gain.
    /// </summary>
    [Fact]
    public void A_balance_of_exactly_zero_is_red()
    {
        Open(Won(myBids: 45, fuel: 15));
        Tick(5);
        Assert.Equal("Balance: $0", Label("SumText").Value);
        Assert.Equal(Color.Red, Label("SumText").Color);
    }

    /// <summary>
    /// The free load is the maximum less what the car already carries: 12 - 4 = 8. Once something
    /// is ticked, the label shows the number of ticks alone.
    /// </summary>
    [Fact]
    public void The_load_counter_shows_the_free_load_then_the_number_ticked()
    {
        WinnerManager.Instance.PrizesRefreshed(Won(capacity: 4, maxCapacity: 12));
        Assert.Equal("0 / 8", Label("CurrentCarImage/CapacityText").Value);
        Client.SettlePanels();
        Tick(0, 2);
        Assert.Equal("2", Label("CurrentCarImage/CapacityText").Value);
    }

    /// <summary>
    /// Three cases side by side: item 1 belongs to a collection and has both marks, item 2 has only
    /// the select mark, given a level of 4, and item 3 has neither. Only the first adds to the
    /// collected count.
    /// </summary>
    [Fact]
    public void Slots_show_picture_value_and_marks()
    {
        Open(Won(items: [Item(1, 10, inCollection: 1), Item(2, 25, level: 4), Item(3, 30), Item(4, 1), Item(5, 1), Item(6, 1)]));
        Assert.Equal("$10", Client.Node(Panel + "ItemSlots/Slot0/Image/Text").GetComponent<Text>()!.Value);
        Assert.True(Client.Active(Panel + "ItemSlots/Slot0/Background/CollectionPiece"));
        Assert.True(Client.Active(Panel + "ItemSlots/Slot0/CollectionSelect"));
        Assert.False(Client.Active(Panel + "ItemSlots/Slot1/Background/CollectionPiece"));
        Assert.True(Client.Active(Panel + "ItemSlots/Slot1/CollectionSelect"));
        Assert.False(Client.Active(Panel + "ItemSlots/Slot2/CollectionSelect"));
        Assert.Equal("Items/banjo", Win.SlotItems[0].GetSprite()!.Name);
        Assert.Equal(1, Win.collected);
    }

    [Fact]
    public void Ticked_slots_are_sent_in_slot_order_and_fly_to_the_city_as_packages()
    {
        Client.Script.Reply("pack_items", Replies.Ok);
        Open(Won());
        Tick(5, 1, 4);
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(1);
        var pack = Assert.Single(Packs);
        // Ticked as 5, 1, 4 but sent as items 2, 5, 6: the request goes through the slots in order
        // and numbers its keys from 0 without gaps.
        Assert.Equal(("2", "5", "6"), (pack["item[0]"], pack["item[1]"], pack["item[2]"]));
        Assert.Null(pack["item[3]"]);
        Assert.Equal(("3", "0", "42"), (pack["car_id"], pack["is_paid"], pack["user_id"]));
        // Both the package count shown on the map and the city's own field must have risen by the
        // three packed items.
        Assert.Equal(3, Chicago.GetPackages());
        Assert.Equal(3, Chicago.packages);
        Assert.Equal(3, Client.Node("UIManager/ItemPocketAnimation").Children.Count(c => c.ActiveSelf));
        Client.SettlePanels();
        Assert.False(Client.Active(Screens + "WinScreen"));
    }

    [Fact]
    public void Each_packed_picture_lands_on_the_city_where_the_map_shows_it()
    {
        Client.Script.Reply("pack_items", Replies.Ok);
        Open(Won());
        Tick(0, 1, 2);
        Client.Click(Texts + "OkeyBtn");
        var scene = Client.Loop.Scene;
        var city = scene.ScreenRect(Chicago.GetRect().Node).Center;
        var layer = Client.Node("UIManager/ItemPocketAnimation");
        var last = new Dictionary<Node, System.Numerics.Vector2>();
        // The condition also does the recording: while a picture flies, its latest centre is kept,
        // because the node is gone once it has landed. Waiting for three recorded pictures keeps
        // the loop from ending before the first one starts.
        Client.Until(() =>
        {
            var flying = layer.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
            foreach (var piece in flying)
                last[piece] = scene.ScreenRect(piece).Center;
            return last.Count == 3 && flying.Count == 0;
        }, 5, "the end of every flight");
        // The last recorded position is from just before landing, so up to 12 units from the
        // city's centre are allowed.
        Assert.All(last.Values, end => Assert.InRange(System.Numerics.Vector2.Distance(end, city), 0, 12));
    }

    /// <summary>
    /// Once shown, the confirm button stays even when nothing is ticked any more. It then works as
    /// a way out: the screen closes and no request is sent.
    /// </summary>
    [Fact]
    public void A_tick_taken_back_keeps_the_confirm_button_which_then_closes_without_packing()
    {
        Open(Won());
        Assert.False(Client.Active(Texts + "OkeyBtn"));
        Tick(2);
        Client.Frames(1);
        Assert.True(Client.Active(Texts + "OkeyBtn"));
        Tick(2);
        Client.Frames(1);
        Assert.True(Client.Active(Texts + "OkeyBtn"));
        Assert.False(Client.Active(Texts + "GoldBtn"));
        Client.Click(Texts + "OkeyBtn");
        Client.SettlePanels();
        Assert.False(Client.Active(Screens + "WinScreen"));
        Assert.Empty(Packs);
        Assert.Equal(0, Chicago.GetPackages());
    }

    /// <summary>
    /// The cart holds two collection pieces, in slots 0 and 1. Taking one of them reminds of the
    /// other; taking both does not, and neither does taking only slot 2, where no piece was ever
    /// ticked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, true)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 0, 1, 2 }, false)]
    public void Confirming_with_fewer_collection_pieces_than_the_cart_holds_reminds_first(int[] ticked, bool reminds)
    {
        Open(Won(items: [Item(1, 10, inCollection: 1), Item(2, 20, inCollection: 1), Item(3, 30), Item(4, 40), Item(5, 50), Item(6, 60)]));
        Tick(ticked);
        Client.Click(Texts + "OkeyBtn");
        if (!reminds)
        {
            Assert.Null(Client.ShownPopup);
            Assert.Single(Packs);
            return;
        }
        Assert.Equal("Remeber to take collective Items (to gather Collections)", Client.ShownPopup);
        Assert.Empty(Packs);
        // The popup has to finish opening before its button is pressed. The answer then sends the
        // packing that the first confirm held back.
        Client.SettlePanels();
        Client.PressOk();
        Assert.Single(Packs);
    }

    /// <summary>
    /// The two clicks on slot 0 cancel out, so only slot 3 is packed. Unlike a piece that was never
    /// touched, one that was ticked and put back still brings the reminder.
    /// </summary>
    [Fact]
    public void A_piece_ticked_then_untaken_still_reminds()
    {
        Open(Won(items: [Item(1, 10, inCollection: 1), Item(2, 20), Item(3, 30), Item(4, 40), Item(5, 50), Item(6, 60)]));
        Tick(0, 0, 3);
        Client.Click(Texts + "OkeyBtn");
        Assert.Equal("Remeber to take collective Items (to gather Collections)", Client.ShownPopup);
    }

    [Fact]
    public void Only_items_727_and_728_pulse_once_ticked_and_the_pulse_ends_with_the_cart()
    {
        Open(Won(items: [Item(727, 10), Item(728, 20), Item(3, 30), Item(4, 40), Item(5, 50), Item(6, 60)]));
        Tick(0, 1, 2);
        Assert.True(Win.SlotItems[0].Pulsing);
        Assert.True(Win.SlotItems[1].Pulsing);
        Assert.False(Win.SlotItems[2].Pulsing);
        Win.Show(false, null);
        Client.SettlePanels();
        // The slots are used again for the next win, so a pulse left over from item 727 would show
        // on an ordinary item here.
        Open(Won(auctionId: 101));
        Assert.False(Win.SlotItems[0].Pulsing);
    }

    /// <summary>
    /// Twelve items of 10 each fill the ten slots, and the cart value is 100, not 120: items
    /// without a slot are not counted. The second win has two items, and the eight slots left over
    /// must be hidden and send nothing.
    /// </summary>
    [Fact]
    public void A_cart_with_more_items_than_slots_shows_the_first_ten_and_a_smaller_one_hides_the_rest()
    {
        Open(Won(items: Enumerable.Range(1, 12).Select(i => Item(i, 10))));
        Assert.Equal(WinScreenLayout.Slots, Win.SlotItems.Count(s => s.Node.ActiveSelf));
        Assert.Equal("Cart value: $100", Label("ProfitText").Value);
        Win.Show(false, null);
        Client.SettlePanels();

        Open(Won(auctionId: 101, items: [Item(1, 10), Item(2, 20)]));
        Assert.Equal(2, Win.SlotItems.Count(s => s.Node.ActiveSelf));
        Tick(0, 1);
        Client.Click(Texts + "OkeyBtn");
        var pack = Assert.Single(Packs);
        Assert.Null(pack["item[2]"]);
    }

    [Fact]
    public void An_OK_takes_the_wallet_and_closes()
    {
        Client.Script.Reply("pack_items", Replies.Pocket(dollars: 365, gold: 5, experience: 180));
        Open(Won());
        Tick(0);
        Client.Click(Texts + "OkeyBtn");
        Client.SettlePanels();
        Assert.Equal(365, UserManager.Instance.GetPocket()!.dollars);
        Assert.False(Client.Active(Screens + "WinScreen"));
    }

    /// <summary>
    /// The popup has a single button, and the screen stays behind it so the player can choose
    /// again.
    /// </summary>
    [Fact]
    public void No_gold_keeps_the_screen_with_a_later_popup()
    {
        Client.Script.Reply("pack_items", Replies.Error("NO_GOLD"));
        Open(Won());
        Tick(0);
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(2);
        Assert.Equal("Not enought gold.", Client.ShownPopup);
        Assert.Equal("Later", Client.Node(Screens + "PopupScreen/Panel/Btns/YesBtn/Text").GetComponent<Text>()!.Value);
        Assert.False(Client.Active(Screens + "PopupScreen/Panel/Btns/NoBtn"));
        Assert.True(Client.Active(Screens + "WinScreen"));
    }

    [Fact]
    public void Account_conflict_keeps_the_screen()
    {
        Client.Script.Reply("pack_items", Replies.CantVerify);
        Open(Won());
        Tick(0);
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(2);
        Assert.Equal("Someone else log into your account.", Client.ShownPopup);
        Assert.True(Client.Active(Screens + "WinScreen"));
    }

    [Fact]
    public void Pressing_again_before_the_answer_packs_once_and_only_an_accepted_packing_leaves_packages()
    {
        // The reply comes only after 30 frames, so the second press falls while the first request
        // is still open and must not send another.
        Client.Script.Reply("pack_items", "garbled", delayFrames: 30);
        Open(Won());
        Tick(0, 1);
        Client.Click(Texts + "OkeyBtn");
        Client.Click(Texts + "OkeyBtn");
        Assert.Single(Packs);
        Client.Seconds(1);
        Assert.True(Client.Active(Screens + "WinScreen"));
        // An unreadable reply counts as not accepted: no packages appear, but the confirm button
        // works again.
        Assert.Equal(0, Chicago.GetPackages());

        // Clears the old script first so that the OK answers the next request. The ticks on slots
        // 0 and 1 have survived, which is why two packages arrive.
        Client.Script.ClearScript();
        Client.Script.Reply("pack_items", Replies.Ok);
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(1);
        Assert.Equal(2, Packs.Count);
        Assert.Equal(2, Chicago.GetPackages());
        Assert.Equal(2, Chicago.packages);
    }

    /// <summary>
    /// After a lost request the client cannot know whether the server packed the goods, so a press
    /// one second later is still ignored. Only when ServerManager.Timeout has passed as well does
    /// the next press send a second request.
    /// </summary>
    [Fact]
    public void A_packing_that_gets_no_answer_at_all_can_be_sent_again_after_the_time_out()
    {
        Client.Script.Reply("pack_items", ScriptedReply.Fail(HttpFailure.Timeout));
        Open(Won());
        Tick(0);
        Client.Click(Texts + "OkeyBtn");
        Client.Seconds(1);
        Client.Click(Texts + "OkeyBtn");
        Assert.Single(Packs);
        Client.Seconds((float)ServerManager.Timeout.TotalSeconds);
        Client.Click(Texts + "OkeyBtn");
        Assert.Equal(2, Packs.Count);
    }

    /// <summary>
    /// With each of these codes the player can still do something about it, so the screen and the
    /// ticks stay. Neither packages nor flying pictures may appear for goods that were not taken.
    /// </summary>
    [Theory]
    [InlineData("OVER_CAR_LOAD", "Your car cannot carry that much. Pack fewer items.")]
    [InlineData("NO_DOLLARS", "Not enough dollars.")]
    [InlineData("WAREHOUSE_FULL", "Your warehouse is full. Sell or move goods first.")]
    public void A_refused_packing_says_why_keeps_the_ticks_and_puts_nothing_on_the_map(string code, string text)
    {
        Client.Script.Reply("pack_items", Replies.Error(code));
        Open(Won());
        Tick(0, 2);
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(2);

        Assert.Equal(text, Client.ShownPopup);
        Assert.True(Client.Active(Screens + "WinScreen"));
        Assert.True(Win.SlotItems[0].IsSelected() && Win.SlotItems[2].IsSelected());
        Assert.Equal(0, Chicago.GetPackages());
        Assert.Equal(0, Chicago.packages);
        Assert.DoesNotContain(Client.Node("UIManager/ItemPocketAnimation").Children, c => c.ActiveSelf && !c.IsDestroyed);
    }

    /// <summary>
    /// With these two codes there is nothing left to try, so the screen closes by itself after the
    /// message, unlike for the refusals above. The client still adds no packages.
    /// </summary>
    [Theory]
    [InlineData("NOTHING_TO_PACK", "There is nothing left to pack from this auction.")]
    [InlineData("ALREADY_PACKED", "These goods are already packed and on their way.")]
    public void A_cart_that_cannot_be_packed_any_more_is_said_so_and_the_screen_goes(string code, string text)
    {
        Client.Script.Reply("pack_items", Replies.Error(code));
        Open(Won());
        Tick(0);
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(2);
        Assert.Equal(text, Client.ShownPopup);
        Client.SettlePanels();
        Assert.False(Client.Active(Screens + "WinScreen"));
        Assert.Equal(0, Chicago.GetPackages());
    }

    [Fact]
    public void Ticks_stop_at_the_cars_free_room_with_a_note_and_only_what_the_server_took_goes_to_the_map()
    {
        // A car of five, empty: six items won.
        Client.Script.Reply("pack_items", Replies.Error("OVER_CAR_LOAD"));
        Client.Script.Reply("pack_items", Replies.Ok);
        Open(Won(capacity: 0, maxCapacity: 5));
        Assert.False(Client.Active(WinScreenLayout.CarFullTextPath));
        Tick(0, 1, 2, 3, 4, 5);

        Assert.Equal(5, Win.SlotItems.Count(s => s.IsSelected()));
        // Five of five places are taken, so the click on the sixth slot has no effect. The note
        // that the car is full takes the place of the detail text.
        Assert.False(Win.SlotItems[5].IsSelected());
        Assert.False(Win.SlotItems[5].CanTick);
        Assert.True(Client.Active(WinScreenLayout.CarFullTextPath));
        Assert.Equal("Your car is full: 5 of 5", Client.Node(WinScreenLayout.CarFullTextPath).GetComponent<Text>()!.Value);
        Assert.False(Client.Active(Texts + "DetailText"));

        // The server refuses this five (its load counts goods still on the road); four then go, and four only wait on the map.
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(2);
        Assert.Equal(0, Chicago.GetPackages());
        Client.PressOk();
        // Slot 4 is still ticked after the refusal, so this click takes it back. That frees one
        // place, which makes slot 5 available again and hides the note.
        Tick(4);
        Assert.True(Win.SlotItems[5].CanTick);
        Assert.False(Client.Active(WinScreenLayout.CarFullTextPath));
        Client.Click(Texts + "OkeyBtn");
        Client.Frames(1);
        // Packs[1] is the second request. Five keys are looked up and missing ones dropped, so a
        // fifth item would show up here and fail the comparison.
        Assert.Equal(["1", "2", "3", "4"], [.. Enumerable.Range(0, 5).Select(k => Packs[1]["item[" + k + "]"]).OfType<string>()]);
        Assert.Equal(4, Chicago.GetPackages());
        Assert.Equal(4, Chicago.packages);
    }

    /// <summary>
    /// Load and maximum are both 5, which leaves no room from the start and gives the note a
    /// different text. The refused click still brings up the confirm button; without it there would
    /// be no way to leave the screen.
    /// </summary>
    [Fact]
    public void A_car_with_no_room_left_takes_no_tick_and_the_screen_can_still_be_left()
    {
        Open(Won(capacity: 5, maxCapacity: 5));
        Assert.Equal("Your car is full: it is still on the road with earlier goods", Client.Node(WinScreenLayout.CarFullTextPath).GetComponent<Text>()!.Value);
        Tick(0);
        Assert.False(Win.SlotItems[0].IsSelected());
        Assert.True(Client.Active(Texts + "OkeyBtn"));
        Client.Click(Texts + "OkeyBtn");
        Client.SettlePanels();
        Assert.False(Client.Active(Screens + "WinScreen"));
        Assert.Empty(Packs);
    }

    /// <summary>
    /// Escape must not close this screen, since the goods are paid for and still wait to be packed.
    /// Enter does the same as the confirm button and sends slot 1, which is item 2.
    /// </summary>
    [Fact]
    public void Enter_packs_and_Escape_leaves_the_paid_goods_where_they_are()
    {
        Client.Script.Reply("pack_items", Replies.Ok);
        Open(Won());
        Tick(1);
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.True(Client.Active(Screens + "WinScreen"));
        Assert.Empty(Packs);
        Client.Key(Key.Enter);
        Client.Frames(1);
        Assert.Equal("2", Assert.Single(Packs)["item[0]"]);
        Client.SettlePanels();
        Assert.False(Client.Active(Screens + "WinScreen"));
    }

    /// <summary>
    /// City 999 is not on the map, so its name is blank and the title keeps the spaces on both
    /// sides of it. The packing is still sent, because it needs no city on the client.
    /// </summary>
    [Fact]
    public void A_win_in_a_city_the_client_does_not_know_packs_without_packages()
    {
        Open(Won(cityId: 999));
        Assert.Equal("You won in  !", Client.Node(Panel + "TitleText").GetComponent<Text>()!.Value);
        Tick(0);
        Client.Click(Texts + "OkeyBtn");
        Assert.Single(Packs);
        Assert.Null(Win.CurrentCity);
    }

    /// <summary>
    /// The event is looked up by name only, so this test does not cover its parameters.
    /// </summary>
    [Fact]
    public void Opening_sends_the_won_event()
    {
        Open(Won());
        Assert.Contains(_f.Map.Events(), e => e.Name == "AuctionWon");
    }
}

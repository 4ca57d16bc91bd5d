/*
 * Checks the auction rules and the auction screen against server replies written by the tests. The
 * rule tests call static functions on AuctionItem and AuctionScreen and need no scene. The screen
 * tests open an auction through AuctionClient, feed it later states through Poll or a scripted
 * answer to a bid, run frames so that the answer lands, and then read node texts, colours, popups
 * and the requests that were sent. A reply has to be scripted before the frames that deliver it,
 * and its server time must not lie behind the state on show, or the screen ignores it.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Auction.AuctionReplies;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>
/// Pure functions of their arguments, apart from the parsing of reply text, so this class stays out
/// of the Scene collection and builds no client.
/// </summary>
public class AuctionRulesTests
{
    /// <summary>
    /// Slots 1 to 6 open at seven times their index, so slot 2 opens at level 14 and slot 6 at 42.
    /// Slot 0 is open from the start and slots past the sixth have no opening level, which both
    /// report as -1. An unlocked item is visible below its level, yet the opening level is still
    /// returned: slot 2, unlocked, at level 13 gives (true, 14).
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, true, -1)]
    [InlineData(1, false, 6, false, 7)]
    [InlineData(1, false, 7, true, 7)]
    [InlineData(1, false, 13, true, 7)]
    [InlineData(2, false, 13, false, 14)]
    [InlineData(2, true, 13, true, 14)]
    [InlineData(2, false, 14, true, 14)]
    [InlineData(6, false, 41, false, 42)]
    [InlineData(6, false, 42, true, 42)]
    [InlineData(7, false, 99, false, -1)]
    [InlineData(7, true, 1, true, -1)]
    [InlineData(9, false, 200, false, -1)]
    public void Slots_open_by_level_up_to_the_sixth_and_later_ones_only_when_revealed(int slot, bool unlocked, int level, bool visible, int opensAt) =>
        Assert.Equal((visible, opensAt), AuctionItem.Visibility(slot, unlocked, level));

    /// <summary>
    /// An unrevealed value is shown as ten either side, with the lower end held at zero: 5 gives 0
    /// to 15, not -5 to 15. A revealed value is printed as it is, even when negative. A slot that
    /// is not visible reads "?" whether or not its item is unlocked.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true, "$0 - 15")]
    [InlineData(100, 0, true, "$90 - 110")]
    [InlineData(100, 1, true, "$100")]
    [InlineData(-20, 1, true, "$-20")]
    [InlineData(100, 1, false, "?")]
    [InlineData(100, 0, false, "?")]
    public void Value_label_is_a_range_until_revealed(int dollars, int unlocked, bool visible, string label) =>
        Assert.Equal(label, AuctionItem.ValueLabel(new Item { dollars = dollars, unlocked = unlocked }, visible));

    /// <summary>
    /// Minutes do not roll over into hours: 3603 seconds are 60 minutes and 3 seconds. Negative
    /// time, possible once the end has passed, reads as zero.
    /// </summary>
    [Theory]
    [InlineData(125, "02m:05s")]
    [InlineData(9, "00m:09s")]
    [InlineData(600, "10m:00s")]
    [InlineData(3603, "60m:03s")]
    [InlineData(0, "00m:00s")]
    [InlineData(-4, "00m:00s")]
    public void Time_left_reads_minutes_and_seconds(int seconds, string label) =>
        Assert.Equal(label, AuctionScreen.TimeLeft(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Only_a_state_of_the_same_auction_taken_no_earlier_replaces_the_one_on_show()
    {
        // The state on show stands at second 10; the replies below differ from it in time or
        // auction id.
        var shown = WireReader.Parse<AuctionResult>(StateReply(serverTime: Seconds(10)))!;
        Assert.True(AuctionScreen.IsNewer(WireReader.Parse<AuctionResult>(StateReply(serverTime: Seconds(11)))!, shown));
        // An equal time is accepted, so two answers stamped with the same second can both be
        // drawn.
        Assert.True(AuctionScreen.IsNewer(WireReader.Parse<AuctionResult>(StateReply(serverTime: Seconds(10)))!, shown));
        Assert.False(AuctionScreen.IsNewer(WireReader.Parse<AuctionResult>(StateReply(serverTime: Seconds(9)))!, shown));
        // A later time does not help a reply about another auction.
        Assert.False(AuctionScreen.IsNewer(WireReader.Parse<AuctionResult>(StateReply(serverTime: Seconds(11), id: AuctionId + 1))!, shown));
        // This reply is well formed but names no auction, so it cannot be matched with the one on
        // show.
        Assert.False(AuctionScreen.IsNewer(WireReader.Parse<AuctionResult>("""{"Result":"OK","auctionData":{}}""")!, shown));
        // With nothing on show there is nothing to compare with, and the first state is taken.
        Assert.True(AuctionScreen.IsNewer(shown, null));
    }
}

/// <summary>
/// The screens are reached through static Instance members, so tests that build a scene share one
/// xUnit collection and run one after another.
/// </summary>
[Collection("Scene")]
public sealed class AuctionScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no state carries over. Level 13 opens
    /// slots 0 and 1 but stops one short of slot 2, which needs 14; the slot tests rely on that.
    /// </summary>
    private readonly AuctionClient _auction = new(level: 13);

    public void Dispose() => _auction.Dispose();

    /// <summary>
    /// Counts the requests so far. Tests take the count before the step they examine and compare
    /// the difference, so earlier checks do not matter.
    /// </summary>
    private int WinnerChecks => Client.Script.RequestsFor("check_winner").Count;

    private ClientHarness Client => _auction.Client;

    private AuctionScreen Screen => _auction.Screen;

    private Image BidButton => Client.Node("UIManager/AuctionScreen/BottomPanel/BidBtn").GetComponent<Image>()!;

    private bool Shown => Screen.Node.ActiveSelf;

    // Answers one poll of the screen's own with the reply text, as the server would.
    private void Poll(string reply)
    {
        // Clearing first keeps a reply scripted earlier for get_auction from answering in place of
        // this one.
        Client.Script.ClearScript();
        Client.Script.Reply("get_auction", reply);
        Screen.RefreshState();
        // One frame is enough for a scripted reply without a delay to reach the screen.
        Client.Frames(1);
    }

    [Fact]
    public void Opening_draws_the_whole_state_and_says_so()
    {
        // The three panels follow from one state: the highest bid is 450, the player's own is 400
        // and the step at that height is 50.
        _auction.Open(Busy(total: 450));

        Assert.Equal("400", _auction.Panel("BidPanel"));
        Assert.Equal("10", _auction.Panel("BuyersPanel"));
        Assert.Equal("50", _auction.Panel("NextBidPanel"));
        Assert.Equal("450", _auction.Text("BottomPanel/HighestBid/Text"));
        Assert.Equal("01m:29s", _auction.Panel("TimeLeftPanel"));
        Assert.Equal("CityBanner/Chicago", Client.Node("UIManager/AuctionScreen/Main/Garage/CityImage").GetComponent<Image>()!.Picture!.Name);
        Assert.Equal("Dmitri", Screen.Winner.auctionUser!.name);
        // A destroyed avatar can still be listed among the children, so counts and lookups filter
        // on IsDestroyed.
        Assert.Equal(10, Screen.Avatars.Children.Count(c => !c.IsDestroyed));
        Assert.Equal(Enumerable.Range(1, 10), Screen.Slots.Select(s => s.Item!.id));
        Assert.Contains(_auction.Events(), e => e.Contains("\"auction-screen-show\"") && e.Contains("\"city\":1"));
    }

    [Fact]
    public void Slots_show_items_by_level_with_cover_lock_and_collection_marks()
    {
        // One case per slot at level 13: slots 0 and 1 are open by level, slots 3 and 8 are
        // revealed because their items are unlocked, and the rest are closed.
        _auction.Open(StateReply(items: [Item(1, 5), Item(2, 100, inCollection: 1), Item(3, 100), Item(4, 60, unlocked: 1), Item(5, 7),
            Item(6, 7), Item(7, 7), Item(8, 300), Item(9, 300, unlocked: 1, inCollection: 1)]));

        string Label(int slot) => _auction.Text($"Main/Garage/Grid/Items/Slots/Slot{slot}/TextBanner/Text");
        bool Part(int slot, string part) => Client.Node($"UIManager/AuctionScreen/Main/Garage/Grid/Items/Slots/Slot{slot}/{part}").ActiveSelf;
        // Open but not unlocked gives a range, unlocked gives the exact value, closed gives "?".
        // Slot 3 would need level 21, yet shows $60 because its item is unlocked.
        Assert.Equal(["$0 - 15", "$90 - 110", "?", "$60", "?", "?", "?", "?", "$300"], Enumerable.Range(0, 9).Select(Label));
        Assert.True(Part(1, "CollectionPiece"));
        Assert.False(Part(1, "Mask/Garage"));
        // The closed slot shows both the garage cover and the cart; slot 8, which no level opens,
        // shows no cart because its item is revealed.
        Assert.True(Part(2, "Mask/Garage") && Part(2, "Cart"));
        Assert.False(Part(2, "CollectionPiece"));
        Assert.True(Part(8, "CollectionPiece"));
        Assert.False(Part(8, "Cart"));
        Assert.Equal("Items/trumpet", Client.Node("UIManager/AuctionScreen/Main/Garage/Grid/Items/Slots/Slot1/Mask/GarageFilled/Icon").GetComponent<Image>()!.Picture!.Name);
        Assert.Equal("Items/alarm_clock", Client.Node("UIManager/AuctionScreen/Main/Garage/Grid/Items/Slots/Slot2/Mask/GarageFilled/Icon").GetComponent<Image>()!.Picture!.Name);
        // Holds for closed slots too: the level that opens them is not written on the slot.
        Assert.All(Screen.Slots, s => Assert.Equal("", s.Node.Find("LevelText")!.GetComponent<Text>()!.Value));
    }

    [Fact]
    public void Slots_past_the_garage_items_are_closed_and_forget_the_last_auction()
    {
        // Every slot is first filled with a revealed collection piece, so a mark left behind by
        // the second, shorter auction would show up below.
        _auction.Open(StateReply(items: Enumerable.Range(1, 10).Select(i => Item(i, 10, unlocked: 1, inCollection: 1))));
        _auction.Open(StateReply(id: AuctionId + 1, items: [Item(21, 30), Item(22, 40)]));

        // The second auction has two items, which take slots 0 and 1; slot 5 is one of those left
        // without an item.
        var spare = Screen.Slots[5];
        Assert.Null(spare.Item);
        Assert.Equal("?", spare.Node.Find("TextBanner/Text")!.GetComponent<Text>()!.Value);
        Assert.True(spare.Node.Find("Mask/Garage")!.ActiveSelf);
        Assert.False(spare.Node.Find("Cart")!.ActiveSelf || spare.Node.Find("CollectionPiece")!.ActiveSelf);
        // A click on a slot without an item must do nothing, rather than preview the item of the
        // last auction.
        spare.OnClick();
        Assert.False(ItemPreviewScreen.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void More_items_than_slots_fill_the_slots_and_leave_the_rest()
    {
        // Ten slots take items 1 to 10 in the order of the reply; items 11 to 14 are left out
        // without an error.
        _auction.Open(StateReply(items: Enumerable.Range(1, 14).Select(i => Item(i, 10))));
        Assert.Equal(10, Screen.Slots.Count);
        Assert.Equal(10, Screen.Slots.Last().Item!.id);
    }

    /// <summary>
    /// The colour compares two numbers, the player's bid and the highest one. That makes 0 against
    /// 0 green although nobody has bid, so green alone does not mean that the player leads; Leads
    /// is stricter.
    /// </summary>
    [Theory]
    [InlineData(40, 40, true)]
    [InlineData(40, 30, false)]
    [InlineData(0, 0, true)]
    public void Bid_button_is_green_while_the_player_leads(int total, int mine, bool green)
    {
        _auction.Open(StateReply(total: total, mine: mine));
        Assert.Equal(green ? Color.Green : Color.Red, BidButton.Color);
    }

    /// <summary>
    /// To lead, the player must hold the highest bid, it must be above zero and no other bidder may
    /// share it. The second row is a tie at 60: the button is green, but the player may still bid.
    /// </summary>
    [Theory]
    [InlineData(60, 60, new[] { 30 }, true)]
    [InlineData(60, 60, new[] { 60 }, false)]
    [InlineData(60, 40, new[] { 60 }, false)]
    [InlineData(0, 0, new int[0], false)]
    public void While_the_player_alone_leads_the_bid_buttons_rest_and_the_big_one_says_so(int total, int mine, int[] others, bool leads)
    {
        // The player is bidder 42; the others get the ids -1, -2 and so on, so none of them can be
        // taken for the player.
        var users = new[] { Bidder(42, "Ada", mine) }.Concat(others.Select((bid, i) => Bidder(-(i + 1), "Bot", bid)));
        _auction.Open(StateReply(total: total, mine: mine, users: users));

        Assert.Equal(leads, Screen.Leads);
        // The state reads from the label and the icon as well as from the colour; the label names the bid a press makes.
        Assert.Equal(leads ? "You lead" : "BID! $" + (mine + AuctionScreen.getBidValue(total)), _auction.Text("BottomPanel/BidBtn/Text"));
        Assert.Equal(leads ? AuctionScreen.LeadPicture : AuctionScreen.BidPicture,
            Client.Node(AuctionScreenLayout.BidBtnPath + "/" + AuctionScreenLayout.BidIcon).Require<Image>().Picture!.Name);
        // The fixed-amount buttons rest together with the big one, otherwise a leader could still
        // raise against nobody.
        Assert.All(new[] { AuctionScreenLayout.BidBtnPath, AuctionScreenLayout.Dollar10BtnPath, AuctionScreenLayout.Dollar100BtnPath },
            path => Assert.Equal(!leads, Client.Node(path).GetComponent<Button>()!.Interactable));
        // The leader's button stays green, as the leader's always is.
        Assert.Equal(total == mine ? Color.Green : Color.Red, BidButton.Color);
        // Neither the button nor Enter bids for the leader; for the others the click bids, and Enter, pressed while
        // that bid is on its way, adds none.
        Client.Click(AuctionScreenLayout.BidBtnPath);
        Client.Key(Key.Enter);
        Assert.Equal(leads ? 0 : 1, Client.Script.RequestsFor("bid_auction").Count);
    }

    [Fact]
    public void Outbid_the_player_can_bid_again_at_once()
    {
        _auction.Open(StateReply(total: 50, mine: 50, users: [Bidder(42, "Ada", 50), Bidder(-1, "Bot", 25)]));
        var label = Client.Node(AuctionScreenLayout.BidBtnPath + "/Text").GetComponent<Text>()!;
        Assert.Equal("You lead", label.Value);

        // The bot goes from 25 to 75 while the player stays at 50. The step at 75 is 25, so the
        // label names 50 + 25 = 75.
        Poll(StateReply(serverTime: Seconds(1), total: 75, mine: 50, users: [Bidder(42, "Ada", 50), Bidder(-1, "Bot", 75)]));
        Assert.False(Screen.Leads);
        Assert.Equal("BID! $75", label.Value);
        Client.Click(AuctionScreenLayout.BidBtnPath);
        // The request carries the amount added, 25, not the 75 on the label. Sending the label's
        // number would raise the bid by three times the step.
        Assert.Equal("25", Client.Script.RequestsFor("bid_auction").Single()["bid"]);
    }

    [Fact]
    public void Enter_bids_the_step_and_Escape_leaves_as_the_back_button_does()
    {
        // At a highest bid of 120 the step is 50, which is what Enter sends below.
        _auction.Open(StateReply(total: 120, mine: 0, users: [Bidder(42, "Ada", 0), Bidder(-1, "Bot", 120)]));
        Client.Key(Key.Enter);
        Assert.Equal("50", Client.Script.RequestsFor("bid_auction").Single()["bid"]);

        Screen.OnItems();
        Client.SettlePanels();
        // The list lies over the auction, so Escape closes the list first.
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(ItemsPreviewScreen.Instance.Node.ActiveSelf);
        Assert.True(Shown);
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(Shown);
    }

    [Fact]
    public void The_leader_is_the_first_bidder_at_the_highest_bid_and_stays_when_nobody_is()
    {
        // Dora and Ada both stand at 60; Dora comes first in the list and is taken as the leader,
        // and the player gets no preference.
        _auction.Open(StateReply(total: 60, users: [Bidder(-2, "Bruno", 30), Bidder(-4, "Dora", 60), Bidder(42, "Ada", 60)]));
        Assert.Equal("Dora", Screen.Winner.auctionUser!.name);
        Assert.Equal("Dora", _auction.Text("Main/Garage/Grid/Items/Actions/Winner/AvatarItem/Image/TextBanner/Text"));

        // The highest bid is now 80 but the one listed bidder stands at 30. Nobody matches, so the
        // leader shown before is kept instead of being cleared.
        Poll(StateReply(serverTime: Seconds(1), total: 80, users: [Bidder(-2, "Bruno", 30)]));
        Assert.Equal("Dora", Screen.Winner.auctionUser!.name);
    }

    /// <summary>
    /// Negative ids belong to computer bidders and pick the picture of the same number, held at 10
    /// for ids below -10. Positive ids get the human picture, whether or not they are the player's.
    /// </summary>
    [Theory]
    [InlineData(-3, "Avatars/bot_3")]
    [InlineData(-9, "Avatars/bot_9")]
    [InlineData(-10, "Avatars/bot_10")]
    [InlineData(-15, "Avatars/bot_10")]
    [InlineData(42, "Avatars/human")]
    [InlineData(7, "Avatars/human")]
    public void Avatar_picture_follows_the_bidder_id(int id, string picture)
    {
        _auction.Open(StateReply(users: [Bidder(id, "Someone", 20)]));
        Client.Frames(1);
        var avatar = Screen.Avatars.Children.Single(c => !c.IsDestroyed);
        Assert.Equal(picture, avatar.Find("Image")!.GetComponent<Image>()!.Picture!.Name);
        Assert.Equal("Someone", avatar.Find("Image/TextBanner/Text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Bubbles_show_bids_and_memes_show_until_their_time()
    {
        // Four bidders, one case each: no bid and no meme, a meme with five seconds left, a meme
        // whose time passed a second ago, and a meme id with no picture to show.
        _auction.Open(StateReply(users: [Bidder(-1, "Bot", 0), Bidder(-2, "Meme", 15, memeId: 2, memeDate: Seconds(5)),
            Bidder(-3, "Old", 5, memeId: 3, memeDate: Seconds(-1)), Bidder(-4, "Odd", 5, memeId: 99, memeDate: Seconds(5))]));
        Client.Frames(1);
        var avatars = Screen.Avatars.Children.Where(c => !c.IsDestroyed).ToList();
        // The bubble depends on the bid alone: it is hidden at 0 and shown at 15 and 5, whatever
        // the meme does.
        Assert.Equal([false, true, true, true], avatars.Select(a => a.Find("Box")!.ActiveSelf));
        Assert.Equal("15", avatars[1].Find("Box/Text")!.GetComponent<Text>()!.Value);
        // Of the three with a meme id only the second shows one; the expired and the unknown id
        // are dropped without failing the draw.
        Assert.Equal([false, true, false, false], avatars.Select(a => a.Find("Meme")!.ActiveSelf));
        Assert.Same(SelectMemeScreen.Instance.sprites[2], avatars[1].Find("Meme/MemeIcon")!.GetComponent<Image>()!.Picture);
        var tilt = avatars[1].Find("Meme")!.LocalRotation;
        // The tilt differs from run to run, so the test checks its range and that it is a whole
        // number of degrees.
        Assert.True(tilt is >= -10 and <= 9 && tilt == MathF.Round(tilt), $"tilt {tilt}");
    }

    [Fact]
    public void Bidders_keep_their_rows_across_polls_and_only_joins_and_leaves_change_the_row()
    {
        _auction.Open(StateReply(users: [Bidder(42, "Ada", 10), Bidder(-1, "Bot", 20, memeId: 2, memeDate: Seconds(30)), Bidder(-2, "Cid", 5)]));
        Client.Frames(1);
        // Finds a row by bidder id, not by position, since the order changes between polls.
        Node Row(int id) => Screen.Avatars.Children.Single(c => !c.IsDestroyed && c.Require<AvatarItem>().auctionUser!.id == id);
        var (ada, bot) = (Row(42), Row(-1));
        // Remembered because a rebuilt row, or a meme started again, would be given a new tilt.
        var tilt = bot.Find("Meme")!.LocalRotation;

        // Cid leaves, Dee joins, Bot moves to the front with a new bid; the meme stays up through the polls.
        for (int second = 1; second <= 3; second++)
            Poll(StateReply(serverTime: Seconds(second), users: [Bidder(-1, "Bot", 30 + second, memeId: 2, memeDate: Seconds(30)), Bidder(42, "Ada", 10), Bidder(-3, "Dee", 7)]));
        Client.Frames(1);

        var rows = Screen.Avatars.Children.Where(c => !c.IsDestroyed).ToList();
        // Counts without the IsDestroyed filter: after a further frame the row of the bidder who
        // left is gone from the children altogether.
        Assert.Equal(3, Screen.Avatars.ChildCount);
        // Rows follow the order of the reply, so kept rows are moved and not just updated in
        // place.
        Assert.Equal([-1, 42, -3], rows.Select(r => r.Require<AvatarItem>().auctionUser!.id));
        Assert.Same(bot, rows[0]);
        Assert.Same(ada, rows[1]);
        // The bid grows by one with each of the three polls, 31, 32, 33, which shows that a kept
        // row still takes new values.
        Assert.Equal("33", bot.Find("Box/Text")!.Require<Text>().Value);
        Assert.Equal(tilt, bot.Find("Meme")!.LocalRotation);
        Assert.All(rows, r => Assert.Equal(AvatarTemplateName, r.Name));
    }

    private const string AvatarTemplateName = "AvatarTemplate";

    [Theory]
    [InlineData("<b>Boss</b>")]
    [InlineData("<color=#FF0000>Red</color>")]
    [InlineData("A &lt; B")]
    public void A_bidder_name_with_markup_shows_as_typed(string name)
    {
        // The reply is JSON text put together by hand, so the name is escaped first; parsing gives
        // back the characters as typed.
        _auction.Open(StateReply(users: [Bidder(-1, System.Text.Json.JsonEncodedText.Encode(name).ToString(), 20)]));
        var label = Screen.Avatars.Children.Single(c => !c.IsDestroyed).Find("Image/TextBanner/Text")!.Require<Text>();
        Assert.Equal(name, label.PlainText);
        Client.Frames(1);
        // A colour on a run would mean that the tag in the name was obeyed instead of printed.
        Assert.All(label.Layout(out _).SelectMany(l => l.Runs), run => Assert.Null(run.Color));
    }

    /// <summary>
    /// The fixed buttons send their own amount at any height, while the big one sends the step,
    /// which is 50 at 120 and 1 when nobody has bid.
    /// </summary>
    [Theory]
    [InlineData("BottomPanel/Dollar100Btn", 120, "100")]
    [InlineData("BottomPanel/Dollar10Btn", 4000, "10")]
    [InlineData("BottomPanel/BidBtn", 120, "50")]
    [InlineData("BottomPanel/BidBtn", 0, "1")]
    public void Bid_buttons_send_what_they_add(string button, int highest, string bid)
    {
        _auction.Open(StateReply(total: highest));
        Client.Click("UIManager/AuctionScreen/" + button);

        var sent = Client.Script.RequestsFor("bid_auction").Single();
        // The first query pair is skipped; the names after it are compared in order, so a
        // reordered or added parameter fails here.
        Assert.Equal(["user_id", "token", "auction_id", "bid", "game_time"], sent.Query.Skip(1).Select(p => p.Key));
        Assert.Equal(("77", bid), (sent["auction_id"], sent["bid"]));
        Assert.Equal(Color.Green, Client.Node("UIManager/AuctionScreen/BottomPanel/BidBtn/Text").GetComponent<Text>()!.Color);
        Assert.Contains(_auction.Events(), e => e.Contains("\"auction-screen-bid\"") && e.Contains($"\"bid\":\"{bid}\"") && e.Contains("\"auction_id\":\"77\"") && e.Contains("\"user_id\":\"42\""));
    }

    [Fact]
    public void A_second_tap_while_the_bid_is_on_its_way_sends_nothing_and_the_next_after_the_answer_does()
    {
        _auction.Open(StateReply(total: 40, mine: 0));
        // The answer is scripted up front but lands only when frames run, so both calls below
        // happen while the first bid is still open.
        Client.Script.Reply("bid_auction", StateReply(serverTime: Seconds(1), total: 50, mine: 50));
        Screen.Bid(-1);
        Screen.Bid(-1);
        Assert.Single(Client.Script.RequestsFor("bid_auction"));

        // Running frames delivers the answer, which frees the screen for the next bid.
        Client.Frames(2);
        Assert.Null(Client.ShownPopup);
        Screen.Bid(-1);
        Assert.Equal(2, Client.Script.RequestsFor("bid_auction").Count());
    }

    [Fact]
    public void An_accepted_bid_redraws_and_updates_the_wallet()
    {
        _auction.Open(StateReply(total: 40, mine: 0));
        // The reply carries the wallet along with the state; the 450 dollars checked below, in the
        // user's pocket and on the top bar, are the ones in this reply.
        Client.Script.Reply("bid_auction", StateReply(serverTime: Seconds(1), total: 50, mine: 50,
            pocket: ""","Pocket":{"dollars":450,"gold":5,"experience":150,"level":13,"level_exp":100,"next_level_exp":300}"""));
        Screen.Bid(10);
        Client.Frames(2);

        Assert.Equal("50", _auction.Text("BottomPanel/HighestBid/Text"));
        Assert.Equal(Color.Green, BidButton.Color);
        Assert.Equal(450, UserManager.Instance.GetPocket()!.dollars);
        Assert.Equal("450", Client.Node("UIManager/TopBarScreen/Panel/DollarPanel/Text").GetComponent<Text>()!.Value);
        Assert.Contains(_auction.Events(), e => e.Contains("\"AuctionBid\""));
    }

    /// <summary>
    /// Each refusal code must reach the player as a sentence; a code missing from the texts would
    /// show up here as a different popup.
    /// </summary>
    [Theory]
    [InlineData("NO_DOLLARS", "No dollars")]
    [InlineData("CANT_VERIFY", "Someone else log into your account.")]
    [InlineData("ALREADY_LEADING", "You already lead this auction. Wait until someone outbids you.")]
    [InlineData("AUCTION_ENDED", "This auction has already ended.")]
    public void A_refused_bid_keeps_the_state_and_says_why_in_words(string code, string popup)
    {
        _auction.Open(StateReply(total: 40, mine: 30));
        Client.Script.Reply("bid_auction", Replies.Error(code));
        Screen.Bid(-1);
        Client.Frames(2);

        Assert.Equal(popup, Client.ShownPopup);
        if (code == "NO_DOLLARS")
            Assert.Equal("Later", Client.Node("UIManager/PopupScreen/Panel/Btns/YesBtn/Text").GetComponent<Text>()!.Value);
        // The refused bid leaves the highest bid at 40, so nothing is added on screen ahead of the
        // server's consent.
        Assert.Equal("40", _auction.Text("BottomPanel/HighestBid/Text"));
    }

    [Fact]
    public void Polls_come_once_a_second_while_shown_and_stop_when_closed()
    {
        Client.Script.Reply("get_auction", StateReply(serverTime: Seconds(1)));
        _auction.Open(StateReply());
        // Polls fall at about seconds 1, 2 and 3; the extra 0.05 keeps the third from being missed
        // by a frame.
        Client.Seconds(3.05f);
        var polls = Client.Script.RequestsFor("get_auction");
        Assert.Equal(3, polls.Count);
        Assert.All(polls, p => Assert.Equal("77", p["auction_id"]));

        Client.Click("UIManager/AuctionScreen/Main/Panel/BackBtn");
        Client.Seconds(3);
        // Three more seconds would bring three more polls if closing had left the timer running.
        Assert.Equal(3, Client.Script.RequestsFor("get_auction").Count);
        Assert.False(Shown);
    }

    [Fact]
    public void A_bid_puts_the_next_poll_a_full_second_later()
    {
        _auction.Open(StateReply());
        Client.Seconds(0.8f);
        // The bid at 0.8 seconds restarts the wait, so the poll due at 1.0 moves to 1.8. There is
        // none yet at 1.6, and one by 1.9.
        Screen.Bid(10);
        Client.Seconds(0.8f);
        Assert.Empty(Client.Script.RequestsFor("get_auction"));
        Client.Seconds(0.3f);
        Assert.Single(Client.Script.RequestsFor("get_auction"));
    }

    [Fact]
    public void Late_unreadable_or_foreign_poll_replies_never_roll_the_screen_back()
    {
        _auction.Open(StateReply(serverTime: Seconds(0), total: 10));
        Poll(StateReply(serverTime: Seconds(5), total: 60));
        Assert.Equal("60", _auction.Text("BottomPanel/HighestBid/Text"));

        // In turn: an older state, a newer state of another auction, a page that is not JSON, an
        // empty body, an id of the wrong type, a reply without a state and an error code. Each
        // must leave the 60 standing.
        foreach (var stale in new[]
        {
            StateReply(serverTime: Seconds(3), total: 30),
            StateReply(serverTime: Seconds(9), total: 99, id: AuctionId + 1),
            "<html>502 Bad Gateway</html>",
            "",
            """{"Result":"OK","auctionData":{"auction":{"id":"seventy"}}}""",
            """{"Result":"OK"}""",
            Replies.Error("NO_SUCH_AUCTION"),
        })
        {
            Poll(stale);
            Assert.Equal("60", _auction.Text("BottomPanel/HighestBid/Text"));
        }
        // The clock runs on from the newest state only.
        Assert.InRange(TimeManager.Instance.serverTime, new DateTime(2026, 12, 23, 12, 0, 5), new DateTime(2026, 12, 23, 12, 0, 6));
        Assert.Null(Client.ShownPopup);
        Assert.True(Shown);
    }

    [Fact]
    public void A_poll_overtaken_on_the_line_is_not_drawn_when_it_lands()
    {
        // The first poll is answered 100 frames late and the second at once, so the answers arrive
        // in the wrong order.
        Client.Script.Reply("get_auction", StateReply(serverTime: Seconds(1), total: 30), delayFrames: 100);
        Client.Script.Reply("get_auction", StateReply(serverTime: Seconds(2), total: 70));
        _auction.Open(StateReply(total: 10));
        Client.Seconds(2.2f);
        Assert.Equal("70", _auction.Text("BottomPanel/HighestBid/Text"));
        Client.Seconds(0.6f);
        // Still two polls, as the third is due at second 3. The 70 therefore survived the late
        // answer by itself and was not put back by a newer one.
        Assert.Equal(2, Client.Script.RequestsFor("get_auction").Count);
        Assert.Equal("70", _auction.Text("BottomPanel/HighestBid/Text"));
    }

    [Fact]
    public void A_refused_poll_token_shows_the_account_conflict_each_time()
    {
        _auction.Open(StateReply());
        Poll(Replies.CantVerify);
        Poll(Replies.CantVerify);
        Assert.Equal("Someone else log into your account.", Client.ShownPopup);
        // Two refusals make two popups: one is shown and the other waits its turn, so the second
        // is not merged into the first.
        Assert.Single(Client.Popup.Waiting);
    }

    /// <summary>
    /// The digit is the whole seconds left, from 9 down to 1; ten seconds or more show none. Under
    /// one second the screen closes, which is why 500 ms closes and 1000 ms does not. The label
    /// cuts fractions off: 3600500 ms reads 60 minutes and 0 seconds.
    /// </summary>
    [Theory]
    [InlineData(9000, 9, false, "00m:09s")]
    [InlineData(10000, 0, false, "00m:10s")]
    [InlineData(1000, 1, false, "00m:01s")]
    [InlineData(500, 0, true, "00m:00s")]
    [InlineData(0, 0, true, "00m:00s")]
    [InlineData(-3000, 0, true, "00m:00s")]
    [InlineData(3603000, 0, false, "60m:03s")]
    [InlineData(3600500, 0, false, "60m:00s")]
    public void Countdown_shows_the_last_nine_digits_and_closes_under_a_second(int remainingMs, int digit, bool closes, string label)
    {
        Screen.Show(true, false, WireReader.Parse<AuctionResult>(StateReply(endDate: Seconds(3700))), AuctionClient.Chicago);
        int checks = WinnerChecks;
        // Sets the clock so that exactly the wanted time is left: for 9000 ms it stands at second
        // 3691 of 3700. CheckTime is then called directly, so no frame time blurs the limit.
        TimeManager.Instance.Init(new DateTime(2026, 12, 23, 12, 0, 0).AddSeconds(3700).AddMilliseconds(-remainingMs));
        Screen.CheckTime();

        Assert.Equal(digit, AuctionCounter.Instance.Shown);
        if (digit != 0)
            Assert.Equal("Cyfra/cyfra_" + digit, AuctionCounter.Instance.Node.GetComponent<Image>()!.Picture!.Name);
        Assert.Equal(!closes, Shown);
        Assert.Equal(closes ? 1 : 0, WinnerChecks - checks);
        Assert.Equal(label, _auction.Panel("TimeLeftPanel"));
    }

    [Fact]
    public void Running_out_the_clock_closes_asks_for_the_winner_at_once_and_polls_no_more()
    {
        _auction.Open(StateReply(endDate: Seconds(3)));
        // 1.5 of the 3 seconds are left, so the digit is 1. The close comes when less than a
        // second remains, about half a second later.
        Client.Seconds(1.5f);
        Assert.Equal(1, AuctionCounter.Instance.Shown);
        Assert.True(Shown);
        int checks = WinnerChecks;
        Client.Until(() => !Shown, 1, "the close");
        Assert.Equal(1, WinnerChecks - checks);
        Assert.Equal(0, AuctionCounter.Instance.Shown);
        // Counted after the close, so polls sent while the screen was open do not disturb the
        // comparison.
        int polls = Client.Script.RequestsFor("get_auction").Count;
        Client.Seconds(3);
        Assert.Equal(polls, Client.Script.RequestsFor("get_auction").Count);
    }

    [Fact]
    public void Leaving_closes_the_item_list_the_preview_the_meme_picker_and_the_countdown()
    {
        // Five seconds left is within the last nine, so the countdown is already showing a digit
        // that leaving has to remove.
        _auction.Open(StateReply(endDate: Seconds(5)));
        Screen.OnItems();
        Screen.OnMeme();
        Screen.Slots[0].OnClick();
        Client.Frames(1);
        Assert.NotEqual(0, AuctionCounter.Instance.Shown);
        Screen.OnBack();
        // The panels need a moment to finish closing before they turn inactive.
        Client.Seconds(0.5f);

        Assert.False(Shown);
        Assert.Equal(0, AuctionCounter.Instance.Shown);
        Assert.False(ItemsPreviewScreen.Instance.Node.ActiveSelf);
        Assert.False(ItemPreviewScreen.Instance.Node.ActiveSelf);
        Assert.False(SelectMemeScreen.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void Item_and_meme_buttons_open_their_screens_for_this_auction()
    {
        _auction.Open(StateReply());
        Client.Click("UIManager/AuctionScreen/Main/Panel/ItemBtn");
        Assert.Equal("1", Client.Script.RequestsFor("get_all_items_in_city").Single()["city_id"]);
        Screen.OnMeme();
        // The picker sends the meme for the auction on show, so the request has to carry its id.
        SelectMemeScreen.Instance.SelectItem(0);
        Assert.Equal("77", Client.Script.RequestsFor("set_meme").Single()["auction_id"]);
    }

    [Fact]
    public void The_bid_button_pulses()
    {
        _auction.Open(StateReply());
        // The scale is sampled over 60 frames and only the peak is judged, so it does not matter
        // where in the pulse the test starts.
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Client.Frames(1);
            scales.Add(Client.Node("UIManager/AuctionScreen/BottomPanel/BidBtn").LocalScale.X);
        }
        Assert.True(scales.Max() > 1.02f, $"largest scale {scales.Max()}");
    }

    [Fact]
    public void Every_avatar_template_carries_the_eleven_pictures()
    {
        var template = Screen.view.AvatarTemplate;
        // Ten numbered bot pictures and the human one. A shorter array would leave some bidder ids
        // without a picture.
        Assert.Equal(11, template.GetComponent<AvatarItem>()!.bot.Length);
        Assert.Equal("Avatars/human", template.GetComponent<AvatarItem>()!.bot[AvatarItem.HumanPicture].Name);
        // The template is copied for each bidder and must stay hidden, or it would appear as an
        // extra avatar.
        Assert.False(template.ActiveSelf);
    }
}

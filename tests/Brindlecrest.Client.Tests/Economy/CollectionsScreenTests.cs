/*
 * Runs the museum screen and its purchase offer against scripted server replies and checks texts,
 * tiles, requests and analytics events. Open queues get_collections replies and enters the museum
 * through the city's route, after which Panel and Tile look up the components built from the
 * reply. The replies answer successive requests in turn, so a test that causes a reload queues the
 * second list before it opens the screen. Loads, collecting and buying all go through the
 * fixture's script, and Sent shows what was really asked.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Economy.DealerFixture;

namespace Brindlecrest.Client.Tests.Economy;

[Collection("Scene")]
public sealed class CollectionsScreenTests : IDisposable
{
    private readonly DealerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    /// <summary>
    /// Called without replies it only opens the museum. Panels are settled before it returns, so
    /// the first reply has been handled by the time a test looks at the screen.
    /// </summary>
    private void Open(params string[] replies)
    {
        foreach (var reply in replies)
            _f.Script.Reply("get_collections", reply);
        CityItem.RouteFor(CityType.Museum).Open();
        Client.SettlePanels();
    }

    private CollectionPanel Panel(int id) => Client.Node(CollectionsScreenLayout.CollectionPath(id)).Require<CollectionPanel>();

    /// <summary>
    /// The tile's path holds both ids, so the lookup fails if a piece is shown under another
    /// collection.
    /// </summary>
    private CollectionItem Tile(int collection, int item) =>
        Client.Node(CollectionsScreenLayout.CollectionPath(collection) + "/" + CollectionsScreenLayout.Tiles + "/" + CollectionItemLayout.TileName(item)).Require<CollectionItem>();

    /// <summary>
    /// Joins the type of each list request so far, oldest first: "010" means to collect, then
    /// collected, then to collect again.
    /// </summary>
    private string Types() => string.Concat(_f.Sent("get_collections").Select(r => r["type"]));

    // "Reward: " and a line per amount above 0, each line break followed by one space, the last one too.
    [Theory]
    [InlineData(500, 0, 20, "Reward: \n $500\n Exp: 20\n ")]
    [InlineData(0, 0, 0, "Reward: \n ")]
    [InlineData(1200, 5, 60, "Reward: \n $1200\n Gold: 5\n Exp: 60\n ")]
    [InlineData(0, 7, 0, "Reward: \n Gold: 7\n ")]
    [InlineData(-5, 0, 1, "Reward: \n Exp: 1\n ")]
    public void The_reward_text_has_a_line_per_amount(int dollars, int gold, int experience, string text)
    {
        Open(Collections(Collection(1, dollars, gold, experience, Items(Item(11)))));

        Assert.Equal(text, Panel(1).PrizeText);
        // The same text must come from the static method fed with the parsed reply, here with no
        // items, so the reward does not depend on the pieces or on the panel.
        Assert.Equal(text, CollectionPanel.RewardText(WireReader.Parse<CollectionsResult>(Collections(Collection(1, dollars, gold, experience)))!.collections![0]));
    }

    [Fact]
    public void The_switch_sends_1_then_0_names_the_list_shown_and_the_museum_reopens_on_it()
    {
        Open(Collections(Collection(1)));
        Assert.Equal(("To collect", "0"), (Label(), Types()));

        Client.Click(CollectionsScreenLayout.SwitchBtnPath);
        Client.Frames(2);
        Assert.Equal(("Collected", "01"), (Label(), Types()));
        Client.Click(CollectionsScreenLayout.SwitchBtnPath);
        Client.Frames(2);
        Assert.Equal(("To collect", "010"), (Label(), Types()));

        // This third switch asks for type 1, making "0101", and Escape follows with no frames run
        // between. Reopening asks for type 1 once more, hence "01011" below.
        Client.Click(CollectionsScreenLayout.SwitchBtnPath);
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(CollectionsScreen.Instance.Node.ActiveSelf);
        Open();
        Assert.Equal(("Collected", "01011"), (Label(), Types()));
        var request = _f.Sent("get_collections")[^1];
        Assert.Equal(("42", "tok-42"), (request["user_id"], request["token"]));
        // One event per opening: the three switches add none.
        Assert.Equal(2, _f.Map.Events().Count(e => e.Name == "museum-show"));
    }

    [Fact]
    public void A_list_that_arrives_after_the_switch_is_not_shown_under_the_other_name()
    {
        // The answer for type 0 comes 6 frames late and the one for type 1 without delay, so the
        // older request is answered last. Each list has its own collection id, which tells them
        // apart on screen.
        _f.Script.Reply("get_collections", r => new(Collections(Collection(r["type"] == "0" ? 1 : 2)), DelayFrames: r["type"] == "0" ? 6 : 0));
        // Opened without the Open helper, since that settles the panels and would let the first
        // list arrive before the switch.
        CityItem.RouteFor(CityType.Museum).Open();
        CollectionsScreen.Instance.OnSwitch();
        Client.Frames(10);

        Assert.True(Client.Active(CollectionsScreenLayout.CollectionPath(2)));
        Assert.Null(Client.Loop.Scene.Find(CollectionsScreenLayout.CollectionPath(1)));
    }

    [Fact]
    public void A_collection_missing_a_piece_fades_it_with_its_lock_and_a_tap_offers_it_for_sale()
    {
        Open(Collections(Collection(1, items: Items(Item(11, inWarehouse: 1), Item(12, "wrench", 1), Item(13, "toolbox", 0)))));

        Assert.Equal((1f, false), (Tile(1, 11).Alpha, Tile(1, 11).LockShown));
        Assert.Equal((1f, false), (Tile(1, 12).Alpha, Tile(1, 12).LockShown));
        Assert.Equal((CollectionPanel.MissingAlpha, true), (Tile(1, 13).Alpha, Tile(1, 13).LockShown));
        // The collect button is there even for an incomplete collection; only the pulse tells the
        // player that it is ready.
        Assert.True(Panel(1).CollectBtn.Node.ActiveSelf);
        Assert.False(Panel(1).Pulsing);

        // Tapping a piece the player owns must not open the offer.
        Tile(1, 11).OnClick();
        Client.Frames();
        Assert.False(BuyCollectionItemScreen.Instance.Node.ActiveSelf);
        Tile(1, 13).OnClick();
        Client.SettlePanels();
        Assert.True(BuyCollectionItemScreen.Instance.Node.ActiveSelf);
        Assert.Equal(13, BuyCollectionItemScreen.Instance.Item!.id);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    public void A_complete_collection_pulses_its_collect_button_and_the_collected_list_shows_no_button(int type, bool button, bool pulse)
    {
        // Set before the museum opens, so that the very first request already carries this type.
        CollectionsScreen.Instance.type = type;
        // In the collected list every tile is whole, whatever the warehouse holds now.
        var items = type == 0 ? Items(Item(11, inWarehouse: 1), Item(12, inWarehouse: 1), Item(13, inWarehouse: 1)) : Items(Item(11), Item(12), Item(13));
        Open(Collections(Collection(1, items: items)));

        Assert.Equal(button, Panel(1).CollectBtn.Node.ActiveSelf);
        // Pulsing is expected to be true for the collected list too, although its button is
        // hidden.
        Assert.Equal(pulse, Panel(1).Pulsing);
        Assert.All([11, 12, 13], id => Assert.Equal((1f, false), (Tile(1, id).Alpha, Tile(1, id).LockShown)));
        Assert.Equal(type.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Sent("get_collections")[0]["type"]);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    public void A_collection_without_items_shows_its_reward_and_a_still_collect_button(string items)
    {
        // The word "null" makes the reply say items: null, and the other case gives an empty
        // array. Neither may count as complete, so the button stays still.
        Open(Collections(Collection(1, 500, 0, 20, items: items == "null" ? null : "")));

        Assert.Equal("Reward: \n $500\n Exp: 20\n ", Panel(1).PrizeText);
        Assert.True(Panel(1).CollectBtn.Node.ActiveSelf);
        Assert.False(Panel(1).Pulsing);
    }

    [Fact]
    public void An_unreadable_list_is_asked_for_again_after_a_pause_not_at_once()
    {
        Open("<html>502</html>", "still not json", Collections(Collection(1)));
        // Opening the screen runs many frames, yet one request has gone out: the failed reading
        // did not cause an instant retry.
        Assert.Single(_f.Sent("get_collections"));

        Client.Seconds(RetryPacer.FirstPause + 0.1f);
        Assert.Equal(2, _f.Sent("get_collections").Count);
        // A further first pause brings no request, and one more does. The second wait is therefore
        // longer than the first but over within about twice its length, as with a pause that
        // doubles.
        Client.Seconds(RetryPacer.FirstPause + 0.1f);
        Assert.Equal(2, _f.Sent("get_collections").Count);
        Client.Seconds(RetryPacer.FirstPause);
        Assert.Equal(3, _f.Sent("get_collections").Count);
        Client.Frames(2);
        Assert.True(Client.Active(CollectionsScreenLayout.CollectionPath(1)));
        Assert.Null(Client.ShownPopup);
    }

    [Fact]
    public void Collecting_takes_the_reward_into_the_top_bar_and_reopens_the_museum()
    {
        // The second list is empty, so collection 3 can leave the screen only if the museum really
        // loads again after collecting.
        Open(Collections(Collection(3, items: Items(Item(11, inWarehouse: 1)))), Collections());
        _f.Script.Reply("collect_collection", Paid(1500, 110, 170));

        Client.Click(CollectionsScreenLayout.CollectionPath(3) + "/" + CollectionsScreenLayout.CollectBtn);
        Client.Frames(3);

        var sent = Assert.Single(_f.Sent("collect_collection"));
        Assert.Equal(("42", "tok-42", "3"), (sent["user_id"], sent["token"], sent["collection_id"]));
        Assert.Equal("1500", Client.Node(TopBarScreenLayout.DollarTextPath).Require<Text>().Value);
        Assert.Equal(2, _f.Sent("get_collections").Count);
        Assert.Null(Client.Loop.Scene.Find(CollectionsScreenLayout.CollectionPath(3)));
        var events = _f.Map.Events();
        // The two events carry the same id in different JSON types, the first as a string and the
        // second as a number; both forms are checked.
        Assert.Equal("3", events.Single(e => e.Name == "collection-screen-collect").Data.GetProperty("collection_id").GetString());
        Assert.Equal(3, events.Single(e => e.Name == "MuseumCollect").Data.GetProperty("collection_id").GetInt32());
    }

    // The server decides whether a collection is complete; any refusal tells the player the same.
    [Theory]
    [InlineData("""{"Result":"ERROR","Message":"INCOMPLETE"}""", "Dont have all items")]
    [InlineData("""{"Result":"ERROR","Message":"ALREADY_COLLECTED"}""", "Dont have all items")]
    [InlineData("""{"Result":"OK"}""", null)]
    [InlineData("oops", null)]
    public void A_collect_refused_or_without_a_wallet_changes_nothing(string reply, string? popup)
    {
        Open(Collections(Collection(3, items: Items(Item(11)))));
        _f.Script.Reply("collect_collection", reply);

        Client.Click(CollectionsScreenLayout.CollectionPath(3) + "/" + CollectionsScreenLayout.CollectBtn);
        Client.Frames(3);

        Assert.Equal(popup, Client.ShownPopup);
        // One list request in all means there was no reload, and 500 dollars is what the player
        // had before. The last two replies, an OK without a Pocket and plain text, must also leave
        // the wallet alone and raise no popup.
        Assert.Single(_f.Sent("get_collections"));
        Assert.Equal(500, UserManager.Instance.GetPocket()!.dollars);
    }

    [Fact]
    public void Buying_a_missing_piece_closes_the_offer_and_reloads_the_museum_with_it_at_hand()
    {
        // The two replies differ only in item 13: missing at first, then in the warehouse. With
        // both pieces present the collection is complete, which is why it pulses at the end.
        Open(Collections(Collection(1, items: Items(Item(11, inWarehouse: 1), Item(13)))),
            Collections(Collection(1, items: Items(Item(11, inWarehouse: 1), Item(13, inWarehouse: 1)))));
        _f.Script.Reply("buy_collection_item", Paid(120, 100));
        Client.Click(CollectionsScreenLayout.CollectionPath(1) + "/Content/Item13");
        Client.SettlePanels();

        // Enter presses the offer's one button.
        Client.Key(Key.Enter);
        Client.Frames(3);
        Client.SettlePanels();

        var sent = Assert.Single(_f.Sent("buy_collection_item"));
        Assert.Equal(("42", "tok-42", "13"), (sent["user_id"], sent["token"], sent["item_id"]));
        Assert.False(BuyCollectionItemScreen.Instance.Node.ActiveSelf);
        Assert.Equal("120", Client.Node(TopBarScreenLayout.DollarTextPath).Require<Text>().Value);
        Assert.Equal(1f, Tile(1, 13).Alpha);
        Assert.True(Panel(1).Pulsing);
    }

    [Theory]
    [InlineData("""{"Result":"ERROR","Message":"NOT_ENOUGHT_SPACE"}""", "Not enought space in warehouse locked storage. Please unlock more space or sell items to buy this element.")]
    [InlineData("""{"Result":"ERROR","Message":"CANT_BUY"}""", "Not enough money.")]
    [InlineData("""{"Result":"ERROR","Message":"ALREADY_IN_WAREHOUSE"}""", "You already have that piece in your warehouse.")]
    [InlineData("""{"Result":"ERROR","Message":"COLLECTION_LOCKED"}""", "Reach the collection's level first.")]
    [InlineData("""{"Result":"ERROR","Message":"CANT_VERIFY"}""", "Someone else log into your account.")]
    [InlineData("""{"Result":"OK"}""", null)]
    [InlineData("", null)]
    public void A_refused_purchase_keeps_the_offer_open_and_says_why(string reply, string? popup)
    {
        Open(Collections(Collection(1, items: Items(Item(13)))));
        _f.Script.Reply("buy_collection_item", reply);
        Tile(1, 13).OnClick();
        Client.SettlePanels();

        Client.Click(BuyCollectionItemScreenLayout.BuyBtnPath);
        Client.Frames(3);

        Assert.Equal(popup, Client.ShownPopup);
        Assert.True(BuyCollectionItemScreen.Instance.Node.ActiveSelf);
        // The museum is not reloaded either, since nothing was bought.
        Assert.Single(_f.Sent("get_collections"));
        // Without a popup the first Escape would go to the offer itself, so the key sequence below
        // fits only the cases with a message.
        if (popup == null)
            return;
        // The popup takes the keys first; then Escape closes the offer as its back button does.
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(BuyCollectionItemScreen.Instance.Node.ActiveSelf);
        Assert.True(CollectionsScreen.Instance.Node.ActiveSelf);
    }

    // The tile the chat's item picker uses too: with no lock child and no job, it shows the item and a tap does nothing.
    [Fact]
    public void A_tile_without_a_lock_or_a_job_only_shows_its_item()
    {
        var template = CollectionItemLayout.BuildTemplate(Client.Node(CollectionsScreenLayout.Path), 120, withLock: false);
        var tile = Node.Clone(template, Client.Loop.Scene.UiRoot);
        // The copy is switched on explicitly before its component is used.
        tile.SetActive(true);
        var item = tile.Require<CollectionItem>();

        // The null is the missing tap job and 0.4 the opacity to show. LockShown has to stay false
        // even for a faded tile, as this template has no lock, and the OnClick below must not
        // throw.
        item.Set(WireReader.Parse<ItemResult>($$"""{"items":[{{Item(5, "violin")}}]}""")!.items![0], null, 0.4f);
        item.OnClick();

        Assert.Equal(("Items/violin", 0.4f, false), (tile.Require<Image>(CollectionItemLayout.Picture).Picture!.Name, item.Alpha, item.LockShown));
    }

    private string Label() => Client.Node(CollectionsScreenLayout.SwitchTextPath).Require<Text>().Value;
}

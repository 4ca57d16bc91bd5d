/*
 * Tests the screens opened from a running auction: the preview of one item, the list of a city's
 * items and the meme picker. The constructor opens an auction with eight items for a player at
 * level 13, so low slots are visible and higher ones covered. Server replies are queued by action
 * name before the step that asks for them, and the recorded requests are then checked for item and
 * auction ids. Panels that animate need SettlePanels or some time before their closed state can be
 * read, while the meme picker is gone at once.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Auction.AuctionReplies;

namespace Brindlecrest.Client.Tests.Auction;

[Collection("Scene")]
public sealed class PreviewTests : IDisposable
{
    private const string Preview = "UIManager/ItemPreviewScreen/";

    private readonly AuctionClient _auction = new(level: 13);

    /// <summary>
    /// Item ids run from 1 and slots from 0, so slot 3 holds item 4. The tests below rely on that
    /// offset when they check item_id.
    /// </summary>
    public PreviewTests() => _auction.Open(StateReply(items: [Item(1, 40), Item(2, 80), Item(3, 90), Item(4, 120), Item(5, 5), Item(6, 5), Item(7, 5), Item(8, 300)]));

    public void Dispose() => _auction.Dispose();

    private ClientHarness Client => _auction.Client;

    private ItemPreviewScreen ItemPreview => ItemPreviewScreen.Instance;

    private bool Active(string path) => Client.Node(Preview + path).ActiveSelf;

    /// <summary>
    /// The level in the hint is seven times the slot: 7 for slot 1, 21 for slot 3, 42 for slot 6.
    /// At level 13 slot 1 is therefore open but still shows its hint, while slots 3 and 6 are
    /// covered. Slot 0 has no hint because it is open, and slot 7 is covered without one.
    /// </summary>
    [Theory]
    [InlineData(0, "", true)]
    [InlineData(1, "Reach 7 level to unlock this Item permanently or unlock it now for one auction", true)]
    [InlineData(3, "Reach 21 level to unlock this Item permanently or unlock it now for one auction", false)]
    [InlineData(6, "Reach 42 level to unlock this Item permanently or unlock it now for one auction", false)]
    [InlineData(7, "", false)]
    public void A_slot_opens_its_preview_with_the_level_hint_and_the_reveal_only_when_hidden(int slot, string hint, bool visible)
    {
        // Put in before the slot is opened, because the price is expected on the button right
        // after opening. It is checked for visible items too, where the button is hidden but its
        // text is still filled.
        SettingsManager.Instance.Init([new GameSetting { name = SettingsManager.UnlockItemGold, value = 3 }]);
        _auction.Screen.Slots[slot].OnClick();
        Client.SettlePanels();

        Assert.True(ItemPreview.Node.ActiveSelf);
        Assert.Equal(hint, ItemPreview.HintText);
        Assert.Equal(!visible, Active("Panel/Mask/Garagge"));
        Assert.Equal(!visible, Active("Panel/BuyBtn"));
        // The reveal's price is the game's setting.
        Assert.Equal("3", Client.Node(Preview + "Panel/BuyBtn/Price/Text").GetComponent<Text>()!.Value);
        // The picture follows from the item id, which is slot + 1, wrapped round the list of test
        // pictures. A covered item is left out of this check.
        if (visible)
            Assert.Equal("Items/" + Pictures[(slot + 1) % Pictures.Length], Client.Node(Preview + "Panel/Mask/Item").GetComponent<Image>()!.Picture!.Name);
    }

    /// <summary>
    /// One wide and one 4:3 window, since the layout scales differently in each. Slot 3 is used
    /// because it has both the long hint and the reveal button.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_level_hint_is_drawn_inside_the_dialog_clear_of_its_button(int width, int height)
    {
        Client.Loop.Resize(width, height);
        _auction.Screen.Slots[3].OnClick();
        Client.SettlePanels();

        var scene = Client.Loop.Scene;
        var text = Client.Node(Preview + "Panel/Text").Require<Text>();
        var panel = scene.ScreenRect(Client.Node(Preview + "Panel"));
        // Layout returns the wrapped lines and also the font size it settled on; both are needed
        // to work out the drawn height below, where half a unit is left for rounding.
        var lines = text.Layout(out var size).Count;
        var hint = scene.ScreenRect(text.Node);
        Assert.True(hint.XMin >= panel.XMin && hint.XMax <= panel.XMax && hint.YMin >= panel.YMin && hint.YMax <= panel.YMax, $"hint {hint} outside {panel}");
        Assert.False(hint.Overlaps(scene.ScreenRect(Client.Node(Preview + "Panel/BuyBtn"))));
        // All its lines fit its rect, so none spills out of the dialog onto the auction's buttons.
        Assert.True(lines * Client.Loop.FontMetrics.LineHeight(text.Font, size) <= text.Node.Rect.Size.Y + 0.5f, $"{lines} lines at {size}");
    }

    [Theory]
    [InlineData(3, "?")]
    [InlineData(1, "$80")]
    public void Revealing_a_slot_uncovers_it_and_shows_a_value_only_once_it_is_known(int slot, string label)
    {
        // Slot 3 is hidden at level 13: the server sent no value for it (0), so "$0" would be a lie until the next state.
        Client.Script.Reply("unlock_item_in_auction", """{"Result":"OK","Pocket":{"dollars":500,"gold":2,"experience":150,"level":13,"level_exp":100,"next_level_exp":300}}""");
        // This answers the next poll after the reveal: item 4 now comes unlocked with its value of
        // 120, so the label can change from "?" to "$120".
        Client.Script.Reply("get_auction", StateReply(serverTime: Seconds(1),
            items: [Item(1, 40), Item(2, 80), Item(3, 90), Item(4, 120, unlocked: 1), Item(5, 5), Item(6, 5), Item(7, 5), Item(8, 300)]));
        // Opened again over the constructor's auction, this time with value 0 for the items the
        // player may not see yet.
        _auction.Open(StateReply(items: [Item(1, 40), Item(2, 80), Item(3, 90), Item(4, 0), Item(5, 0), Item(6, 0), Item(7, 0), Item(8, 0)]));
        _auction.Screen.Slots[slot].BuyItem();
        Client.Frames(2);

        var sent = Client.Script.RequestsFor("unlock_item_in_auction").Single();
        Assert.Equal(((slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "77"), (sent["item_id"], sent["auction_id"]));
        var node = _auction.Screen.Slots[slot].Node;
        string Value() => node.Find("TextBanner/Text")!.GetComponent<Text>()!.Value;
        Assert.Equal(label, Value());
        Assert.False(node.Find("Mask/Garage")!.ActiveSelf);
        Assert.False(node.Find("Cart")!.ActiveSelf);
        // The gold comes from the Pocket in the reply, so the client takes the server's figure
        // over.
        Assert.Equal(2, UserManager.Instance.GetPocket()!.gold);

        // The poll runs on its own timer, so the test waits up to two seconds for the request and
        // then gives the reply two frames to reach the slot.
        Client.Until(() => Client.Script.RequestsFor("get_auction").Count > 0, 2, "the next poll");
        Client.Frames(2);
        if (slot == 3)
            Assert.Equal("$120", Value());
    }

    [Fact]
    public void Revealing_from_the_preview_closes_it()
    {
        Client.Script.Reply("unlock_item_in_auction", Replies.Ok);
        _auction.Screen.Slots[3].OnClick();
        Client.SettlePanels();
        Client.Click(Preview + "Panel/BuyBtn");
        Assert.Single(Client.Script.RequestsFor("unlock_item_in_auction"));
        // Half a second is enough for the closing animation; the node stays active until that is
        // done.
        Client.Seconds(0.5f);
        Assert.False(ItemPreview.Node.ActiveSelf);
    }

    [Fact]
    public void A_refused_reveal_says_there_is_not_enough_gold_and_changes_nothing()
    {
        Client.Script.Reply("unlock_item_in_auction", Replies.Error("CANT_BUY"));
        _auction.Screen.Slots[3].BuyItem();
        Client.Frames(2);

        Assert.Equal("No enought gold", Client.ShownPopup);
        // A refusal on an auction slot is answered with "Thanks"; the same refusal for an entry of
        // the city list has "Later" on its button, as a test further down shows.
        Assert.Equal("Thanks", Client.Node("UIManager/PopupScreen/Panel/Btns/YesBtn/Text").GetComponent<Text>()!.Value);
        Assert.Equal("?", _auction.Screen.Slots[3].Node.Find("TextBanner/Text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Back_covers_the_item_again_and_closes()
    {
        _auction.Screen.Slots[0].OnClick();
        Client.SettlePanels();
        Client.Click(Preview + "Panel/BackBtn");
        // Checked before the panels settle: the cover must be back as soon as Back is pressed,
        // while the preview is still closing.
        Assert.True(Active("Panel/Mask/Garagge"));
        Client.SettlePanels();
        Assert.False(ItemPreview.Node.ActiveSelf);
    }

    [Fact]
    public void The_city_list_is_rebuilt_from_the_server_at_every_opening()
    {
        // Two replies for one action are used in the order they were queued: the first opening
        // gets three items, the second gets none.
        Client.Script.Reply("get_all_items_in_city", $$"""{"Result":"OK","items":[{{Item(11, 5)}},{{Item(12, 9)}},{{Item(13, 30)}}]}""");
        Client.Script.Reply("get_all_items_in_city", """{"Result":"OK","items":[]}""");
        _auction.Screen.OnItems();
        Client.Frames(2);
        var entries = Entries();
        Assert.Equal(3, entries.Count);
        Assert.Equal("Items/" + Pictures[12 % Pictures.Length], entries[1].GetComponent<Image>()!.Picture!.Name);
        Assert.All(entries, e => Assert.True(e.Find("CollectionPiece")!.ActiveSelf && !e.Find("Mask/Garage")!.ActiveSelf));

        ItemsPreviewScreen.Instance.Show(true, AuctionClient.Chicago);
        Client.Frames(2);
        // The three earlier entries must be gone, not just left without an update. An empty list
        // is a normal answer, so it brings no popup.
        Assert.Empty(Entries());
        Assert.Null(Client.ShownPopup);
    }

    /// <summary>
    /// The last case carries an item along with its error; the item must not be drawn, because the
    /// result decides and not the presence of a list.
    /// </summary>
    [Theory]
    [InlineData("not json", null)]
    [InlineData("""{"Result":"ERROR","Message":"NO_SUCH_CITY"}""", "This place is not on the map any more.")]
    [InlineData("""{"Result":"ERROR","Message":"CANT_VERIFY","items":[{"id":11,"image_name":"banjo"}]}""", "Someone else log into your account.")]
    public void A_failed_list_reply_leaves_the_list_empty(string reply, string? popup)
    {
        // A good reply first fills the list with one entry, so the empty list at the end proves
        // that it was cleared and not merely never filled.
        Client.Script.Reply("get_all_items_in_city", $$"""{"Result":"OK","items":[{{Item(11, 5)}}]}""");
        Client.Script.Reply("get_all_items_in_city", reply);
        _auction.Screen.OnItems();
        Client.Frames(2);
        Assert.Single(Entries());
        ItemsPreviewScreen.Instance.Show(true, AuctionClient.Chicago);
        Client.Frames(2);
        Assert.Empty(Entries());
        Assert.Equal(popup, Client.ShownPopup);
    }

    /// <summary>
    /// A list entry opens covered and without a level hint, yet its reveal is sent for auction 77,
    /// the one running behind the list.
    /// </summary>
    [Fact]
    public void A_list_entry_offers_the_reveal_in_the_running_auction()
    {
        Client.Script.Reply("get_all_items_in_city", $$"""{"Result":"OK","items":[{{Item(11, 5)}}]}""");
        Client.Script.Reply("unlock_item_in_auction", Replies.Error("CANT_BUY"));
        _auction.Screen.OnItems();
        Client.SettlePanels();
        Entries()[0].GetComponent<PreviewItem>()!.OnClick();
        Client.SettlePanels();

        Assert.Equal("", ItemPreview.HintText);
        Assert.True(Active("Panel/Mask/Garagge") && Active("Panel/BuyBtn"));
        Client.Click(Preview + "Panel/BuyBtn");
        Assert.Equal(("11", "77"), (Client.Script.RequestsFor("unlock_item_in_auction").Single()["item_id"], Client.Script.RequestsFor("unlock_item_in_auction").Single()["auction_id"]));
        Client.Frames(2);
        Assert.Equal("No enought gold", Client.ShownPopup);
        Assert.Equal("Later", Client.Node("UIManager/PopupScreen/Panel/Btns/YesBtn/Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_list_entry_revealed_is_drawn_again_unlocked()
    {
        Client.Script.Reply("get_all_items_in_city", $$"""{"Result":"OK","items":[{{Item(11, 5)}}]}""");
        Client.Script.Reply("unlock_item_in_auction", Replies.Ok);
        _auction.Screen.OnItems();
        Client.Frames(2);
        var entry = Entries()[0].GetComponent<PreviewItem>()!;
        entry.BuyItem();
        Client.Frames(2);
        // The OK reply used here names no item, so the client itself has to mark the entry's item
        // as unlocked.
        Assert.Equal(1, entry.Item!.unlocked);
    }

    [Fact]
    public void Choosing_a_meme_sends_it_tells_the_listener_and_closes_the_picker()
    {
        var told = new List<(int, string)>();
        _auction.Screen.OnMeme();
        Client.Frames(1);
        Assert.True(SelectMemeScreen.Instance.Node.ActiveSelf);
        // The listener gets the meme's number and its picture. Number 2 is also the index into the
        // layout's list of memes, which is how the expected name is found.
        SelectMemeScreen.AddListener((n, p) => { told.Add((n, p.Name)); return 0; });
        Client.Click("UIManager/SelectMemeScreen/Panel/Memes/Meme2");

        var sent = Client.Script.RequestsFor("set_meme").Single();
        Assert.Equal(("2", "77"), (sent["meme_id"], sent["auction_id"]));
        Assert.Equal([(2, "Memes/" + SelectMemeScreenLayout.Memes[2])], told);
        Assert.False(SelectMemeScreen.Instance.Node.ActiveSelf);
        // The event is matched as raw JSON text: meme_id is written as a number but user_id as a
        // string, so a change of either type breaks this check.
        Assert.Contains(_auction.Events(), e => e.Contains("\"auction-select-meme\"") && e.Contains("\"meme_id\":2") && e.Contains("\"user_id\":\"42\""));
    }

    [Fact]
    public void Back_from_the_meme_picker_sends_nothing()
    {
        _auction.Screen.OnMeme();
        Client.Frames(1);
        Client.Click("UIManager/SelectMemeScreen/Panel/BackBtn");
        Assert.False(SelectMemeScreen.Instance.Node.ActiveSelf);
        Assert.Empty(Client.Script.RequestsFor("set_meme"));
    }

    /// <summary>
    /// Walks through the three screens in turn, since each has its own answer to Escape. Each must
    /// be closed before the next one opens, or the key would reach the wrong screen.
    /// </summary>
    [Fact]
    public void Escape_closes_the_preview_the_list_and_the_meme_picker_and_Enter_reveals_a_covered_item()
    {
        Client.Script.Reply("unlock_item_in_auction", Replies.Ok);
        _auction.Screen.Slots[0].OnClick();
        Client.SettlePanels();
        // A visible item offers no reveal, so Enter does nothing there.
        Client.Key(Key.Enter);
        Assert.Empty(Client.Script.RequestsFor("unlock_item_in_auction"));
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(ItemPreview.Node.ActiveSelf);

        _auction.Screen.Slots[3].OnClick();
        Client.SettlePanels();
        Client.Key(Key.Enter);
        Assert.Equal("4", Client.Script.RequestsFor("unlock_item_in_auction").Single()["item_id"]);

        _auction.Screen.OnItems();
        Client.SettlePanels();
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(ItemsPreviewScreen.Instance.Node.ActiveSelf);

        _auction.Screen.OnMeme();
        Client.Frames(1);
        Client.Key(Key.Escape);
        Assert.False(SelectMemeScreen.Instance.Node.ActiveSelf);
        Assert.Empty(Client.Script.RequestsFor("set_meme"));
        // Escape closed only the screen on top each time; the auction behind them is still open.
        Assert.True(_auction.Screen.Node.ActiveSelf);
    }

    /// <summary>
    /// Reads the children anew at each call, because opening the list again replaces them.
    /// Destroyed nodes are left out, as they can still be among the children.
    /// </summary>
    private List<Node> Entries() => [.. ItemsPreviewScreen.Instance.Content.Children.Where(c => !c.IsDestroyed)];
}

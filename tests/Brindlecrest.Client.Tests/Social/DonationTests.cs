/*
 * Covers both ends of giving items: the panel that announces donations received, and the picker
 * through which a player asks the chat for a missing item. Donations reach the panel inside a
 * wallet or through a direct Show; while one is on display the others wait in a queue, and closing
 * it brings up the next. The picker loads the missing items, and a tap sends the request, then
 * moves on to the chat if the server agrees. SettlePanels must follow a click or key that opens or
 * closes a panel, before its state is checked.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Social;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Social.SocialReplies;
using L = Brindlecrest.Client.Social.SelectItemScreenLayout;

namespace Brindlecrest.Client.Tests.Social;

[Collection("Scene")]
public sealed class DonationTests : IDisposable
{
    private readonly SocialFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private DonationScreen Donation => DonationScreen.Instance;

    /// <summary>
    /// The picture name follows from the id, so ShownPicture tells which donation is on display.
    /// </summary>
    private static Item Piece(int id) => new() { id = id, image_name = "item" + id };

    /// <summary>
    /// Gives null while the panel is closed, which lets one comparison check both that it is open
    /// and what it shows.
    /// </summary>
    private string? ShownPicture() =>
        Donation.Node.ActiveSelf ? Client.Node(DonationScreenLayout.ImagePath).Require<Image>().Picture!.Name : null;

    private void Confirm()
    {
        Client.Click(DonationScreenLayout.OkeyBtnPath);
        Client.SettlePanels();
    }

    [Fact]
    public void Donations_of_one_wallet_show_one_after_another_and_once()
    {
        // A wallet with two donations shows the first at once and leaves the second as the one
        // entry in Waiting.
        UserManager.Instance.TakePocket(WireReader.Parse<Pocket>("""{"dollars":1,"donation_items":[{"id":1,"image_name":"item1"},{"id":2,"image_name":"item2"}]}"""));
        Client.SettlePanels();
        Assert.Equal("Items/item1", ShownPicture());
        Assert.Single(Donation.Waiting);

        // A third that comes meanwhile waits behind the second.
        Donation.Show(new DonationMessage(Piece(3), null));
        // The three donations are closed in three ways, by button, Enter and Escape, and each must
        // lead on to the next or, after the third, to a closed panel.
        Confirm();
        Assert.Equal("Items/item2", ShownPicture());
        Client.Key(Key.Enter);
        Client.SettlePanels();
        Assert.Equal("Items/item3", ShownPicture());
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.Null(ShownPicture());

        // Showing the top bar again must not bring back donations already seen; the event count of
        // three confirms that each was reported once.
        TopBarScreen.Instance.Show(true, false);
        Client.SettlePanels();
        Assert.Null(ShownPicture());
        Assert.Equal(3, _f.Events().Count(e => e.Name == "DonationReceived"));
    }

    [Fact]
    public void A_donation_that_comes_while_the_last_one_flies_out_is_shown_once_it_is_gone()
    {
        var confirmed = 0;
        Donation.Show(new DonationMessage(Piece(1), () => confirmed++));
        Client.SettlePanels();
        Client.Click(DonationScreenLayout.OkeyBtnPath);
        // Comes right after the click, with no SettlePanels between, so the panel is still on its
        // way out. The second donation must neither be lost nor replace the closing one, and the
        // first callback must run exactly once.
        Donation.Show(new DonationMessage(Piece(2), null));
        Client.SettlePanels();

        Assert.Equal(1, confirmed);
        Assert.Equal("Items/item2", ShownPicture());
        Assert.Empty(Donation.Waiting);
    }

    // Replies overtake each other: the older wallet is not shown, but its donations are news all the same.
    [Fact]
    public void The_donations_of_an_overtaken_wallet_are_still_announced()
    {
        // GetSpace is sent first but held back three frames, so the reply to GetCars arrives
        // before it. The dollars must stay at 800 from the later request, while the crown from the
        // late reply is still shown.
        _f.Script.Reply("get_space", Donations(Item(7, "crown")), delayFrames: 3);
        _f.Script.Reply("get_cars", Replies.Pocket(dollars: 800, gold: 1, experience: 0));
        ServerManager.Instance.Send(ActionTable.GetSpace, [], _ => { });
        ServerManager.Instance.Send(ActionTable.GetCars, [], _ => { });
        Client.Frames(6);
        Client.SettlePanels();

        Assert.Equal("800", _f.Text(TopBarScreenLayout.DollarTextPath).Value);
        Assert.Equal("Items/crown", ShownPicture());
    }

    [Fact]
    public void The_picker_shows_the_missing_items_and_a_tap_asks_the_chat_for_one()
    {
        _f.Open(SelectItemScreen.Instance, "get_collection_missing_items", Items(Item(11, "crown"), Item(12, "drum")));
        var tiles = SelectItemScreen.Instance.Tiles.ToList();
        Assert.Equal(["Items/crown", "Items/drum"], tiles.Select(t => t.Require<Image>(CollectionItemLayout.Picture).Picture!.Name));
        // The tiles are the ones used for collections, where a missing item could look locked or
        // faded; in the picker they must be plain and fully opaque.
        Assert.All(tiles, t => Assert.False(t.Require<CollectionItem>().LockShown));
        Assert.All(tiles, t => Assert.Equal(1f, t.Require<CollectionItem>().Alpha));
        Assert.False(Client.Active(L.CtaPath));

        _f.Script.Reply("send_message", Replies.Ok);
        _f.Script.Reply("get_messages", Messages(Message(40, "", itemId: 12, userId: Me)));
        // The path finds the first tile, so item 11 is what gets asked for.
        Client.Click(L.TilePath);
        Client.Frames(3);
        Client.SettlePanels();

        var sent = _f.Sent("send_message").Single();
        Assert.Equal("", sent["message"]);
        Assert.Equal("11", sent["item_id"]);
        Assert.Equal(11, SelectItemScreen.Instance.ItemId);
        // Success closes the picker and opens the chat, which loads its messages; the title reads
        // "You" because the scripted request carries the reader's own id.
        Assert.False(SelectItemScreen.Instance.Node.ActiveSelf);
        Assert.True(ChatScreen.Instance.Node.ActiveSelf);
        Assert.Equal("You ask for donation.", ChatScreen.Instance.Rows.Single().Require<Text>(ChatScreenLayout.TitleText).Value);
        Assert.Equal(["select-item-screen", "select-item-screen-send"], _f.Events().Select(e => e.Name).Where(n => n.StartsWith("select", StringComparison.Ordinal)));
    }

    // Nothing to ask for, an answer that cannot be read (not asked again) and a refusal all show the hint.
    [Theory]
    [InlineData("""{"Result":"OK","items":[]}""", null)]
    [InlineData("""{"Result":"OK"}""", null)]
    [InlineData("{", null)]
    [InlineData("""{"Result":"ERROR","Message":"SERVER_ERROR"}""", "The server could not do that just now. Please try again.")]
    public void With_nothing_to_show_the_picker_shows_its_hint(string reply, string? popup)
    {
        _f.Open(SelectItemScreen.Instance, "get_collection_missing_items", reply);
        // Three seconds would give the chat time to retry; the picker must still have asked once.
        Client.Seconds(3);

        Assert.True(Client.Active(L.CtaPath));
        Assert.Empty(SelectItemScreen.Instance.Tiles);
        Assert.Equal(popup, Client.ShownPopup);
        Assert.Single(_f.Sent("get_collection_missing_items"));
    }

    [Fact]
    public void A_refused_request_is_said_in_words_and_the_list_comes_again()
    {
        _f.Open(SelectItemScreen.Instance, "get_collection_missing_items", Items(Item(11)));
        // An accepted request leads to the chat, but a refused one keeps the picker open and loads
        // its list a second time. No get_messages shows that the chat was not opened.
        _f.Script.Reply("send_message", Replies.Error(ErrorCodes.AlreadyAsked));
        Client.Click(L.TilePath);
        Client.Frames(3);

        Assert.Equal("You have already asked for that item.", Client.ShownPopup);
        Assert.True(SelectItemScreen.Instance.Node.ActiveSelf);
        Assert.Equal(2, _f.Sent("get_collection_missing_items").Count);
        Assert.Empty(_f.Sent("get_messages"));
    }
}

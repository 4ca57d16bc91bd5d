/*
 * Tests the public chat screen from the user's side: reading, writing, asking for an item and
 * donating one. Open scripts the get_messages answer and shows the screen; a test then types or
 * clicks, lets frames or seconds pass, and checks rows, popups and recorded requests. Many checks
 * count get_messages, because a second one is the sign that the chat reloaded. The last message
 * read lives in the platform preferences and feeds the badge of the top bar, so some tests look
 * there too. The fixture is new for each test, while the screens are reached through static
 * instances.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Social;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Social.SocialReplies;
using L = Brindlecrest.Client.Social.ChatScreenLayout;

namespace Brindlecrest.Client.Tests.Social;

[Collection("Scene")]
public sealed class ChatScreenTests : IDisposable
{
    private readonly SocialFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private ChatScreen Chat => ChatScreen.Instance;

    private void Open(string reply) => _f.Open(Chat, "get_messages", reply);

    /// <summary>
    /// A row's name tells its kind, so the joined names check kind, number and order at once.
    /// </summary>
    private string RowKinds() => string.Join(",", Chat.Rows.Select(r => r.Name));

    private string Badge() => _f.Text(TopBarScreenLayout.ChatTextPath).Value;

    /// <summary>
    /// Gives -1 when nothing has been stored yet, which no test here mistakes for a real id.
    /// </summary>
    private int LastRead() => Client.Platform.Preferences.GetInt(TopBarScreen.LastMessageIdKey, -1);

    [Fact]
    public void Rows_follow_the_messages_in_order_and_the_newest_id_is_remembered_for_the_badge()
    {
        // Before the chat has been read the badge is a "!"; opening it stores 28, the newest id,
        // and the badge turns into a number.
        Assert.Equal("!", Badge());
        // The middle message carries an item id, which makes it a request row between two plain
        // ones.
        Open(Messages(Message(21, "hi"), Message(25, "", itemId: 17), Message(28, "bye")));

        Assert.Equal($"{L.MessageRow},{L.RequestRow},{L.MessageRow}", RowKinds());
        Assert.Equal(28, LastRead());
        Assert.Equal("2", Badge());
        Assert.False(Client.Active(L.CtaPath));
        // Opening reports a single event; the prefix filter drops those that other screens send.
        Assert.Equal(["chat-screen"], _f.Events().Select(e => e.Name).Where(n => n.StartsWith("chat", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_plain_row_shows_the_sender_the_time_and_the_text_as_typed()
    {
        // Both name and text contain markup, the name with a closing tag that could break out of
        // surrounding formatting. PlainText must give them back letter for letter.
        Open(Messages(Message(21, "<b>bold?</b> <color=#FF0000>red?</color>", name: "</b><size=300>Mallory", created: "2026-12-23 11:58:00")));
        var row = Chat.Rows.Single();

        Assert.Equal("</b><size=300>Mallory", row.Require<Text>(L.NameText).PlainText);
        // Formats the expected time with the current culture, so the test passes on machines with
        // other regional settings.
        Assert.Equal(new DateTime(2026, 12, 23, 11, 58, 0).ToString("g", System.Globalization.CultureInfo.CurrentCulture), row.Require<Text>(L.DateText).Value);
        var text = row.Require<Text>(L.MessageText);
        Assert.True(text.RichText);
        Assert.Equal("<b>bold?</b> <color=#FF0000>red?</color>", text.PlainText);
    }

    /// <summary>
    /// Thirty rows are meant to overflow the view. A normalized position of 0 is the bottom, where
    /// the newest message stands, compared to three decimals.
    /// </summary>
    [Fact]
    public void A_long_list_ends_scrolled_to_its_newest_message()
    {
        Open(Messages([.. Enumerable.Range(1, 30).Select(i => Message(i, "message " + i))]));
        Assert.Equal(0f, Client.Node(L.PanelPath + "/" + L.ScrollView).Require<ScrollView>().VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData("""{"Result":"OK","messages":[]}""")]
    [InlineData("""{"Result":"OK"}""")]
    public void An_empty_chat_shows_the_hint_and_keeps_the_last_message_read(string reply)
    {
        // Stores 9 first, so that an empty list which wrote 0 or cleared the key would be noticed.
        // A missing messages field must act like an empty one.
        Client.Platform.Preferences.SetInt(TopBarScreen.LastMessageIdKey, 9);
        Open(reply);
        Assert.True(Client.Active(L.CtaPath));
        Assert.Empty(Chat.Rows);
        Assert.Equal(9, LastRead());
        Assert.Null(Client.ShownPopup);
    }

    [Fact]
    public void An_unreadable_list_shows_the_hint_and_is_asked_for_again_after_growing_pauses()
    {
        // Two unreadable answers, one empty and one HTML, come before a good one. The test calls
        // Show itself instead of Open, since it needs three replies queued and control over the
        // clock.
        _f.Script.Reply("get_messages", "");
        _f.Script.Reply("get_messages", "<html>502</html>");
        _f.Script.Reply("get_messages", Messages(Message(3, "back")));
        Chat.Show(true, false);
        int Asked() => _f.Sent("get_messages").Count;

        // Total time runs 0.9, 1.2, 2.8 and 3.4 seconds. The second request falls between the
        // first two marks and the third between the last two, so the second pause is clearly
        // longer than the first.
        Client.Seconds(0.9f);
        Assert.Equal(1, Asked());
        Assert.True(Client.Active(L.CtaPath));
        Client.Seconds(0.3f);
        Assert.Equal(2, Asked());
        Client.Seconds(1.6f);
        Assert.Equal(2, Asked());
        Client.Seconds(0.6f);
        Assert.Equal(3, Asked());
        Assert.Single(Chat.Rows);
        Assert.False(Client.Active(L.CtaPath));
        // After a readable answer the retries stop: five more seconds bring no further request.
        Client.Seconds(5);
        Assert.Equal(3, Asked());
        Assert.Null(Client.ShownPopup);
    }

    /// <summary>
    /// A refusal is readable, so it gets a popup and no retry, unlike a broken answer. Three
    /// seconds would be long enough to see the first retry.
    /// </summary>
    [Theory]
    [InlineData(Replies.CantVerify, "Someone else log into your account.")]
    [InlineData("""{"Result":"ERROR","Message":"SERVER_ERROR"}""", "The server could not do that just now. Please try again.")]
    public void A_refused_list_is_said_in_words_and_not_asked_for_again(string reply, string popup)
    {
        Open(reply);
        Assert.Equal(popup, Client.ShownPopup);
        Client.Seconds(3);
        Assert.Single(_f.Sent("get_messages"));
    }

    // Rows of requests: who asks, whether it is served, whether the reader holds the item.
    [Theory]
    [InlineData(7, 0, 1, "Bea ask for donation.", true, true)]
    [InlineData(7, 0, 0, "Bea ask for donation.", true, false)]
    [InlineData(SocialReplies.Me, 0, 1, "You ask for donation.", false, true)]
    [InlineData(7, 1, 1, "Donated", false, true)]
    [InlineData(SocialReplies.Me, 1, 0, "Donated", false, false)]
    public void A_request_row_offers_the_donation_only_for_another_players_open_request(int sender, int locked, int have, string title,
        bool button, bool interactable)
    {
        // Message texts are empty because the row's title is built from the sender and the locked
        // flag: the reader's own id gives "You", another's gives the name, and a locked request
        // reads "Donated" whoever asked.
        Open(Messages(Message(5, "", itemId: 17, userId: sender, name: "Bea", locked: locked, have: have, image: "accordion")));
        var row = Chat.Rows.Single();
        var donate = row.Require<Button>(L.DonateBtn);

        Assert.Equal(title, row.Require<Text>(L.TitleText).Value);
        // Visibility and Interactable are checked apart: the button shows for another player's
        // open request, while have alone decides whether it can be pressed, even when it is
        // hidden.
        Assert.Equal(button, donate.Node.ActiveSelf);
        Assert.Equal(interactable, donate.Interactable);
        Assert.Equal("Items/accordion", row.Require<Image>(L.Image).Picture!.Name);
    }

    [Fact]
    public void Sending_keeps_the_text_as_typed_then_empties_the_field_and_reloads()
    {
        Open(Messages(Message(1, "hi")));
        _f.Script.Reply("send_message", Replies.Ok);
        Client.Type(L.InputFieldPath, " two words ");
        Client.Click(L.SendBtnPath);
        Client.Frames(3);

        var sent = _f.Sent("send_message").Single();
        Assert.Equal(" two words ", sent["message"]);
        // An item_id of -1 marks a plain message; a request for an item sends the real id and an
        // empty text.
        Assert.Equal("-1", sent["item_id"]);
        Assert.Equal("", Client.Node(L.InputFieldPath).Require<InputField>().Text);
        Assert.Equal(2, _f.Sent("get_messages").Count);
        var send = _f.Events().Single(e => e.Name == "chat-screen-send").Data;
        Assert.Equal(" two words ", send.GetProperty("message").GetString());
        // The id is logged as a string, so GetString would throw if it became a number.
        Assert.Equal("42", send.GetProperty("user_id").GetString());
    }

    // A pasted 100 KB stops at the letters one message may have; breaks and other control characters never get in.
    [Fact]
    public void The_field_holds_one_messages_worth_of_letters()
    {
        Open(Messages(Message(1, "hi")));
        _f.Script.Reply("send_message", Replies.Ok);
        // The tab and the line break are dropped and do not count towards the limit: "abc" takes
        // three places, which leaves MessageLimit - 3 for the x's.
        Client.Type(L.InputFieldPath, "a\tb\r\nc" + new string('x', 100 * 1024));
        Client.Key(Key.Enter);
        Client.Frames(3);

        Assert.Equal("abc" + new string('x', L.MessageLimit - 3), _f.Sent("send_message").Single()["message"]);
    }

    /// <summary>
    /// The check happens before anything is sent, so no reply is queued; blanks alone are refused
    /// like an empty field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_text_is_refused_here_and_nothing_is_sent(string typed)
    {
        Open(Messages(Message(1, "hi")));
        Client.Type(L.InputFieldPath, typed);
        Client.Key(Key.Enter);

        Assert.Equal("Message can't be empty", Client.ShownPopup);
        Assert.Empty(_f.Sent("send_message"));
    }

    // Whatever the answer the chat reloads; a refusal is said in words and leaves the text to change or send again.
    [Theory]
    [InlineData("""{"Result":"ERROR","Message":"TOO_MANY_MESSAGES"}""", "You are writing very fast. Please wait a little before the next message.", "wait")]
    [InlineData("""{"Result":"ERROR","Message":"BAD_PARAMETER:message"}""", "A message can have up to 200 letters, digits and signs, on one line.", "wait")]
    [InlineData("not json", null, "")]
    public void A_send_answered_with_a_refusal_or_nothing_readable_still_reloads(string reply, string? popup, string left)
    {
        Open(Messages(Message(1, "hi")));
        _f.Script.Reply("send_message", reply);
        Client.Type(L.InputFieldPath, "wait");
        Client.Key(Key.Enter);
        Client.Frames(3);

        // The two refusals keep "wait" in the field, while the unreadable answer empties it
        // without a popup. The request count of two shows the reload in all three cases.
        Assert.Equal(popup, Client.ShownPopup);
        Assert.Equal(left, Client.Node(L.InputFieldPath).Require<InputField>().Text);
        Assert.Equal(2, _f.Sent("get_messages").Count);
    }

    [Fact]
    public void The_top_bar_button_and_escape_close_the_chat_and_the_ask_button_opens_the_picker()
    {
        // The same top bar button opens the chat and, pressed again, closes it.
        _f.Script.Reply("get_messages", Messages(Message(1, "hi")));
        Client.Click(TopBarScreenLayout.ChatBtnPath);
        Client.SettlePanels();
        Assert.True(Chat.Node.ActiveSelf);
        Client.Click(TopBarScreenLayout.ChatBtnPath);
        Client.SettlePanels();
        Assert.False(Chat.Node.ActiveSelf);

        Open(Messages(Message(1, "hi")));
        _f.Script.Reply("get_collection_missing_items", Items());
        Client.Click(L.AskBtnPath);
        Client.SettlePanels();
        Assert.True(SelectItemScreen.Instance.Node.ActiveSelf);
        // The picker lies over the chat, so the first Escape closes the picker and the second one
        // the chat.
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(SelectItemScreen.Instance.Node.ActiveSelf);
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(Chat.Node.ActiveSelf);
    }

    [Fact]
    public void A_donation_is_sent_once_tells_the_donor_pays_into_the_top_bar_and_reloads_the_chat()
    {
        Open(Messages(Message(5, "", itemId: 17, have: 1)));
        // The four frames of delay keep the first request unanswered while the second click comes,
        // which must not send another. Single below then fails if two donations went out.
        _f.Script.Reply("donate_item", Replies.Pocket(dollars: 900, gold: 100, experience: 0), delayFrames: 4);
        Client.Click(L.ContentPath + "/" + L.RequestRow + "/" + L.DonateBtn);
        Client.Click(L.ContentPath + "/" + L.RequestRow + "/" + L.DonateBtn);
        Client.Frames(6);

        Assert.Equal("5", _f.Sent("donate_item").Single()["message_id"]);
        Assert.Equal("Donate success", Client.ShownPopup);
        // The dollars come from the wallet in the donation's reply, so the top bar changes without
        // a separate request.
        Assert.Equal("900", _f.Text(TopBarScreenLayout.DollarTextPath).Value);
        Assert.Equal(2, _f.Sent("get_messages").Count);
    }

    // The donor lacks the item, or the request cannot be served any more.
    [Theory]
    [InlineData("NOT_IN_WAREHOUSE", "Dont have item to donate")]
    [InlineData("SERVER_ERROR", "Dont have item to donate")]
    [InlineData("ALREADY_DONATED", "Someone has already donated that item.")]
    [InlineData("RECEIVER_FULL", "That player's warehouse is full, so the item cannot be given now.")]
    [InlineData("NO_SUCH_MESSAGE", "That message is no longer in the chat.")]
    public void A_refused_donation_says_why(string code, string popup)
    {
        // The reader holds the item here, so the button can be clicked and the refusal comes from
        // the server, as when the item went elsewhere in the meantime.
        Open(Messages(Message(5, "", itemId: 17, have: 1)));
        _f.Script.Reply("donate_item", Replies.Error(code));
        Client.Click(L.ContentPath + "/" + L.RequestRow + "/" + L.DonateBtn);
        Client.Frames(3);

        Assert.Equal(popup, Client.ShownPopup);
        // A refused donation does not reload the chat, so the row stays and its button must be
        // usable again for another try.
        Assert.Single(_f.Sent("get_messages"));
        Assert.True(Client.Node(L.ContentPath + "/" + L.RequestRow + "/" + L.DonateBtn).Require<Button>().Interactable);
    }

    /// <summary>
    /// The request is open and from another player, so the button is visible; have: 0 is what stops
    /// the click.
    /// </summary>
    [Fact]
    public void A_donate_button_for_an_item_not_held_takes_no_click()
    {
        Open(Messages(Message(5, "", itemId: 17, have: 0)));
        Client.Click(L.ContentPath + "/" + L.RequestRow + "/" + L.DonateBtn);
        Client.Frames(3);
        Assert.Empty(_f.Sent("donate_item"));
    }
}

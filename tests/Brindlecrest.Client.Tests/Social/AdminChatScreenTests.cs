/*
 * Drives the admin chat screen through a scripted client, as a plain player and as an
 * administrator. A player lands straight in the one conversation with the team, while an
 * administrator first gets a list and picks a player from it. Tests queue a reply, open the screen
 * or type, let frames pass, then check the recorded requests, the visible view and the popup.
 * xUnit builds a new instance per test, so the fixture starts fresh, and the shared collection
 * keeps these tests from running in parallel with others that use the same singleton screens.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Social;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Social.SocialReplies;
using L = Brindlecrest.Client.Social.AdminChatScreenLayout;

namespace Brindlecrest.Client.Tests.Social;

[Collection("Scene")]
public sealed class AdminChatScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because AsAdministrator swaps in another fixture.
    /// </summary>
    private SocialFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private AdminChatScreen Screen => AdminChatScreen.Instance;

    /// <summary>
    /// Must run first in a test: it throws away the current fixture with its scripted replies and
    /// recorded requests. The old one is disposed before the new one is built, so the two never
    /// exist side by side.
    /// </summary>
    private void AsAdministrator()
    {
        _f.Dispose();
        _f = new SocialFixture(isAdmin: 1);
    }

    /// <summary>
    /// Joins the names of the active views, so comparing with "chat" also proves that the list is
    /// hidden; both at once would give "chatlist".
    /// </summary>
    private string Views() => (Client.Active(L.ChatPath) ? "chat" : "") + (Client.Active(L.ConversationsPath) ? "list" : "");

    /// <summary>
    /// Keeps the parameters in the order they were sent, so a comparison catches an extra, missing
    /// or moved one.
    /// </summary>
    private static string Keys(Brindlecrest.Engine.Platform.Http.RecordedRequest request) => string.Join(",", request.Query.Select(p => p.Key));

    /// <summary>
    /// The reply is queued before Enter so that it is there when the request goes out; the three
    /// frames let the answer and the reload that follows it happen.
    /// </summary>
    private void Send(string text)
    {
        _f.Script.Reply("send_admin_message", Replies.Ok);
        Client.Type(L.InputFieldPath, text);
        Client.Key(Key.Enter);
        Client.Frames(3);
    }

    [Fact]
    public void A_player_sees_their_conversation_asks_for_it_plainly_and_writes_to_the_team()
    {
        _f.Script.Reply("get_admin_messages", Messages(Message(1, "Hello", userId: Me), Message(2, "Hi, how can we help?", userId: 1, name: "Team")));
        Client.Click(TopBarScreenLayout.PanelPath + "/" + TopBarScreenLayout.AdminChatBtn);
        Client.SettlePanels();

        Assert.Equal("chat", Views());
        Assert.Equal(2, Screen.Content.Children.Count(c => !c.IsDestroyed));
        // The exact key list proves that a player's request carries no recipient_id, unlike the
        // administrator's.
        Assert.Equal("action,user_id,token,game_time", Keys(_f.Sent("get_admin_messages").Single()));

        Send(" my car is stuck ");
        var sent = _f.Sent("send_admin_message").Single();
        Assert.Equal(" my car is stuck ", sent["message"]);
        Assert.Equal("-1", sent["recipient_id"]);
        Assert.Equal("", Client.Node(L.InputFieldPath).Require<InputField>().Text);
        // The second request is the reload after sending.
        Assert.Equal(2, _f.Sent("get_admin_messages").Count);
        Assert.Equal("action,user_id,token,game_time", Keys(_f.Sent("get_admin_messages")[1]));
        // Searching for "dmin" in an ordinal comparison catches both "admin-chat-show" and
        // "AdminChatSend".
        Assert.Equal(["admin-chat-show", "admin-chat-screen-send", "AdminChatSend"],
            _f.Events().Select(e => e.Name).Where(n => n.Contains("dmin", StringComparison.Ordinal)));

        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(Screen.Node.ActiveSelf);
        // Escape closed the screen outright for a player; no list was fetched on the way.
        Assert.Empty(_f.Sent("get_conversations"));
    }

    [Fact]
    public void An_administrator_chooses_a_conversation_reads_and_answers_that_player_and_goes_back_to_the_list()
    {
        AsAdministrator();
        // The stray closing tag in the second name checks that names from other players are shown
        // as typed and not read as markup.
        _f.Open(Screen, "get_conversations", Conversations("OK", (7, "Bea"), (42, "</b>Ada")));
        Assert.Equal("list", Views());
        var rows = Screen.ContentAdmin.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(["Bea", "</b>Ada"], rows.Select(r => r.Require<Text>(L.NameText).PlainText));
        Assert.Empty(_f.Sent("get_admin_messages"));

        _f.Script.Reply("get_admin_messages", Messages(Message(1, "Hello", userId: 42, name: "Ada")));
        // Clicks the middle of the second row, so the id 42 checked below must come from that row
        // and not from the first one, 7.
        Client.Loop.Input.Click(Client.Loop.Scene.ScreenRect(rows[1]).Center);
        Client.Frames(3);
        Assert.Equal("chat", Views());
        Assert.Equal("42", _f.Sent("get_admin_messages").Single()["recipient_id"]);
        Assert.Single(Screen.Content.Children, c => !c.IsDestroyed);

        Send("We are on it");
        Assert.Equal("42", _f.Sent("send_admin_message").Single()["recipient_id"]);
        Assert.Equal("42", _f.Sent("get_admin_messages")[1]["recipient_id"]);

        // From a conversation Escape steps back to the list and fetches it again, hence two
        // requests; the next Escape closes the screen.
        Client.Key(Key.Escape);
        Client.Frames(3);
        Assert.Equal("list", Views());
        Assert.True(Screen.Node.ActiveSelf);
        Assert.Equal(2, _f.Sent("get_conversations").Count);
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(Screen.Node.ActiveSelf);
    }

    // The list is drawn whatever the Result says; a refusal without one is said in words.
    [Theory]
    [InlineData("ERROR", 2, null)]
    [InlineData("OK", 0, null)]
    [InlineData("ERROR", 0, "Only the game's team can do that.")]
    public void The_conversation_list_shows_what_came(string result, int count, string? popup)
    {
        AsAdministrator();
        // Take(count) cuts the two sample rows down to the wanted number. The replacement touches
        // error replies alone and adds the NOT_ADMIN code, whose wording the last case expects;
        // with two rows present the same code raises no popup.
        var reply = Conversations(result, [.. new[] { (7, "Bea"), (8, "Cyd") }.Take(count)]).Replace("\"Result\":\"ERROR\"", "\"Result\":\"ERROR\",\"Message\":\"NOT_ADMIN\"");
        _f.Open(Screen, "get_conversations", reply);

        Assert.Equal(count, Screen.ContentAdmin.Children.Count(c => !c.IsDestroyed));
        Assert.Equal(popup, Client.ShownPopup);
    }

    /// <summary>
    /// Spaces alone count as empty, although the spaces around a real text are sent unchanged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void An_empty_text_is_refused_here(string typed)
    {
        _f.Open(Screen, "get_admin_messages", Messages());
        Client.Type(L.InputFieldPath, typed);
        Client.Click(L.SendBtnPath);

        Assert.Equal("Message can't be empty", Client.ShownPopup);
        Assert.Empty(_f.Sent("send_admin_message"));
    }

    [Fact]
    public void An_unreadable_conversation_is_asked_for_again_after_a_pause_for_the_same_player()
    {
        AsAdministrator();
        _f.Open(Screen, "get_conversations", Conversations("OK", (7, "Bea")));
        // The first answer is not JSON and the second is good, so the row at the end can come from
        // the retry alone.
        _f.Script.Reply("get_admin_messages", "oops");
        _f.Script.Reply("get_admin_messages", Messages(Message(1, "Hello", userId: 7)));
        Screen.SelectUser(7);
        // Half a second is too early for the retry; 1.2 seconds in all is enough. Both requests
        // must name player 7, and the conversation list is not fetched again.
        Client.Seconds(0.5f);
        Assert.Single(_f.Sent("get_admin_messages"));
        Client.Seconds(0.7f);

        Assert.Equal(["7", "7"], _f.Sent("get_admin_messages").Select(r => r["recipient_id"]));
        Assert.Single(_f.Sent("get_conversations"));
        Assert.Equal("chat", Views());
        Assert.Single(Screen.Content.Children, c => !c.IsDestroyed);
    }

    /// <summary>
    /// The field is emptied after an accepted message, so a refused one must leave the text there
    /// for another try.
    /// </summary>
    [Fact]
    public void A_refused_answer_is_said_in_words_and_keeps_the_text()
    {
        _f.Open(Screen, "get_admin_messages", Messages());
        _f.Script.Reply("send_admin_message", Replies.Error(ErrorCodes.TooManyMessages));
        Client.Type(L.InputFieldPath, "again");
        Client.Click(L.SendBtnPath);
        Client.Frames(3);

        Assert.Equal("You are writing very fast. Please wait a little before the next message.", Client.ShownPopup);
        Assert.Equal("again", Client.Node(L.InputFieldPath).Require<InputField>().Text);
    }
}

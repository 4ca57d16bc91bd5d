/*
 * Sends faulty social requests to a running server and checks that each is refused with its exact
 * error code and leaves the stored rows as they were. InitializeAsync builds the same scene for
 * each case and keeps its ids in the fields. Cases is static and runs without a server, so its
 * rows carry placeholders in braces; the theory method fills them from those fields, sends the
 * request and compares Snapshot from before and after. A separate test covers a request line too
 * long for the web server itself. The sealed classes at the end run all of it on SQLite and
 * PostgreSQL.
 */
using System.Net;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// Two players: the other has written a plain message and asked for a piece that the player holds only on its way home;
/// the player has asked for another piece.
/// </summary>
public abstract class SocialBadInputTests(StoreFixture store) : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the fields start unset and
    /// InitializeAsync must fill them before a test body runs.
    /// </summary>
    private TestServer _server = null!;
    private Player _me = null!;
    private Player _other = null!;
    private int _plain, _mine, _theirs;
    /// <summary>
    /// Maps a placeholder, braces included, to the item id that replaces it in a row's parameters.
    /// A new item placeholder in Cases needs an entry here, or it goes to the server as literal
    /// text.
    /// </summary>
    private Dictionary<string, int> _items = [];

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(store);
        _me = await _server.Guest("me");
        _other = await _server.Guest("other");
        // pieces[0] serves twice: the player holds it on its way, and the other player asks for
        // it. That one piece gives ITEM_ON_ITS_WAY when the player asks for it and
        // NOT_IN_WAREHOUSE when the player tries to donate it.
        var pieces = _server.FirstPieces();
        var content = _server.Services.Content;
        _items = new()
        {
            ["{coming}"] = pieces[0],
            ["{asked}"] = pieces[1],
            ["{locked}"] = content.Collections.First(k => k.AvailableFromLevel > 1).Items[0],
            ["{plain_item}"] = content.Items.First(i => !i.InCollection).Id,
        };
        await _server.Hold(_me, 0, 60, pieces[0]);
        (await _server.Say(_other, "hello")).AssertOk();
        (await _server.Ask(_other, pieces[0])).AssertOk();
        (await _server.Ask(_me, pieces[1])).AssertOk();
        // The three ids are told apart by position alone, so this must match the order of the Say
        // and Ask calls above: the plain message, the other's request, the player's own. Adding or
        // moving a message in the setup shifts them.
        var ids = (await _server.Messages(_me)).Select(m => m.GetProperty("id").GetInt32()).ToList();
        (_plain, _theirs, _mine) = (ids[0], ids[1], ids[2]);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Well-formed parameters for each action, used only for the signature rows. Well-formed does
    /// not mean accepted: with a good token, donate_item with {theirs} gives NOT_IN_WAREHOUSE and
    /// get_conversations gives NOT_ADMIN. Getting CANT_VERIFY instead shows that the signature is
    /// checked before those rules.
    /// </summary>
    private static readonly Dictionary<string, string> Valid = new()
    {
        ["get_messages"] = "",
        ["send_message"] = "message=hi&item_id=-1",
        ["donate_item"] = "message_id={theirs}",
        ["get_conversations"] = "",
        ["get_admin_messages"] = "",
        ["send_admin_message"] = "message=hi&recipient_id=-1",
        ["get_leaderboards"] = "type=0",
    };

    /// <summary>
    /// Each row is the action, its parameters already percent-encoded, and the expected code. The
    /// encoding is written by hand because a string escaped by the library could not carry the
    /// invalid byte sequences that the NOT_UTF8 rows need.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        // Rows with two things wrong fix the order of the checks. A refused character together
        // with {coming} reports the message, not the item; recipient_id=-2 from a player who is no
        // admin reports the parameter, while 0 gets as far as NOT_ADMIN. An empty message is
        // refused only with item_id=-1: with a real item the checks go on to the item.
        var data = new TheoryData<string, string, string>
        {
            { "send_message", "item_id=-1", "MISSING_PARAMETER:message" },
            { "send_message", "message=hi", "MISSING_PARAMETER:item_id" },
            { "send_message", "message=&item_id=-1", "EMPTY_MESSAGE" },
            { "send_message", "message=%20%20%20&item_id=-1", "EMPTY_MESSAGE" },
            { "send_message", "message=%E3%80%80%C2%A0&item_id=-1", "EMPTY_MESSAGE" },
            { "send_message", "message=a%01b&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=a%0Ab&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=a%1B%5B31mred&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=a%C2%85b&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=abc%E2%80%8F&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=%E2%80%AEevil&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=%E2%81%A6x%E2%81%A9&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=%E2%80%8B%E2%80%8B&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=a%E2%80%A8b&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=%EE%80%80&item_id=-1", "BAD_PARAMETER:message" },
            { "send_message", "message=%C3%28&item_id=-1", "NOT_UTF8" },
            { "send_message", "message=%ED%A0%80&item_id=-1", "NOT_UTF8" },
            { "send_message", "message=%F4%90%80%80&item_id=-1", "NOT_UTF8" },
            { "send_message", "message=%FF&item_id=-1", "NOT_UTF8" },
            { "send_message", "message=%E2%82&item_id=-1", "NOT_UTF8" },
            { "send_message", "message=" + new string('x', 10_000) + "&item_id=-1", "TOO_LONG:message" },
            { "send_message", "message=hi&item_id=0", "BAD_PARAMETER:item_id" },
            { "send_message", "message=hi&item_id=-2", "BAD_PARAMETER:item_id" },
            { "send_message", "message=hi&item_id=one", "BAD_PARAMETER:item_id" },
            { "send_message", "message=&item_id=99999", "NO_SUCH_ITEM" },
            { "send_message", "message=&item_id={plain_item}", "NOT_A_COLLECTION_ITEM" },
            { "send_message", "message=&item_id={locked}", "COLLECTION_LOCKED" },
            { "send_message", "message=&item_id={coming}", "ITEM_ON_ITS_WAY" },
            { "send_message", "message=&item_id={asked}", "ALREADY_ASKED" },
            { "send_message", "message=%E2%80%AE&item_id={coming}", "BAD_PARAMETER:message" },
            { "donate_item", "", "MISSING_PARAMETER:message_id" },
            { "donate_item", "message_id=0", "BAD_PARAMETER:message_id" },
            { "donate_item", "message_id=-1", "BAD_PARAMETER:message_id" },
            { "donate_item", "message_id=x", "BAD_PARAMETER:message_id" },
            { "donate_item", "message_id=999999", "NO_SUCH_MESSAGE" },
            { "donate_item", "message_id={plain}", "NOT_A_REQUEST" },
            { "donate_item", "message_id={mine}", "OWN_REQUEST" },
            { "donate_item", "message_id={theirs}", "NOT_IN_WAREHOUSE" },
            { "get_conversations", "", "NOT_ADMIN" },
            { "get_admin_messages", "recipient_id={other}", "NOT_ADMIN" },
            { "get_admin_messages", "recipient_id=0", "NOT_ADMIN" },
            { "get_admin_messages", "recipient_id=-2", "BAD_PARAMETER:recipient_id" },
            { "send_admin_message", "message=hi&recipient_id={other}", "NOT_ADMIN" },
            { "send_admin_message", "message=hi", "MISSING_PARAMETER:recipient_id" },
            { "send_admin_message", "message=hi&recipient_id=x", "BAD_PARAMETER:recipient_id" },
            { "send_admin_message", "message=%20&recipient_id=-1", "EMPTY_MESSAGE" },
            { "send_admin_message", "message=%E2%80%AE&recipient_id=-1", "BAD_PARAMETER:message" },
            { "get_leaderboards", "", "MISSING_PARAMETER:type" },
            { "get_leaderboards", "type=-1", "BAD_PARAMETER:type" },
            { "get_leaderboards", "type=4", "BAD_PARAMETER:type" },
            { "get_leaderboards", "type=my", "BAD_PARAMETER:type" },
        };
        // Adds two rows for each action. The prefix is a mark for the test method, which strips it
        // and chooses the signer by it; it is never sent.
        foreach (var (action, parameters) in Valid)
        {
            data.Add(action, "unsigned:" + parameters, "CANT_VERIFY");
            data.Add(action, "foreign token:" + parameters, "CANT_VERIFY");
        }
        return data;
    }

    [StoreTheory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_is_refused_with_its_code_and_changes_nothing(string action, string parameters, string code)
    {
        // The default signer is the player with the right token. The token is escaped because it
        // goes into a query string. For a row such as "unsigned:type=0", the signer shrinks to the
        // user_id and the parameters become "type=0".
        var signer = $"user_id={_me.Id}&token={Uri.EscapeDataString(_me.Token)}";
        if (parameters.StartsWith("unsigned:", StringComparison.Ordinal))
            (signer, parameters) = ($"user_id={_me.Id}", parameters["unsigned:".Length..]);
        else if (parameters.StartsWith("foreign token:", StringComparison.Ordinal))
            (signer, parameters) = ($"user_id={_me.Id}&token={Uri.EscapeDataString(_other.Token)}", parameters["foreign token:".Length..]);
        // The closing brace is part of each key, so replacing {plain} leaves {plain_item}
        // untouched for the loop below.
        var text = parameters
            .Replace("{plain}", Text(_plain), StringComparison.Ordinal)
            .Replace("{mine}", Text(_mine), StringComparison.Ordinal)
            .Replace("{theirs}", Text(_theirs), StringComparison.Ordinal)
            .Replace("{other}", Text(_other.Id), StringComparison.Ordinal);
        foreach (var (key, item) in _items)
            text = text.Replace(key, Text(item), StringComparison.Ordinal);
        // Taken after the setup and just before the request, so that a difference can only come
        // from the refused request.
        var before = await Snapshot();
        (await _server.Raw($"/api?action={action}&{signer}&{text}&game_time=0")).AssertError(code);
        Assert.Equal(before, await Snapshot());
    }

    [StoreFact]
    public async Task A_request_line_past_the_servers_limit_is_turned_away_and_the_server_keeps_serving()
    {
        // A bare client is used because the answer is judged by its HTTP status, not by an error
        // code in the body. The 10,000 characters in Cases still reach the action and give
        // TOO_LONG; the 100,000 here are stopped earlier.
        using var http = new HttpClient();
        var query = $"/api?action=send_message&user_id={_me.Id}&token={Uri.EscapeDataString(_me.Token)}&item_id=-1&message=" + new string('x', 100_000);
        var response = await http.GetAsync(_server.Handle.BaseUrl + query);
        Assert.Equal(HttpStatusCode.RequestUriTooLong, response.StatusCode);
        // The three messages are those of the setup, so nothing was added, and the answer itself
        // shows that the server still serves.
        Assert.Equal(3, (await _server.Messages(_me)).Count);
    }

    /// <summary>
    /// Joins the state into one string, so that a failed comparison shows what moved. Messages and
    /// warehouse go in row by row, ordered by id to keep the text stable; the last three tables go
    /// in only as row counts, which catches an added or removed row but not an edited one.
    /// </summary>
    private Task<string> Snapshot() => _server.Services.Store.ReadAsync(async s => string.Join(" | ",
        string.Join(",", await s.QueryAsync("SELECT id, user_id, message, item_id, locked FROM messages ORDER BY id",
            r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetString(2)}:{r.GetInt64(3)}:{r.GetInt64(4)}")),
        string.Join(",", await s.QueryAsync("SELECT id, user_id, locked FROM warehouse ORDER BY id", r => $"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}")),
        await s.ScalarAsync("SELECT COUNT(*) FROM admin_messages"), await s.ScalarAsync("SELECT COUNT(*) FROM donations"), await s.ScalarAsync("SELECT COUNT(*) FROM ledger")));
}

public sealed class SocialBadInputTestsOnSqlite(SqliteStore store) : SocialBadInputTests(store), IClassFixture<SqliteStore>;

public sealed class SocialBadInputTestsOnPostgres(PostgresStore store) : SocialBadInputTests(store), IClassFixture<PostgresStore>;

/*
 * Runs the chat's rules against a started server: which messages are listed and in what order, how
 * a text is trimmed and measured, and how often a player may write. Each test starts its own
 * server on the store handed to the abstract class and speaks to it as guest players, moving the
 * clock through server.Time instead of waiting. The two sealed classes at the end repeat the same
 * tests on SQLite and on PostgreSQL.
 */
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class ChatTests(StoreFixture store)
{
    [StoreFact]
    public async Task The_chat_shows_the_newest_hundred_oldest_first_and_the_login_names_the_newest()
    {
        await using var server = await TestServer.StartAsync(store);
        var ann = await server.Guest("ann");
        var bob = await server.Guest("bob");
        // The store fixture is shared by the class's tests, so this also needs the server to start
        // without messages left by another test.
        Assert.Empty(await server.Messages(ann));
        for (var i = 1; i <= 104; i++)
        {
            // The clock moves before messages 1, 5, 9 and so on, so each player sends two messages
            // per 30 seconds and stays under the limit of five.
            if (i % 4 == 1)
                server.Time.Advance(TimeSpan.FromSeconds(30));
            (await server.Say(i % 2 == 0 ? ann : bob, $"message {i}")).AssertOk();
        }

        var messages = await server.Messages(bob);
        // Of 104 messages the first four drop out, which leaves 5 to 104.
        Assert.Equal(Enumerable.Range(5, 100).Select(i => $"message {i}"), messages.Select(m => m.GetProperty("message").GetString()));
        var ids = messages.Select(m => m.GetProperty("id").GetInt32()).ToList();
        Assert.Equal(ids.Order(), ids);
        var last = messages[^1];
        Assert.Equal((ann.Id, "Guest" + ann.Id, -1, 0, 0), (last.GetProperty("user_id").GetInt32(), last.GetProperty("name").GetString(),
            last.GetProperty("item_id").GetInt32(), last.GetProperty("locked").GetInt32(), last.GetProperty("have_in_warehouse").GetInt32()));
        Assert.False(last.TryGetProperty("item", out _));
        // The clock last moved before message 101, so message 104 still carries the current time.
        Assert.Equal(server.Services.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
            last.GetProperty("created_date").GetString());

        var login = await server.Call("guest", ("device_id", "ann"), ("device_information", "test"), ("push_id", ""));
        Assert.Equal(ids[^1], login.GetProperty("last_message_id").GetInt32());
    }

    /// <summary>
    /// The rows of 200 emoji are 400 UTF-16 units long and still pass, so the limit does not count
    /// chars. The last row is 800 characters before trimming and 200 after, so trimming must come
    /// before the length check.
    /// </summary>
    public static TheoryData<string, string> KeptTexts => new()
    {
        { "<b>bold</b> & <size=300>big</size> <color=red>", "<b>bold</b> & <size=300>big</size> <color=red>" },
        { "  Zażółć gęślą jaźń  ", "Zażółć gęślą jaźń" },
        { "\u00A0 tabs and  inner  spaces \u3000", "tabs and  inner  spaces" },
        { "😀 e\u0301 ٱلسلام", "😀 e\u0301 ٱلسلام" },
        { new string('a', 200), new string('a', 200) },
        { string.Concat(Enumerable.Repeat("😀", 200)), string.Concat(Enumerable.Repeat("😀", 200)) },
        { new string(' ', 300) + new string('b', 200) + new string(' ', 300), new string('b', 200) },
    };

    [StoreTheory]
    [MemberData(nameof(KeptTexts))]
    public async Task A_text_is_kept_as_written_markup_included_only_trimmed(string sent, string kept)
    {
        await using var server = await TestServer.StartAsync(store);
        var ann = await server.Guest("ann");
        (await server.Say(ann, sent)).AssertOk();
        (await server.Call(ann, "send_admin_message", ("message", sent), ("recipient_id", "-1"))).AssertOk();
        Assert.Equal(kept, (await server.Messages(ann)).Single().GetProperty("message").GetString());
        Assert.Equal(kept, (await server.Call(ann, "get_admin_messages")).GetProperty("messages")[0].GetProperty("message").GetString());
    }

    [StoreFact]
    public async Task A_text_is_at_most_200_letters_and_a_player_sends_at_most_five_in_30_seconds_to_each_chat()
    {
        await using var server = await TestServer.StartAsync(store);
        var ann = await server.Guest("ann");
        (await server.Say(ann, new string('a', 201))).AssertError("TOO_LONG:message");
        (await server.Say(ann, string.Concat(Enumerable.Repeat("😀", 201)))).AssertError("TOO_LONG:message");

        for (var i = 0; i < 5; i++)
            (await server.Say(ann, "hello " + i)).AssertOk();
        (await server.Say(ann, "one too many")).AssertError("TOO_MANY_MESSAGES");
        (await server.Ask(ann, 1)).AssertError("TOO_MANY_MESSAGES");
        // The administrators' line counts apart; another player is not held up.
        (await server.Call(ann, "send_admin_message", ("message", "help"), ("recipient_id", "-1"))).AssertOk();
        (await server.Say(await server.Guest("bob"), "hi")).AssertOk();
        // The window is tested at its edge: 29 seconds after the five messages is too soon,
        // exactly 30 is enough.
        server.Time.Advance(TimeSpan.FromSeconds(29));
        (await server.Say(ann, "still too soon")).AssertError("TOO_MANY_MESSAGES");
        server.Time.Advance(TimeSpan.FromSeconds(1));
        (await server.Say(ann, "again")).AssertOk();
        // Ann's first five, Bob's one and Ann's "again" make 7; the refused texts must not be
        // stored.
        Assert.Equal(7, (await server.Messages(ann)).Count);

        // The first call for help is 30 seconds old by now.
        for (var i = 0; i < 5; i++)
            (await server.Call(ann, "send_admin_message", ("message", "help " + i), ("recipient_id", "-1"))).AssertOk();
        (await server.Call(ann, "send_admin_message", ("message", "help!"), ("recipient_id", "-1"))).AssertError("TOO_MANY_MESSAGES");
    }
}

/// <summary>
/// xUnit does not run the abstract base itself; each sealed class supplies the fixture, created
/// once for its tests.
/// </summary>
public sealed class ChatTestsOnSqlite(SqliteStore store) : ChatTests(store), IClassFixture<SqliteStore>;

public sealed class ChatTestsOnPostgres(PostgresStore store) : ChatTests(store), IClassFixture<PostgresStore>;

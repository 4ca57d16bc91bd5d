/*
 * Exercises the chat between players and administrators, and the command that makes an
 * administrator, over real calls to a started server. The tests live in an abstract class that
 * takes a store, and the two sealed classes at the end run them once on SQLite and once on
 * PostgreSQL. Write and Read wrap the two chat calls, while Grant starts the server program as a
 * second process on the same database. A grant therefore reaches the running server through the
 * database, not through memory.
 */
using System.Diagnostics;
using System.Text.Json;
using Brindlecrest.Server.Accounts;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class AdminChatTests(StoreFixture store)
{
    /// <summary>
    /// Returns the raw reply so that a caller can assert either success or a particular error. The
    /// default recipient of -1 names no one, which sends a player's message to the administrators.
    /// </summary>
    private static Task<JsonElement> Write(TestServer server, Player player, string text, int recipient = -1) =>
        server.Call(player, "send_admin_message", ("message", text), ("recipient_id", Text(recipient)));

    /// <summary>
    /// Asserts success before touching the messages, so a refused call fails with its result
    /// instead of a missing property. The order of the reply is kept, because the tests compare
    /// whole lists.
    /// </summary>
    private static async Task<List<(int Author, string Text)>> Read(TestServer server, Player player, params (string, string)[] parameters)
    {
        var reply = await server.Call(player, "get_admin_messages", parameters);
        reply.AssertOk();
        return [.. reply.GetProperty("messages").EnumerateArray().Select(m => (m.GetProperty("user_id").GetInt32(), m.GetProperty("message").GetString()!))];
    }

    [StoreFact]
    public async Task A_player_writes_to_the_administrators_and_the_administrator_answers_in_that_players_conversation()
    {
        await using var server = await TestServer.StartAsync(store);
        var ann = await server.Guest("ann");
        var bob = await server.Guest("bob");
        var admin = await server.Administrator("admin@example.com", "Helper");
        (await Write(server, ann, "My car is <b>stuck</b>")).AssertOk();
        (await Write(server, bob, "Hello?")).AssertOk();
        // Naming oneself is naming no one: it still goes to the administrators.
        (await Write(server, ann, "Still stuck", recipient: ann.Id)).AssertOk();

        // Oldest first, with the markup returned exactly as it was sent.
        Assert.Equal([(ann.Id, "My car is <b>stuck</b>"), (ann.Id, "Still stuck")], await Read(server, ann));
        Assert.Equal([(bob.Id, "Hello?")], await Read(server, bob));

        var conversations = await server.Call(admin, "get_conversations");
        conversations.AssertOk();
        // The conversation with the newest message comes first: Ann's second message is later than
        // Bob's only one. Once the administrator answers Bob, his moves to the front, as asserted
        // below.
        Assert.Equal([(ann.Id, "Guest" + ann.Id), (bob.Id, "Guest" + bob.Id)], conversations.GetProperty("conversations").EnumerateArray()
            .Select(c => (c.GetProperty("id").GetInt32(), c.GetProperty("name").GetString())));
        Assert.Equal([(bob.Id, "Hello?")], await Read(server, admin, ("recipient_id", Text(bob.Id))));
        // Without "recipient_id" an administrator reads their own line, as a player would.
        Assert.Empty(await Read(server, admin));

        (await Write(server, admin, "On its way", recipient: bob.Id)).AssertOk();
        // Index 0 is Bob's own "Hello?", so the answer is the second message.
        var answer = (await server.Call(bob, "get_admin_messages")).GetProperty("messages")[1];
        Assert.Equal((admin.Id, "Helper", "On its way"), (answer.GetProperty("user_id").GetInt32(), answer.GetProperty("name").GetString(), answer.GetProperty("message").GetString()));
        // Ann still has her two messages, so the answer to Bob did not leak into her conversation.
        Assert.Equal(2, (await Read(server, ann)).Count);
        Assert.Equal(bob.Id, (await server.Call(admin, "get_conversations")).GetProperty("conversations")[0].GetProperty("id").GetInt32());

        (await Write(server, admin, "Anyone?", recipient: 999_999)).AssertError("NO_SUCH_RECIPIENT");
        (await server.Call(admin, "get_admin_messages", ("recipient_id", "999999"))).AssertError("NO_SUCH_RECIPIENT");
    }

    [StoreFact]
    public async Task Only_an_operator_command_makes_an_administrator_and_the_game_sees_it_at_the_next_login()
    {
        await using var server = await TestServer.StartAsync(store);
        var digest = PasswordHasher.ClientDigest("secret-1");
        var registered = await server.Call("register", ("email", "Boss@Example.com"), ("password", digest), ("device_information", "d"),
            ("name", "Boss"), ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "boss"));
        Assert.Equal(0, registered.GetProperty("userData").GetProperty("is_admin").GetInt32());
        // This token is issued before the grant and used again after it. The later success shows
        // that the right to read conversations is not fixed at the moment of login.
        var boss = new Player(registered.GetProperty("userData").GetProperty("user_id").GetInt32(), registered.GetProperty("userData").GetProperty("token").GetString()!);
        (await server.Call(boss, "get_conversations")).AssertError("NOT_ADMIN");

        // An unknown address must end with exit code 1 and be named on the error stream, so an
        // operator can spot a typing mistake.
        var (missing, _, missingError) = await Grant(server, "nobody@example.com");
        Assert.Equal(1, missing);
        Assert.Contains("nobody@example.com", missingError, StringComparison.Ordinal);
        var (granted, output, _) = await Grant(server, " boss@example.COM");
        Assert.Equal(0, granted);
        Assert.Contains("administrator", output, StringComparison.Ordinal);

        (await server.Call(boss, "get_conversations")).AssertOk();
        var login = await server.Call("login", ("email", "boss@example.com"), ("password", digest), ("device_information", "d"), ("push_id", ""), ("device_id", "boss"));
        Assert.Equal(1, login.GetProperty("userData").GetProperty("is_admin").GetInt32());
        // Exactly one row, so neither the failed grant nor the successful one marked anybody else.
        Assert.Equal(1, await server.Scalar("SELECT COUNT(*) FROM users WHERE is_admin = 1"));
    }

    /// <summary>The server program run by an operator against the test's database.</summary>
    private static async Task<(int Code, string Output, string Error)> Grant(TestServer server, string email)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument goes into ArgumentList separately, so the leading space in an address
        // survives without any quoting.
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Brindlecrest.Server.dll"), .. server.Database.ServerArguments, "--grant-admin", email];
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Both streams are read from before the wait. A child that fills an unread pipe blocks on
        // writing, and WaitForExitAsync would then never finish.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output, await error);
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; each sealed subclass inherits the tests and
/// receives its store as a class fixture.
/// </summary>
public sealed class AdminChatTestsOnSqlite(SqliteStore store) : AdminChatTests(store), IClassFixture<SqliteStore>;

public sealed class AdminChatTestsOnPostgres(PostgresStore store) : AdminChatTests(store), IClassFixture<PostgresStore>;

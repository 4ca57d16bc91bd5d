/*
 * Checks which answer a request gets when its token does not belong to its user_id, and that a
 * refused read still counts its play time. Both tests start a server on the fixture's store,
 * create two guests and let one of them start a real auction, then send hand-built query strings
 * through Raw so that user, token and parameters can be mixed freely. The tests live in the
 * abstract class, and the sealed classes at the end run them once on SQLite and once on
 * PostgreSQL.
 */
using System.Globalization;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// The actions whose token is checked in the handler's own read: a wrong signer gets the envelope alone, before any
/// parameter of the action is looked at, and the seconds of play a request reports count even when it is refused.
/// </summary>
public abstract class ReadFirstTests(StoreFixture store)
{
    [StoreFact]
    public async Task A_wrong_signer_learns_nothing_and_is_refused_before_the_parameters()
    {
        await using var server = await TestServer.StartAsync(store, seed: 5);
        var me = await server.Guest("reader");
        var other = await server.Guest("other");
        (await server.Call(me, "receive_start_bonus")).AssertOk();
        // The id is that of an auction that exists, so a refusal below cannot come from a missing
        // auction.
        var auction = (await server.Call(me, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        var id = auction.ToString(CultureInfo.InvariantCulture);
        // The two "nope" rows belong together: the same bad auction_id gives BAD_PARAMETER with
        // the user's own token but CANT_VERIFY with another's, which shows that the token is
        // judged first. Tokens are escaped so that characters with a meaning in a query string
        // arrive unchanged.
        var cases = new (string Query, string Code)[]
        {
            ($"get_auction&user_id={me.Id}&token={Uri.EscapeDataString(other.Token)}&auction_id={id}", "CANT_VERIFY"),
            ($"get_auction&user_id={me.Id}&auction_id={id}", "CANT_VERIFY"),
            ($"get_auction&user_id={me.Id}&token={Uri.EscapeDataString(other.Token)}&auction_id=nope", "CANT_VERIFY"),
            ($"get_auction&user_id={me.Id}&token={Uri.EscapeDataString(me.Token)}&auction_id=nope", "BAD_PARAMETER:auction_id"),
            ($"check_winner&user_id={me.Id}&token={Uri.EscapeDataString(other.Token)}", "CANT_VERIFY"),
            ($"get_space&user_id={other.Id}&token={Uri.EscapeDataString(me.Token)}", "CANT_VERIFY"),
            // What the handler's reads, sent with the token's, would have found is not what answers.
            ($"get_auction&user_id={other.Id}&token={Uri.EscapeDataString(me.Token)}&auction_id={id}", "CANT_VERIFY"),
            ($"get_auction&user_id={me.Id}&token={Uri.EscapeDataString(other.Token)}&auction_id=999999", "CANT_VERIFY"),
            ($"get_warehouse&user_id={me.Id}&token={Uri.EscapeDataString(other.Token)}&locked=0", "CANT_VERIFY"),
            ($"get_warehouse&user_id={me.Id}&token={Uri.EscapeDataString(other.Token)}&locked=7", "CANT_VERIFY"),
            ($"check_winner&user_id=999999&token={Uri.EscapeDataString(me.Token)}", "CANT_VERIFY"),
        };
        foreach (var (query, code) in cases)
        {
            var reply = await server.Raw($"/api?action={query}&game_time=0");
            reply.AssertError(code);
            // The names are compared in order and in full, so one more property in the envelope
            // fails the test even when the code is right.
            Assert.Equal(["Result", "Message"], reply.EnumerateObject().Select(p => p.Name));
        }
    }

    [StoreFact]
    public async Task The_play_time_of_a_refused_read_is_counted()
    {
        await using var server = await TestServer.StartAsync(store, seed: 5);
        var owner = await server.Guest("owner");
        // The stranger signs correctly but does not sit at the table, so the refusal comes after
        // the token check.
        var stranger = await server.Guest("stranger");
        (await server.Call(owner, "receive_start_bonus")).AssertOk();
        var auction = (await server.Call(owner, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        var before = server.Services.PlayTime.Pending(stranger.Id);

        (await server.Raw($"/api?action=get_auction&user_id={stranger.Id}&token={Uri.EscapeDataString(stranger.Token)}&auction_id={auction}&game_time=7"))
            .AssertError("NOT_IN_AUCTION");

        // Only the difference is compared, so play time already pending for the stranger does no
        // harm: game_time=7 must add exactly 7.
        Assert.Equal(before + 7, server.Services.PlayTime.Pending(stranger.Id));
    }
}

public sealed class ReadFirstTestsOnSqlite(SqliteStore store) : ReadFirstTests(store), IClassFixture<SqliteStore>;

public sealed class ReadFirstTestsOnPostgres(PostgresStore store) : ReadFirstTests(store), IClassFixture<PostgresStore>;

/*
 * Follows an auction shared by several players from its lobby to its start, which comes either
 * with the third player or at a deadline. "start_auction" both opens a lobby and joins one that is
 * waiting, so the tests call it for each player in turn and compare auction ids. Users counts the
 * bidders in a reply, and more than three of them is the sign that computer bidders have been
 * added and bidding is open.
 */
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

public abstract class MultiplayerTests(StoreFixture store) : IAsyncLifetime
{
    private const string NewYork = "3";
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(store, seed: 5);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Gives a new guest 250 experience, enough to enter the New York auction, and $1,000 to bid
    /// with.
    /// </summary>
    private async Task<Player> LevelFour(string device)
    {
        var player = await _server.Guest(device);
        await _server.Grant(player, 1_000, experience: 250);
        return player;
    }

    private static JsonElement Data(JsonElement reply) => reply.GetProperty("auctionData");

    private static int Users(JsonElement reply) => Data(reply).GetProperty("users").GetArrayLength();

    [StoreFact]
    public async Task The_auction_starts_once_three_players_have_joined_and_then_has_more_than_three_bidders()
    {
        var ann = await LevelFour("ann");
        var bob = await LevelFour("bob");
        var cid = await LevelFour("cid");
        var first = await _server.Call(ann, "start_auction", ("city_id", NewYork));
        Assert.Equal(1, Users(first));
        var auctionId = Data(first).GetProperty("auction").GetProperty("id").GetInt32();
        var id = auctionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (await _server.Call(ann, "bid_auction", ("auction_id", id), ("bid", "5"))).AssertError("AUCTION_NOT_STARTED");

        // Bob has not joined yet, but his regular check already lists Ann's lobby; Single also
        // demands that it is the one entry.
        var invitations = (await _server.Call(bob, "check_winner")).GetProperty("multi_auctions");
        Assert.Equal(auctionId, invitations.EnumerateArray().Single().GetProperty("auction").GetProperty("id").GetInt32());

        Assert.Equal(2, Users(await _server.Call(bob, "start_auction", ("city_id", NewYork))));
        var started = await _server.Call(cid, "start_auction", ("city_id", NewYork));
        Assert.Equal(auctionId, Data(started).GetProperty("auction").GetProperty("id").GetInt32());
        // Three people have joined, so a count above three needs computer bidders.
        Assert.True(Users(started) > 3);
        // Ann's repeated call returns the running auction and not a new lobby, which would hold
        // one user. Her bid of 5, refused earlier, now passes.
        Assert.True(Users(await _server.Call(ann, "start_auction", ("city_id", NewYork))) > 3);
        (await _server.Call(ann, "bid_auction", ("auction_id", id), ("bid", "5"))).AssertOk();

        var mine = (await _server.Call(ann, "check_winner")).GetProperty("multi_auctions");
        Assert.True(mine.EnumerateArray().Single().GetProperty("users").GetArrayLength() > 3);
    }

    [StoreFact]
    public async Task A_lobby_nobody_else_joins_starts_with_computer_bidders_at_its_deadline()
    {
        var ann = await LevelFour("alone");
        var first = await _server.Call(ann, "start_auction", ("city_id", NewYork));
        var id = Data(first).GetProperty("auction").GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // 46 seconds take the lobby past its deadline, and the next request for the auction
        // already finds it started.
        _server.Time.Advance(TimeSpan.FromSeconds(46));
        var state = await _server.Call(ann, "get_auction", ("auction_id", id));
        Assert.True(Users(state) > 3);
        (await _server.Call(ann, "bid_auction", ("auction_id", id), ("bid", "5"))).AssertOk();

        var late = await LevelFour("late");
        var other = await _server.Call(late, "start_auction", ("city_id", NewYork));
        // Ann's auction has started and takes no more players, so the latecomer gets a lobby with
        // another id.
        Assert.NotEqual(id, Data(other).GetProperty("auction").GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

public sealed class MultiplayerTestsOnSqlite(SqliteStore store) : MultiplayerTests(store), IClassFixture<SqliteStore>;

public sealed class MultiplayerTestsOnPostgres(PostgresStore store) : MultiplayerTests(store), IClassFixture<PostgresStore>;

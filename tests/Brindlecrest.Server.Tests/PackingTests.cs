/*
 * Tests how a won auction's items are packed into a car and stored, and how check_winner offers
 * wins that are still unpacked. xUnit builds a new instance for each test and runs InitializeAsync
 * first, which starts a server and wins one auction, leaving its items in _cart. Tests about
 * several wins or about signing in again use a player of their own and WinChicago. The server's
 * clock is moved by hand, so auctions and trips end without waiting. The two classes at the end
 * run the same tests on SQLite and PostgreSQL.
 */
using System.Globalization;
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

public abstract class PackingTests(StoreFixture store) : IAsyncLifetime
{
    /// <summary>
    /// These fields are filled by InitializeAsync, not by the constructor, and are null until it
    /// has run.
    /// </summary>
    private TestServer _server = null!;
    private Player _player = null!;
    private List<int> _cart = null!;

    public async Task InitializeAsync()
    {
        // The seed is fixed because the tests lean on what the auction holds: at least six items,
        // with the first six too heavy for car 1 and the first three light enough.
        _server = await TestServer.StartAsync(store, seed: 42);
        _player = await _server.Guest("packer");
        // The grant of 10,000 less the bid of 5,000 leaves the 5,000 dollars that the tests below
        // start from.
        await _server.Grant(_player, 10_000);
        var auction = (await _server.Call(_player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await _server.Call(_player, "bid_auction", ("auction_id", auction.ToString(CultureInfo.InvariantCulture)), ("bid", "5000"))).AssertOk();
        // Moves the clock past the end of the auction, so the next check_winner reports the win.
        _server.Time.Advance(TimeSpan.FromSeconds(200));
        var won = await _server.Call(_player, "check_winner");
        // The ids keep the order of the reply; tests take items from the front of this list.
        _cart = [.. won.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32())];
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private Task<JsonElement> Pack(IEnumerable<int> items, int carId = 1) => Pack(_player, items, carId);

    /// <summary>
    /// Sends the items as item[0], item[1] and so on. An empty list sends no item parameter at all,
    /// which is how the test for MISSING_PARAMETER:item[0] gets its error.
    /// </summary>
    private Task<JsonElement> Pack(Player player, IEnumerable<int> items, int carId = 1)
    {
        var parameters = new List<(string, string)> { ("car_id", carId.ToString(CultureInfo.InvariantCulture)), ("is_paid", "0") };
        parameters.AddRange(items.Select((id, k) => ($"item[{k}]", id.ToString(CultureInfo.InvariantCulture))));
        return _server.Call(player, "pack_items", [.. parameters]);
    }

    [StoreFact]
    public async Task Packing_refuses_what_is_not_in_the_cart_or_does_not_fit_and_nothing_changes()
    {
        Assert.True(_cart.Count >= 6);
        (await Pack(_cart.Take(6))).AssertError("OVER_CAR_LOAD");
        (await Pack([_cart[0], 99_999])).AssertError("ITEM_NOT_IN_CART");
        (await Pack([_cart[0], _cart[0]])).AssertError("DUPLICATE_PARAMETER:item");
        (await Pack(_cart.Take(2), carId: 2)).AssertError("WRONG_CAR");
        (await Pack([])).AssertError("MISSING_PARAMETER:item[0]");
        // Counts rows for all users, so it would catch an item stored for anyone. Money is checked
        // next: still 5,000, so no refused attempt was charged for gas.
        Assert.Equal(0, await _server.Scalar("SELECT COUNT(*) FROM warehouse"));
        Assert.Equal(5_000, await _server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", _player.Id)));
    }

    [StoreFact]
    public async Task Packing_pays_the_gas_stores_the_items_after_the_trip_and_happens_once()
    {
        var reply = await Pack(_cart.Take(3));
        reply.AssertOk();
        // The trip costs 15 dollars of gas, taking 5,000 to 4,985.
        Assert.Equal(5_000 - 15, reply.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        (await Pack(_cart.Skip(3).Take(1))).AssertError("ALREADY_PACKED");

        // The rows are there straight after packing, before the clock moves; what waits for the
        // trip is the capacity figure below.
        Assert.Equal(3, await _server.Scalar("SELECT COUNT(*) FROM warehouse WHERE user_id = @u", ("@u", _player.Id)));
        Assert.Equal(3, await _server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'item_packed'", ("@u", _player.Id)));
        // Capacity reads 3 while the three items are on the road and drops to 0 once 67 seconds
        // have passed.
        Assert.Equal(3, (await _server.Call(_player, "check_winner")).GetProperty("capacity").GetInt32());
        _server.Time.Advance(TimeSpan.FromSeconds(67));
        Assert.Equal(0, (await _server.Call(_player, "check_winner")).GetProperty("capacity").GetInt32());
    }

    /// <summary>
    /// Wins an auction for 2,000 dollars but, unlike InitializeAsync, does not call check_winner,
    /// so the win is still unreported when it returns. Callers decide when the game hears of it.
    /// </summary>
    private async Task<int> WinChicago(Player player)
    {
        var auction = (await _server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await _server.Call(player, "bid_auction", ("auction_id", auction.ToString(CultureInfo.InvariantCulture)), ("bid", "2000"))).AssertOk();
        _server.Time.Advance(TimeSpan.FromSeconds(200));
        return auction;
    }

    private static List<int> Items(JsonElement won) => [.. won.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32())];

    private static int AuctionOf(JsonElement check) => check.GetProperty("auction").GetProperty("id").GetInt32();

    /// <summary>
    /// A check with nothing to report leaves the auction property out of its reply.
    /// </summary>
    private static bool Reports(JsonElement check) => check.TryGetProperty("auction", out _);

    /// <summary>
    /// Counts by auction as well as by player, because pack_items is sent no auction id and the
    /// stored rows show which cart the server chose.
    /// </summary>
    private Task<long> Stored(Player player, int auction) =>
        _server.Scalar("SELECT COUNT(*) FROM warehouse WHERE user_id = @u AND auction_id = @a", ("@u", player.Id), ("@a", auction));

    [StoreFact]
    public async Task Two_wins_are_packed_in_the_order_they_were_shown()
    {
        var player = await _server.Guest("double-winner");
        await _server.Grant(player, 10_000);
        // The declarators run from left to right, so the first auction is over before the second
        // starts. Together they cost 4,000 of the 10,000 dollars.
        int first = await WinChicago(player), second = await WinChicago(player);
        // Both ended before the game asked: they are reported one a check, the older first.
        var shownFirst = await _server.Call(player, "check_winner");
        var shownSecond = await _server.Call(player, "check_winner");
        Assert.Equal(first, AuctionOf(shownFirst));
        Assert.Equal(second, AuctionOf(shownSecond));

        foreach (var (won, auction) in new[] { (shownFirst, first), (shownSecond, second) })
        {
            (await Pack(player, Items(won).Take(2))).AssertOk();
            Assert.Equal(2, await Stored(player, auction));
            // Lets the first trip end before the second cart is packed.
            _server.Time.Advance(TimeSpan.FromSeconds(67));
        }
    }

    [StoreFact]
    public async Task A_win_left_unpacked_is_offered_again_once_after_each_sign_in_until_it_is_packed()
    {
        var player = await _server.Guest("quitter");
        await _server.Grant(player, 10_000);
        var auction = await WinChicago(player);
        var shown = await _server.Call(player, "check_winner");
        Assert.Equal(auction, AuctionOf(shown));

        // The game quits before packing; each start signs in again.
        for (var start = 0; start < 2; start++)
        {
            // Guest with the same name signs in the same player and returns a new token, so the
            // variable has to be replaced before the next call.
            player = await _server.Guest("quitter");
            var offered = await _server.Call(player, "check_winner");
            Assert.Equal(auction, AuctionOf(offered));
            Assert.Equal(Items(shown), Items(offered));
            Assert.Equal(2000, offered.GetProperty("my_bids").GetInt32());
            // A win is offered once per sign-in: a second check in the same session reports
            // nothing, although the cart is still unpacked.
            Assert.False(Reports(await _server.Call(player, "check_winner")));
        }
        (await Pack(player, Items(shown).Take(2))).AssertOk();
        Assert.Equal(2, await Stored(player, auction));

        // Once packed, the win is not offered even after a new sign-in, and its remaining items
        // can't be packed later.
        player = await _server.Guest("quitter");
        Assert.False(Reports(await _server.Call(player, "check_winner")));
        (await Pack(player, Items(shown).Take(1))).AssertError("ALREADY_PACKED");
    }

    [StoreFact]
    public async Task Wins_whose_report_was_lost_come_back_after_a_sign_in_oldest_first_each_into_its_own_cart()
    {
        var player = await _server.Guest("unlucky");
        await _server.Grant(player, 10_000);
        var first = await WinChicago(player);
        await _server.Call(player, "check_winner"); // its reply never reaches the game
        var second = await WinChicago(player);
        // Within the same session the first win isn't repeated, since the server already counts it
        // as reported; the newer one comes instead.
        Assert.Equal(second, AuctionOf(await _server.Call(player, "check_winner")));

        // The game quits and starts again.
        player = await _server.Guest("unlucky");
        // After the sign-in both are unpacked and come back oldest first. Each is packed before
        // the next check, and the rows must land under the auction just offered.
        foreach (var auction in new[] { first, second })
        {
            var offered = await _server.Call(player, "check_winner");
            Assert.Equal(auction, AuctionOf(offered));
            (await Pack(player, Items(offered).Take(2))).AssertOk();
            Assert.Equal(2, await Stored(player, auction));
            _server.Time.Advance(TimeSpan.FromSeconds(67));
        }
        Assert.False(Reports(await _server.Call(player, "check_winner")));
    }

    [StoreFact]
    public async Task Nothing_to_pack_without_a_won_auction()
    {
        // The item id belongs to another player's cart, yet the answer is NOTHING_TO_PACK, not
        // ITEM_NOT_IN_CART: having no won auction decides first.
        var other = await _server.Guest("empty-handed");
        (await _server.Call(other, "pack_items", ("car_id", "1"), ("is_paid", "0"), ("item[0]", _cart[0].ToString(CultureInfo.InvariantCulture))))
            .AssertError("NOTHING_TO_PACK");
    }
}

/// <summary>
/// The abstract base can't be run itself. The class fixture creates one store and shares it among
/// the tests of this class.
/// </summary>
public sealed class PackingTestsOnSqlite(SqliteStore store) : PackingTests(store), IClassFixture<SqliteStore>;

public sealed class PackingTestsOnPostgres(PostgresStore store) : PackingTests(store), IClassFixture<PostgresStore>;

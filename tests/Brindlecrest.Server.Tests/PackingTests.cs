using System.Globalization;
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

public abstract class PackingTests(StoreFixture store) : IAsyncLifetime
{
    private TestServer _server = null!;
    private Player _player = null!;
    private List<int> _cart = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(store, seed: 42);
        _player = await _server.Guest("packer");
        await _server.Grant(_player, 10_000);
        var auction = (await _server.Call(_player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await _server.Call(_player, "bid_auction", ("auction_id", auction.ToString(CultureInfo.InvariantCulture)), ("bid", "5000"))).AssertOk();
        _server.Time.Advance(TimeSpan.FromSeconds(200));
        var won = await _server.Call(_player, "check_winner");
        _cart = [.. won.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32())];
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private Task<JsonElement> Pack(IEnumerable<int> items, int carId = 1) => Pack(_player, items, carId);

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
        Assert.Equal(0, _server.Scalar("SELECT COUNT(*) FROM warehouse"));
        Assert.Equal(5_000, _server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", _player.Id)));
    }

    [StoreFact]
    public async Task Packing_pays_the_gas_stores_the_items_after_the_trip_and_happens_once()
    {
        var reply = await Pack(_cart.Take(3));
        reply.AssertOk();
        Assert.Equal(5_000 - 15, reply.GetProperty("Pocket").GetProperty("dollars").GetInt32());
        (await Pack(_cart.Skip(3).Take(1))).AssertError("ALREADY_PACKED");

        Assert.Equal(3, _server.Scalar("SELECT COUNT(*) FROM warehouse WHERE user_id = @u", ("@u", _player.Id)));
        Assert.Equal(3, _server.Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = 'item_packed'", ("@u", _player.Id)));
        Assert.Equal(3, (await _server.Call(_player, "check_winner")).GetProperty("capacity").GetInt32());
        _server.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(0, (await _server.Call(_player, "check_winner")).GetProperty("capacity").GetInt32());
    }

    private async Task<int> WinChicago(Player player)
    {
        var auction = (await _server.Call(player, "start_auction", ("city_id", "1"))).GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
        (await _server.Call(player, "bid_auction", ("auction_id", auction.ToString(CultureInfo.InvariantCulture)), ("bid", "2000"))).AssertOk();
        _server.Time.Advance(TimeSpan.FromSeconds(200));
        return auction;
    }

    private static List<int> Items(JsonElement won) => [.. won.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32())];

    [StoreFact]
    public async Task Two_wins_are_packed_in_the_order_they_were_shown_and_a_new_sign_in_sets_an_unpacked_one_aside()
    {
        var player = await _server.Guest("double-winner");
        await _server.Grant(player, 10_000);
        int first = await WinChicago(player), second = await WinChicago(player);
        // Both ended before the game asked: they are reported one a check, the older first.
        var shownFirst = await _server.Call(player, "check_winner");
        var shownSecond = await _server.Call(player, "check_winner");
        Assert.Equal(first, shownFirst.GetProperty("auction").GetProperty("id").GetInt32());
        Assert.Equal(second, shownSecond.GetProperty("auction").GetProperty("id").GetInt32());

        foreach (var (won, auction) in new[] { (shownFirst, first), (shownSecond, second) })
        {
            var items = Items(won).Take(2).ToList();
            (await Pack(player, items)).AssertOk();
            Assert.Equal(2, _server.Scalar("SELECT COUNT(*) FROM warehouse WHERE user_id = @u AND auction_id = @a", ("@u", player.Id), ("@a", auction)));
            _server.Time.Advance(TimeSpan.FromSeconds(61));
        }

        int third = await WinChicago(player);
        var shownThird = await _server.Call(player, "check_winner");
        var again = await _server.Guest("double-winner");
        Assert.Equal("ERROR", (await Pack(again, Items(shownThird).Take(1))).GetProperty("Result").GetString());
        Assert.Equal(0, _server.Scalar("SELECT COUNT(*) FROM warehouse WHERE auction_id = @a", ("@a", third)));
    }

    [StoreFact]
    public async Task Nothing_to_pack_without_a_won_auction()
    {
        var other = await _server.Guest("empty-handed");
        (await _server.Call(other, "pack_items", ("car_id", "1"), ("is_paid", "0"), ("item[0]", _cart[0].ToString(CultureInfo.InvariantCulture))))
            .AssertError("NOTHING_TO_PACK");
    }
}

public sealed class PackingTestsOnSqlite(SqliteStore store) : PackingTests(store), IClassFixture<SqliteStore>;

public sealed class PackingTestsOnPostgres(PostgresStore store) : PackingTests(store), IClassFixture<PostgresStore>;

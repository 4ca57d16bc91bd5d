/*
 * Sets up and reads back warehouse goods and balances for tests, as extension methods on
 * TestServer. Stock and Hold insert rows straight into the warehouse table, past the game's
 * actions, and return the new ids in the order given. Arrival times are counted from the server's
 * clock, so a test brings goods home by advancing its time. Silo, SiloIds and Shop read through
 * the API as a player would, while the balance helpers query the database.
 */
using System.Globalization;
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

/// <summary>Goods put straight into a player's silos, and the figures the economy tests compare.</summary>
public static class Shelves
{
    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>One good per value, arriving <paramref name="inSeconds"/> from now (negative: already home), oldest first.</summary>
    public static Task<List<long>> Stock(this TestServer server, Player player, int silo, int inSeconds, params int[] dollars) =>
        server.Services.Store.WriteAsync(async s =>
        {
            var now = server.Services.Clock.NowSeconds;
            var ids = new List<long>();
            foreach (var (value, k) in dollars.Select((value, k) => (value, k)))
            {
                // Arrivals lie one second apart, which gives "oldest first" a definite order. Ten
                // values at -10 arrive from now - 10 to now - 1, so all are home; a much longer
                // list would need an earlier start.
                ids.Add(await s.InsertAsync("""
                    INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) VALUES (@u, 1, @d, @l, @a, @now)
                    """, ("@u", player.Id), ("@d", value), ("@l", silo), ("@a", now + inSeconds + k), ("@now", now)));
            }
            return ids;
        });

    /// <summary>One good per item, at its content value, arriving <paramref name="inSeconds"/> from now (negative: already home).</summary>
    public static Task<List<long>> Hold(this TestServer server, Player player, int silo, int inSeconds, params int[] itemIds) =>
        server.Services.Store.WriteAsync(async s =>
        {
            var now = server.Services.Clock.NowSeconds;
            var ids = new List<long>();
            foreach (var itemId in itemIds)
            {
                // Unlike in Stock, the goods share one arrival time, and the item id is the
                // caller's instead of 1.
                ids.Add(await s.InsertAsync("""
                    INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) VALUES (@u, @i, @d, @l, @a, @now)
                    """, ("@u", player.Id), ("@i", itemId), ("@d", server.Services.Content.Item(itemId)!.Dollars), ("@l", silo),
                    ("@a", now + inSeconds), ("@now", now)));
            }
            return ids;
        });

    /// <summary>
    /// Taken from the users row, not from a reply's Pocket, so it also shows what is stored after a
    /// refusal.
    /// </summary>
    public static Task<long> Dollars(this TestServer server, Player player) =>
        server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", player.Id));

    public static Task<long> Gold(this TestServer server, Player player) =>
        server.Scalar("SELECT gold FROM users WHERE id = @u", ("@u", player.Id));

    /// <summary>The player's balances as the ledger adds them up, next to the balances themselves.</summary>
    public static async Task AssertLedgerAddsUp(this TestServer server, Player player)
    {
        // COALESCE makes the sum 0 for a player without ledger rows. A balance changed without its
        // ledger row fails here.
        Assert.Equal(await server.Dollars(player), await server.Scalar("SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u", ("@u", player.Id)));
        Assert.Equal(await server.Gold(player), await server.Scalar("SELECT COALESCE(SUM(gold), 0) FROM ledger WHERE user_id = @u", ("@u", player.Id)));
    }

    public static async Task<JsonElement> Silo(this TestServer server, Player player, int silo) =>
        await server.Call(player, "get_warehouse", ("locked", Text(silo)));

    public static async Task<List<long>> SiloIds(this TestServer server, Player player, int silo)
    {
        var reply = await server.Silo(player, silo);
        reply.AssertOk();
        // Keeps the reply's order and widens the ids to long, so the list can be compared directly
        // with what Stock or Hold returned.
        return [.. reply.GetProperty("items").EnumerateArray().Select(i => (long)i.GetProperty("warehouse_id").GetInt32())];
    }

    public static async Task<JsonElement> Shop(this TestServer server, Player player)
    {
        var reply = await server.Call(player, "get_shop_upgrades");
        reply.AssertOk();
        return reply;
    }
}

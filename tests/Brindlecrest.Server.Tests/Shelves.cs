using System.Globalization;
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

/// <summary>Goods put straight into a player's silos, and the figures the economy tests compare.</summary>
public static class Shelves
{
    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>One good per value, arriving <paramref name="inSeconds"/> from now (negative: already home), oldest first.</summary>
    public static Task<List<long>> Stock(this TestServer server, Player player, int silo, int inSeconds, params int[] dollars) =>
        server.Services.Store.WriteAsync(s =>
        {
            var now = server.Services.Clock.NowSeconds;
            return dollars.Select((value, k) => s.Insert("""
                INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) VALUES (@u, 1, @d, @l, @a, @now)
                """, ("@u", player.Id), ("@d", value), ("@l", silo), ("@a", now + inSeconds + k), ("@now", now))).ToList();
        });

    /// <summary>One good per item, at its content value, arriving <paramref name="inSeconds"/> from now (negative: already home).</summary>
    public static Task<List<long>> Hold(this TestServer server, Player player, int silo, int inSeconds, params int[] itemIds) =>
        server.Services.Store.WriteAsync(s =>
        {
            var now = server.Services.Clock.NowSeconds;
            return itemIds.Select(itemId => s.Insert("""
                INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) VALUES (@u, @i, @d, @l, @a, @now)
                """, ("@u", player.Id), ("@i", itemId), ("@d", server.Services.Content.Item(itemId)!.Dollars), ("@l", silo),
                ("@a", now + inSeconds), ("@now", now))).ToList();
        });

    public static long Dollars(this TestServer server, Player player) =>
        server.Scalar("SELECT dollars FROM users WHERE id = @u", ("@u", player.Id));

    public static long Gold(this TestServer server, Player player) =>
        server.Scalar("SELECT gold FROM users WHERE id = @u", ("@u", player.Id));

    /// <summary>The player's balances as the ledger adds them up, next to the balances themselves.</summary>
    public static void AssertLedgerAddsUp(this TestServer server, Player player)
    {
        Assert.Equal(server.Dollars(player), server.Scalar("SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u", ("@u", player.Id)));
        Assert.Equal(server.Gold(player), server.Scalar("SELECT COALESCE(SUM(gold), 0) FROM ledger WHERE user_id = @u", ("@u", player.Id)));
    }

    public static async Task<JsonElement> Silo(this TestServer server, Player player, int silo) =>
        await server.Call(player, "get_warehouse", ("locked", Text(silo)));

    public static async Task<List<long>> SiloIds(this TestServer server, Player player, int silo)
    {
        var reply = await server.Silo(player, silo);
        reply.AssertOk();
        return [.. reply.GetProperty("items").EnumerateArray().Select(i => (long)i.GetProperty("warehouse_id").GetInt32())];
    }

    public static async Task<JsonElement> Shop(this TestServer server, Player player)
    {
        var reply = await server.Call(player, "get_shop_upgrades");
        reply.AssertOk();
        return reply;
    }
}

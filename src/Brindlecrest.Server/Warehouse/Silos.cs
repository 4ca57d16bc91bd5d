using System.Data;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Warehouse;

/// <summary>One stored good: its warehouse row, the item, the value it was won at, when it reaches home, its silo.</summary>
public sealed record StoredItem(long WarehouseId, int ItemId, int Dollars, long AvailableAt, long CreatedAt, int Silo)
{
    public const string Columns = "id, item_id, dollars, available_at, created_at, locked";

    public static StoredItem Read(IDataRecord r) =>
        new(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3), r.GetInt64(4), r.GetInt32(5));
}

/// <summary>
/// A player's two silos: the main one, where packed goods arrive and from which the shop sells, and the small
/// one (locked storage), whose goods are never sold. Goods still on their way already take their place.
/// </summary>
public static class Silos
{
    public const int Main = 0;
    public const int Small = 1;

    public static async Task<int> SpaceBoughtAsync(IStoreSession s, int userId)
    {
        var bought = QueueSpaceBought(s, userId);
        await s.SendAsync();
        return bought.Value.FirstOrDefault();
    }

    /// <summary>The spaces the player bought, read with the next statement sent: one row.</summary>
    public static Queued<List<int>> QueueSpaceBought(IStoreSession s, int userId) =>
        s.Queue("SELECT space_bought FROM users WHERE id = @u", r => r.GetInt32(0), ("@u", userId));

    /// <summary>The main silo grows with each space purchase; the small one keeps its size.</summary>
    public static int Room(GameContent content, int silo, int spaceBought) => silo == Small
        ? content.Setting("WAREHOUSE_SMALL_PLACES")
        : content.Setting("WAREHOUSE_MAIN_PLACES") + content.SpaceSteps.Take(spaceBought).Sum(step => step.Places);

    public static async Task<int> UsedAsync(IStoreSession s, int userId, int silo) =>
        (int)await s.ScalarAsync("SELECT COUNT(*) FROM warehouse WHERE user_id = @u AND locked = @l", ("@u", userId), ("@l", silo));

    public static async Task<int> FreeInMainAsync(IStoreSession s, GameContent content, int userId) =>
        Room(content, Main, await SpaceBoughtAsync(s, userId)) - await UsedAsync(s, userId, Main);

    /// <summary>A silo's goods in the order they arrive (the order the shop sells them in).</summary>
    public static Queued<List<StoredItem>> QueueItems(IStoreSession s, int userId, int silo) =>
        s.Queue($"SELECT {StoredItem.Columns} FROM warehouse WHERE user_id = @u AND locked = @l ORDER BY available_at, id",
            StoredItem.Read, ("@u", userId), ("@l", silo));

    /// <summary>The shop's stock: the goods of the main silo that have arrived.</summary>
    public static Task<List<StoredItem>> StockAsync(IStoreSession s, int userId, long now) =>
        s.QueryAsync($"SELECT {StoredItem.Columns} FROM warehouse WHERE user_id = @u AND locked = 0 AND available_at <= @now ORDER BY available_at, id",
            StoredItem.Read, ("@u", userId), ("@now", now));
}

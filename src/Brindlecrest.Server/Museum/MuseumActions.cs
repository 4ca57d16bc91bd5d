/*
 * Serves the museum: listing collections, trading a full set of pieces for a reward, and buying a
 * missing piece. Listing is a plain read; the other two run as store writes that lock the player's
 * row first, then check, then change anything. Collecting consumes warehouse rows and adds a
 * user_collections row, which moves the collection from one list to the other and blocks both
 * collecting it again and buying its pieces. Money and item movements go through Wallet with a
 * ledger reason.
 */
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Warehouse;

namespace Brindlecrest.Server.Museum;

/// <summary>
/// The museum: the collections open at the player's level and those collected, collecting a complete one, and
/// buying a missing piece into the small silo. A piece counts once it is home, in either silo.
/// </summary>
public static class MuseumActions
{
    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetCollections, GetCollections),
        new(Actions.CollectCollection, Collect),
        new(Actions.BuyCollectionItem, BuyPiece),
    ];

    /// <summary>
    /// The "type" value for collections still open to collect; the only other accepted value, 1,
    /// lists those already collected.
    /// </summary>
    private const int ToCollect = 0;

    private static async Task<HashSet<int>> CollectedAsync(IStoreSession s, int userId) =>
        [.. await s.QueryAsync("SELECT collection_id FROM user_collections WHERE user_id = @u", r => r.GetInt32(0), ("@u", userId))];

    /// <summary>
    /// Goods still in transit have a later available_at and are left out. No filter on locked, so
    /// both silos count.
    /// </summary>
    private static async Task<HashSet<int>> AtHomeAsync(IStoreSession s, int userId, long now) =>
        [.. await s.QueryAsync("SELECT DISTINCT item_id FROM warehouse WHERE user_id = @u AND available_at <= @now", r => r.GetInt32(0), ("@u", userId), ("@now", now))];

    private static async Task<ResultClass> GetCollections(ApiContext c)
    {
        var type = c.Query.Int("type", ToCollect, 1);
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        var level = content.LevelFor(c.Player.Experience);
        var (collected, atHome) = await services.Store.ReadAsync(async s => (await CollectedAsync(s, userId), await AtHomeAsync(s, userId, services.Clock.NowSeconds))).ConfigureAwait(false);
        // The level limit applies only to collections not yet collected; a collected one is listed
        // whatever the level.
        var shown = type == ToCollect
            ? content.Collections.Where(k => !collected.Contains(k.Id) && level >= k.AvailableFromLevel)
            : content.Collections.Where(k => collected.Contains(k.Id));
        return new CollectionsResult { Collections = [.. shown.Select(k => View(content, k, atHome))] };
    }

    /// <summary>Pays the reward once and takes one of each piece out of the warehouse, set-aside and cheaper goods first.</summary>
    private static async Task<ResultClass> Collect(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var collection = content.Collection(c.Query.Int("collection_id", 1, int.MaxValue)) ?? throw new ApiException(ErrorCodes.NoSuchCollection);
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            // The pieces found here are the ones taken: the player's other writes wait.
            await s.LockRowsAsync("users", userId);
            var now = services.Clock.NowSeconds;
            // Checked under the lock, so a second identical request waits, then finds the row and
            // is refused instead of paid twice.
            if ((await CollectedAsync(s, userId)).Contains(collection.Id))
                throw new ApiException(ErrorCodes.AlreadyCollected);
            // The level comes from the wallet as read in this session, after the lock, not from
            // the player loaded with the request.
            if ((await Wallet.LoadAsync(s, content, userId)).Level < collection.AvailableFromLevel)
                throw new ApiException(ErrorCodes.CollectionLocked);
            // Every piece is found before anything is written, so a missing last piece leaves the
            // earlier ones in the warehouse.
            var pieces = new List<(int ItemId, long WarehouseId)>();
            foreach (var itemId in collection.Items)
            {
                // One row per piece: the highest locked value wins, then the lowest dollars, then
                // the lowest id. Of rows (locked 1, 500), (0, 200) and (0, 100), the first goes,
                // though it is the dearest; without it, the one at 100 would.
                var good = await s.QueryAsync("""
                    SELECT id FROM warehouse WHERE user_id = @u AND item_id = @i AND available_at <= @now
                    ORDER BY locked DESC, dollars, id LIMIT 1
                    """, r => r.GetInt64(0), ("@u", userId), ("@i", itemId), ("@now", now));
                if (good.Count == 0)
                    throw new ApiException(ErrorCodes.NotAllItems);
                pieces.Add((itemId, good[0]));
            }
            await s.ExecuteAsync("INSERT INTO user_collections (user_id, collection_id, collected_at) VALUES (@u, @k, @now)",
                ("@u", userId), ("@k", collection.Id), ("@now", now));
            foreach (var (itemId, warehouseId) in pieces)
            {
                // Deletes by the row id picked above, so other copies of the same item stay. The
                // ledger entry keeps that id after the row is gone.
                await s.ExecuteAsync("DELETE FROM warehouse WHERE id = @w", ("@w", warehouseId));
                await Wallet.RecordItemAsync(s, now, userId, LedgerReasons.ItemCollected, itemId, warehouseId);
            }
            // The amounts are positional: dollars, gold, experience, then the collection's id as
            // the reference.
            await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.CollectCollection,
                collection.Dollars, collection.Gold, collection.Experience, collection.Id);
            await Counters.AddAsync(s, userId, Counters.CollectionsCompleted);
            // Loaded last, so the reply's balance and level include the reward.
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    /// <summary>A piece the player lacks, of a collection open to them, for its price; it arrives at once in the small silo.</summary>
    private static async Task<ResultClass> BuyPiece(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var item = content.Item(c.Query.Int("item_id", 1, int.MaxValue)) ?? throw new ApiException(ErrorCodes.NoSuchItem);
        // The item's collection sets the rules for the purchase: its level limit applies, and once
        // it is collected its pieces are no longer sold.
        var collection = content.CollectionOf(item.Id) ?? throw new ApiException(ErrorCodes.NotACollectionItem);
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            await s.LockRowsAsync("users", userId);
            var now = services.Clock.NowSeconds;
            if ((await CollectedAsync(s, userId)).Contains(collection.Id))
                throw new ApiException(ErrorCodes.AlreadyCollected);
            if ((await Wallet.LoadAsync(s, content, userId)).Level < collection.AvailableFromLevel)
                throw new ApiException(ErrorCodes.CollectionLocked);
            // No time filter here, unlike AtHomeAsync: goods in transit must also stop a second
            // purchase.
            var held = await s.QueryAsync("SELECT available_at FROM warehouse WHERE user_id = @u AND item_id = @i",
                r => r.GetInt64(0), ("@u", userId), ("@i", item.Id));
            // Tested before the transit case because both may hold. With now = 1000, a row at 900
            // means the piece is home; if the only row is at 1300, the next check answers that it
            // is on its way.
            if (held.Any(at => at <= now))
                throw new ApiException(ErrorCodes.AlreadyInWarehouse);
            if (held.Count > 0)
                throw new ApiException(ErrorCodes.ItemOnItsWay);
            // Used space equal to the room already means full, since the new piece needs a place
            // of its own.
            if (await Silos.UsedAsync(s, userId, Silos.Small) >= Silos.Room(content, Silos.Small, 0))
                throw new ApiException(ErrorCodes.NotEnoughtSpace);
            // Payment comes before the insert, so a player who cannot pay gets no piece.
            if (!await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.BuyCollectionItem, dollars: -content.PiecePrice(item), refId: item.Id))
                throw new ApiException(ErrorCodes.CantBuy);
            // The row stores the item's own dollars, not the PiecePrice paid, and Collect later
            // sorts by that value. With available_at set to now, the piece counts as home at once.
            var warehouseId = await s.InsertAsync("""
                INSERT INTO warehouse (user_id, item_id, dollars, locked, available_at, created_at) VALUES (@u, @i, @d, @l, @now, @now)
                """, ("@u", userId), ("@i", item.Id), ("@d", item.Dollars), ("@l", Silos.Small), ("@now", now));
            await Wallet.RecordItemAsync(s, now, userId, LedgerReasons.ItemBought, item.Id, warehouseId);
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    private static Collection View(GameContent content, CollectionDef collection, HashSet<int> atHome) => new()
    {
        Id = collection.Id,
        Name = collection.Name,
        Dollars = collection.Dollars,
        Gold = collection.Gold,
        Experience = collection.Experience,
        AvailableFromLevel = collection.AvailableFromLevel,
        Items = [.. collection.Items.Select(id =>
        {
            // Each id in a collection must exist in the content, since a null item is not handled
            // here. The view is then marked for this player, 1 when a copy is home.
            var view = AuctionBook.ItemView(content.Item(id)!);
            view.InWarehouse = atHome.Contains(id) ? 1 : 0;
            return view;
        })],
    };
}

using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Warehouse;

namespace Brindlecrest.Server.Chat;

/// <summary>
/// A donation answers one request with one good from the donor's warehouse. The good itself changes hands: it
/// goes into the receiver's small silo (locked storage, where collection pieces are kept), or into the main silo
/// when the small one is full. The receiver's next wallet names it once.
/// </summary>
public static class Donations
{
    private sealed record Request(int Id, int UserId, int ItemId, int Locked);

    public static async Task<ResultClass> DonateAsync(IStoreSession s, GameServices services, int donorId, int messageId)
    {
        var content = services.Content;
        var now = services.Clock.NowSeconds;
        var request = await s.SingleAsync("SELECT id, user_id, item_id, locked FROM messages WHERE id = @m",
            r => new Request(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)), ("@m", messageId))
            ?? throw new ApiException(ErrorCodes.NoSuchMessage);
        if (request.ItemId == ChatActions.PlainMessage)
            throw new ApiException(ErrorCodes.NotARequest);
        if (request.UserId == donorId)
            throw new ApiException(ErrorCodes.OwnRequest);
        // Both players' rows, in id order: the donor's good and the receiver's room read below stay as read until
        // the good has moved, and two donations between the same players in opposite directions cannot deadlock.
        // Read again once they are held: a donation that held them first may have served the request meanwhile.
        await s.LockRowsAsync("users", donorId, request.UserId);
        if (request.Locked != 0 || await s.ScalarAsync("SELECT locked FROM messages WHERE id = @m", ("@m", messageId)) != 0)
            throw new ApiException(ErrorCodes.AlreadyDonated);
        // The main silo's copy first: the small silo keeps what the donor chose to set aside.
        var good = await s.SingleAsync($"""
            SELECT {StoredItem.Columns} FROM warehouse WHERE user_id = @u AND item_id = @i AND available_at <= @now
            ORDER BY locked, available_at, id LIMIT 1
            """, StoredItem.Read, ("@u", donorId), ("@i", request.ItemId), ("@now", now))
            ?? throw new ApiException(ErrorCodes.NotInWarehouse);
        var silo = await SiloWithRoomAsync(s, content, request.UserId) ?? throw new ApiException(ErrorCodes.ReceiverFull);

        // The request's flag decides which of two donors gives (the donation's unique message backs it up).
        if (await s.ExecuteAsync("UPDATE messages SET locked = 1 WHERE id = @m AND locked = 0", ("@m", messageId)) == 0)
            throw new ApiException(ErrorCodes.AlreadyDonated);
        if (await s.ExecuteAsync("UPDATE warehouse SET user_id = @r, locked = @l WHERE id = @w AND user_id = @d",
                ("@r", request.UserId), ("@l", silo), ("@w", good.WarehouseId), ("@d", donorId)) == 0)
            throw new ApiException(ErrorCodes.NotInWarehouse);
        await s.ExecuteAsync("""
            INSERT INTO donations (message_id, donor_id, receiver_id, warehouse_id, item_id, dollars, created_at)
            VALUES (@m, @d, @r, @w, @i, @v, @now)
            """, ("@m", messageId), ("@d", donorId), ("@r", request.UserId), ("@w", good.WarehouseId),
            ("@i", good.ItemId), ("@v", good.Dollars), ("@now", now));
        await Wallet.RecordItemAsync(s, now, donorId, LedgerReasons.ItemDonated, good.ItemId, good.WarehouseId);
        await Wallet.RecordItemAsync(s, now, request.UserId, LedgerReasons.DonationReceived, good.ItemId, good.WarehouseId);
        await Counters.AddAsync(s, donorId, Counters.DonationsGiven);
        return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, donorId) };
    }

    /// <summary>
    /// Puts the donations not yet announced into a wallet that is about to be sent to its player, and marks them
    /// announced. Runs after the action, so a wallet from any action carries them; a failure here leaves them for the next.
    /// </summary>
    public static async Task AnnounceAsync(GameServices services, int userId, Pocket pocket)
    {
        try
        {
            if (await services.Store.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM donations WHERE receiver_id = @u AND delivered = 0", ("@u", userId))).ConfigureAwait(false) == 0)
                return;
            pocket.DonationItems = await services.Store.WriteAsync(s => TakeAsync(s, services.Content, userId)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            services.Logger.LogError(e, "Announcing the donations to player {User} failed", userId);
        }
    }

    /// <summary>
    /// The donations not yet announced to the player, oldest first, now marked announced. Marking is what reads
    /// them: of two wallets built at once, each donation goes into one.
    /// </summary>
    public static async Task<List<Item>> TakeAsync(IStoreSession s, GameContent content, int userId)
    {
        var taken = await s.QueryAsync("UPDATE donations SET delivered = 1 WHERE receiver_id = @u AND delivered = 0 RETURNING id, item_id, dollars",
            r => (Id: r.GetInt32(0), ItemId: r.GetInt32(1), Dollars: r.GetInt32(2)), ("@u", userId));
        return [.. taken.OrderBy(d => d.Id).Select(d => ItemView(content, d.ItemId, d.Dollars, inWarehouse: true))];
    }

    public static Item ItemView(GameContent content, int itemId, int dollars, bool inWarehouse)
    {
        var item = content.Item(itemId) is { } def ? AuctionBook.ItemView(def) : new Item { Id = itemId };
        item.Dollars = dollars;
        item.InWarehouse = inWarehouse ? 1 : 0;
        return item;
    }

    private static async Task<int?> SiloWithRoomAsync(IStoreSession s, GameContent content, int userId)
    {
        var bought = await Silos.SpaceBoughtAsync(s, userId);
        foreach (var silo in new[] { Silos.Small, Silos.Main })
        {
            if (await Silos.UsedAsync(s, userId, silo) < Silos.Room(content, silo, bought))
                return silo;
        }
        return null;
    }
}

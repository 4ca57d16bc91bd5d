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

    public static ResultClass Donate(IStoreSession s, GameServices services, int donorId, int messageId)
    {
        var content = services.Content;
        var now = services.Clock.NowSeconds;
        var request = s.Single("SELECT id, user_id, item_id, locked FROM messages WHERE id = @m",
            r => new Request(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)), ("@m", messageId))
            ?? throw new ApiException(ErrorCodes.NoSuchMessage);
        if (request.ItemId == ChatActions.PlainMessage)
            throw new ApiException(ErrorCodes.NotARequest);
        if (request.UserId == donorId)
            throw new ApiException(ErrorCodes.OwnRequest);
        if (request.Locked != 0)
            throw new ApiException(ErrorCodes.AlreadyDonated);
        // The main silo's copy first: the small silo keeps what the donor chose to set aside.
        var good = s.Single($"""
            SELECT {StoredItem.Columns} FROM warehouse WHERE user_id = @u AND item_id = @i AND available_at <= @now
            ORDER BY locked, available_at, id LIMIT 1
            """, StoredItem.Read, ("@u", donorId), ("@i", request.ItemId), ("@now", now))
            ?? throw new ApiException(ErrorCodes.NotInWarehouse);
        var silo = SiloWithRoom(s, content, request.UserId) ?? throw new ApiException(ErrorCodes.ReceiverFull);

        if (s.Execute("UPDATE messages SET locked = 1 WHERE id = @m AND locked = 0", ("@m", messageId)) == 0)
            throw new ApiException(ErrorCodes.AlreadyDonated);
        s.Execute("UPDATE warehouse SET user_id = @r, locked = @l WHERE id = @w AND user_id = @d",
            ("@r", request.UserId), ("@l", silo), ("@w", good.WarehouseId), ("@d", donorId));
        s.Execute("""
            INSERT INTO donations (message_id, donor_id, receiver_id, warehouse_id, item_id, dollars, created_at)
            VALUES (@m, @d, @r, @w, @i, @v, @now)
            """, ("@m", messageId), ("@d", donorId), ("@r", request.UserId), ("@w", good.WarehouseId),
            ("@i", good.ItemId), ("@v", good.Dollars), ("@now", now));
        Wallet.RecordItem(s, now, donorId, LedgerReasons.ItemDonated, good.ItemId, good.WarehouseId);
        Wallet.RecordItem(s, now, request.UserId, LedgerReasons.DonationReceived, good.ItemId, good.WarehouseId);
        Counters.Add(s, donorId, Counters.DonationsGiven);
        return new ResultClass { Pocket = Wallet.Load(s, content, donorId) };
    }

    /// <summary>
    /// Puts the donations not yet announced into a wallet that is about to be sent to its player, and marks them
    /// announced. Runs after the action, so a wallet from any action carries them; a failure here leaves them for the next.
    /// </summary>
    public static async Task AnnounceAsync(GameServices services, int userId, Pocket pocket)
    {
        try
        {
            if (services.Store.Read(s => s.Scalar("SELECT COUNT(*) FROM donations WHERE receiver_id = @u AND delivered = 0", ("@u", userId))) == 0)
                return;
            pocket.DonationItems = await services.Store.WriteAsync(s => Take(s, services.Content, userId)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            services.Logger.LogError(e, "Announcing the donations to player {User} failed", userId);
        }
    }

    /// <summary>The donations not yet announced to the player, oldest first, now marked announced.</summary>
    public static List<Item> Take(IStoreSession s, GameContent content, int userId)
    {
        var waiting = s.Query("SELECT id, item_id, dollars FROM donations WHERE receiver_id = @u AND delivered = 0 ORDER BY id",
            r => (Id: r.GetInt32(0), ItemId: r.GetInt32(1), Dollars: r.GetInt32(2)), ("@u", userId));
        if (waiting.Count == 0)
            return [];
        s.Execute("UPDATE donations SET delivered = 1 WHERE receiver_id = @u AND delivered = 0 AND id <= @last",
            ("@u", userId), ("@last", waiting[^1].Id));
        return [.. waiting.Select(d => ItemView(content, d.ItemId, d.Dollars, inWarehouse: true))];
    }

    public static Item ItemView(GameContent content, int itemId, int dollars, bool inWarehouse)
    {
        var item = content.Item(itemId) is { } def ? AuctionBook.ItemView(def) : new Item { Id = itemId };
        item.Dollars = dollars;
        item.InWarehouse = inWarehouse ? 1 : 0;
        return item;
    }

    private static int? SiloWithRoom(IStoreSession s, GameContent content, int userId)
    {
        var bought = Silos.SpaceBought(s, userId);
        foreach (var silo in new[] { Silos.Small, Silos.Main })
        {
            if (Silos.Used(s, userId, silo) < Silos.Room(content, silo, bought))
                return silo;
        }
        return null;
    }
}

using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Chat;

/// <summary>The public chat: its newest messages, plain messages and item requests, and donations that answer them.</summary>
public static class ChatActions
{
    /// <summary>The "item_id" of a message that asks for nothing.</summary>
    public const int PlainMessage = -1;

    private const string RecentSql = "SELECT COUNT(*) FROM messages WHERE user_id = @u AND created_at > @since";

    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetMessages, GetMessages),
        new(Actions.SendMessage, SendMessage),
        new(Actions.GetCollectionMissingItems, GetCollectionMissingItems),
        new(Actions.DonateItem, DonateItem),
    ];

    /// <summary>The id of the newest message, which the game's unread count starts from; 0 while the chat is empty.</summary>
    public static async Task<int> LastMessageIdAsync(IStoreSession s) => (int)await s.ScalarAsync("SELECT COALESCE(MAX(id), 0) FROM messages");

    private sealed record Row(int Id, int UserId, string Name, string Text, int ItemId, int Locked, long CreatedAt);

    /// <summary>The newest messages, oldest first; a request says whether the reader could give what it asks for.</summary>
    private static async Task<ResultClass> GetMessages(ApiContext c)
    {
        var services = c.Services;
        var userId = c.Player.Id;
        return await services.Store.ReadAsync(async s =>
        {
            var rows = await s.QueryAsync("""
                SELECT m.id, m.user_id, u.name, m.message, m.item_id, m.locked, m.created_at
                FROM messages m JOIN users u ON u.id = m.user_id
                ORDER BY m.id DESC LIMIT @n
                """, r => new Row(r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetInt64(6)),
                ("@n", ChatRules.Shown));
            var held = rows.Any(r => r.ItemId != PlainMessage) ? await HeldAsync(s, userId, services.Clock.NowSeconds) : [];
            rows.Reverse();
            return (ResultClass)new MessageResult
            {
                Messages = [.. rows.Select(r => new Message
                {
                    Id = r.Id,
                    Name = r.Name,
                    Text = r.Text,
                    UserId = r.UserId,
                    ItemId = r.ItemId,
                    Locked = r.Locked,
                    CreatedDate = GameClock.ToWire(r.CreatedAt),
                    Item = r.ItemId == PlainMessage ? null
                        : Donations.ItemView(services.Content, r.ItemId, services.Content.Item(r.ItemId)?.Dollars ?? 0, held.Contains(r.ItemId)),
                    HaveInWarehouse = held.Contains(r.ItemId) ? 1 : 0,
                })],
            };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// A plain message ("item_id" -1) needs a text; a request names a piece the player may ask for (see
    /// <see cref="Requests"/>) and may come without one.
    /// </summary>
    private static async Task<ResultClass> SendMessage(ApiContext c)
    {
        var itemId = c.Query.Int("item_id", PlainMessage, int.MaxValue);
        if (itemId == 0)
            throw new ApiException(ErrorCodes.Malformed("item_id"));
        var isRequest = itemId != PlainMessage;
        var text = ChatRules.Text(c.Query, "message", allowEmpty: isRequest);
        var services = c.Services;
        if (isRequest && services.Content.Item(itemId) is null)
            throw new ApiException(ErrorCodes.NoSuchItem);
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            await s.LockRowsAsync("users", userId);
            var now = services.Clock.NowSeconds;
            await ChatRules.ThrowIfTooManyAsync(s, RecentSql, userId, now);
            if (isRequest)
                await Requests.ThrowUnlessMissingAsync(s, services.Content, userId, (await Wallet.LoadAsync(s, services.Content, userId)).Level, itemId, now);
            await s.ExecuteAsync("INSERT INTO messages (user_id, message, item_id, created_at) VALUES (@u, @t, @i, @now)",
                ("@u", userId), ("@t", text), ("@i", itemId), ("@now", now));
            return new ResultClass();
        }).ConfigureAwait(false);
    }

    /// <summary>The pieces the player may ask for, collection by collection, in the museum's order.</summary>
    private static async Task<ResultClass> GetCollectionMissingItems(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        var missing = await services.Store.ReadAsync(s => Requests.MissingAsync(s, content, userId, content.LevelFor(c.Player.Experience))).ConfigureAwait(false);
        return new ItemResult { Items = [.. missing.Select(AuctionBook.ItemView)] };
    }

    private static async Task<ResultClass> DonateItem(ApiContext c)
    {
        var messageId = c.Query.Int("message_id", 1, int.MaxValue);
        var services = c.Services;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(s => Donations.DonateAsync(s, services, userId, messageId)).ConfigureAwait(false);
    }

    /// <summary>The items the player holds at home, in either silo.</summary>
    private static async Task<HashSet<int>> HeldAsync(IStoreSession s, int userId, long now) =>
        [.. await s.QueryAsync("SELECT DISTINCT item_id FROM warehouse WHERE user_id = @u AND available_at <= @now", r => r.GetInt32(0),
            ("@u", userId), ("@now", now))];
}

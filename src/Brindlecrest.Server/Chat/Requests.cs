using Brindlecrest.Server.Content;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Chat;

/// <summary>
/// What a player may ask the chat for: a piece of a museum collection open at their level and not yet collected,
/// which they hold neither at home nor on its way, and have not asked for already (while that request is open).
/// The same rules as buying the piece in the museum, whose refusal codes they share.
/// </summary>
public static class Requests
{
    public static async Task<List<ItemDef>> MissingAsync(IStoreSession s, GameContent content, int userId, int level)
    {
        var collected = await CollectedAsync(s, userId);
        var held = await HeldAsync(s, userId);
        var asked = await AskedAsync(s, userId);
        return [.. content.Collections
            .Where(k => level >= k.AvailableFromLevel && !collected.Contains(k.Id))
            .SelectMany(k => k.Items)
            .Where(id => !held.ContainsKey(id) && !asked.Contains(id))
            .Select(id => content.Item(id)!)];
    }

    public static async Task ThrowUnlessMissingAsync(IStoreSession s, GameContent content, int userId, int level, int itemId, long now)
    {
        var collection = content.CollectionOf(itemId) ?? throw new ApiException(ErrorCodes.NotACollectionItem);
        if (level < collection.AvailableFromLevel)
            throw new ApiException(ErrorCodes.CollectionLocked);
        if ((await CollectedAsync(s, userId)).Contains(collection.Id))
            throw new ApiException(ErrorCodes.AlreadyCollected);
        if ((await HeldAsync(s, userId)).TryGetValue(itemId, out var arrives))
            throw new ApiException(arrives <= now ? ErrorCodes.AlreadyInWarehouse : ErrorCodes.ItemOnItsWay);
        if ((await AskedAsync(s, userId)).Contains(itemId))
            throw new ApiException(ErrorCodes.AlreadyAsked);
    }

    private static async Task<HashSet<int>> CollectedAsync(IStoreSession s, int userId) =>
        [.. await s.QueryAsync("SELECT collection_id FROM user_collections WHERE user_id = @u", r => r.GetInt32(0), ("@u", userId))];

    /// <summary>Each item the player holds, in either silo, with the soonest moment one of them is (or was) home.</summary>
    private static async Task<Dictionary<int, long>> HeldAsync(IStoreSession s, int userId) =>
        (await s.QueryAsync("SELECT item_id, MIN(available_at) FROM warehouse WHERE user_id = @u GROUP BY item_id",
            r => (Item: r.GetInt32(0), At: r.GetInt64(1)), ("@u", userId))).ToDictionary(h => h.Item, h => h.At);

    private static async Task<HashSet<int>> AskedAsync(IStoreSession s, int userId) =>
        [.. await s.QueryAsync($"SELECT item_id FROM messages WHERE user_id = @u AND item_id <> {ChatActions.PlainMessage} AND locked = 0",
            r => r.GetInt32(0), ("@u", userId))];
}

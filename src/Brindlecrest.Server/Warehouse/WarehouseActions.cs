/*
 * Answers the warehouse requests: `All` pairs each action with its handler. The reading handlers
 * get a session, queue their statements and send them together, since a queued result can be read
 * once `SendAsync` has run. The changing handlers open their work through `Store.WriteAsync` and
 * lock the player's `users` row before they read what they check, so two requests of one player
 * cannot both pass on the same old count. A broken rule is thrown as an `ApiException` from inside
 * that work.
 */
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Warehouse;

/// <summary>The two silos' contents, moving a good between them, and buying room in the main silo.</summary>
public static class WarehouseActions
{
    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetWarehouse, GetWarehouse),
        new(Actions.SetLocked, SetLocked),
        new(Actions.GetSpace, GetSpace),
        new(Actions.BuySpace, BuySpace),
    ];

    /// <summary>One round trip: the token, the silo's goods and the room bought go together.</summary>
    private static async Task<Reading> GetWarehouse(ApiContext c, IStoreSession s)
    {
        var silo = c.Query.Int("locked", Silos.Main, Silos.Small);
        var content = c.Services.Content;
        var items = Silos.QueueItems(s, c.UserId, silo);
        var bought = Silos.QueueSpaceBought(s, c.UserId);
        await s.SendAsync();
        // `Capacity` is what the silo holds now, goods still on their way included, and
        // `MaxCapacity` is its room. `Single` insists on exactly one `users` row and throws
        // otherwise.
        return new WarehouseResult
        {
            Items = [.. items.Value.Select(i => View(content, i))],
            Capacity = items.Value.Count,
            MaxCapacity = Silos.Room(content, silo, bought.Value.Single()),
        };
    }

    /// <summary>Moves an arrived good to the other silo; the request names no direction.</summary>
    private static async Task<ResultClass> SetLocked(ApiContext c)
    {
        var warehouseId = c.Query.Int("warehouse_id", 1, int.MaxValue);
        var services = c.Services;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            // The player's row held first, then in the same round trip the good, what each silo holds and the room bought.
            await s.LockRowsAsync("users", userId);
            // Asks for the player as well as the id, so another player's good gives an empty list
            // and ends as `NotInWarehouse`.
            var found = s.Queue($"SELECT {StoredItem.Columns} FROM warehouse WHERE id = @w AND user_id = @u",
                StoredItem.Read, ("@w", warehouseId), ("@u", userId));
            // An empty silo yields no group at all; the sum over the matching rows below then
            // gives 0.
            var used = s.Queue("SELECT locked, COUNT(*) FROM warehouse WHERE user_id = @u GROUP BY locked",
                r => (Silo: r.GetInt32(0), Count: Convert.ToInt32(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)), ("@u", userId));
            var bought = Silos.QueueSpaceBought(s, userId);
            await s.SendAsync();
            var item = found.Value.FirstOrDefault() ?? throw new ApiException(ErrorCodes.NotInWarehouse);
            // A good whose arrival second equals the present one counts as arrived, the same limit
            // `Silos.StockAsync` uses.
            if (item.AvailableAt > services.Clock.NowSeconds)
                throw new ApiException(ErrorCodes.ItemOnItsWay);
            var to = item.Silo == Silos.Main ? Silos.Small : Silos.Main;
            // Goods on their way count too, so with room for 5 and 3 arrived plus 2 coming, the
            // move is refused.
            if (used.Value.Where(u => u.Silo == to).Sum(u => u.Count) >= Silos.Room(services.Content, to, bought.Value.Single()))
                throw new ApiException(ErrorCodes.NoMoreSpace);
            // Goes with the commit.
            s.QueueChange("UPDATE warehouse SET locked = @to WHERE id = @w", ("@to", to), ("@w", warehouseId));
            return new ResultClass();
        }).ConfigureAwait(false);
    }

    private static async Task<Reading> GetSpace(ApiContext c, IStoreSession s)
    {
        // `Space` is the number of purchases made, not the number of places they gave.
        var bought = Silos.QueueSpaceBought(s, c.UserId);
        await s.SendAsync();
        return new WarehouseSpaceResult { Space = bought.Value.Single() };
    }

    private static async Task<ResultClass> BuySpace(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            await s.LockRowsAsync("users", userId);
            var bought = await Silos.SpaceBoughtAsync(s, userId);
            // The count of purchases is also the index of the next step. With 3 steps and 2
            // bought, `SpaceSteps[2]` is charged under `refId` 3 and the count becomes 3; the next
            // request stops here.
            if (bought >= content.SpaceSteps.Count)
                throw new ApiException(ErrorCodes.AllSpaceBought);
            // The charge comes before the count is raised, so a player who cannot pay leaves by
            // the exception with `space_bought` untouched.
            if (!await Wallet.TryChangeAsync(s, services.Clock.NowSeconds, userId, LedgerReasons.BuySpace, dollars: -content.SpaceSteps[bought].Dollars, refId: bought + 1))
                throw new ApiException(ErrorCodes.NoDollars);
            await s.ExecuteAsync("UPDATE users SET space_bought = @n WHERE id = @u", ("@n", bought + 1), ("@u", userId));
            return (ResultClass)new WarehouseSpaceResult { Space = bought + 1, Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// An item the content no longer knows still gets its row, with empty names and zeros; id,
    /// value and dates come from the stored good.
    /// </summary>
    private static WItem View(GameContent content, StoredItem stored)
    {
        var def = content.Item(stored.ItemId);
        return new WItem
        {
            WarehouseId = (int)stored.WarehouseId,
            Id = stored.ItemId,
            Name = def?.Name ?? "",
            ImageName = def?.ImageName ?? "",
            Dollars = stored.Dollars,
            FrequencyAppearance = def?.FrequencyAppearance ?? 0,
            Category = def?.Category ?? 0,
            InCollection = def?.InCollection == true ? 1 : 0,
            AvailableDate = GameClock.ToWire(stored.AvailableAt),
            CreatedDate = GameClock.ToWire(stored.CreatedAt),
        };
    }
}

using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;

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

    private static Task<ResultClass> GetWarehouse(ApiContext c)
    {
        var silo = c.Query.Int("locked", Silos.Main, Silos.Small);
        var services = c.Services;
        var userId = c.Player.Id;
        var reply = services.Store.Read(s =>
        {
            var items = Silos.Items(s, userId, silo);
            return new WarehouseResult
            {
                Items = [.. items.Select(i => View(services.Content, i))],
                Capacity = items.Count,
                MaxCapacity = Silos.Room(services.Content, silo, Silos.SpaceBought(s, userId)),
            };
        });
        return Task.FromResult<ResultClass>(reply);
    }

    /// <summary>Moves an arrived good to the other silo; the request names no direction.</summary>
    private static async Task<ResultClass> SetLocked(ApiContext c)
    {
        var warehouseId = c.Query.Int("warehouse_id", 1, int.MaxValue);
        var services = c.Services;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(s =>
        {
            var item = s.Single($"SELECT {StoredItem.Columns} FROM warehouse WHERE id = @w AND user_id = @u",
                StoredItem.Read, ("@w", warehouseId), ("@u", userId)) ?? throw new ApiException(ErrorCodes.NotInWarehouse);
            if (item.AvailableAt > services.Clock.NowSeconds)
                throw new ApiException(ErrorCodes.ItemOnItsWay);
            var to = item.Silo == Silos.Main ? Silos.Small : Silos.Main;
            if (Silos.Used(s, userId, to) >= Silos.Room(services.Content, to, Silos.SpaceBought(s, userId)))
                throw new ApiException(ErrorCodes.NoMoreSpace);
            s.Execute("UPDATE warehouse SET locked = @to WHERE id = @w", ("@to", to), ("@w", warehouseId));
            return new ResultClass();
        }).ConfigureAwait(false);
    }

    private static Task<ResultClass> GetSpace(ApiContext c)
    {
        var userId = c.Player.Id;
        var space = c.Services.Store.Read(s => Silos.SpaceBought(s, userId));
        return Task.FromResult<ResultClass>(new WarehouseSpaceResult { Space = space });
    }

    private static async Task<ResultClass> BuySpace(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(s =>
        {
            var bought = Silos.SpaceBought(s, userId);
            if (bought >= content.SpaceSteps.Count)
                throw new ApiException(ErrorCodes.AllSpaceBought);
            if (!Wallet.TryChange(s, services.Clock.NowSeconds, userId, LedgerReasons.BuySpace, dollars: -content.SpaceSteps[bought].Dollars, refId: bought + 1))
                throw new ApiException(ErrorCodes.NoDollars);
            s.Execute("UPDATE users SET space_bought = @n WHERE id = @u", ("@n", bought + 1), ("@u", userId));
            return (ResultClass)new WarehouseSpaceResult { Space = bought + 1, Pocket = Wallet.Load(s, content, userId) };
        }).ConfigureAwait(false);
    }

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

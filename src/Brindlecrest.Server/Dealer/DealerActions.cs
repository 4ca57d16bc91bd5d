/*
 * Serves the dealer's two actions: one lists the cars in the content, the other sells one. Both
 * ask OwnedAsync which cars the player has, so the list and the sale agree on what counts as
 * owned. A sale runs inside one store write: it locks the player's row, checks ownership, takes
 * the price through Wallet, then records the car and makes it the driven one. Refusals leave as an
 * ApiException with an error code.
 */
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Dealer;

/// <summary>The car dealer: every car and whether the player has it, and buying one, which the player then drives.</summary>
public static class DealerActions
{
    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetCars, GetCars),
        new(Actions.UnlockCar, UnlockCar),
    ];

    /// <summary>The cars a player has: the start car, every car bought, and the one now driven.</summary>
    private static async Task<HashSet<int>> OwnedAsync(IStoreSession s, GameContent content, int userId)
    {
        // Three sources are merged into a set, so a car found in two of them counts once: with
        // start car 1, car 4 bought and car 4 driven, the result is {1, 4}. The start car needs no
        // row in user_cars.
        var owned = (await s.QueryAsync("SELECT car_id FROM user_cars WHERE user_id = @u", r => r.GetInt32(0), ("@u", userId))).ToHashSet();
        owned.Add(content.StartCar.Id);
        owned.Add((int)await s.ScalarAsync("SELECT car_id FROM users WHERE id = @u", ("@u", userId)));
        return owned;
    }

    private static async Task<ResultClass> GetCars(ApiContext c)
    {
        var content = c.Services.Content;
        var userId = c.Player.Id;
        var owned = await c.Services.Store.ReadAsync(s => OwnedAsync(s, content, userId)).ConfigureAwait(false);
        return new CarsResult { Cars = [.. content.Cars.Select(car => View(car, owned.Contains(car.Id)))] };
    }

    /// <summary>
    /// For dollars from the car's level on; for gold at any level, as a place opens early for gold. A VIP car is
    /// sold for gold alone. A car the player has is not sold again.
    /// </summary>
    private static async Task<ResultClass> UnlockCar(ApiContext c)
    {
        var carId = c.Query.Int("car_id", 1, int.MaxValue);
        var forGold = c.Query.Flag("forGold");
        var services = c.Services;
        var content = services.Content;
        var car = content.FindCar(carId) ?? throw new ApiException(ErrorCodes.NoSuchCar);
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            // The lock comes before the ownership check: two simultaneous purchases of one car
            // could otherwise both find it missing and both charge for it.
            await s.LockRowsAsync("users", userId);
            if ((await OwnedAsync(s, content, userId)).Contains(car.Id))
                throw new ApiException(ErrorCodes.AlreadyBought);
            var now = services.Clock.NowSeconds;
            if (forGold)
            {
                // A price of zero or less means the car is not sold in this currency; negating a
                // negative price below would pay the player.
                if (car.Gold <= 0)
                    throw new ApiException(ErrorCodes.NotForGold);
                // The balance is tested by the update itself: with 5 gold and a price of 8, no row
                // changes, false comes back and the sale stops here.
                if (!await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.UnlockCar, gold: -car.Gold, refId: car.Id))
                    throw new ApiException(ErrorCodes.CantBuy);
            }
            else
            {
                if (car.VipOnly != 0)
                    throw new ApiException(ErrorCodes.VipOnly);
                if (car.Dollars <= 0)
                    throw new ApiException(ErrorCodes.NotForDollars);
                // The level is worked out from the stored experience, and reaching
                // AvailableFromLevel exactly is enough.
                if ((await Wallet.LoadAsync(s, content, userId)).Level < car.AvailableFromLevel)
                    throw new ApiException(ErrorCodes.CarLocked);
                if (!await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.UnlockCar, dollars: -car.Dollars, refId: car.Id))
                    throw new ApiException(ErrorCodes.NotEnoughtCash);
            }
            // Reached only once the price is taken; this statement also carries the ledger line
            // that Wallet queued.
            await s.ExecuteAsync("INSERT INTO user_cars (user_id, car_id, bought_at) VALUES (@u, @c, @now)", ("@u", userId), ("@c", car.Id), ("@now", now));
            await s.ExecuteAsync("UPDATE users SET car_id = @c WHERE id = @u", ("@c", car.Id), ("@u", userId));
            await Counters.AddAsync(s, userId, Counters.CarsBought);
            // Loaded after the charge, so the reply shows the reduced balance.
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Unlocked tells ownership only; a car within the player's level but not bought still gets 0.
    /// </summary>
    private static Car View(CarDef car, bool owned) => new()
    {
        Id = car.Id,
        Name = car.Name,
        ImageName = car.ImageName,
        Dollars = car.Dollars,
        Gold = car.Gold,
        VehicleLoadCapacity = car.VehicleLoadCapacity,
        AvailableFromLevel = car.AvailableFromLevel,
        FuelConsumption = car.FuelConsumption,
        VipOnly = car.VipOnly,
        Unlocked = owned ? 1 : 0,
    };
}

using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Warehouse;

namespace Brindlecrest.Server.Auctions;

/// <summary>
/// "pack_items": the chosen items of a won, unpacked auction go into the main silo, the car's gas is paid,
/// and the items can be used once the car has brought them home.
/// </summary>
public static class Packing
{
    private const int MaxItems = 32;

    public static IEnumerable<GameAction> All() => [new(Actions.PackItems, Pack)];

    /// <summary>
    /// The map car drives home → city → home, and the game sets its speed so that each leg takes the car's trip time
    /// ÷ 0.9 whatever the distance (a trip time of zero or less counts as one second). The goods are home after both legs.
    /// </summary>
    public static long RoundTripSeconds(CarDef car) => (20L * Math.Max(1, car.SpeedTime) + 8) / 9;

    public static async Task<int> InTransitAsync(IStoreSession s, int userId, long now) =>
        (int)await s.ScalarAsync("SELECT COUNT(*) FROM warehouse WHERE user_id = @u AND available_at > @now", ("@u", userId), ("@now", now));

    /// <summary>
    /// The request names no auction, so the cart is the one the game has on show: wins are reported one at a
    /// time, oldest first, and shown in that order, so it is the oldest reported, unpacked win holding every
    /// chosen item. A sign-in takes the unpacked wins back out of the running until each is reported again
    /// (see <see cref="WinnerCheck.ReportUnpackedWinsAgain"/>).
    /// </summary>
    private static async Task<(int AuctionId, Dictionary<int, int> Cart)> CartForAsync(IStoreSession s, int userId, List<int> chosen)
    {
        var open = await s.QueryAsync("""
            SELECT a.id FROM auction_players p JOIN auctions a ON a.id = p.auction_id
            WHERE p.user_id = @u AND p.won = 1 AND p.packed = 0 AND p.reported = 1 ORDER BY a.end_at, a.id
            """, r => r.GetInt32(0), ("@u", userId));
        foreach (var id in open)
        {
            var cart = (await s.QueryAsync("SELECT item_id, dollars FROM auction_items WHERE auction_id = @a", r => (Item: r.GetInt32(0), Dollars: r.GetInt32(1)), ("@a", id)))
                .ToDictionary(i => i.Item, i => i.Dollars);
            if (chosen.All(cart.ContainsKey))
                return (id, cart);
        }
        if (open.Count > 0)
            throw new ApiException(ErrorCodes.ItemNotInCart);
        // Every pack packs at least one item: the counter says whether a win was ever packed.
        var packedBefore = (await Counters.OfAsync(s, userId))[Counters.ItemsPacked] > 0;
        throw new ApiException(packedBefore ? ErrorCodes.AlreadyPacked : ErrorCodes.NothingToPack);
    }

    private static async Task<ResultClass> Pack(ApiContext c)
    {
        var carId = c.Query.Int("car_id", 1, int.MaxValue);
        var paid = c.Query.Flag("is_paid");
        var chosen = new List<int>();
        for (var k = 0; c.Query.Has($"item[{k}]"); k++)
        {
            if (k >= MaxItems)
                throw new ApiException(ErrorCodes.OverCarLoad);
            chosen.Add(c.Query.Int($"item[{k}]", 1, int.MaxValue));
        }
        if (chosen.Count == 0)
            throw new ApiException(ErrorCodes.Missing("item[0]"));
        if (chosen.Distinct().Count() != chosen.Count)
            throw new ApiException(ErrorCodes.Duplicate("item"));
        if (paid)
            throw new ApiException("PAID_PACKING_NOT_OFFERED");

        var services = c.Services;
        var content = services.Content;
        var user = c.Player;
        if (carId != user.CarId)
            throw new ApiException(ErrorCodes.WrongCar);
        var car = content.Car(user.CarId);
        return await services.Store.WriteAsync(async s =>
        {
            // The player's packs follow one another: the car's load and the silo's room read here stay true until the goods are in.
            await s.LockRowsAsync("users", user.Id);
            var now = services.Clock.NowSeconds;
            var (auctionId, cart) = await CartForAsync(s, user.Id, chosen);
            if (await s.ExecuteAsync("UPDATE auction_players SET packed = 1 WHERE auction_id = @a AND user_id = @u AND packed = 0", ("@a", auctionId), ("@u", user.Id)) == 0)
                throw new ApiException(ErrorCodes.AlreadyPacked);
            if (chosen.Count > car.VehicleLoadCapacity - await InTransitAsync(s, user.Id, now))
                throw new ApiException(ErrorCodes.OverCarLoad);
            if (chosen.Count > await Silos.FreeInMainAsync(s, content, user.Id))
                throw new ApiException(ErrorCodes.WarehouseFull);
            if (!await Wallet.TryChangeAsync(s, now, user.Id, LedgerReasons.Gas, dollars: -car.FuelConsumption, refId: auctionId))
                throw new ApiException(ErrorCodes.NoDollars);
            var availableAt = now + RoundTripSeconds(car);
            foreach (var itemId in chosen)
            {
                var warehouseId = await s.InsertAsync("""
                    INSERT INTO warehouse (user_id, item_id, dollars, auction_id, available_at, created_at)
                    VALUES (@u, @i, @d, @a, @avail, @now)
                    """, ("@u", user.Id), ("@i", itemId), ("@d", cart[itemId]), ("@a", auctionId), ("@avail", availableAt), ("@now", now));
                await Wallet.RecordItemAsync(s, now, user.Id, LedgerReasons.ItemPacked, itemId, warehouseId);
            }
            await Counters.AddAsync(s, user.Id, Counters.ItemsPacked, chosen.Count);
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, user.Id) };
        }).ConfigureAwait(false);
    }
}

/*
 * Handles a player's request to open a map place, in one store write. It judges the place with
 * CityView, charges gold through Wallet, records the purchase, and replies with the new balance
 * and whole place list. A place already open costs nothing and gets the same reply.
 */
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Map;

/// <summary>"unlock_city": opening a place early (or a VIP place) for gold.</summary>
public static class MapActions
{
    public static IEnumerable<GameAction> All() => [new(Actions.UnlockCity, UnlockCity)];

    private static async Task<ResultClass> UnlockCity(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var city = content.City(c.Query.Int("city_id", 1, int.MaxValue)) ?? throw new ApiException(ErrorCodes.NoSuchCity);
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            // Taken before the bought places are read, so a repeated request waiting here finds
            // the first one's purchase and is not charged again.
            await s.LockRowsAsync("users", userId);
            var now = services.Clock.NowSeconds;
            var level = content.LevelFor(c.Player.Experience);
            var bought = await CityView.BoughtCitiesAsync(s, userId);
            if (!CityView.IsOpen(city, level, bought))
            {
                // VIP places cost the setting times their full level, others the setting times the
                // levels still missing: at 2 gold, level 5 opens a level 8 place for 2 * 3 = 6.
                // The -1 marks a place that cannot be unlocked.
                var price = city.VipOnly != 0
                    ? content.Setting("UNLOCK_VIP_GOLD") * city.AvailableFromLevel
                    : city.CanUnlock == 1 ? content.Setting("UNLOCK_CITY_GOLD") * (city.AvailableFromLevel - level) : -1;
                if (price < 0 || city.Enable == 0)
                    throw new ApiException(ErrorCodes.CantUnlock);
                if (!await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.UnlockCity, gold: -price, refId: city.Id))
                    throw new ApiException(ErrorCodes.CantBuy);
                await s.ExecuteAsync("INSERT INTO user_cities (user_id, city_id, unlocked_at) VALUES (@u, @c, @now)", ("@u", userId), ("@c", city.Id), ("@now", now));
                // Keeps the set in step with the new row, so the reply shows the place unlocked
                // without another query.
                bought.Add(city.Id);
            }
            var pocket = await Wallet.LoadAsync(s, content, userId);
            return (ResultClass)new CityResult
            {
                Pocket = pocket,
                Cities = CityView.For(content, pocket.Level, bought, await AuctionBook.RunningEndsAsync(s, services, userId)),
            };
        }).ConfigureAwait(false);
    }
}

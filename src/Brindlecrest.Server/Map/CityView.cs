/*
 * Decides which map places a player can use and builds the place list sent to the game. The ids of
 * bought places are loaded inside a store session; IsOpen then judges one place and For the whole
 * list, neither touching the database.
 */
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Map;

/// <summary>The map places as one player sees them: which are open, and when the auction running there ends.</summary>
public static class CityView
{
    public static async Task<HashSet<int>> BoughtCitiesAsync(IStoreSession s, int userId)
    {
        var bought = QueueBoughtCities(s, userId);
        await s.SendAsync();
        return [.. bought.Value];
    }

    /// <summary>
    /// Only queues the query: BoughtCitiesAsync reads Value after SendAsync, and other callers must
    /// keep that order.
    /// </summary>
    public static Queued<List<int>> QueueBoughtCities(IStoreSession s, int userId) =>
        s.Queue("SELECT city_id FROM user_cities WHERE user_id = @u", r => r.GetInt32(0), ("@u", userId));

    /// <summary>
    /// Enable = 0 shuts a place even when bought. Level never opens a VIP place; only a purchase
    /// does.
    /// </summary>
    public static bool IsOpen(CityDef city, int level, HashSet<int> bought) =>
        city.Enable != 0 && ((city.VipOnly == 0 && level >= city.AvailableFromLevel) || bought.Contains(city.Id));

    public static List<City> For(GameContent content, int level, HashSet<int> bought, IReadOnlyDictionary<int, long> auctionEnds) =>
        [.. content.Cities.Select(c => new City
        {
            Id = c.Id,
            PlaceIdx = c.PlaceIdx,
            Name = c.Name,
            ImageName = c.ImageName,
            CanUnlock = c.CanUnlock,
            Type = (int)c.Type,
            AvailableFromLevel = c.AvailableFromLevel,
            VipOnly = c.VipOnly,
            Enable = c.Enable,
            Stars = c.Stars,
            Unlocked = IsOpen(c, level, bought) ? 1 : 0,
            EndDate = GameClock.ToWire(auctionEnds.GetValueOrDefault(c.Id)),
        })];
}

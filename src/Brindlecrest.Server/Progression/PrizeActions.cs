using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Map;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Progression;

/// <summary>
/// Level-up prizes: every level from 2 on has one, taken once, as one of its choices. The game asks at a level-up and
/// shows the new level, so "get_prize" offers the current level's prize while it is not taken; a level skipped in a
/// jump of several can still be taken by its prize's id.
/// </summary>
public static class PrizeActions
{
    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetPrize, GetPrize),
        new(Actions.ReceivePrize, ReceivePrize),
    ];

    private static async Task<ResultClass> GetPrize(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.ReadAsync(async s =>
        {
            var level = (await Wallet.LoadAsync(s, content, userId)).Level;
            if (content.LevelPrize(level) is not { } prize || await TakenAsync(s, userId, level))
                return new PrizeResult();
            var bought = await CityView.BoughtCitiesAsync(s, userId);
            return (ResultClass)new PrizeResult
            {
                Prize = new PrizeData
                {
                    Id = level,
                    Name = "Level " + level,
                    Title = prize.Title,
                    Level = level,
                    Prizes = [.. prize.Prizes.Where(p => !AlreadyOpen(content, p, level, bought)).Select(View)],
                },
            };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> ReceivePrize(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var (level, prize) = content.Prize(c.Query.Int("prize_id", 1, int.MaxValue)) ?? throw new ApiException(ErrorCodes.NoSuchPrize);
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            var now = services.Clock.NowSeconds;
            var playerLevel = (await Wallet.LoadAsync(s, content, userId)).Level;
            if (playerLevel < level.Level)
                throw new ApiException(ErrorCodes.LevelNotReached);
            // The level is the key: of two choices of one level, or one choice sent twice, only the first is taken.
            if (await s.ExecuteAsync("""
                    INSERT INTO user_level_prizes (user_id, level, prize_id, taken_at) VALUES (@u, @l, @p, @now)
                    ON CONFLICT (user_id, level) DO NOTHING
                    """, ("@u", userId), ("@l", level.Level), ("@p", prize.Id), ("@now", now)) == 0)
                throw new ApiException(ErrorCodes.AlreadyReceived);
            // Refused, the level's other choice is still there to take.
            if (AlreadyOpen(content, prize, playerLevel, await CityView.BoughtCitiesAsync(s, userId)))
                throw new ApiException(ErrorCodes.CityAlreadyOpen);
            switch (prize.Type)
            {
                case PrizeTypes.Dollars:
                    await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.LevelPrize, dollars: prize.Value, refId: prize.Id);
                    break;
                case PrizeTypes.Gold:
                    await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.LevelPrize, gold: prize.Value, refId: prize.Id);
                    break;
                case PrizeTypes.UnlockCity:
                    await s.ExecuteAsync("INSERT INTO user_cities (user_id, city_id, unlocked_at) VALUES (@u, @c, @now)", ("@u", userId), ("@c", prize.Value), ("@now", now));
                    break;
            }
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }

    private static async Task<bool> TakenAsync(IStoreSession s, int userId, int level) =>
        await s.ScalarAsync("SELECT COUNT(*) FROM user_level_prizes WHERE user_id = @u AND level = @l", ("@u", userId), ("@l", level)) > 0;

    /// <summary>A city prize for a place the player can already play in is worth nothing, so it is not offered.</summary>
    private static bool AlreadyOpen(GameContent content, PrizeDef prize, int level, HashSet<int> bought) =>
        prize.Type == PrizeTypes.UnlockCity && CityView.IsOpen(content.City(prize.Value)!, level, bought);

    private static Prize View(PrizeDef prize) => new()
    {
        Id = prize.Id,
        Type = prize.Type,
        Value = prize.Value,
        ImageName = prize.ImageName,
        Title = prize.Title,
    };
}

using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Progression;

/// <summary>
/// The daily prize: due at the player's next_daily_reward (at once when that moment has come, not a second before),
/// then due again one interval after this claim. It grows with the player's level.
/// </summary>
public static class DailyRewardActions
{
    public static IEnumerable<GameAction> All() => [new(Actions.GetDailyReward, GetDailyReward)];

    public static int Amount(GameContent content, int level) =>
        content.Setting("DAILY_PRIZE_DOLLARS") + content.Setting("DAILY_PRIZE_PER_LEVEL") * (level - 1);

    private static async Task<ResultClass> GetDailyReward(ApiContext c)
    {
        var services = c.Services;
        var content = services.Content;
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            var now = services.Clock.NowSeconds;
            // Moved on in the same transaction that pays: of claims arriving together, only the first finds it due.
            if (await s.ExecuteAsync("UPDATE users SET next_daily_reward = @next WHERE id = @u AND next_daily_reward <= @now",
                    ("@next", now + content.Setting("DAILY_PRIZE_INTERVAL_SECONDS")), ("@u", userId), ("@now", now)) == 0)
                throw new ApiException(ErrorCodes.DailyRewardNotDue);
            var amount = Amount(content, (await Wallet.LoadAsync(s, content, userId)).Level);
            await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.DailyReward, dollars: amount);
            return (ResultClass)new DailyPrizeResult { Prize = amount, Pocket = await Wallet.LoadAsync(s, content, userId) };
        }).ConfigureAwait(false);
    }
}

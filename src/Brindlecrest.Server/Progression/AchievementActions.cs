/*
 * Lists a player's open achievements and pays them on request. Both handlers compare the player's
 * counts from Counters with the goals in the game content, and user_achievements records what has
 * been paid. Listing only reads; collecting checks the goal, records the claim and changes the
 * wallet inside one store write.
 */
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Progression;

/// <summary>
/// Achievements come in tiers on the player's counters (win 1, 10, 50 auctions). The list shows each counter's lowest
/// tier not yet paid, with the count so far; a tier is paid once, when the count has reached its goal.
/// </summary>
public static class AchievementActions
{
    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.GetAchievements, GetAchievements),
        new(Actions.CollectAchievement, CollectAchievement),
    ];

    /// <summary>
    /// Paid tiers are dropped before grouping, so each counter shows its lowest unpaid one. With
    /// tiers 1, 10 and 50 and the first paid, 10 is shown; with all three paid, the counter leaves
    /// the list. A tier already reached stays until it is collected.
    /// </summary>
    private static async Task<ResultClass> GetAchievements(ApiContext c)
    {
        var services = c.Services;
        var userId = c.Player.Id;
        return await services.Store.ReadAsync(async s =>
        {
            var counts = await Counters.OfAsync(s, userId);
            var paid = await PaidAsync(s, userId);
            var next = services.Content.Achievements
                .Where(a => !paid.Contains(a.Id))
                .GroupBy(a => a.Counter)
                .Select(track => track.OrderBy(a => a.Value).First());
            return (ResultClass)new AchievementResult { Achievements = [.. next.Select(a => View(a, counts[a.Counter]))] };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> CollectAchievement(ApiContext c)
    {
        var services = c.Services;
        // An unknown id is refused here, before a write is begun.
        var achievement = services.Content.Achievement(c.Query.Int("achievement_id", 1, int.MaxValue))
            ?? throw new ApiException(ErrorCodes.NoSuchAchievement);
        var userId = c.Player.Id;
        return await services.Store.WriteAsync(async s =>
        {
            var now = services.Clock.NowSeconds;
            // Only this tier's own goal is tested, so a player with 50 wins may collect the tiers
            // in any order.
            if ((await Counters.OfAsync(s, userId))[achievement.Counter] < achievement.Value)
                throw new ApiException(ErrorCodes.NotAchieved);
            // The key decides: of claims arriving together on any instance, one adds the row and is paid.
            if (await s.ExecuteAsync("""
                    INSERT INTO user_achievements (user_id, achievement_id, claimed_at) VALUES (@u, @a, @now)
                    ON CONFLICT (user_id, achievement_id) DO NOTHING
                    """, ("@u", userId), ("@a", achievement.Id), ("@now", now)) == 0)
                throw new ApiException(ErrorCodes.AlreadyReceived);
            // Reached only by the claim that added the row above, so keep the payment after that
            // insert.
            await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.Achievement, dollars: achievement.Dollars, gold: achievement.Gold, refId: achievement.Id);
            // Loaded after the payment, so the reply shows the new balance.
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, services.Content, userId) };
        }).ConfigureAwait(false);
    }

    private static async Task<HashSet<int>> PaidAsync(IStoreSession s, int userId) =>
        [.. await s.QueryAsync("SELECT achievement_id FROM user_achievements WHERE user_id = @u", r => r.GetInt32(0), ("@u", userId))];

    /// <summary>
    /// The count is a long but the reply holds an int, so it is capped: 3,000,000,000 is sent as
    /// 2,147,483,647, where a plain cast would wrap to a negative number.
    /// </summary>
    private static Achievement View(AchievementDef a, long count) => new()
    {
        Id = a.Id,
        Value = a.Value,
        Desc = a.Desc,
        Level = a.Level,
        Gold = a.Gold,
        Dollars = a.Dollars,
        CurrentCount = (int)Math.Min(count, int.MaxValue),
    };
}

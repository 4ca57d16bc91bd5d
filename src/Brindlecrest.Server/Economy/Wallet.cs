using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Leaderboards;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Economy;

/// <summary>
/// The only way dollars, gold and experience change: one conditional update that cannot take a balance
/// below zero, and one ledger row, inside the caller's transaction.
/// </summary>
public static class Wallet
{
    /// <summary>Applies the change, or returns false and changes nothing when a balance would go negative.</summary>
    public static async Task<bool> TryChangeAsync(IStoreSession s, long now, int userId, string reason, int dollars = 0, int gold = 0, int experience = 0, long? refId = null)
    {
        // The statistics' totals move with the balance: income is every dollar earned but a bid's refund, spending
        // every dollar paid less the refunds.
        var refund = reason == LedgerReasons.BidRefund;
        var changed = await s.ExecuteAsync("""
            UPDATE users SET dollars = dollars + @d, gold = gold + @g, experience = experience + @e, profit = profit + @p,
                income = income + @in, spent = spent + @out
            WHERE id = @u AND dollars + @d >= 0 AND gold + @g >= 0 AND experience + @e >= 0
            """, ("@d", dollars), ("@g", gold), ("@e", experience), ("@p", Rankings.CountsAsProfit(reason) ? dollars : 0),
            ("@in", dollars > 0 && !refund ? dollars : 0), ("@out", dollars < 0 || refund ? -dollars : 0), ("@u", userId));
        if (changed == 0)
            return false;
        // The ledger's line goes with the caller's next statement, or with the commit.
        s.QueueChange("""
            INSERT INTO ledger (user_id, at, reason, dollars, gold, experience, ref_id)
            VALUES (@u, @at, @r, @d, @g, @e, @ref)
            """, ("@u", userId), ("@at", now), ("@r", reason), ("@d", dollars), ("@g", gold), ("@e", experience), ("@ref", refId));
        return true;
    }

    /// <summary>Records an item entering or leaving a player's hands.</summary>
    public static Task RecordItemAsync(IStoreSession s, long now, int userId, string reason, int itemId, long refId) =>
        s.ExecuteAsync("""
            INSERT INTO ledger (user_id, at, reason, item_id, ref_id) VALUES (@u, @at, @r, @i, @ref)
            """, ("@u", userId), ("@at", now), ("@r", reason), ("@i", itemId), ("@ref", refId));

    public static async Task<Pocket> LoadAsync(IStoreSession s, GameContent content, int userId)
    {
        var row = await s.SingleAsync($"SELECT {UserRow.Columns} FROM users WHERE id = @u", UserRow.Read, ("@u", userId))
            ?? throw new ApiException(ErrorCodes.CantVerify);
        return Of(row, content);
    }

    public static Pocket Of(UserRow user, GameContent content)
    {
        var level = content.LevelFor(user.Experience);
        return new Pocket
        {
            Dollars = user.Dollars,
            Gold = user.Gold,
            Experience = user.Experience,
            Level = level,
            LevelExp = content.LevelStart(level),
            NextLevelExp = content.NextLevelStart(level),
        };
    }
}

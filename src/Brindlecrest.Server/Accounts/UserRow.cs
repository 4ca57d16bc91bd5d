using System.Data;

namespace Brindlecrest.Server.Accounts;

/// <summary>A player's row as the handlers need it.</summary>
public sealed record UserRow(
    int Id, string Name, byte[]? TokenHash, int Dollars, int Gold, int Experience,
    int CarId, int IsAdmin, long NextDailyReward, int StartBonusPaid)
{
    public const string Columns = "id, name, token_hash, dollars, gold, experience, car_id, is_admin, next_daily_reward, start_bonus_paid";

    /// <summary>How many columns <see cref="Columns"/> names: a query may read more after them.</summary>
    public const int ColumnCount = 10;

    public static UserRow Read(IDataRecord r) => new(
        r.GetInt32(0), r.GetString(1), r.IsDBNull(2) ? null : (byte[])r[2], r.GetInt32(3), r.GetInt32(4), r.GetInt32(5),
        r.GetInt32(6), r.GetInt32(7), r.GetInt64(8), r.GetInt32(9));
}

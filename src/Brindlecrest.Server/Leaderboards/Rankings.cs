using System.Data;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Leaderboards;

/// <summary>
/// The counters the rankings order by, kept on the player's row as they change. Profit is the dollars earned by
/// cashing the shop less the dollars bid in auctions: a bid is held when made and counts until a lost auction
/// refunds it, so what remains is the price of the auctions won. A ranking orders by its counter, highest first,
/// and equal counters by account age (the lower id first), so ties keep their order from one request to the next.
/// </summary>
public static class Rankings
{
    /// <summary>The ledger reasons whose dollars make up profit (the schema's first count of it repeats them).</summary>
    private static readonly HashSet<string> ProfitReasons = [LedgerReasons.ShopCash, LedgerReasons.BidHold, LedgerReasons.BidRefund];

    /// <summary>The width of the id blocks in the won-auction counts the schema keeps (see <see cref="Position"/>).</summary>
    private const int Block = 4096;

    public const string Columns = "id, name, auctions_won, experience, gold, dollars";

    public static bool CountsAsProfit(string reason) => ProfitReasons.Contains(reason);

    public static Task<int> CountWinAsync(IStoreSession s, int userId) =>
        s.ExecuteAsync("UPDATE users SET auctions_won = auctions_won + 1 WHERE id = @u", ("@u", userId));

    public static RankedPlayer Read(IDataRecord r) =>
        new(r.GetInt32(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5));

    /// <summary>
    /// The player's place in the auctions-won ranking: those with more wins, then those with as many and a lower id.
    /// Both are counted from the summaries that the schema's triggers keep (players per win count, and per win
    /// count and id block, each spread over a few rows by id and summed here), plus at most one block of rows,
    /// whatever the number of players.
    /// </summary>
    public static async Task<int> PositionAsync(IStoreSession s, int userId, int won) =>
        (int)await s.ScalarAsync("""
            SELECT 1
                + (SELECT COALESCE(SUM(players), 0) FROM ranking_won WHERE won > @w)
                + (SELECT COALESCE(SUM(players), 0) FROM ranking_won_blocks WHERE won = @w AND block < @b)
                + (SELECT COUNT(*) FROM users WHERE auctions_won = @w AND id >= @first AND id < @u)
            """, ("@w", won), ("@b", userId / Block), ("@first", userId / Block * Block), ("@u", userId));
}

public sealed record RankedPlayer(int Id, string Name, int Won, int Experience, int Gold, int Dollars);

using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Leaderboards;

/// <summary>
/// "get_leaderboards": the first hundred by auctions won, by profit or by experience (which orders by level), or the
/// player in the auctions-won ranking with the ten ranked right above and the ten right below. A row's id is its place.
/// </summary>
public static class LeaderboardActions
{
    public const int TopRows = 100;
    public const int AroundRows = 10;

    public static IEnumerable<GameAction> All() => [new(Actions.GetLeaderboards, GetLeaderboards)];

    private static async Task<ResultClass> GetLeaderboards(ApiContext c)
    {
        var type = (LeaderboardType)c.Query.Int("type", (int)LeaderboardType.Auction, (int)LeaderboardType.MyRank);
        var services = c.Services;
        var userId = c.Player.Id;
        var rows = await services.Store.ReadAsync(s => type switch
        {
            LeaderboardType.Auction => TopAsync(s, "auctions_won"),
            LeaderboardType.Profit => TopAsync(s, "profit"),
            LeaderboardType.Level => TopAsync(s, "experience"),
            _ => AroundAsync(s, userId),
        }).ConfigureAwait(false);
        return new LeaderboardResult
        {
            Players = [.. rows.Select(r => new LeaderboardPlayer
            {
                Id = r.Place,
                Name = r.Player.Name,
                Won = r.Player.Won,
                Level = services.Content.LevelFor(r.Player.Experience),
                Gold = r.Player.Gold,
                Dollars = r.Player.Dollars,
            })],
        };
    }

    // The column comes from the switch above, never from the request.
    private static async Task<List<(int Place, RankedPlayer Player)>> TopAsync(IStoreSession s, string column) =>
        [.. (await s.QueryAsync($"SELECT {Rankings.Columns} FROM users ORDER BY {column} DESC, id LIMIT @n", Rankings.Read, ("@n", TopRows)))
            .Select((p, k) => (k + 1, p))];

    private static async Task<List<(int Place, RankedPlayer Player)>> AroundAsync(IStoreSession s, int userId)
    {
        var me = (await s.SingleAsync($"SELECT {Rankings.Columns} FROM users WHERE id = @u", Rankings.Read, ("@u", userId)))!;
        var place = await Rankings.PositionAsync(s, userId, me.Won);
        // Nearest first on each side: the ties next to the player, then the next win count over or under.
        var above = await NearestAsync(s, me, "auctions_won = @w AND id < @u ORDER BY id DESC", "auctions_won > @w ORDER BY auctions_won, id DESC");
        var below = await NearestAsync(s, me, "auctions_won = @w AND id > @u ORDER BY id", "auctions_won < @w ORDER BY auctions_won DESC, id");
        return
        [
            .. above.Select((p, k) => (place - 1 - k, p)).Reverse(),
            (place, me),
            .. below.Select((p, k) => (place + 1 + k, p)),
        ];
    }

    private static async Task<List<RankedPlayer>> NearestAsync(IStoreSession s, RankedPlayer me, string tied, string beyond)
    {
        var rows = await s.QueryAsync($"SELECT {Rankings.Columns} FROM users WHERE {tied} LIMIT @n", Rankings.Read,
            ("@w", me.Won), ("@u", me.Id), ("@n", AroundRows));
        if (rows.Count < AroundRows)
            rows.AddRange(await s.QueryAsync($"SELECT {Rankings.Columns} FROM users WHERE {beyond} LIMIT @n", Rankings.Read,
                ("@w", me.Won), ("@n", AroundRows - rows.Count)));
        return rows;
    }
}

using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Map;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;
using Brindlecrest.Server.Warehouse;

namespace Brindlecrest.Server.Auctions;

/// <summary>
/// "check_winner": the client's once-a-second sync. Reports each ended auction of the player once, oldest
/// first, a win again after each sign-in until it is packed, and always carries the map, the open lobbies,
/// the wallet and the clock.
/// </summary>
public static class WinnerCheck
{
    public static IEnumerable<GameAction> All() => [new(Actions.CheckWinner, Check)];

    /// <summary>
    /// A game signing in has no cart on show and may never have shown a win (it quit first, or the report's
    /// reply was lost), so the wins still unpacked are reported again, oldest first, each once: the win screen
    /// comes back for every cart the player paid for, and none is packed under another.
    /// </summary>
    public static Task ReportUnpackedWinsAgainAsync(IStoreSession s, int userId) =>
        s.ExecuteAsync("UPDATE auction_players SET reported = 0 WHERE user_id = @u AND won = 1 AND packed = 0 AND reported = 1", ("@u", userId));

    private static async Task<ResultClass> Check(ApiContext c)
    {
        var services = c.Services;
        var userId = c.Player.Id;
        // Most checks find nothing decided: they stay one read, no write.
        var (quiet, ended) = await services.Store.ReadAsync(async s =>
        {
            var unreported = await AuctionBook.UnreportedAsync(s, services.Content, userId, services.Clock.NowMs);
            var ended = unreported.Where(a => a.Ended).ToList();
            return (ended.Count > 0 ? null : await BuildAsync(s, services, userId, null, unreported), ended);
        }).ConfigureAwait(false);
        if (quiet is not null)
            return quiet;
        // Each auction is settled in a write of its own, holding only that auction and its players.
        foreach (var state in ended.Where(a => !a.Row.Settled))
            await services.Store.WriteAsync(s => AuctionBook.SettleAsync(s, services.Content, state.Row.Id, services.Clock.NowMs)).ConfigureAwait(false);
        return await services.Store.WriteAsync(async s =>
        {
            var nowMs = services.Clock.NowMs;
            var unreported = await AuctionBook.UnreportedAsync(s, services.Content, userId, nowMs);
            AuctionState? report = null;
            foreach (var state in unreported.Where(a => a.Ended && a.Row.Settled).OrderBy(a => a.EndSeconds).ThenBy(a => a.Row.Id))
            {
                // The flag decides: of two checks at once, only one reports the auction.
                if (await s.ExecuteAsync("UPDATE auction_players SET reported = 1 WHERE auction_id = @a AND user_id = @u AND reported = 0",
                        ("@a", state.Row.Id), ("@u", userId)) == 1)
                {
                    report = state;
                    unreported.Remove(state);
                    break;
                }
            }
            return await BuildAsync(s, services, userId, report, unreported);
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> BuildAsync(IStoreSession s, GameServices services, int userId, AuctionState? report, List<AuctionState> unreported)
    {
        var content = services.Content;
        var user = (await s.SingleAsync($"SELECT {UserRow.Columns} FROM users WHERE id = @u", UserRow.Read, ("@u", userId)))!;
        var pocket = Wallet.Of(user, content);
        var bought = await CityView.BoughtCitiesAsync(s, userId);
        var nowMs = services.Clock.NowMs;
        var now = nowMs / 1000;
        var car = content.Car(user.CarId);
        var reply = new AuctionCartResult
        {
            Pocket = pocket,
            Cities = CityView.For(content, pocket.Level, bought, AuctionBook.RunningEnds(unreported)),
            MultiAuctions = await MultiAuctionsAsync(s, services, userId, pocket.Level, bought, nowMs, unreported),
            ServerTime = GameClock.ToWire(now),
            WarehouseFull = await Silos.FreeInMainAsync(s, content, userId) <= 0,
            MaxCapacity = car.VehicleLoadCapacity,
            Capacity = await Packing.InTransitAsync(s, userId, now),
        };
        if (report is null)
            return reply;
        var snapshot = report.Snapshot!;
        var winner = snapshot.Highest > 0 ? snapshot.LeaderId : 0;
        var data = AuctionBook.ToData(report, services, userId, pocket.Level, []);
        data.Auction.WinnerUserId = winner;
        reply.Auction = data.Auction;
        reply.MyBids = snapshot.Standings.GetValueOrDefault(userId)?.Total ?? 0;
        if (winner == userId)
        {
            reply.Items = [.. report.Items.Select(i => AuctionBook.ItemView(content, i, visible: true, unlocked: true))];
            reply.Car = new CarCart
            {
                CarId = car.Id,
                FuelConsumption = car.FuelConsumption,
                VehicleLoadCapacity = car.VehicleLoadCapacity,
                Name = car.Name,
                ImageName = car.ImageName,
            };
        }
        return reply;
    }

    /// <summary>Open lobbies in the player's open multiplayer cities, and the player's own multiplayer auctions still running.</summary>
    private static async Task<List<AuctionData>> MultiAuctionsAsync(IStoreSession s, GameServices services, int userId, int level, HashSet<int> bought, long nowMs, List<AuctionState> unreported)
    {
        var content = services.Content;
        var cities = content.Cities.Where(c => c.Type == CityType.Multiplayer && CityView.IsOpen(c, level, bought)).Select(c => c.Id).ToHashSet();
        var list = new List<AuctionData>();
        var seen = new HashSet<int>();
        var lobbies = await s.QueryAsync($"""
            SELECT {AuctionRow.Columns} FROM auctions a
            WHERE a.multiplayer = 1 AND a.start_at = 0 AND a.lobby_deadline > @now ORDER BY a.id
            """, AuctionRow.Read, ("@now", nowMs / 1000));
        foreach (var row in lobbies.Where(r => cities.Contains(r.CityId)))
        {
            list.Add(AuctionBook.ToData(await AuctionState.OfAsync(s, content, row, nowMs), services, userId, level, [], withItems: false));
            seen.Add(row.Id);
        }
        foreach (var state in unreported.Where(a => a.Row.Multiplayer && !a.Ended && !seen.Contains(a.Row.Id)))
            list.Add(AuctionBook.ToData(state, services, userId, level, [], withItems: false));
        return list;
    }
}

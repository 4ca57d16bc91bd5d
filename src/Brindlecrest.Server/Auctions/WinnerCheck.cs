using System.Globalization;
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

    /// <summary>Most checks find nothing decided: they stay the one read that checked the token, no write.</summary>
    private static async Task<Reading> Check(ApiContext c, IStoreSession s)
    {
        var services = c.Services;
        var user = c.Player;
        var unreported = await AuctionBook.UnreportedAsync(s, services.Content, user.Id, services.Clock.NowMs);
        var ended = unreported.Where(a => a.Ended).ToList();
        if (ended.Count > 0)
            return new Reading(null, _ => SettleAndReportAsync(services, user.Id, ended));
        var (reply, changed) = await BuildAsync(s, services, user, null, unreported);
        if (changed is not { } fingerprint)
            return reply;
        // A changed map is the one write a quiet check makes, after its read. Should it fail, the reply is still
        // true, and the next check only sends the map again.
        return new Reading(null, async _ =>
        {
            try
            {
                await services.Store.WriteAsync(w => SentCities.RecordAsync(w, user.Id, fingerprint, services.Clock.NowSeconds)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                services.Logger.LogError(e, "Recording the map sent to player {User} failed", user.Id);
            }
            return reply;
        });
    }

    private static async Task<ResultClass> SettleAndReportAsync(GameServices services, int userId, List<AuctionState> ended)
    {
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
            // Settling moved the wallet: the row is read again here.
            var user = (await s.SingleAsync($"SELECT {UserRow.Columns} FROM users WHERE id = @u", UserRow.Read, ("@u", userId)))!;
            var (reply, changed) = await BuildAsync(s, services, user, report, unreported);
            if (changed is { } fingerprint)
                await SentCities.RecordAsync(s, userId, fingerprint, nowMs / 1000);
            return (ResultClass)reply;
        }).ConfigureAwait(false);
    }

    /// <summary>The reply, and the fingerprint of its list of places when that list is news to the game (to be recorded as sent).</summary>
    private static async Task<(AuctionCartResult Reply, long? Changed)> BuildAsync(IStoreSession s, GameServices services, UserRow user, AuctionState? report, List<AuctionState> unreported)
    {
        var content = services.Content;
        var userId = user.Id;
        var pocket = Wallet.Of(user, content);
        var bought = await CityView.BoughtCitiesAsync(s, userId);
        var nowMs = services.Clock.NowMs;
        var now = nowMs / 1000;
        var car = content.Car(user.CarId);
        // The silo's room, what it holds and what is on the way, and the map the game was last sent, in one statement.
        var load = (await s.SingleAsync("""
            SELECT u.space_bought,
                (SELECT COUNT(*) FROM warehouse w WHERE w.user_id = u.id AND w.locked = @main),
                (SELECT COUNT(*) FROM warehouse w WHERE w.user_id = u.id AND w.available_at > @now),
                v.fingerprint, v.changed_at
            FROM users u LEFT JOIN city_views v ON v.user_id = u.id WHERE u.id = @u
            """, r => new Load(Int(r.GetValue(0)), Int(r.GetValue(1)), Int(r.GetValue(2)),
                r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4)), ("@main", Silos.Main), ("@now", now), ("@u", userId)))!;
        var cities = CityView.For(content, pocket.Level, bought, AuctionBook.RunningEnds(unreported));
        var fingerprint = SentCities.Fingerprint(cities);
        var reply = new AuctionCartResult
        {
            Pocket = pocket,
            Cities = SentCities.MustSend(fingerprint, load.SentCities, load.SentChanged, now) ? cities : [],
            MultiAuctions = await MultiAuctionsAsync(s, services, userId, pocket.Level, bought, nowMs, unreported),
            ServerTime = GameClock.ToWire(now),
            WarehouseFull = Silos.Room(content, Silos.Main, load.SpaceBought) - load.InMain <= 0,
            MaxCapacity = car.VehicleLoadCapacity,
            Capacity = load.InTransit,
        };
        long? changed = fingerprint == load.SentCities ? null : fingerprint;
        if (report is null)
            return (reply, changed);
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
        return (reply, changed);
    }

    private sealed record Load(int SpaceBought, int InMain, int InTransit, long? SentCities, long? SentChanged);

    private static int Int(object value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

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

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

    /// <summary>
    /// Most checks find nothing decided: they stay the one read that checked the token, no write, and one round
    /// trip (the token, the player's auctions, the map's state and the open lobbies go together).
    /// </summary>
    private static async Task<Reading> Check(ApiContext c, IStoreSession s)
    {
        var services = c.Services;
        var nowMs = services.Clock.NowMs;
        var queued = AuctionBook.QueueUnreported(s, c.UserId);
        var parts = QueueParts(s, c.UserId, nowMs);
        await s.SendAsync();
        var user = c.Player;
        var (unreported, lobbies) = await StatesAsync(s, services, user, queued, parts, nowMs);
        var ended = unreported.Where(a => a.Ended).ToList();
        if (ended.Count > 0)
            return new Reading(null, _ => SettleAndReportAsync(services, user.Id, ended));
        var (reply, changed) = Build(services, user, null, unreported, lobbies, parts, nowMs);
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
            await services.Store.WriteAsync(s => AuctionBook.SettleAsync(s, services, state.Row.Id, services.Clock.NowMs)).ConfigureAwait(false);
        return await services.Store.WriteAsync(async s =>
        {
            var nowMs = services.Clock.NowMs;
            var queued = AuctionBook.QueueUnreported(s, userId);
            // Settling moved the wallet: the row is read again here.
            var users = s.Queue($"SELECT {UserRow.Columns} FROM users WHERE id = @u", UserRow.Read, ("@u", userId));
            var parts = QueueParts(s, userId, nowMs);
            await s.SendAsync();
            var user = users.Value[0];
            var (unreported, lobbies) = await StatesAsync(s, services, user, queued, parts, nowMs);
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
            var (reply, changed) = Build(services, user, report, unreported, lobbies, parts, nowMs);
            if (changed is { } fingerprint)
                await SentCities.RecordAsync(s, userId, fingerprint, nowMs / 1000);
            return (ResultClass)reply;
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The player's unreported auctions, and the open lobbies of the cities open to them, built together: what of
    /// them is not kept yet is read in one round trip for all.
    /// </summary>
    private static async Task<(List<AuctionState> Unreported, List<AuctionState> Lobbies)> StatesAsync(IStoreSession s, GameServices services,
        UserRow user, QueuedAuctions queued, Parts parts, long nowMs)
    {
        var content = services.Content;
        var level = content.LevelFor(user.Experience);
        var bought = parts.Bought.Value.ToHashSet();
        var cities = content.Cities.Where(c => c.Type == CityType.Multiplayer && CityView.IsOpen(c, level, bought)).Select(c => c.Id).ToHashSet();
        var unreported = queued.Value;
        var lobbies = parts.Lobbies.Value.Where(l => cities.Contains(l.Row.CityId)).ToList();
        var states = await AuctionState.AllAsync(s, services, [.. unreported, .. lobbies], nowMs);
        return (states[..unreported.Count], states[unreported.Count..]);
    }

    /// <summary>The rest of a reply's reads, all keyed on the player and the moment, queued to go with the first ones.</summary>
    private sealed record Parts(Queued<List<int>> Bought, Queued<List<Load>> Load, QueuedAuctions Lobbies);

    private static Parts QueueParts(IStoreSession s, int userId, long nowMs)
    {
        var now = nowMs / 1000;
        // The silo's room, what it holds and what is on the way, and the map the game was last sent, in one statement.
        var load = s.Queue("""
            SELECT u.space_bought,
                (SELECT COUNT(*) FROM warehouse w WHERE w.user_id = u.id AND w.locked = @main),
                (SELECT COUNT(*) FROM warehouse w WHERE w.user_id = u.id AND w.available_at > @now),
                v.fingerprint, v.changed_at
            FROM users u LEFT JOIN city_views v ON v.user_id = u.id WHERE u.id = @u
            """, r => new Load(Int(r.GetValue(0)), Int(r.GetValue(1)), Int(r.GetValue(2)),
                r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4)), ("@main", Silos.Main), ("@now", now), ("@u", userId));
        const string open = "a.multiplayer = 1 AND a.start_at = 0 AND a.lobby_deadline > @now";
        var lobbies = new QueuedAuctions(
            s.Queue($"SELECT {AuctionRow.Columns} FROM auctions a WHERE {open} ORDER BY a.id", AuctionRow.Read, ("@now", now)),
            AuctionState.QueuePlayers(s, $"p.auction_id IN (SELECT a.id FROM auctions a WHERE {open})", ("@now", now)));
        return new Parts(CityView.QueueBoughtCities(s, userId), load, lobbies);
    }

    /// <summary>The reply, and the fingerprint of its list of places when that list is news to the game (to be recorded as sent).</summary>
    private static (AuctionCartResult Reply, long? Changed) Build(GameServices services, UserRow user, AuctionState? report,
        List<AuctionState> unreported, List<AuctionState> lobbies, Parts parts, long nowMs)
    {
        var content = services.Content;
        var userId = user.Id;
        var pocket = Wallet.Of(user, content);
        var bought = parts.Bought.Value.ToHashSet();
        var now = nowMs / 1000;
        var car = content.Car(user.CarId);
        var load = parts.Load.Value[0];
        var map = CityView.For(content, pocket.Level, bought, AuctionBook.RunningEnds(unreported));
        var fingerprint = SentCities.Fingerprint(map);
        // The open lobbies, then the player's own multiplayer auctions still running.
        var multi = lobbies.Concat(unreported.Where(a => a.Row.Multiplayer && !a.Ended && lobbies.All(l => l.Row.Id != a.Row.Id)))
            .Select(a => AuctionBook.ToData(a, services, userId, pocket.Level, [], withItems: false));
        var reply = new AuctionCartResult
        {
            Pocket = pocket,
            Cities = SentCities.MustSend(fingerprint, load.SentCities, load.SentChanged, now) ? map : [],
            MultiAuctions = [.. multi],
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
}

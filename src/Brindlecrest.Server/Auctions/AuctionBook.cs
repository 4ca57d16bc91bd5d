using System.Security.Cryptography;
using Brindlecrest.Server.Content;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Leaderboards;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Auctions;

/// <summary>Creating, reading and settling auctions.</summary>
public static class AuctionBook
{
    public const int HiddenSlotLevelStep = 7;

    // Draws of a newcomer's first garage: enough for any city whose goods can fill a car with a cashing's worth at all.
    private const int NewcomerDraws = 200;

    /// <summary>The player's auctions whose outcome has not been reported to them yet.</summary>
    public static async Task<List<AuctionState>> UnreportedAsync(IStoreSession s, GameServices services, int userId, long nowMs)
    {
        var queued = QueueUnreported(s, userId);
        await s.SendAsync();
        return await AuctionState.AllAsync(s, services, queued.Value, nowMs);
    }

    /// <summary>Queues the reads of the player's unreported auctions: their rows and their players.</summary>
    public static QueuedAuctions QueueUnreported(IStoreSession s, int userId) => new(
        s.Queue($"""
            SELECT {AuctionRow.Columns} FROM auction_players p JOIN auctions a ON a.id = p.auction_id
            WHERE p.user_id = @u AND p.reported = 0 ORDER BY a.id
            """, AuctionRow.Read, ("@u", userId)),
        AuctionState.QueuePlayers(s, "p.auction_id IN (SELECT mine.auction_id FROM auction_players mine WHERE mine.user_id = @u AND mine.reported = 0)", ("@u", userId)));

    /// <summary>Per city, the end of the player's auction running there (for a lobby: when it starts at the latest).</summary>
    public static async Task<Dictionary<int, long>> RunningEndsAsync(IStoreSession s, GameServices services, int userId) =>
        RunningEnds(await UnreportedAsync(s, services, userId, services.Clock.NowMs));

    public static Dictionary<int, long> RunningEnds(IEnumerable<AuctionState> unreported)
    {
        var ends = new Dictionary<int, long>();
        foreach (var state in unreported.Where(a => !a.Ended))
            ends[state.Row.CityId] = Math.Max(ends.GetValueOrDefault(state.Row.CityId), state.EndSeconds);
        return ends;
    }

    public static async Task<int> CreateSingleAsync(IStoreSession s, GameServices services, CityDef city, int userId)
    {
        var now = services.Clock.NowSeconds;
        var seed = NewSeed(services);
        if (await AuctionState.IsNewcomerAsync(s, userId, int.MaxValue))
            seed = NewcomerSeed(services.Content, city, seed);
        var duration = SeededRandom.Range(seed, services.Content.Setting("AUCTION_MIN_SECONDS"), services.Content.Setting("AUCTION_MAX_SECONDS"), 6);
        var id = (int)await s.InsertAsync("""
            INSERT INTO auctions (city_id, multiplayer, seed, created_at, start_at, duration, lobby_deadline, run_standings)
            VALUES (@c, 0, @seed, @now, @now, @d, 0, '')
            """, ("@c", city.Id), ("@seed", seed), ("@now", now), ("@d", duration));
        await FillGarageAsync(s, services.Content, city, id, seed);
        await JoinAsync(s, id, userId, now);
        return id;
    }

    public static async Task<int> CreateLobbyAsync(IStoreSession s, GameServices services, CityDef city, int userId)
    {
        var now = services.Clock.NowSeconds;
        var seed = NewSeed(services);
        var duration = SeededRandom.Range(seed, services.Content.Setting("AUCTION_MIN_SECONDS"), services.Content.Setting("AUCTION_MAX_SECONDS"), 6);
        var id = (int)await s.InsertAsync("""
            INSERT INTO auctions (city_id, multiplayer, seed, created_at, start_at, duration, lobby_deadline, run_standings)
            VALUES (@c, 1, @seed, @now, 0, @d, @deadline, '')
            """, ("@c", city.Id), ("@seed", seed), ("@now", now), ("@d", duration), ("@deadline", now + services.Content.Setting("MULTI_LOBBY_SECONDS")));
        await FillGarageAsync(s, services.Content, city, id, seed);
        await JoinAsync(s, id, userId, now);
        return id;
    }

    public static Task JoinAsync(IStoreSession s, int auctionId, int userId, long now) =>
        s.ExecuteAsync("INSERT INTO auction_players (auction_id, user_id, joined_at) VALUES (@a, @u, @now)", ("@a", auctionId), ("@u", userId), ("@now", now));

    /// <summary>
    /// Decides an ended auction once, in its own write: the winner keeps paying the dollars held for the bid, every
    /// other player gets the held dollars back, everyone who bid gains experience. Returns false when it was already
    /// settled or has not ended.
    /// </summary>
    public static async Task<bool> SettleAsync(IStoreSession s, GameServices services, int auctionId, long nowMs)
    {
        // A bid holds the auction's row while it reads and adds to it, so once the row is held here the state read
        // next has every bid, and a late bid's extension of the end is not missed.
        await s.LockRowsAsync("auctions", auctionId);
        var content = services.Content;
        var state = await AuctionState.LoadAsync(s, services, auctionId, nowMs);
        if (state is not { Ended: true, Row.Settled: false })
            return false;
        var snapshot = state.Snapshot!;
        var winner = snapshot.Highest > 0 ? snapshot.LeaderId : 0;
        // The flag decides, whoever else is settling the same auction on another instance.
        var decided = await s.ExecuteAsync("""
            UPDATE auctions SET settled = 1, winner_id = @w, price = @p, end_at = @end WHERE id = @id AND settled = 0
            """, ("@w", winner), ("@p", snapshot.Highest), ("@end", snapshot.EndMs / 1000), ("@id", auctionId));
        if (decided == 0)
            return false;
        var players = state.Players.Select(p => p.UserId).Order().ToArray();
        await s.LockRowsAsync("users", [.. players.Select(id => (long)id)]);
        var now = nowMs / 1000;
        foreach (var userId in players)
        {
            var total = snapshot.Standings.TryGetValue(userId, out var standing) ? standing.Total : 0;
            if (userId == winner)
            {
                await s.ExecuteAsync("UPDATE auction_players SET won = 1 WHERE auction_id = @a AND user_id = @u", ("@a", auctionId), ("@u", userId));
                await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.AuctionWon, experience: content.Setting("EXP_AUCTION_WON"), refId: auctionId);
                await Rankings.CountWinAsync(s, userId);
                await Counters.AddAsync(s, userId, Counters.AuctionsWon);
            }
            else if (total > 0)
            {
                await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.BidRefund, dollars: total, refId: auctionId);
                await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.AuctionPlayed, experience: content.Setting("EXP_AUCTION_PLAYED"), refId: auctionId);
            }
            await Counters.AddAsync(s, userId, Counters.AuctionsPlayed);
        }
        return true;
    }

    public static async Task<HashSet<int>> UnlocksAsync(IStoreSession s, int auctionId, int userId)
    {
        var unlocks = QueueUnlocks(s, auctionId, userId);
        await s.SendAsync();
        return [.. unlocks.Value];
    }

    public static Queued<List<int>> QueueUnlocks(IStoreSession s, int auctionId, int userId) =>
        s.Queue("SELECT item_id FROM auction_unlocks WHERE auction_id = @a AND user_id = @u", r => r.GetInt32(0), ("@a", auctionId), ("@u", userId));

    /// <summary>The auction as one player sees it: values of the slots hidden from them are not sent.</summary>
    public static AuctionData ToData(AuctionState state, GameServices services, int userId, int level, HashSet<int> unlocks, bool withItems = true)
    {
        var snapshot = state.Snapshot;
        var now = services.Clock.NowSeconds;
        var users = new List<AuctionUser>();
        foreach (var p in state.Players)
        {
            users.Add(new AuctionUser
            {
                Id = p.UserId,
                Name = p.Name,
                Bids = snapshot?.Standings.GetValueOrDefault(p.UserId)?.Total ?? 0,
                MemeId = p.MemeUntil > now ? p.MemeId : -1,
                MemeDate = GameClock.ToWire(p.MemeUntil),
            });
        }
        foreach (var bot in state.Bots)
            users.Add(new AuctionUser { Id = bot.Id, Name = bot.Name, Bids = snapshot?.Standings[bot.Id].Total ?? 0, MemeId = -1, MemeDate = DateTime.MinValue });
        var start = state.Row.EffectiveStart(state.NowSeconds);
        return new AuctionData
        {
            Auction = new Auction
            {
                Id = state.Row.Id,
                CityId = state.Row.CityId,
                WinnerUserId = state.Row.Settled ? state.Row.WinnerId : 0,
                StartDate = GameClock.ToWire(start),
                EndDate = GameClock.ToWire(state.EndSeconds),
                ServerTime = GameClock.ToWire(now),
                Type = state.Row.Multiplayer ? "multiplayer" : "singleplayer",
                Cost = snapshot?.Highest ?? 0,
                Users = users.Count,
            },
            Users = users,
            Bids = new Bids
            {
                Total = snapshot?.Highest ?? 0,
                MyBids = snapshot?.Standings.GetValueOrDefault(userId)?.Total ?? 0,
            },
            Items = withItems ? [.. state.Items.Select(i => ItemView(services.Content, i, Visible(i, level, unlocks), unlocks.Contains(i.ItemId)))] : [],
        };
    }

    public static bool Visible(AuctionItemRow item, int level, HashSet<int> unlocks) =>
        item.Slot == 0 || unlocks.Contains(item.ItemId) || (item.Slot < HiddenSlotLevelStep && level / HiddenSlotLevelStep >= item.Slot);

    public static Item ItemView(GameContent content, AuctionItemRow row, bool visible, bool unlocked)
    {
        var def = content.Item(row.ItemId);
        return new Item
        {
            Id = row.ItemId,
            Name = def?.Name ?? "",
            ImageName = def?.ImageName ?? "",
            Dollars = visible ? row.Dollars : 0,
            FrequencyAppearance = def?.FrequencyAppearance ?? 0,
            Category = def?.Category ?? 0,
            Unlocked = unlocked ? 1 : 0,
            InCollection = def?.InCollection == true ? 1 : 0,
        };
    }

    public static Item ItemView(ItemDef def) => new()
    {
        Id = def.Id,
        Name = def.Name,
        ImageName = def.ImageName,
        Dollars = def.Dollars,
        FrequencyAppearance = def.FrequencyAppearance,
        Category = def.Category,
        InCollection = def.InCollection ? 1 : 0,
    };

    private static long NewSeed(GameServices services) =>
        services.Options.SeedSource?.Invoke() ?? (long)(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) >> 1);

    /// <summary>6 to 10 different items from the city's pool, rarer ones less often, each worth a little more or less than usual.</summary>
    private static async Task FillGarageAsync(IStoreSession s, GameContent content, CityDef city, int auctionId, long seed)
    {
        var goods = DrawGarage(content, city, seed);
        for (var slot = 0; slot < goods.Count; slot++)
            await s.ExecuteAsync("INSERT INTO auction_items (auction_id, slot, item_id, dollars) VALUES (@a, @s, @i, @d)",
                ("@a", auctionId), ("@s", slot), ("@i", goods[slot].ItemId), ("@d", goods[slot].Dollars));
    }

    /// <summary>The garage's goods in slot order, as the seed draws them from the city's items.</summary>
    public static List<(int ItemId, int Dollars)> DrawGarage(GameContent content, CityDef city, long seed)
    {
        var pool = city.Items.Select(id => content.Item(id)!).ToList();
        var count = Math.Min(pool.Count, SeededRandom.Range(seed, 6, 10, 7));
        var goods = new List<(int, int)>(count);
        for (var slot = 0; slot < count; slot++)
        {
            var total = pool.Sum(i => (long)i.FrequencyAppearance);
            var pick = (long)(SeededRandom.Unit(seed, 8, slot) * total);
            var index = 0;
            while (pick >= pool[index].FrequencyAppearance)
            {
                pick -= pool[index].FrequencyAppearance;
                index++;
            }
            var item = pool[index];
            pool.RemoveAt(index);
            goods.Add((item.Id, Math.Max(1, (int)Math.Round(item.Dollars * (0.8 + 0.4 * SeededRandom.Unit(seed, 9, slot))))));
        }
        return goods;
    }

    /// <summary>
    /// A newcomer's first garage, drawn again from the next seeds until the goods of its first car-load (the slots the
    /// tutorial has ticked) are worth a cashing: the lesson ends at the shop's first cashing.
    /// </summary>
    public static long NewcomerSeed(GameContent content, CityDef city, long seed)
    {
        var load = content.StartCar.VehicleLoadCapacity;
        var least = content.Setting("MIN_SINGLE_CASH");
        for (var attempt = 1; attempt <= NewcomerDraws && DrawGarage(content, city, seed).Take(load).Sum(g => g.Dollars) < least; attempt++)
            seed = (long)SeededRandom.Mix(seed, 10, attempt);
        return seed;
    }
}

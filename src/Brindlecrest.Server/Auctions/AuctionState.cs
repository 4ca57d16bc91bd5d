using Brindlecrest.Server.Content;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Auctions;

/// <summary>Everything stored about one auction, and what follows from it at a given moment.</summary>
public sealed class AuctionState
{
    private readonly AuctionSimulator? _run;

    private AuctionState(AuctionRow row, List<AuctionPlayer> players, List<AuctionItemRow> items, List<Bot> bots, AuctionSimulator? run, long nowMs)
    {
        Row = row;
        Players = players;
        Items = items;
        Bots = bots;
        _run = run;
        Snapshot = run?.At(nowMs);
        NowSeconds = nowMs / 1000;
    }

    public AuctionRow Row { get; }
    public List<AuctionPlayer> Players { get; }
    public List<AuctionItemRow> Items { get; }
    public List<Bot> Bots { get; }

    /// <summary>None while the auction is still a lobby.</summary>
    public AuctionSnapshot? Snapshot { get; }

    public long NowSeconds { get; }

    public bool IsLobby => Snapshot is null;

    public bool Ended => Snapshot?.Ended ?? false;

    /// <summary>The end of bidding, or for a lobby the moment it starts at the latest.</summary>
    public long EndSeconds => Snapshot is { } snap ? snap.EndMs / 1000 : Row.LobbyDeadline;

    public bool HasPlayer(int userId) => Players.Any(p => p.UserId == userId);

    public int Worth => Items.Sum(i => i.Dollars);

    public static async Task<AuctionState?> LoadAsync(IStoreSession s, GameServices services, int auctionId, long nowMs)
    {
        var queued = Queue(s, auctionId);
        await s.SendAsync();
        return await OneAsync(s, services, queued, nowMs);
    }

    /// <summary>Queues the reads of the auction's changing part: its row and its players.</summary>
    public static QueuedAuctions Queue(IStoreSession s, int auctionId) => new(
        s.Queue($"SELECT {AuctionRow.Columns} FROM auctions a WHERE a.id = @id", AuctionRow.Read, ("@id", auctionId)),
        QueuePlayers(s, "p.auction_id = @a", ("@a", auctionId)));

    /// <summary>The players of the auctions that <paramref name="where"/> picks (on auction_players p), each with the auction's id.</summary>
    public static Queued<List<(int Auction, AuctionPlayer Player)>> QueuePlayers(IStoreSession s, string where, params (string Name, object? Value)[] args) =>
        s.Queue($"""
            SELECT p.auction_id, p.user_id, u.name, p.joined_at, p.meme_id, p.meme_until
            FROM auction_players p JOIN users u ON u.id = p.user_id
            WHERE {where} ORDER BY p.auction_id, p.joined_at, p.user_id
            """, r => (r.GetInt32(0), new AuctionPlayer(r.GetInt32(1), r.GetString(2), r.GetInt64(3), r.GetInt32(4), r.GetInt64(5))), args);

    /// <summary>The auction queued by <see cref="Queue"/> once it was sent; null when there is none.</summary>
    public static async Task<AuctionState?> OneAsync(IStoreSession s, GameServices services, QueuedAuctions queued, long nowMs) =>
        (await AllAsync(s, services, queued.Value, nowMs)).FirstOrDefault();

    /// <summary>
    /// The states of these auctions. Their fixed parts come from <see cref="GameServices.AuctionGoods"/>; those not
    /// kept yet, and the bids of auctions from before standings were kept, are read together in one more round trip.
    /// </summary>
    public static async Task<List<AuctionState>> AllAsync(IStoreSession s, GameServices services, IReadOnlyList<(AuctionRow Row, List<AuctionPlayer> Players)> auctions, long nowMs)
    {
        var nowSeconds = nowMs / 1000;
        var goods = services.AuctionGoods;
        var known = new Dictionary<int, AuctionFixed>();
        var missing = new List<(int Auction, Queued<List<AuctionItemRow>> Items, Queued<List<long>>? Earlier)>();
        var bids = new Dictionary<int, Queued<List<HumanBid>>>();
        foreach (var (row, players) in auctions)
        {
            if (goods.TryGet(row.Id, out var kept))
                known[row.Id] = kept;
            else
            {
                var items = s.Queue("SELECT slot, item_id, dollars FROM auction_items WHERE auction_id = @a ORDER BY slot",
                    r => new AuctionItemRow(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("@a", row.Id));
                missing.Add((row.Id, items, MayBeNewcomersFirst(row, players) ? QueueEarlier(s, players[0].UserId, row.Id) : null));
            }
            if (row.Replayed && row.EffectiveStart(nowSeconds) != 0)
                bids[row.Id] = s.Queue("SELECT user_id, at_ms, amount FROM bids WHERE auction_id = @a AND at_ms <= @now ORDER BY at_ms, id",
                    r => new HumanBid(r.GetInt32(0), r.GetInt64(1), r.GetInt32(2)), ("@a", row.Id), ("@now", nowMs));
        }
        await s.SendAsync();
        foreach (var (auction, items, earlier) in missing)
        {
            known[auction] = new AuctionFixed(items.Value, earlier is not null && earlier.Value.Count == 0);
            goods.Keep(s, auction, known[auction]);
        }
        return [.. auctions.Select(a => Of(services.Content, a.Row, a.Players, known[a.Row.Id], bids.GetValueOrDefault(a.Row.Id)?.Value, nowMs))];
    }

    private static AuctionState Of(GameContent content, AuctionRow row, List<AuctionPlayer> players, AuctionFixed kept, List<HumanBid>? bids, long nowMs)
    {
        var start = row.EffectiveStart(nowMs / 1000);
        if (start == 0)
            return new AuctionState(row, players, kept.Items, [], null, nowMs);
        var bots = MakeBots(content, row, players.Count, kept.Items.Sum(i => i.Dollars));
        if (kept.NewcomersFirst)
            bots = ForNewcomer(content, bots, kept.Items);
        var run = new AuctionSimulator(row.Seed, start, start + row.Duration, bots, row.Standing);
        foreach (var bid in bids ?? [])
            run.Bid(bid);
        return new AuctionState(row, players, kept.Items, bots, run, nowMs);
    }

    /// <summary>
    /// Adds a player's bid (its dollars already held): stored with the others, and the standing it leads to kept in
    /// the auction's row, which the caller holds (both queued). The auction as it stands afterwards.
    /// </summary>
    public AuctionState Bid(IStoreSession s, HumanBid bid)
    {
        // Both go with the caller's next statement: nothing read here depends on them.
        s.QueueChange("INSERT INTO bids (auction_id, user_id, at_ms, amount) VALUES (@a, @u, @at, @amount)",
            ("@a", Row.Id), ("@u", bid.UserId), ("@at", bid.AtMs), ("@amount", bid.Amount));
        _run!.Bid(bid);
        var standing = _run.Save();
        s.QueueChange("""
            UPDATE auctions SET run_tick = @t, run_end_ms = @end, run_highest = @h, run_leader = @l, run_standings = @s WHERE id = @a
            """, ("@t", standing.NextTick), ("@end", standing.EndMs), ("@h", standing.Highest), ("@l", standing.LeaderId), ("@s", standing.Standings), ("@a", Row.Id));
        return new AuctionState(Row with { Standing = standing, Replayed = false }, Players, Items, Bots, _run, bid.AtMs);
    }

    /// <summary>
    /// A player's very first auction, alone in a single-player city, is the tutorial's lesson. Earlier auctions never
    /// gain players and a single-player auction's one player is there from its start, so every reading gives the same
    /// answer.
    /// </summary>
    private static bool MayBeNewcomersFirst(AuctionRow row, List<AuctionPlayer> players) => !row.Multiplayer && players.Count == 1;

    /// <summary>Whether the player joined no auction before the one numbered <paramref name="auctionId"/>.</summary>
    public static async Task<bool> IsNewcomerAsync(IStoreSession s, int userId, int auctionId)
    {
        var earlier = QueueEarlier(s, userId, auctionId);
        await s.SendAsync();
        return earlier.Value.Count == 0;
    }

    // One earlier row at most, so the cost does not grow with the player's history.
    private static Queued<List<long>> QueueEarlier(IStoreSession s, int userId, int auctionId) =>
        s.Queue("SELECT 1 FROM auction_players WHERE user_id = @u AND auction_id < @a LIMIT 1", r => 1L, ("@u", userId), ("@a", auctionId));

    /// <summary>The share of a first car-load's worth the computer bidders go to in a newcomer's first auction.</summary>
    public const double NewcomerValuationShare = 0.25;

    /// <summary>
    /// In a newcomer's first auction the computer bidders drop out early: none goes past a quarter of what the
    /// garage's cheapest first car-load is worth, so a newcomer who bids whenever outbid wins, and any load packed
    /// is worth more than the price.
    /// </summary>
    public static List<Bot> ForNewcomer(GameContent content, List<Bot> bots, List<AuctionItemRow> items)
    {
        var load = items.Select(i => i.Dollars).Order().Take(content.StartCar.VehicleLoadCapacity).Sum();
        var cap = (int)(load * NewcomerValuationShare);
        return [.. bots.Select(b => b with { Valuation = Math.Min(b.Valuation, cap) })];
    }

    /// <summary>
    /// The computer bidders follow from the seed. A multiplayer auction that started short of players
    /// gets enough of them to fill the table, and always at least one more than the table needs. Each values the
    /// garage at BOT_VALUE_MIN to BOT_VALUE_MAX percent of its worth.
    /// </summary>
    public static List<Bot> MakeBots(GameContent content, AuctionRow row, int humans, int worth)
    {
        var count = SeededRandom.Range(row.Seed, 2, 5, 1);
        if (row.Multiplayer)
            count = Math.Clamp(Math.Max(count, content.Setting("MULTI_PLAYERS") + 1 - humans), 1, 10);
        var ids = Enumerable.Range(1, 10).OrderBy(i => SeededRandom.Mix(row.Seed, 2, i)).Take(count).ToList();
        var names = content.BotNames;
        double valueMin = content.Setting("BOT_VALUE_MIN"), valueMax = content.Setting("BOT_VALUE_MAX");
        var bots = new List<Bot>(count);
        var usedNames = new HashSet<int>();
        for (var k = 0; k < count; k++)
        {
            var nameIndex = SeededRandom.Range(row.Seed, 0, names.Count - 1, 3, k);
            while (!usedNames.Add(nameIndex))
                nameIndex = (nameIndex + 1) % names.Count;
            var valuation = (int)(worth * (valueMin + (valueMax - valueMin) * SeededRandom.Unit(row.Seed, 4, k)) / 100);
            var eagerness = 0.12 + 0.18 * SeededRandom.Unit(row.Seed, 5, k);
            bots.Add(new Bot(-ids[k], names[nameIndex], valuation, eagerness));
        }
        return bots;
    }
}

/// <summary>Auctions' rows and their players, queued together; paired up once sent.</summary>
public sealed class QueuedAuctions(Queued<List<AuctionRow>> rows, Queued<List<(int Auction, AuctionPlayer Player)>> players)
{
    public List<(AuctionRow Row, List<AuctionPlayer> Players)> Value
    {
        get
        {
            var byAuction = players.Value.ToLookup(p => p.Auction, p => p.Player);
            return [.. rows.Value.Select(r => (r, byAuction[r.Id].ToList()))];
        }
    }
}

using System.Globalization;

namespace Brindlecrest.Server.Auctions;

/// <summary>A computer bidder: who it is, how much the garage is worth to it, how keen it is.</summary>
public sealed record Bot(int Id, string Name, int Valuation, double Eagerness);

public sealed record HumanBid(int UserId, long AtMs, int Amount);

/// <summary>One bidder's standing: current total bid and when it was reached (earlier wins a tie).</summary>
public sealed class Standing(int id)
{
    public int Id { get; } = id;
    public int Total { get; set; }
    public long ReachedAtMs { get; set; } = long.MaxValue;
}

/// <summary>The auction as it stands at one moment.</summary>
public sealed record AuctionSnapshot(long EndMs, bool Ended, int Highest, int LeaderId, IReadOnlyDictionary<int, Standing> Standings);

/// <summary>
/// What the bidding of an auction has come to at one moment, as kept in the auction's row: the next computer-bidder
/// tick to play, the end as extended so far, the highest total and its bidder, and every bidder's standing
/// ("id:total:reachedAtMs", comma-separated).
/// </summary>
public sealed record AuctionStanding(int NextTick, long EndMs, int Highest, int LeaderId, string Standings);

/// <summary>
/// Plays an auction from its start: the players' bids as they come and, once a second, the computer bidders' moves,
/// which follow from the seed alone, so any reader at any time computes the same state. It goes on from a saved
/// <see cref="AuctionStanding"/> as well as from the start: a read plays only the ticks since the last bid, whatever
/// the number of bids. A computer bidder goes only part of the way to its valuation early on and all the way at the
/// end, so the price climbs through the whole auction and the last seconds decide it. A bid close to the end pushes
/// the end back a little, never beyond a cap.
/// </summary>
public sealed class AuctionSimulator
{
    public const int ExtendWindowSeconds = 10;
    public const int MaxExtensionSeconds = 30;
    private const int FinalRushSeconds = 8;

    // The client closes its auction screen when less than a second is left; a computer bid must come
    // early enough for the next once-a-second poll to show the extended end before that.
    private const int LastBotBidSeconds = 2;

    private readonly long _seed;
    private readonly long _startSeconds;
    private readonly long _originalEndSeconds;
    private readonly IReadOnlyList<Bot> _bots;
    private readonly Dictionary<int, Standing> _standings = [];
    private int _nextTick = 1;
    private long _endMs;
    private int _highest;
    private int _leader;

    /// <summary>The auction at its start, or where <paramref name="saved"/> left it.</summary>
    public AuctionSimulator(long seed, long startSeconds, long originalEndSeconds, IReadOnlyList<Bot> bots, AuctionStanding? saved = null)
    {
        (_seed, _startSeconds, _originalEndSeconds, _bots) = (seed, startSeconds, originalEndSeconds, bots);
        _endMs = originalEndSeconds * 1000;
        foreach (var bot in bots)
            _standings[bot.Id] = new Standing(bot.Id);
        if (saved is null)
            return;
        (_nextTick, _endMs, _highest, _leader) = (saved.NextTick, saved.EndMs, saved.Highest, saved.LeaderId);
        foreach (var entry in saved.Standings.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            var id = int.Parse(parts[0], CultureInfo.InvariantCulture);
            _standings[id] = new Standing(id) { Total = int.Parse(parts[1], CultureInfo.InvariantCulture), ReachedAtMs = long.Parse(parts[2], CultureInfo.InvariantCulture) };
        }
    }

    /// <summary>Plays on to the bid's moment and adds it; a bid after the end counts for nothing.</summary>
    public void Bid(HumanBid bid)
    {
        // A player's bid comes before a tick at the same moment only when strictly earlier.
        PlayTicksTo(bid.AtMs);
        if (bid.AtMs >= _endMs)
            return;
        var standing = _standings.TryGetValue(bid.UserId, out var known) ? known : _standings[bid.UserId] = new Standing(bid.UserId);
        Apply(standing, standing.Total + bid.Amount, bid.AtMs);
    }

    /// <summary>The auction as it stands at <paramref name="nowMs"/> (played on to then).</summary>
    public AuctionSnapshot At(long nowMs)
    {
        PlayTicksTo(nowMs);
        return new AuctionSnapshot(_endMs, nowMs >= _endMs, _highest, _leader, _standings);
    }

    public AuctionStanding Save() => new(_nextTick, _endMs, _highest, _leader,
        string.Join(",", _standings.Values.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Id}:{s.Total}:{s.ReachedAtMs}"))));

    private void PlayTicksTo(long untilMs)
    {
        for (; ; _nextTick++)
        {
            var tickMs = (_startSeconds + _nextTick) * 1000;
            if (tickMs >= _endMs || tickMs > untilMs)
                return;
            BotsMove(_nextTick, tickMs);
        }
    }

    private void BotsMove(int tick, long tickMs)
    {
        if (_bots.Count == 0)
            return;
        var remaining = _endMs - tickMs;
        if (remaining < LastBotBidSeconds * 1000)
            return;
        var rush = remaining <= FinalRushSeconds * 1000;
        var progress = Math.Clamp((tickMs / 1000.0 - _startSeconds) / Math.Max(1, _originalEndSeconds - _startSeconds), 0, 1);
        for (var k = 0; k < _bots.Count; k++)
        {
            var bot = _bots[(tick + k) % _bots.Count];
            if (_leader == bot.Id)
                continue;
            if (SeededRandom.Unit(_seed, bot.Id, tick) >= (rush ? 0.55 : bot.Eagerness))
                continue;
            var limit = rush ? bot.Valuation : (int)(bot.Valuation * Math.Min(1, 0.3 + 0.7 * progress));
            var jumps = _highest * 3 < limit ? SeededRandom.Range(_seed, 1, 3, bot.Id, tick) : 1;
            var target = _highest + BidStep.For(_highest) * jumps;
            if (target > limit)
                target = _highest + BidStep.For(_highest);
            if (target > limit)
                continue;
            Apply(_standings[bot.Id], target, tickMs);
            return;
        }
    }

    private void Apply(Standing standing, int total, long atMs)
    {
        standing.Total = total;
        standing.ReachedAtMs = atMs;
        if (total > _highest)
        {
            _highest = total;
            _leader = standing.Id;
        }
        if (_endMs - atMs < ExtendWindowSeconds * 1000)
        {
            var extended = (atMs + 999) / 1000 * 1000 + ExtendWindowSeconds * 1000;
            _endMs = Math.Max(_endMs, Math.Min(extended, (_originalEndSeconds + MaxExtensionSeconds) * 1000));
        }
    }
}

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
/// Replays an auction from its start: the players' stored bids and, once a second, the computer
/// bidders' moves, which follow from the seed alone. Nothing is stored about the computer bidders,
/// so any reader at any time computes the same state. A computer bidder goes only part of the way to
/// its valuation early on and all the way at the end, so the price climbs through the whole auction
/// and the last seconds decide it. A bid close to the end pushes the end back a little, never beyond a cap.
/// </summary>
public static class AuctionSimulator
{
    public const int ExtendWindowSeconds = 10;
    public const int MaxExtensionSeconds = 30;
    private const int FinalRushSeconds = 8;

    // The client closes its auction screen when less than a second is left; a computer bid must come
    // early enough for the next once-a-second poll to show the extended end before that.
    private const int LastBotBidSeconds = 2;

    public static AuctionSnapshot Run(long seed, long startSeconds, long originalEndSeconds, IReadOnlyList<Bot> bots, IReadOnlyList<HumanBid> bids, long nowMs)
    {
        var standings = new Dictionary<int, Standing>();
        foreach (var bot in bots)
            standings[bot.Id] = new Standing(bot.Id);
        foreach (var bid in bids)
            standings.TryAdd(bid.UserId, new Standing(bid.UserId));

        var endMs = originalEndSeconds * 1000;
        var capMs = (originalEndSeconds + MaxExtensionSeconds) * 1000;
        var highest = 0;
        var leader = 0;
        var next = 0;
        for (var tick = 1; ; tick++)
        {
            var tickMs = (startSeconds + tick) * 1000;
            // Player bids come before a tick at the same moment only when strictly earlier.
            while (next < bids.Count && bids[next].AtMs < tickMs && bids[next].AtMs < endMs && bids[next].AtMs <= nowMs)
            {
                var bid = bids[next++];
                Apply(standings[bid.UserId], standings[bid.UserId].Total + bid.Amount, bid.AtMs);
            }
            if (tickMs >= endMs || tickMs > nowMs)
                break;
            BotsMove(tick, tickMs);
        }
        return new AuctionSnapshot(endMs, nowMs >= endMs, highest, leader, standings);

        void BotsMove(int tick, long tickMs)
        {
            if (bots.Count == 0)
                return;
            var remaining = endMs - tickMs;
            if (remaining < LastBotBidSeconds * 1000)
                return;
            var rush = remaining <= FinalRushSeconds * 1000;
            var progress = Math.Clamp((tickMs / 1000.0 - startSeconds) / Math.Max(1, originalEndSeconds - startSeconds), 0, 1);
            for (var k = 0; k < bots.Count; k++)
            {
                var bot = bots[(tick + k) % bots.Count];
                if (leader == bot.Id)
                    continue;
                if (SeededRandom.Unit(seed, bot.Id, tick) >= (rush ? 0.55 : bot.Eagerness))
                    continue;
                var limit = rush ? bot.Valuation : (int)(bot.Valuation * Math.Min(1, 0.3 + 0.7 * progress));
                var jumps = highest * 3 < limit ? SeededRandom.Range(seed, 1, 3, bot.Id, tick) : 1;
                var target = highest + BidStep.For(highest) * jumps;
                if (target > limit)
                    target = highest + BidStep.For(highest);
                if (target > limit)
                    continue;
                Apply(standings[bot.Id], target, tickMs);
                return;
            }
        }

        void Apply(Standing standing, int total, long atMs)
        {
            standing.Total = total;
            standing.ReachedAtMs = atMs;
            if (total > highest)
            {
                highest = total;
                leader = standing.Id;
            }
            if (endMs - atMs < ExtendWindowSeconds * 1000)
            {
                var extended = (atMs + 999) / 1000 * 1000 + ExtendWindowSeconds * 1000;
                endMs = Math.Max(endMs, Math.Min(extended, capMs));
            }
        }
    }
}

/*
 * Checks the auction simulation on its own, without a server or a database. A simulator is built
 * from a seed, a start and an end in seconds, and the computer bidders; human bids are then fed in
 * by time, and At reads the auction at a moment in milliseconds. Most tests go through Replay,
 * which plays all bids from the start. The last one also resumes from a saved standing and
 * requires the same outcome as the full replay.
 */
using Brindlecrest.Server.Auctions;

namespace Brindlecrest.Server.Tests;

public sealed class AuctionSimulatorTests
{
    /// <summary>
    /// Seconds, giving an auction of 60 seconds. Bid times and reading moments are in milliseconds,
    /// hence the factors of 1000 below.
    /// </summary>
    private const long Start = 1_000;
    private const long End = 1_060;
    /// <summary>
    /// Computer bidders have negative ids, which keeps them apart from the human ids 5 to 7 used
    /// here. The third value is the valuation, so 800 is the most that any of them may bid.
    /// </summary>
    private static readonly Bot[] Bots = [new(-1, "A", 500, 0.2), new(-2, "B", 800, 0.25), new(-3, "C", 300, 0.15)];

    [Fact]
    public void The_same_seed_and_moment_give_the_same_auction_and_bots_stop_at_their_valuation()
    {
        var a = Replay(7, Start, End, Bots, [], End * 1000 + 40_000);
        var b = Replay(7, Start, End, Bots, [], End * 1000 + 40_000);
        Assert.Equal(a.Highest, b.Highest);
        Assert.Equal(a.LeaderId, b.LeaderId);
        Assert.Equal(a.EndMs, b.EndMs);
        Assert.True(a.Ended);
        // At least 1 proves that somebody bid; 800 is the highest valuation among the bidders.
        Assert.InRange(a.Highest, 1, 800);
        Assert.All(Bots, bot => Assert.True(a.Standings[bot.Id].Total <= bot.Valuation));
    }

    [Fact]
    public void Computer_bidders_hold_back_early_and_never_bid_in_the_last_two_seconds()
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            var third = Replay(seed, Start, End, Bots, [], (Start + 20) * 1000);
            var final = Replay(seed, Start, End, Bots, [], (End + 40) * 1000);
            // A third of the way in, a bidder may have used 0.3 + 0.7 / 3, about 53%, of its
            // valuation. For the valuation of 500 that is about 266.7, plus one dollar of slack.
            Assert.All(Bots, bot => Assert.True(third.Standings[bot.Id].Total <= bot.Valuation * (0.3 + 0.7 / 3) + 1));
            Assert.True(third.Highest < final.Highest, $"seed {seed}: nothing happened after the first third");
            // the last computer bid leaves the client a poll to see the extended end
            Assert.All(Bots, bot => Assert.True(final.Standings[bot.Id].Total == 0 || final.Standings[bot.Id].ReachedAtMs <= final.EndMs - 2000));
        }
    }

    [Fact]
    public void Reading_earlier_never_shows_a_different_past()
    {
        var bids = new[] { new HumanBid(5, Start * 1000 + 10_500, 40) };
        var final = Replay(11, Start, End, Bots, bids, End * 1000 + 40_000);
        // Both readings get the same bid at 10.5 seconds, and this one stops at 30 seconds, so
        // only the later course of the auction may differ.
        var midway = Replay(11, Start, End, Bots, bids, Start * 1000 + 30_000);
        Assert.False(midway.Ended);
        Assert.True(midway.Highest <= final.Highest);
        Assert.Equal(40, midway.Standings[5].Total);
    }

    [Fact]
    public void A_late_bid_extends_the_end_but_never_past_the_cap()
    {
        // The bid arrives at 1,057.5 seconds, but the expected end counts from 1,058: a bid takes
        // effect at the next whole second, and the window is added to that.
        var once = Replay(1, Start, End, [], [new HumanBid(5, End * 1000 - 2_500, 10)], End * 1000 + 60_000);
        Assert.Equal((End - 2 + AuctionSimulator.ExtendWindowSeconds) * 1000, once.EndMs);

        // Twenty bids of 10, from 5 seconds before the end to 71 seconds after it. Each could push
        // the end further, so the cap has to stop them, and a total below 200 shows that some were
        // ignored.
        var bids = Enumerable.Range(0, 20).Select(i => new HumanBid(5, End * 1000 - 5_000 + i * 4_000L, 10)).ToArray();
        var capped = Replay(1, Start, End, [], bids, End * 1000 + 120_000);
        Assert.Equal((End + AuctionSimulator.MaxExtensionSeconds) * 1000, capped.EndMs);
        Assert.True(capped.Standings[5].Total < 200, "bids after the end must not count");
    }

    [Fact]
    public void Equal_bids_go_to_the_earlier_bidder()
    {
        // Both bids fall between the same two whole seconds, so the tie must be settled by more
        // than the second in which they count.
        var bids = new[] { new HumanBid(5, Start * 1000 + 1_200, 100), new HumanBid(6, Start * 1000 + 1_700, 100) };
        var result = Replay(1, Start, End, [], bids, End * 1000);
        Assert.Equal(5, result.LeaderId);
        Assert.Equal(100, result.Highest);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void Playing_on_from_the_standing_saved_at_each_bid_is_replaying_every_bid(int seed)
    {
        // Bids from three players all through the auction, some at one moment, some in its last seconds, some after its end.
        var random = new Random(seed);
        // Offsets run from 0 to just under 90 seconds in a 60-second auction. Every fourth bid
        // lands exactly on an even second, which makes shared moments likely. OrderBy is stable,
        // so bids at one moment keep their generated order.
        var bids = Enumerable.Range(0, 40).Select(i => new HumanBid(5 + i % 3, Start * 1000 + random.Next(0, 45) * 2_000 + (i % 4 == 0 ? 0 : random.Next(0, 2_000)), random.Next(1, 40)))
            .OrderBy(b => b.AtMs).ToList();
        // Null starts a fresh auction. Afterwards this is all that passes from one bid to the
        // next, since every round builds a new simulator.
        AuctionStanding? saved = null;
        for (var k = 0; k < bids.Count; k++)
        {
            var resumed = new AuctionSimulator(seed, Start, End, Bots, saved);
            resumed.Bid(bids[k]);
            saved = resumed.Save();
            // Compared at the bid itself, shortly after it, and a minute past the scheduled end,
            // where an error in the saved state would have had time to grow.
            foreach (var now in new[] { bids[k].AtMs, bids[k].AtMs + 1_500, End * 1000 + 60_000 })
            {
                var replayed = Replay(seed, Start, End, Bots, bids[..(k + 1)], now);
                Assert.Equal(Describe(replayed), Describe(new AuctionSimulator(seed, Start, End, Bots, saved).At(now)));
            }
        }
    }

    /// <summary>Every bid played from the start, as an auction without a kept standing is read.</summary>
    private static AuctionSnapshot Replay(long seed, long start, long end, IReadOnlyList<Bot> bots, IReadOnlyList<HumanBid> bids, long nowMs)
    {
        // Bids later than the moment read are left out, as they have not happened yet. The rest
        // are played in the order given, so callers must pass them sorted by time.
        var run = new AuctionSimulator(seed, start, end, bots);
        foreach (var bid in bids.Where(b => b.AtMs <= nowMs))
            run.Bid(bid);
        return run.At(nowMs);
    }

    /// <summary>
    /// Sorted by id, so the order in which the standings are held cannot make two equal auctions
    /// look different.
    /// </summary>
    private static string Describe(AuctionSnapshot s) =>
        $"{s.EndMs} {s.Ended} {s.Highest} {s.LeaderId} " + string.Join(",", s.Standings.Values.OrderBy(v => v.Id).Select(v => $"{v.Id}:{v.Total}:{v.ReachedAtMs}"));
}

using System.Globalization;

namespace Brindlecrest.EconomySim;

/// <summary>What makes an economy fail: money that runs away, or a player left with no way to earn.</summary>
public static class EconomyChecks
{
    /// <summary>
    /// Dollars earned (trading by its margin, prizes, adverts, achievements, collections) per hour played beyond which
    /// money runs away. The tuned game pays a few thousand an hour in the first days and about 12,000 to the
    /// strategy that buys everything over 30 days; more than that is no tuning.
    /// </summary>
    public const int MaxEarnedPerHour = 20_000;

    /// <summary>Trading that keeps more than this share of its goods' worth was given the garages, not won them.</summary>
    public const double MaxTradeMargin = 0.7;

    public static List<string> Faults(IEnumerable<PlayerRecord> players)
    {
        var faults = new List<string>();
        foreach (var p in players)
        {
            var hours = Math.Max(p.Last.HoursPlayed, 0.01);
            if (p.Earned / hours > MaxEarnedPerHour)
                faults.Add(Say($"{p.Name} runs away: earns ${p.Earned / hours:#,0} an hour played"));
            // A player's first auction is the tutorial's lesson, against computer bidders who drop out early: it tells
            // nothing of the market, so a player who won only that one has won nothing.
            if (p.AuctionsWon > 1 && p.Goods > 0 && p.TradeMargin > MaxTradeMargin * p.Goods)
                faults.Add(Say($"{p.Name} runs away: keeps {(double)p.TradeMargin / p.Goods:0%} of what its goods are worth"));
            if (p.AuctionsWon <= 1)
                faults.Add(Say($"{p.Name} stalls: won no auction past the first in {p.AuctionsPlayed}"));
            if (p.Earned <= 0)
                faults.Add(Say($"{p.Name} stalls: earned ${p.Earned:#,0}"));
        }
        return faults;
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

/*
 * Reduces the player records of a run to one averaged row per strategy, then renders those rows as
 * Markdown text. The public Of groups the records and passes each group to the private Of, which
 * does the averaging. Table only formats finished rows, so missing figures reach it as null or NaN
 * and become words or dashes there. The share names tie the two halves together: the averaging
 * step fills a dictionary under them and Table looks each one up.
 */
using System.Globalization;
using System.Text;

namespace Brindlecrest.EconomySim;

/// <summary>One strategy's figures, averaged over its players.</summary>
public sealed record Summary(
    string Strategy, double LevelAtHour, double LevelAtDay1, double LevelAtEnd, double Dollars, double Gold,
    double? SecondCarAt, double Won, double Played, double HoursPlayed, double Margin, double Earned, IReadOnlyDictionary<string, double> Shares)
{
    /// <summary>The income kinds the table shows, as shares of what was earned (trading by its margin).</summary>
    public static readonly string[] ShareNames = ["trade", "daily", "cinema", "achievements", "level prizes", "collections"];

    /// <summary>
    /// GroupBy yields groups in order of first appearance, so rows follow the order of the records,
    /// and no group is empty.
    /// </summary>
    public static List<Summary> Of(IEnumerable<PlayerRecord> records) =>
        [.. records.GroupBy(r => r.Strategy.Name).Select(group => Of(group.Key, [.. group]))];

    /// <summary>
    /// Needs at least one player, since Average throws on an empty list of doubles.
    /// </summary>
    private static Summary Of(string strategy, List<PlayerRecord> players)
    {
        double Mean(Func<PlayerRecord, double> f) => players.Average(f);
        // The mean is given only if all players got a second car: with two players, one at 5 h and
        // one without, the result is null.
        var cars = players.Where(p => p.SecondCarAt is not null).ToList();
        var earned = Mean(p => p.Earned);
        // Keys must match ShareNames exactly, or the lookup in Table throws.
        var parts = new Dictionary<string, double>
        {
            ["trade"] = Mean(p => p.TradeMargin),
            ["daily"] = Mean(p => p.Income[Source.DailyPrize]),
            ["cinema"] = Mean(p => p.Income[Source.Cinema]),
            ["achievements"] = Mean(p => p.Income[Source.Achievements]),
            ["level prizes"] = Mean(p => p.Income[Source.LevelPrizes]),
            ["collections"] = Mean(p => p.Income[Source.Collections]),
        };
        // Arguments are positional and mostly doubles, so two swapped ones would still compile.
        return new Summary(
            strategy,
            Mean(p => p.At(1, played: true).Level),
            Mean(p => p.At(24, played: false).Level),
            Mean(p => p.Last.Level),
            Mean(p => p.Last.Dollars),
            Mean(p => p.Last.Gold),
            cars.Count == players.Count ? cars.Average(p => p.SecondCarAt!.Value) : null,
            Mean(p => p.AuctionsWon),
            Mean(p => p.AuctionsPlayed),
            Mean(p => p.Last.HoursPlayed),
            Mean(p => p.Goods > 0 ? (double)p.TradeMargin / p.Goods : 0),
            earned,
            parts.ToDictionary(kv => kv.Key, kv => earned > 0 ? kv.Value / earned : double.NaN));
    }

    /// <summary>The table the tool prints (Markdown, so it drops into the README as it is).</summary>
    public static string Table(IEnumerable<Summary> summaries, int days)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"| strategy | level at 1 h | level at day 1 | level at day {days} | dollars | gold | 2nd car (h played) | won / played | margin | earned per h | ");
        text.AppendLine(string.Join(" | ", ShareNames) + " |");
        text.AppendLine("|---" + string.Concat(Enumerable.Repeat("|---:", 10 + ShareNames.Length)) + "|");
        foreach (var s in summaries)
        {
            text.Append(CultureInfo.InvariantCulture,
                $"| {s.Strategy} | {s.LevelAtHour:0.#} | {s.LevelAtDay1:0.#} | {s.LevelAtEnd:0.#} | {s.Dollars:#,0} | {s.Gold:#,0} | ");
            text.Append(s.SecondCarAt is { } car ? car.ToString("0.0", CultureInfo.InvariantCulture) : "never");
            // The floor of 0.01 h avoids dividing by zero: 500 earned in 0 h prints 50,000.
            text.Append(CultureInfo.InvariantCulture, $" | {s.Won:0} / {s.Played:0} | {s.Margin:0%} | {s.Earned / Math.Max(s.HoursPlayed, 0.01):#,0} | ");
            text.AppendLine(string.Join(" | ", ShareNames.Select(n => double.IsNaN(s.Shares[n]) ? "–" : s.Shares[n].ToString("0%", CultureInfo.InvariantCulture))) + " |");
        }
        return text.ToString();
    }
}

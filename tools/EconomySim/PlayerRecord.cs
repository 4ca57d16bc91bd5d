namespace Brindlecrest.EconomySim;

/// <summary>Where a player's dollars came from.</summary>
public enum Source { StartBonus, Sales, DailyPrize, Cinema, Achievements, LevelPrizes, Collections }

/// <summary>Where they went.</summary>
public enum Spending { Auctions, Gas, Cars, ShopUpgrades, Space, Pieces }

/// <summary>The wallet at one moment: calendar hours since the first sign-in, hours played by then.</summary>
public sealed record Sample(double Hours, double HoursPlayed, int Dollars, int Gold, int Level);

/// <summary>What one simulated player did: its wallet over time, its income and spending by kind, its milestones.</summary>
public sealed class PlayerRecord(string name, Strategy strategy)
{
    public string Name => name;
    public Strategy Strategy => strategy;
    public List<Sample> Samples { get; } = [];
    public Dictionary<Source, long> Income { get; } = Enum.GetValues<Source>().ToDictionary(s => s, _ => 0L);
    public Dictionary<Spending, long> Spent { get; } = Enum.GetValues<Spending>().ToDictionary(s => s, _ => 0L);
    public int AuctionsPlayed { get; set; }
    public int AuctionsWon { get; set; }
    public int Requests { get; set; }

    /// <summary>Hours played when the first car beyond the start car was bought.</summary>
    public double? SecondCarAt { get; set; }

    public Sample Last => Samples[^1];

    /// <summary>What the goods still in the warehouse at the end are worth: the shop would sell them for that.</summary>
    public long StockAtEnd { get; set; }

    /// <summary>The goods sold and those still held, at the values the shop pays.</summary>
    public long Goods => Income[Source.Sales] + StockAtEnd;

    /// <summary>What trading earned: the goods less the garages' prices and the gas.</summary>
    public long TradeMargin => Goods - Spent[Spending.Auctions] - Spent[Spending.Gas];

    /// <summary>Everything the player earned after the start bonus, trading counted by its margin.</summary>
    public long Earned => TradeMargin + Income.Where(kv => kv.Key is not (Source.Sales or Source.StartBonus)).Sum(kv => kv.Value);

    /// <summary>The latest sample taken at or before the given time (hours played, or calendar hours).</summary>
    public Sample At(double hours, bool played) => Samples.LastOrDefault(s => (played ? s.HoursPlayed : s.Hours) <= hours + 1e-9) ?? Samples[0];
}

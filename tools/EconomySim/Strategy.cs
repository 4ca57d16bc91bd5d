namespace Brindlecrest.EconomySim;

/// <summary>
/// How one kind of player plays. Every kind also takes the daily prize, watches the cinema's adverts, claims its
/// achievements and level prizes, and buys the next car once it has the price and its reserve.
/// </summary>
/// <param name="BidShare">The highest bid, as a share of what the player expects to carry home from the garage
/// (or of the whole garage's worth, with <paramref name="OnWholeGarage"/>).</param>
/// <param name="Stake">The largest share of its dollars the player puts into one garage when it picks a city.</param>
/// <param name="CashEvery">How often it cashes the shop; null: never.</param>
/// <param name="Collects">Keeps museum pieces in the small silo, completes collections, buys a last missing piece.</param>
/// <param name="BuysEverything">Buys shop upgrades, warehouse space and cars as soon as it has the price.</param>
/// <param name="CarReserve">Dollars kept back when buying a car.</param>
public sealed record Strategy(
    string Name, double BidShare, bool OnWholeGarage, double Stake, TimeSpan? CashEvery, bool Collects, bool BuysEverything, int CarReserve)
{
    public static readonly Strategy Cautious = new("cautious", 0.70, false, 0.3, TimeSpan.FromMinutes(5), false, false, 1500);
    public static readonly Strategy Greedy = new("greedy", 1.15, true, 1.0, TimeSpan.FromMinutes(15), false, false, 0);
    public static readonly Strategy Collector = new("collector", 0.85, false, 0.5, TimeSpan.FromMinutes(10), true, false, 800);
    public static readonly Strategy NeverCashes = new("never cashes", 0.85, false, 0.5, null, false, false, 800);
    public static readonly Strategy BuysAll = new("buys everything", 0.85, false, 0.5, TimeSpan.FromMinutes(5), false, true, 0);

    public static IReadOnlyList<Strategy> All { get; } = [Cautious, Greedy, Collector, NeverCashes, BuysAll];
}

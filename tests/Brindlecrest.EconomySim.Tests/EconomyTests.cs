using System.Text.Json.Nodes;
using Brindlecrest.EconomySim;
using Brindlecrest.Server.Content;

namespace Brindlecrest.EconomySim.Tests;

/// <summary>
/// Every strategy over two game days (an hour, then half an hour), against the real server on a fake clock: the money
/// of none runs away, a newcomer reaches level 5 in the first hour, and a player who starts with nothing, no money and
/// no goods, still gets going.
/// </summary>
public sealed class EconomyTests
{
    private static readonly SimSettings TwoDays = new() { Days = 2, PlayersPerStrategy = 1, FirstDayHours = 1, SessionHours = 0.5 };

    [Fact]
    public async Task No_strategy_runs_away_or_stalls_even_from_nothing()
    {
        var runs = await Task.WhenAll(Simulation.RunAsync(TwoDays), Simulation.RunAsync(TwoDays with { SkipStartBonus = true }));
        Assert.Empty(EconomyChecks.Faults(runs[0]));
        Assert.Empty(EconomyChecks.Faults(runs[1]));
        // The pace a newcomer meets: level 5 within the first hour, whatever the style, unless the warehouse stops the play.
        Assert.All(runs[0].Where(p => p.Strategy != Strategy.NeverCashes),
            p => Assert.True(p.At(1, played: true).Level >= 5, $"{p.Name} is at level {p.At(1, played: true).Level} after an hour"));
        Assert.All(runs[1], broke =>
        {
            Assert.Equal(0, broke.Samples[0].Dollars);
            Assert.True(broke.TradeMargin > 0, $"{broke.Name} starting from nothing made ${broke.TradeMargin} trading");
        });
    }

    /// <summary>The checks see a mistuned market: garages nearly given away, or priced beyond anyone's reach.</summary>
    [Theory]
    [InlineData(1, 5, "runs away")]
    [InlineData(150, 200, "stalls")]
    public async Task A_mistuned_bidder_range_is_caught(int valueMin, int valueMax, string fault)
    {
        var path = Path.Combine(Path.GetTempPath(), $"brindlecrest-content-{Guid.NewGuid():N}.json");
        try
        {
            using (var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Content.content.json")!)
            {
                var content = JsonNode.Parse(stream)!;
                content["settings"]!["BOT_VALUE_MIN"] = valueMin;
                content["settings"]!["BOT_VALUE_MAX"] = valueMax;
                await File.WriteAllTextAsync(path, content.ToJsonString());
            }
            var players = await Simulation.RunAsync(new SimSettings { Days = 1, PlayersPerStrategy = 1, FirstDayHours = 0.5, ContentPath = path });
            Assert.Contains(EconomyChecks.Faults(players), f => f.Contains(fault, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Content;

/// <summary>The prize of one level: a title and the choices, of which the player takes one.</summary>
public sealed class LevelPrizeDef
{
    public int Level { get; set; }
    public string Title { get; set; } = "";
    public List<PrizeDef> Prizes { get; set; } = [];
}

/// <summary>One choice: dollars, gold or a city opened (<see cref="PrizeTypes"/>); the value is the amount or the city's id.</summary>
public sealed class PrizeDef
{
    public int Id { get; set; }
    public string Type { get; set; } = "";
    public int Value { get; set; }

    /// <summary>Picture name under "Prize/".</summary>
    public string ImageName { get; set; } = "";

    public string Title { get; set; } = "";
}

/// <summary>An achievement: reaching <see cref="Value"/> on one of the player's counters pays its reward once.</summary>
public sealed class AchievementDef
{
    public int Id { get; set; }

    /// <summary>One of <see cref="Counters.All"/>.</summary>
    public string Counter { get; set; } = "";

    public int Value { get; set; }
    public string Desc { get; set; } = "";

    /// <summary>The tier within its counter, shown to the player.</summary>
    public int Level { get; set; }

    public int Gold { get; set; }
    public int Dollars { get; set; }
}

/// <summary>What the content must hold for level prizes, achievements, the daily prize, the cinema and the tutorial.</summary>
public static class ProgressionContent
{
    private static readonly string[] Settings =
    [
        "DAILY_PRIZE_DOLLARS", "DAILY_PRIZE_INTERVAL_SECONDS",
        "CINEMA_AD_DOLLARS", "CINEMA_AD_INTERVAL_SECONDS", "CINEMA_ADS_PER_DAY", "CINEMA_CONFIRM_SECONDS",
    ];

    public static void Check(GameContent content)
    {
        if (Settings.Any(name => content.Setting(name) < 1) || content.Setting("DAILY_PRIZE_PER_LEVEL") < 0)
            throw new InvalidDataException("content needs the daily prize's and the cinema's amounts and times, each above zero");
        CheckLevelPrizes(content);
        CheckAchievements(content);
        CheckTutorial(content.Tutorial);
    }

    private static void CheckLevelPrizes(GameContent content)
    {
        var maxLevel = content.Levels[^1].Level;
        if (!content.LevelPrizes.Select(p => p.Level).Order().SequenceEqual(Enumerable.Range(2, maxLevel - 1)))
            throw new InvalidDataException($"content needs one level prize for every level from 2 to {maxLevel}");
        var ids = content.LevelPrizes.SelectMany(l => l.Prizes).Select(p => p.Id).ToList();
        if (ids.Any(id => id <= 0) || ids.Distinct().Count() != ids.Count)
            throw new InvalidDataException("level prize ids must be positive and unique");
        foreach (var level in content.LevelPrizes)
        {
            // A city the player already has is not offered, so each level keeps one choice that is never withdrawn.
            if (!level.Prizes.Any(p => p.Type != PrizeTypes.UnlockCity) || level.Prizes.Count > 3)
                throw new InvalidDataException($"level {level.Level} needs one to three prizes, one of them dollars or gold");
            foreach (var prize in level.Prizes)
            {
                var valid = prize.Type switch
                {
                    PrizeTypes.Dollars or PrizeTypes.Gold => prize.Value > 0,
                    PrizeTypes.UnlockCity => content.City(prize.Value) is { Enable: 1 } city
                        && city.Type is CityType.Singleplayer or CityType.Multiplayer
                        && (city.VipOnly != 0 || city.AvailableFromLevel > level.Level),
                    _ => false,
                };
                if (!valid)
                    throw new InvalidDataException($"prize {prize.Id}: dollars or gold above zero, or an auction city not yet open at level {level.Level}");
            }
        }
    }

    private static void CheckAchievements(GameContent content)
    {
        var achievements = content.Achievements;
        if (achievements.Count < 20 || achievements.Select(a => a.Id).Distinct().Count() != achievements.Count || achievements.Any(a => a.Id <= 0))
            throw new InvalidDataException("content needs at least twenty achievements with unique positive ids");
        foreach (var a in achievements)
        {
            if (!Counters.All.Contains(a.Counter) || a.Value < 1 || a.Gold < 0 || a.Dollars < 0 || a.Gold + a.Dollars == 0)
                throw new InvalidDataException($"achievement {a.Id} needs a known counter, a goal above zero and a reward");
        }
    }

    private static void CheckTutorial(List<TutorialStage> stages)
    {
        foreach (var stage in stages)
        {
            if (stage.Tag.Length == 0 || stage.Direction is < 0 or > 4 || stage.Stage < 1 || stage.ToLevel < 1 || stage.FromLevel < stage.ToLevel)
                throw new InvalidDataException($"tutorial stage \"{stage.Tag}\" needs a tag, an arrow 0 to 4, a stage from 1 and a level window");
        }
    }
}

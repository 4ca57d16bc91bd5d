namespace Brindlecrest.Server.Protocol;

// The progression's records: level-up prizes, achievements, the daily prize, the cinema, the tutorial's stages.

public sealed class Prize
{
    public int Id { get; set; }
    public string Type { get; set; } = "";
    public int Value { get; set; }
    public string ImageName { get; set; } = "";
    public string Title { get; set; } = "";
}

public sealed class PrizeData
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string Title { get; set; } = "";
    public int Level { get; set; }
    public int Force { get; set; }
    public List<Prize> Prizes { get; set; } = [];
}

public sealed class Achievement
{
    public int Id { get; set; }
    public int Value { get; set; }
    public string Desc { get; set; } = "";
    public int Level { get; set; }
    public int Gold { get; set; }
    public int Dollars { get; set; }
    public int CurrentCount { get; set; }
}

/// <summary>One hint of the tutorial: the element it points at by tag, its level window and its place in the sequence.</summary>
public sealed class TutorialStage
{
    public string Tag { get; set; } = "";

    /// <summary>The arrow: 0 up, 1 down, 2 right, 3 left, 4 none.</summary>
    public int Direction { get; set; }

    public string Description { get; set; } = "";

    /// <summary>The highest level the stage is shown at; <see cref="ToLevel"/> is the lowest.</summary>
    public int FromLevel { get; set; }

    public int ToLevel { get; set; }
    public int Stage { get; set; }
    public int UseButton { get; set; }
    public int ChangeSibling { get; set; }

    /// <summary>Seconds the cloud stays; -1 until its target is tapped.</summary>
    public float Timer { get; set; }

    public int Active { get; set; }
    public string ImageName { get; set; } = "";
    public string Animation { get; set; } = "";
}

public sealed class PrizeResult : ResultClass
{
    public PrizeData? Prize { get; set; }
}

public sealed class AchievementResult : ResultClass
{
    public List<Achievement>? Achievements { get; set; }
}

public sealed class DailyPrizeResult : ResultClass
{
    public int Prize { get; set; }
}

public sealed class CinemaResult : ResultClass
{
    public DateTime NextCinemaAd { get; set; }
}

namespace Brindlecrest.Engine;

/// <summary>Frame time of the current loop.</summary>
public static class Time
{
    public static float DeltaTime => GameLoop.Current?.DeltaTime ?? 0f;

    public static float UnscaledDeltaTime => GameLoop.Current?.UnscaledDeltaTime ?? 0f;

    /// <summary>Scaled seconds since the loop started.</summary>
    public static double Elapsed => GameLoop.Current?.Time ?? 0;

    public static long FrameCount => GameLoop.Current?.FrameCount ?? 0;

    public static float TimeScale
    {
        get => GameLoop.Current?.TimeScale ?? 1f;
        set => GameLoop.Require().TimeScale = value;
    }
}

/// <summary>Hands work to the main thread (the loop's thread); it runs during the next frame.</summary>
public static class MainThread
{
    public static void Post(Action action) => GameLoop.Require().Post(action);
}

/// <summary>Seeded randomness of the current loop, so headless runs repeat exactly.</summary>
public static class GameRandom
{
    private static Random Source => GameLoop.Current?.Random ?? Random.Shared;

    public static void Seed(int seed) => GameLoop.Require().Random = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).</summary>
    public static int Range(int min, int max) => Source.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A float from 0 to 1.</summary>
    public static float Value => (float)Source.NextDouble();
}

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Stand-in for a store's rate-the-app prompt. It decides by itself: it shows once, and only from the
/// <see cref="LaunchesBeforeAsking"/>th launch on. Each construction counts one launch.
/// </summary>
public sealed class RatePrompt
{
    public const string LaunchesKey = "rate_prompt_launches";
    public const string ShownKey = "rate_prompt_shown";

    private readonly PreferencesStore _preferences;

    public RatePrompt(PreferencesStore preferences, int launchesBeforeAsking = 5)
    {
        _preferences = preferences;
        LaunchesBeforeAsking = launchesBeforeAsking;
        _preferences.SetInt(LaunchesKey, _preferences.GetInt(LaunchesKey) + 1);
    }

    public int LaunchesBeforeAsking { get; }

    /// <summary>Raised on the main thread when the prompt decides to show.</summary>
    public event Action? Shown;

    /// <summary>Asks the prompt to show itself; it may decline.</summary>
    public void RequestShow()
    {
        if (_preferences.GetInt(ShownKey) != 0)
            return;
        int launches = _preferences.GetInt(LaunchesKey);
        if (launches < LaunchesBeforeAsking)
        {
            EngineLog.Info($"Rate prompt not shown: launch {launches} of {LaunchesBeforeAsking}");
            return;
        }
        _preferences.SetInt(ShownKey, 1);
        EngineLog.Info("Rate prompt shown");
        Shown?.Invoke();
    }
}

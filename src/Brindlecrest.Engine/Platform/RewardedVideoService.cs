namespace Brindlecrest.Engine.Platform;

/// <summary>How a shown advert ended.</summary>
public enum AdFinish
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

public interface IRewardedVideoListener
{
    void OnAdReady(string placementId);

    void OnAdError(string message);

    void OnAdStarted(string placementId);

    void OnAdFinished(string placementId, AdFinish result);
}

/// <summary>
/// Stand-in for a rewarded-video advertising SDK. After initialisation it reports its placements ready;
/// showing one reports the start on the next frame, then plays the <see cref="Advert"/> and reports how the player
/// left it. With no advert to play (no window to play it in) it reports <see cref="NextResult"/> <see cref="AdFrames"/>
/// frames later. Every callback runs on the main thread.
/// </summary>
public sealed class RewardedVideoService : IRewardedVideo
{
    private readonly FrameDispatch _main;
    private readonly List<IRewardedVideoListener> _listeners = [];
    private readonly IReadOnlyList<string> _placements;
    private bool _playing;

    /// <param name="placements">The placements the advertising account offers.</param>
    public RewardedVideoService(FrameDispatch main, IReadOnlyList<string> placements)
    {
        _main = main;
        _placements = placements;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Frames an advert plays before it finishes.</summary>
    public int AdFrames { get; set; } = 60;

    /// <summary>How the next advert ends (a player who watches to the end by default).</summary>
    public AdFinish NextResult { get; set; } = AdFinish.Finished;

    /// <summary>The house advert played for every placement; null: none.</summary>
    public HouseAdvert? Advert { get; set; }

    /// <summary>The clip on screen, or null.</summary>
    public HouseAdvertClip? Playing { get; private set; }

    public void AddListener(IRewardedVideoListener listener) => _listeners.Add(listener);

    public void Initialize(string gameId, bool testMode)
    {
        EngineLog.Info($"Rewarded video initialising for game {gameId}{(testMode ? " in test mode" : "")}");
        IsInitialized = true;
        _main.NextFrame(() =>
        {
            foreach (string placement in _placements)
                Notify(l => l.OnAdReady(placement));
        });
    }

    public void Show(string placementId)
    {
        string? refusal = !IsInitialized ? "not initialised"
            : !_placements.Contains(placementId) ? $"unknown placement {placementId}"
            : _playing ? "an advert is already playing"
            : Advert is { Pictures.Count: 0 } ? "the house advert has no pictures"
            : null;
        if (refusal is not null)
        {
            _main.NextFrame(() =>
            {
                Notify(l => l.OnAdError(refusal));
                Notify(l => l.OnAdFinished(placementId, AdFinish.Failed));
            });
            return;
        }
        _playing = true;
        var result = NextResult;
        _main.NextFrame(() =>
        {
            Notify(l => l.OnAdStarted(placementId));
            if (Advert is { } advert)
            {
                Playing = HouseAdvertClip.Play(advert, ended =>
                {
                    _playing = false;
                    Playing = null;
                    Notify(l => l.OnAdFinished(placementId, ended));
                });
                return;
            }
            _main.InFrames(AdFrames, () =>
            {
                _playing = false;
                Notify(l => l.OnAdFinished(placementId, result));
            });
        });
    }

    private void Notify(Action<IRewardedVideoListener> call)
    {
        foreach (var listener in _listeners.ToList())
            call(listener);
    }
}

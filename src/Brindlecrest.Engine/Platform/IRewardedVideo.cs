namespace Brindlecrest.Engine.Platform;

/// <summary>What the game asks of a rewarded-video advertising SDK: one receiver of its callbacks, start-up, showing a placement.</summary>
public interface IRewardedVideo
{
    void AddListener(IRewardedVideoListener listener);

    void Initialize(string gameId, bool testMode);

    void Show(string placementId);
}

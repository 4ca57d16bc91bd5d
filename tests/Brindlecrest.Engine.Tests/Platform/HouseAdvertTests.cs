/*
 * Plays a four-second house advert through the rewarded video service and watches the listener's
 * calls and the clip node in the scene. The constructor starts the advert and runs the first 0.1
 * s, so each test begins with the clip on screen. Time passes only through hand-driven ticks,
 * which also deliver the service's callbacks.
 */
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Engine.Tests.Platform;

/// <summary>The house advert as the rewarded-video stand-in plays it, in a headless loop.</summary>
public sealed class HouseAdvertTests
{
    private sealed class Listener : IRewardedVideoListener
    {
        public List<string> Calls { get; } = [];

        public void OnAdReady(string placementId) => Calls.Add("ready");

        public void OnAdError(string message) => Calls.Add("error");

        public void OnAdStarted(string placementId) => Calls.Add("started");

        public void OnAdFinished(string placementId, AdFinish result) => Calls.Add($"finished {result}");
    }

    private readonly GameLoop _loop = new(width: 1920, height: 1080);
    private readonly Listener _listener = new();
    private readonly RewardedVideoService _ads;

    public HouseAdvertTests()
    {
        _loop.MakeCurrent();
        _ads = new RewardedVideoService(FrameDispatch.For(_loop), ["rewardedVideo"])
        {
            Advert = new HouseAdvert(_loop.Scene.UiRoot, ["Map/usa", "Cars/pickup"], Seconds: 4),
        };
        // The listener has to be added before the service is initialised, because the tests expect
        // it to hear the ready call.
        _ads.AddListener(_listener);
        _ads.Initialize("1234567", testMode: false);
        _ads.Show("rewardedVideo");
        Seconds(0.1f);
    }

    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.05f)
            _loop.Tick(0.05f);
    }

    /// <summary>
    /// Looked up afresh on each use, so it turns null once the advert has removed its node.
    /// </summary>
    private Node? Clip => _loop.Scene.UiRoot.Find(HouseAdvertClip.Name);

    [Fact]
    public void It_covers_the_window_counts_down_and_finishes_at_its_length()
    {
        Assert.Equal(["ready", "started"], _listener.Calls);
        Assert.Equal(_loop.Scene.CanvasSize, Clip!.Rect.Rect.Size);
        Seconds(1.5f);
        // About 1.6 s have passed, leaving 2.4 s, and the countdown rounds up to 3.
        Assert.Equal("Reward in 3 s", Clip!.Find(HouseAdvertClip.Countdown + "/Text")!.GetComponent<Text>()!.Value);
        Seconds(2.6f);

        Assert.Equal("finished Finished", _listener.Calls[^1]);
        Assert.Null(Clip);
    }

    [Fact]
    public void Skipping_ends_it_at_once_and_only_once()
    {
        Seconds(1);
        var skip = Clip!.Find(HouseAdvertClip.SkipBtn)!;
        _loop.Input.Click(_loop.Scene.ScreenRect(skip).Center);
        // Runs well past the advert's four seconds, so a second finish from the countdown would
        // show up in the calls.
        Seconds(5);

        Assert.Equal(["ready", "started", "finished Skipped"], _listener.Calls);
        Assert.Null(Clip);
    }
}

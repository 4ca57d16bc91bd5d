/*
 * Exercises ServerReachability, PushService and RewardedVideoService with time, probes and frames
 * under the test's control. For reachability, ManualTime moves the clock and each probe is a task
 * that the test completes by hand. Push and advert callbacks wait in TestMainThread's queue, so a
 * test can check the state before and after each frame.
 */
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Engine.Tests.Platform;

public sealed class ReachabilityTests
{
    private static readonly Uri Server = new("http://127.0.0.1:5080/api");
    private readonly ManualTime _time = new();
    /// <summary>
    /// One entry for each probe started, in order; a test ends a probe by setting its result.
    /// Locked on access because a probe may start on another thread.
    /// </summary>
    private readonly List<TaskCompletionSource<bool>> _probes = [];
    private readonly ServerReachability _reachability;

    public ReachabilityTests()
    {
        _reachability = new ServerReachability(Server, _time, (_, _) =>
        {
            // Continuations run asynchronously, so SetResult can return before the awaiting code
            // has seen the result. That is why the test polls through WaitFor afterwards.
            var probe = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_probes)
                _probes.Add(probe);
            return probe.Task;
        });
    }

    private int ProbeCount
    {
        get
        {
            lock (_probes)
                return _probes.Count;
        }
    }

    /// <summary>
    /// Waits in real time for work on other threads and gives false after ten seconds. The manual
    /// clock stands still meanwhile, so waiting cannot make another probe due.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        return SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Request_outcomes_for_the_server_decide_reachability()
    {
        Assert.True(_reachability.IsReachable);

        // A failure at another address says nothing about this server, so the state must not
        // change.
        _reachability.Record(new Uri("http://push.example.com/push"), HttpReply.Failed(HttpFailure.Network, "x"));
        Assert.True(_reachability.IsReachable);

        _reachability.Record(new Uri("http://127.0.0.1:5080/api?action=get_auction"), HttpReply.Failed(HttpFailure.Timeout, "x"));
        Assert.False(_reachability.IsReachable);

        // Even a 500 proves that the server was reached, so it restores reachability.
        _reachability.Record(Server, HttpReply.BadStatus(500, []));
        Assert.True(_reachability.IsReachable);
    }

    [Fact]
    public void While_unreachable_the_server_is_probed_at_most_once_per_interval()
    {
        _reachability.Record(Server, HttpReply.Failed(HttpFailure.Network, "refused"));
        // Stops one millisecond short of the interval, counted from the failure: no probe yet. The
        // millisecond added below makes it due.
        _time.Advance(ServerReachability.ProbeInterval - TimeSpan.FromMilliseconds(1));
        Assert.False(_reachability.IsReachable);
        Assert.Equal(0, ProbeCount);

        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.False(_reachability.IsReachable);
        Assert.True(WaitFor(() => ProbeCount == 1));
        // Reading the state again while the probe is open must not start a second one; the count
        // is still 1 below.
        Assert.False(_reachability.IsReachable);
        _probes[0].SetResult(false);

        // A failed probe changes nothing, and the next has to wait for another whole interval.
        Assert.True(WaitFor(() => !_reachability.IsReachable && ProbeCount == 1));
        _time.Advance(ServerReachability.ProbeInterval);
        Assert.True(WaitFor(() => !_reachability.IsReachable && ProbeCount == 2));
        _probes[1].SetResult(true);

        Assert.True(WaitFor(() => _reachability.IsReachable));
    }
}

public sealed class ServiceStandInTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly TestMainThread _main = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Push_subscription_forms_on_a_later_frame_and_keeps_its_id()
    {
        var push = new PushService(_main.Dispatch, _dir.Path);
        var seen = new List<PushSubscriptionState>();
        push.StartInit("4f1c2a9e-0000-4000-8000-000000000001");
        push.AddSubscriptionObserver(seen.Add);
        push.EndInit();

        // EndInit does not subscribe on the spot: the id stays empty until a frame has run.
        Assert.Equal("", push.GetPermissionSubscriptionState().UserId);
        _main.RunFrame();

        string id = Assert.Single(seen).UserId;
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, push.GetPermissionSubscriptionState().UserId);

        // A new service with a different app id shares only the folder with the first, so the
        // equal id must come from what was stored there.
        var again = new PushService(_main.Dispatch, _dir.Path);
        again.StartInit("app");
        again.EndInit();
        _main.RunFrame();
        Assert.Equal(id, again.GetPermissionSubscriptionState().UserId);
    }

    [Fact]
    public void Without_permission_there_is_no_push_id()
    {
        var push = new PushService(_main.Dispatch, _dir.Path, permissionGranted: false);
        push.StartInit("app");
        push.EndInit();
        // A granted subscription forms within one frame, so three frames would also reveal an id
        // that was merely late.
        _main.RunFrames(3);

        var state = push.GetPermissionSubscriptionState();
        Assert.False(state.Subscribed);
        Assert.Equal("", state.UserId);
    }

    [Fact]
    public void Notifications_reach_the_opened_or_received_handler_on_the_main_thread()
    {
        var push = new PushService(_main.Dispatch, _dir.Path);
        var calls = new List<string>();
        push.SetNotificationOpenedHandler(n => calls.Add("opened " + n.Title));
        push.SetNotificationReceivedHandler(n => calls.Add("received " + n.Title));

        push.Deliver(new PushNotification("a", "", null), openedByPlayer: true);
        push.Deliver(new PushNotification("b", "", null), openedByPlayer: false);
        // Both deliveries wait in the queue, and one frame then runs them in the order they were
        // posted.
        Assert.Empty(calls);
        _main.RunFrame();

        Assert.Equal(["opened a", "received b"], calls);
    }

    /// <summary>
    /// Writes each callback as a short text into one list, so a single comparison checks both kind
    /// and order. The error text is left out, which keeps the tests free of its wording.
    /// </summary>
    private sealed class AdListener : IRewardedVideoListener
    {
        public List<string> Calls { get; } = [];

        public void OnAdReady(string placementId) => Calls.Add($"ready {placementId}");

        public void OnAdError(string message) => Calls.Add("error");

        public void OnAdStarted(string placementId) => Calls.Add($"started {placementId}");

        public void OnAdFinished(string placementId, AdFinish result) => Calls.Add($"finished {result}");
    }

    [Theory]
    [InlineData(AdFinish.Finished)]
    [InlineData(AdFinish.Skipped)]
    public void An_advert_starts_next_frame_and_finishes_after_its_length(AdFinish result)
    {
        // With AdFrames at 3 the advert starts in frame 2, stays quiet in frames 3 and 4 and
        // finishes in frame 5, with the result set here.
        var ads = new RewardedVideoService(_main.Dispatch, ["rewardedVideo"]) { AdFrames = 3, NextResult = result };
        var listener = new AdListener();
        ads.AddListener(listener);
        ads.Initialize("1234567", testMode: false);
        _main.RunFrame();
        Assert.Equal(["ready rewardedVideo"], listener.Calls);

        ads.Show("rewardedVideo");
        _main.RunFrame();
        Assert.Equal("started rewardedVideo", listener.Calls[^1]);
        _main.RunFrames(2);
        Assert.Equal(2, listener.Calls.Count);
        _main.RunFrame();

        Assert.Equal($"finished {result}", listener.Calls[^1]);
    }

    [Fact]
    public void Showing_before_initialisation_fails_through_the_callbacks()
    {
        var ads = new RewardedVideoService(_main.Dispatch, ["rewardedVideo"]);
        var listener = new AdListener();
        ads.AddListener(listener);

        ads.Show("rewardedVideo");
        _main.RunFrame();

        // Show does not throw when it comes too early. The listener gets an error and then a
        // finish marked Failed, so code waiting for the finish is released.
        Assert.Equal(["error", "finished Failed"], listener.Calls);
    }
}

using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Progression;

/// <summary>
/// The cinema: an advert watched to the end pays extra dollars. "watch_ads" sets the reward aside and answers with the
/// wallet it will give; only an advert reported finished confirms it ("ads_finished"), and that reply's wallet is shown.
/// </summary>
public sealed class CinemaScreen : Singleton<CinemaScreen>, IPausesWinnerCheck, IRewardedVideoListener
{
    public const string SkippedMessage = "cinema_screen_skipped";
    public const string FinishedMessage = "cinema_screen_finished";
    public const string FailedMessage = "cinema_screen_failed";

    internal CinemaScreenLayout.View view = null!;

    /// <summary>The advertising game id given to the SDK at start-up; a setting.</summary>
    public string gameId = "";

    public string myPlacementId = "rewardedVideo";

    /// <summary>The SDK the adverts come from.</summary>
    public IRewardedVideo Ads { get; set; } = null!;

    private ResultClass? _resultClass;
    private CinemaResult? _cinemaResult;
    private bool _playing;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.WatchBtn.OnClick.AddListener(OnWatch);
        Ads.AddListener(this);
        Ads.Initialize(gameId, testMode: false);
    }

    // While an advert plays it covers the screen; the keys must not close the cinema under it.
    public override Button? EscapeButton => _playing ? null : view.BackBtn;

    public override Button? EnterButton => _playing ? null : view.WatchBtn;

    public override bool TakesKeys => true;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        Services.Event("cinema-show");
        ServerManager.Instance.Send(ActionTable.GetCinema, [], TimeUpdatedResult, _ => { });
    }

    public void OnBack() => Show(false, false);

    public void OnWatch() => ServerManager.Instance.Send(ActionTable.WatchAds, [], WatchResult);

    // An unreadable or refused "get_cinema" keeps the button as it was: the next opening asks again.
    public void TimeUpdatedResult(CinemaResult reply) => _cinemaResult = reply;

    // The wallet of this reply is the promise, kept until the advert reports how it ended.
    public void WatchResult(ResultClass reply)
    {
        _resultClass = reply;
        _playing = true;
        Ads.Show(myPlacementId);
        Services.Event("cinema-watch");
    }

    protected override void Update(float dt)
    {
        if (_cinemaResult == null)
            return;
        var left = _cinemaResult.next_cinema_ad - ServerTime();
        bool ready = left < TimeSpan.FromSeconds(1);
        view.WatchBtn.Interactable = ready;
        view.WatchLabel.Value = ready ? Services.Platform.Localisation.Get("cinema_screen_watch_btn")
            : Services.Platform.Localisation.Get("cinema_screen_next_ad") + Countdown.Label(left);
    }

    private static DateTime ServerTime() => TimeManager.HasInstance ? TimeManager.Instance.serverTime : default;

    public void OnAdReady(string placementId)
    {
    }

    public void OnAdError(string message) => EngineLog.Warning("Advert error: " + message);

    public void OnAdStarted(string placementId)
    {
    }

    public void OnAdFinished(string placementId, AdFinish result)
    {
        _playing = false;
        if (!UserManager.HasInstance || !UserManager.Instance.active || _resultClass == null)
            return;
        _resultClass = null;
        switch (result)
        {
            case AdFinish.Finished:
                ServerManager.Instance.Send(ActionTable.AdsFinished, [], Paid);
                break;
            case AdFinish.Skipped:
                PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(SkippedMessage)));
                break;
            default:
                PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(FailedMessage)));
                break;
        }
    }

    // The reply path has already shown this reply's wallet, the one the server paid.
    private void Paid(ResultClass reply)
    {
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(FinishedMessage)));
        Show(false, false);
    }
}

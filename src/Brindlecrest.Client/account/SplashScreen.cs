using Brindlecrest.Client.Core;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The hand-over of a successful login: a game tip while the splash animation plays, then the player state.</summary>
public class SplashScreen : Singleton<SplashScreen>, IPausesWinnerCheck
{
    /// <summary>The nodes the layout built for this screen.</summary>
    internal SplashScreenLayout.View view = null!;

    private UserResult? _user;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.Animation.Ended = AnimationEnded;
        view.GameTips.SetActive(false);
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        // Shown again after a logout, it starts as at launch: without the last hand-over's tip and loading bar.
        if (state)
        {
            view.GameTips.SetActive(false);
            view.Animation.Rewind();
        }
    }

    public void Init(UserResult user)
    {
        _user = user;
        TutorialManager.Instance.SetTutorial(user.tutorial);
        // The tip is an extra: a refusal goes on without one, and every answer plays the animation.
        ServerManager.Instance.Send(ActionTable.GetGameTips, [], TipsReceived, onRefused: _ => { }, onAnswered: view.Animation.Play);
    }

    public void AnimationEnded()
    {
        if (_user != null)
            UserManager.Instance.Init(_user);
        Show(false, false);
    }

    private void TipsReceived(GameTipsResult reply)
    {
        if (reply.tips == null)
            return;
        view.GameTipsText.Value = reply.tips.desc ?? "";
        view.GameTips.SetActive(true);
    }
}

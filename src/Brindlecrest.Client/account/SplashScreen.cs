using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The hand-over of a successful login: a game tip while the splash animation plays, then the player state.</summary>
public class SplashScreen : Singleton<SplashScreen>, IPausesWinnerCheck
{
    private SplashAnimation _animation = null!;
    private Node _gameTips = null!;
    private Text _gameTipsText = null!;
    private UserResult? _user;

    protected override void OnCreate()
    {
        base.OnCreate();
        _animation = GetComponent<SplashAnimation>()!;
        _animation.Ended = AnimationEnded;
        _gameTips = Node.Find("GameTips")!;
        _gameTipsText = _gameTips.Find("Text")!.GetComponent<Text>()!;
        _gameTips.SetActive(false);
    }

    public void Init(UserResult user)
    {
        _user = user;
        ServerManager.Instance.Send(ActionTable.GetGameTips, TipsReceived);
    }

    public void AnimationEnded()
    {
        if (_user != null)
            UserManager.Instance.Init(_user);
        Show(false, false);
    }

    private void TipsReceived(string data)
    {
        var reply = WireReader.Parse<GameTipsResult>(data);
        if (reply is { IsOk: true, tips: not null })
        {
            _gameTipsText.Value = reply.tips.desc ?? "";
            _gameTips.SetActive(true);
        }
        else if (reply is { IsCantVerify: true })
        {
            ServerManager.ShowAccountConflict();
        }
        _animation.Play();
    }
}

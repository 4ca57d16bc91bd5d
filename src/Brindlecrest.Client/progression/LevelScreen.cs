using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>
/// The level-up screen. After every new wallet it looks whether the level has passed the highest one announced in
/// this run; if so it asks for the level's prize and, when there is one, shows the prize's choices.
/// </summary>
public sealed class LevelScreen : Singleton<LevelScreen>, IHidesCarModel
{
    public const string LevelKey = "level_screen_lvl_text";

    internal LevelScreenLayout.View view = null!;

    // Only its level is used: the highest level already announced. None before a login is taken over.
    private Pocket? _oldPocket;
    private PrizeResult? _prizeResult;

    /// <summary>The level announced last, or the login's.</summary>
    public int AnnouncedLevel => _oldPocket?.level ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.Item.SetActive(false);
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public override Button EscapeButton => view.BackBtn;

    // A single choice is the obvious one; among several the player picks with a click.
    public override Button? EnterButton =>
        view.SelectPanel.Children.Count(c => !c.IsDestroyed) == 1 ? view.SelectPanel.Children[0].GetComponent<Button>() : null;

    /// <summary>The level of the login's wallet counts as announced.</summary>
    public void Set(Pocket? old) => _oldPocket = new Pocket { level = old?.level ?? 0 };

    public void Check()
    {
        var pocket = UserManager.Instance.GetPocket();
        if (pocket == null)
            return;
        // A wallet that no login has announced yet is where counting starts.
        if (_oldPocket == null)
        {
            Set(pocket);
            return;
        }
        if (pocket.level <= _oldPocket.level)
            return;
        _oldPocket.level = pocket.level;
        TutorialManager.Instance.Reset();
        SendRequest();
    }

    // A level without a prize is no news, so a refusal is quiet.
    public void SendRequest() => ServerManager.Instance.Send(ActionTable.GetPrize, [], PrizeRequest, _ => { });

    public void PrizeRequest(PrizeResult reply)
    {
        if (reply.prize == null)
            return;
        _prizeResult = reply;
        view.DescText.Value = reply.prize.title ?? "";
        base.Show(true, false);
        Refresh();
    }

    public void Refresh()
    {
        int level = UserManager.Instance.GetPocket()?.level ?? AnnouncedLevel;
        view.LevelText.Value = UiKit.Label(LevelKey) + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Services.Event("LevelUp", ("level", level));
        view.SelectPanel.DestroyChildren();
        foreach (var prize in _prizeResult?.prize?.prizes ?? [])
        {
            if (prize == null)
                continue;
            var choice = Node.Clone(view.Item, view.SelectPanel);
            choice.SetActive(true);
            choice.Require<PrizeItem>().Set(prize);
        }
    }

    public void OnBack() => Back();
}

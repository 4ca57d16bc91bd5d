using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>One achievement: its goal, level, progress and reward; the claim button is usable once the goal is reached.</summary>
public sealed class AchievementItem : Component
{
    public const string LevelKey = "achievement_screen_level_txt";

    private Text _descText = null!;
    private Text _levelText = null!;
    private Text _goldText = null!;
    private Text _dollarText = null!;
    private Text _progressText = null!;
    private Button _claimBtn = null!;
    private Achievement? _achievement;

    public Achievement? Achievement => _achievement;

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _descText = Node.Require<Text>(AchievementsScreenLayout.DescText);
        _levelText = Node.Require<Text>(AchievementsScreenLayout.LevelText);
        _goldText = Node.Require<Text>(AchievementsScreenLayout.GoldText);
        _dollarText = Node.Require<Text>(AchievementsScreenLayout.DollarText);
        _progressText = Node.Require<Text>(AchievementsScreenLayout.ProgressText);
        _claimBtn = Node.Require<Button>(AchievementsScreenLayout.ClaimBtn);
        _claimBtn.OnClick.AddListener(OnClaim);
    }

    public void Set(Achievement achievement)
    {
        _achievement = achievement;
        _claimBtn.Interactable = achievement.current_count >= achievement.value;
        _descText.Value = achievement.desc ?? "";
        _descText.Node.SetActive(!string.IsNullOrWhiteSpace(achievement.desc));
        _goldText.Value = Number(achievement.gold);
        _goldText.Node.SetActive(achievement.gold > 0);
        _dollarText.Value = Number(achievement.dollars);
        _dollarText.Node.SetActive(achievement.dollars > 0);
        _levelText.Value = UiKit.Label(LevelKey) + Number(achievement.level);
        _levelText.Node.SetActive(achievement.level > 0);
        _progressText.Value = Number(Math.Min(achievement.current_count, achievement.value)) + " / " + Number(achievement.value);
    }

    // A refusal is told in words by the reply path; the entry stays as it was and can be pressed again.
    public void OnClaim()
    {
        if (_achievement == null)
            return;
        ServerManager.Instance.Send(ActionTable.CollectAchievement, [Number(_achievement.id)], CollectRefreshed);
    }

    // The paid wallet is already in the top bar when this runs.
    public void CollectRefreshed(ResultClass reply)
    {
        if (reply.Pocket == null || _achievement == null)
            return;
        AchievementsScreen.Instance.Show(true, false);
        Services.Event("AchievementsCollect", ("achievement_id", _achievement.id));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

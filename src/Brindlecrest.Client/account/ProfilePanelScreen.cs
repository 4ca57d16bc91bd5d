using System.Globalization;
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Account;

/// <summary>The player's name and auction statistics, and the way to a name change.</summary>
public class ProfilePanelScreen : Singleton<ProfilePanelScreen>
{
    public static readonly string[] LabelKeys =
    [
        "settings_screen_profile_auction_played_text", "settings_screen_profile_auction_won_text", "settings_screen_profile_auction_lost_text",
        "settings_screen_profile_total_income_text", "settings_screen_profile_total_spent_text",
    ];

    /// <summary>The nodes the layout built for this panel.</summary>
    internal ProfilePanelScreenLayout.View view = null!;

    // The player the statistics on show belong to: another player's must not show while the new ones come.
    private int _shownFor;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.ChangeNameBtn.OnClick.AddListener(OnChangeName);
        Fill(new UserStats());
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (state)
            Refresh();
    }

    public void Refresh()
    {
        var user = UserManager.Instance.GetUser();
        ShowName();
        if (user == null)
            return;
        if (user.user_id != _shownFor)
            Fill(new UserStats());
        _shownFor = user.user_id;
        // A new player has no statistics yet ("NO_STATS"): that is an empty profile, not a fault.
        ServerManager.Instance.Send(ActionTable.GetStatistics, [], reply => Fill(reply.stats ?? new UserStats()),
            reply =>
            {
                if (reply.Message == ErrorCodes.NoStats)
                    Fill(new UserStats());
                else
                    ServerManager.ShowRefusal(reply.Message);
            });
    }

    /// <summary>The player's name as the client knows it (after a name change, the new one).</summary>
    public void ShowName() => view.NameText.Value = UserManager.Instance.GetUser()?.name ?? "";

    public void OnChangeName() => ChangeUsernameScreen.Instance.Show(true, false);

    private void Fill(UserStats stats)
    {
        int[] values = [stats.auctionPlayed, stats.auctionWon, stats.auctionLost, stats.totalIncome, stats.dollarsSpent];
        for (var i = 0; i < values.Length; i++)
        {
            view.Texts[2 * i].Value = UiKit.Label(LabelKeys[i]);
            view.Texts[2 * i + 1].Value = values[i].ToString(CultureInfo.InvariantCulture);
        }
    }
}

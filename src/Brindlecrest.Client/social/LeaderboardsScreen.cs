using System.Collections;
using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// Four rankings the server keeps: most auctions won, highest profit, highest level, and the player among those
/// ranked around them. Opening shows the auctions list; the buttons ask for the others.
/// </summary>
public sealed class LeaderboardsScreen : Singleton<LeaderboardsScreen>
{
    internal LeaderboardsScreenLayout.View view = null!;

    private readonly RetryPacer _retry = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        view.Item.SetActive(false);
        view.BackBtn.OnClick.AddListener(OnBack);
        view.AuctionBtn.OnClick.AddListener(() => Refresh(LeaderboardType.Auction));
        view.ProfitBtn.OnClick.AddListener(() => Refresh(LeaderboardType.Profit));
        view.LevelBtn.OnClick.AddListener(() => Refresh(LeaderboardType.Level));
        view.MyRankBtn.OnClick.AddListener(() => Refresh(LeaderboardType.MyRank));
        view.MyTopBtn.OnClick.AddListener(() => StartRoutine(GoToTop()));
    }

    public override Button EscapeButton => view.BackBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (state)
            Refresh(LeaderboardType.Auction);
    }

    protected override void Update(float dt) => _retry.Tick(dt);

    public void Refresh(LeaderboardType leaderboardType)
    {
        _retry.Cancel();
        int type = (int)leaderboardType;
        Services.Event("leaderboard-show", ("type", type));
        ServerManager.Instance.Send(ActionTable.GetLeaderboards, [type.ToString(CultureInfo.InvariantCulture)], LeaderboardResult,
            Refused, Unreadable);
    }

    public void LeaderboardResult(LeaderboardResult reply)
    {
        _retry.Readable();
        Clear(view.Content);
        foreach (var player in reply.players ?? [])
        {
            var row = Node.Clone(view.Item, view.Content);
            row.SetActive(true);
            row.Require<LeaderboardItem>().Set(player);
        }
    }

    private void Refused(LeaderboardResult reply)
    {
        _retry.Readable();
        Clear(view.Content);
        ServerManager.ShowRefusal(reply.Message);
    }

    // An unreadable list leaves the rows empty and asks again for the auctions list, after a pause.
    private void Unreadable()
    {
        Clear(view.Content);
        _retry.Schedule(() => Refresh(LeaderboardType.Auction));
    }

    public IEnumerator GoToTop()
    {
        yield return Wait.EndOfFrame;
        LayoutRebuilder.ForceUpdate();
        view.ScrollView.VerticalNormalizedPosition = 1;
        LayoutRebuilder.ForceUpdate();
    }

    public void OnBack() => Back();

    /// <summary>The rows shown now, in order.</summary>
    public IEnumerable<Node> Rows => view.Content.Children.Where(c => !c.IsDestroyed);
}

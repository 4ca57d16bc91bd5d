using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;
using AuctionReply = Brindlecrest.Client.Core.AuctionResult;

namespace Brindlecrest.Client.Auction;

/// <summary>
/// One running auction: the garage's items, the bidders with their bids and memes, the leader, the highest bid,
/// the player's own bid, the next bid step and the time left. The server holds the state; the screen asks for all
/// of it once a second and draws the newest answer.
/// </summary>
public sealed class AuctionScreen : Singleton<AuctionScreen>, IPausesWinnerCheck, IQuietsMapMusic
{
    public const string NoDollars = "auction_screen_no_dollars";
    public const string NoDollarsButton = "popup_later_btn";
    public const float PollSeconds = 1f;

    /// <summary>The bid button's label while the player leads: a bid now would only raise the player's own price.</summary>
    public const string YouLead = "auction_screen_you_lead";

    /// <summary>The bid button's label otherwise, followed by what the player's bid becomes with a press.</summary>
    public const string BidLabel = "auction_screen_bid_btn";

    /// <summary>The bid button's icon while the player leads, and otherwise.</summary>
    public const string LeadPicture = "Items/crown";
    public const string BidPicture = "Items/hammer";

    /// <summary>The nodes the layout built for this screen.</summary>
    internal AuctionScreenLayout.View view = null!;

    private AuctionReply? _auctionResult;
    private City? _city;
    private float _timer = PollSeconds;
    private readonly Dictionary<int, AvatarItem> _rows = [];
    private readonly HashSet<int> _present = [];

    /// <summary>The state on show.</summary>
    public AuctionReply? State => _auctionResult;

    public IReadOnlyList<AuctionItem> Slots => view.Slots;

    public AvatarItem Winner => view.Winner;

    public Node Avatars => view.Avatars;

    /// <summary>Whether the state on show has the player alone at the highest bid.</summary>
    public bool Leads { get; private set; }

    public override Button? EscapeButton => view.BackBtn;

    public override Button? EnterButton => view.BidBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BidBtn.OnClick.AddListener(() => Bid(-1));
        view.Dollar10Btn.OnClick.AddListener(() => Bid(10));
        view.Dollar100Btn.OnClick.AddListener(() => Bid(100));
        view.BackBtn.OnClick.AddListener(OnBack);
        view.ItemBtn.OnClick.AddListener(OnItems);
        view.MemeBtn.OnClick.AddListener(OnMeme);
        view.AvatarTemplate.SetActive(false);
        view.BidBtn.Node.PingPong();
        if (AuctionCounter.HasInstance)
            AuctionCounter.Instance.Show(0);
    }

    public void Show(bool state, bool is_back, AuctionReply? auctionResult, City? city)
    {
        base.Show(state, false);
        _auctionResult = auctionResult;
        _city = city;
        _timer = PollSeconds;
        if (!state)
            return;
        Refresh();
        Services.Event("auction-screen-show", ("city", city?.id ?? 0));
    }

    /// <summary>The id of the auction on show, in decimal.</summary>
    public string GetIdx() => (_auctionResult?.auctionData?.auction?.id ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>What the bid button adds at a highest bid of <paramref name="value"/>.</summary>
    public static int getBidValue(int value) => BidStep.For(value);

    public void Refresh()
    {
        var data = _auctionResult?.auctionData;
        if (data == null)
            return;
        var auction = data.auction;
        if (auction != null && TimeManager.HasInstance)
            TimeManager.Instance.Init(auction.server_time);
        if (_city != null)
            view.CityImage.Picture = Resources.Picture("CityBanner/" + _city.placeIdx);
        int total = data.bids?.total ?? 0;
        int mine = data.bids?.my_bids ?? 0;
        var users = data.users ?? [];
        view.BidPanel.Set(Decimal(mine));
        view.BuyersPanel.Set(Decimal(users.Count));
        view.HighestBid.Set(Decimal(total));
        view.NextBidPanel.Set(Decimal(getBidValue(total)));
        var leader = users.FirstOrDefault(u => u.bids == total);
        if (leader != null)
            view.Winner.Set(leader);
        view.BidPicture.Color = total == mine ? Color.Green : Color.Red;
        ShowLead(PlayerLeads(total, mine, users), mine + getBidValue(total));
        var items = data.items ?? [];
        for (int i = 0; i < view.Slots.Count; i++)
        {
            if (i < items.Count)
                view.Slots[i].Set(items[i], i);
            else
                view.Slots[i].Clear();
        }
        ShowBidders(users);
    }

    // A poll comes every second with the same bidders mostly, so rows are kept and written over: a row is cloned
    // when its bidder joins and removed when the bidder leaves, and the rest follow the state's order.
    private void ShowBidders(List<AuctionUser> users)
    {
        _present.Clear();
        for (int i = 0; i < users.Count; i++)
        {
            var user = users[i];
            if (!_present.Add(user.id))
                continue;
            if (!_rows.TryGetValue(user.id, out var row))
            {
                var avatar = Node.Clone(view.AvatarTemplate, view.Avatars);
                avatar.SetActive(true);
                row = avatar.Require<AvatarItem>();
                _rows.Add(user.id, row);
            }
            row.Set(user);
            if (row.Node.SiblingIndex != _present.Count - 1)
                row.Node.SiblingIndex = _present.Count - 1;
        }
        if (_rows.Count == _present.Count)
            return;
        foreach (var (id, row) in _rows.ToArray())
        {
            if (_present.Contains(id))
                continue;
            Node.Destroy(row.Node);
            _rows.Remove(id);
        }
    }

    /// <summary>
    /// Whether the player leads: their bid is the highest and nobody else's equals it. At a tie the bidder who got
    /// there first leads, which the state does not say, so a tie keeps the buttons live and the server decides.
    /// </summary>
    private static bool PlayerLeads(int total, int mine, IEnumerable<AuctionUser> users)
    {
        int me = UserManager.HasInstance ? UserManager.Instance.GetUser()?.user_id ?? 0 : 0;
        return total > 0 && mine == total && !users.Any(u => u.id != me && u.bids == total);
    }

    // The server takes no bid from the leader, so while the player leads the bid buttons rest and the big one says why.
    // The label names the player's bid once the press is taken: their own bid with the step added.
    private void ShowLead(bool leads, int bidAfter)
    {
        Leads = leads;
        view.BidBtn.Interactable = !leads;
        view.Dollar10Btn.Interactable = !leads;
        view.Dollar100Btn.Interactable = !leads;
        view.BidText.Value = leads ? UiKit.Label(YouLead) : UiKit.Label(BidLabel) + " $" + Decimal(bidAfter);
        view.BidIcon.Picture = Resources.Picture(leads ? LeadPicture : BidPicture);
    }

    protected override void Update(float dt)
    {
        CheckTime();
        // The time check may have closed the screen; a closed screen sends nothing.
        if (!Node.ActiveInHierarchy)
            return;
        _timer -= dt;
        if (_timer < 0)
        {
            _timer = PollSeconds;
            RefreshState();
        }
    }

    /// <summary>Writes the time left, closes the screen when the auction is over, and keeps the digit and the map timer in step.</summary>
    public void CheckTime()
    {
        var auction = _auctionResult?.auctionData?.auction;
        if (auction == null || !TimeManager.HasInstance)
            return;
        var remaining = auction.end_date - TimeManager.Instance.serverTime;
        view.TimeLeftPanel.Set(TimeLeft(remaining));
        if (remaining < TimeSpan.FromSeconds(1))
        {
            OnBack();
            WinnerManager.Instance.CheckWinner();
        }
        AuctionCounter.Instance.Show(remaining <= TimeSpan.Zero ? 0 : (int)Math.Min(remaining.TotalSeconds, int.MaxValue));
        if (_city != null && CitiesManager.HasInstance)
            CitiesManager.Instance.SetTime(_city.id, auction.end_date);
    }

    /// <summary>MM + "m:" + SS + "s"; minutes run past 59 rather than dropping whole hours, and a passed end reads 00m:00s.</summary>
    public static string TimeLeft(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero)
            remaining = TimeSpan.Zero;
        long minutes = (long)remaining.TotalMinutes;
        return TwoDigits(minutes) + "m:" + TwoDigits(remaining.Seconds) + "s";
    }

    public void Bid(int value)
    {
        // A second tap while the first bid is on its way would only be refused as leading already: one bid at a time.
        if (ServerManager.Instance.InFlight(ActionTable.BidAuction) > 0)
            return;
        if (value == -1)
            value = getBidValue(_auctionResult?.auctionData?.bids?.total ?? 0);
        _timer = PollSeconds;
        view.BidText.Color = Color.Green;
        string userId = (UserManager.Instance.GetUser()?.user_id ?? 0).ToString(CultureInfo.InvariantCulture);
        string bid = Decimal(value);
        Services.Event("auction-screen-bid", ("user_id", userId), ("auction_id", GetIdx()), ("bid", bid));
        ServerManager.Instance.Send(ActionTable.BidAuction, [GetIdx(), bid], AuctionResult, BidRefused);
    }

    /// <summary>The accepted bid: the reply is the auction's new state.</summary>
    public void AuctionResult(AuctionReply reply)
    {
        Services.Event("AuctionBid");
        Sounds.Bid();
        Accept(reply);
    }

    // A refused bid changes nothing; the player is told why.
    private static void BidRefused(AuctionReply reply)
    {
        if (reply.Message == ErrorCodes.NoDollars)
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NoDollars), UiKit.Label(NoDollarsButton)));
        else
            ServerManager.ShowRefusal(reply.Message);
    }

    // A refused poll is not shown: one comes every second, and the next one tries again.
    public void RefreshState() =>
        ServerManager.Instance.Send(ActionTable.GetAuction, [GetIdx()], RefreshResult, onRefused: _ => { });

    /// <summary>The answer to a poll: the auction's current state.</summary>
    public void RefreshResult(AuctionReply reply) => Accept(reply);

    /// <summary>
    /// Whether <paramref name="reply"/> may replace the state on show: it must be of the same auction and taken no
    /// earlier by the server's clock. Polls overtake each other on a slow line, and a late answer must not roll the
    /// bids, the clock or the countdown back.
    /// </summary>
    public static bool IsNewer(AuctionReply reply, AuctionReply? shown)
    {
        var next = reply.auctionData?.auction;
        var current = shown?.auctionData?.auction;
        if (next == null)
            return false;
        if (current == null)
            return true;
        return next.id == current.id && next.server_time >= current.server_time;
    }

    public void OnBack()
    {
        ItemsPreviewScreen.Instance.Show(false, false);
        // The preview, the meme picker and the countdown digit belong to this auction, so they go with it: left in
        // its last seconds, the digit would otherwise stay frozen over the map.
        ItemPreviewScreen.Instance.Hide();
        SelectMemeScreen.Instance.OnBack();
        AuctionCounter.Instance.Show(0);
        Back();
    }

    public void OnItems() => ItemsPreviewScreen.Instance.Show(true, _city);

    public void OnMeme() => SelectMemeScreen.Instance.Select(_auctionResult?.auctionData?.auction?.id ?? 0, null);

    private void Accept(AuctionReply reply)
    {
        if (!IsNewer(reply, _auctionResult))
        {
            EngineLog.Debug($"Auction state of {reply.auctionData?.auction?.server_time:HH:mm:ss} is older than the one on show; not drawn");
            return;
        }
        bool led = Leads;
        _auctionResult = reply;
        Refresh();
        if (led && !Leads)
            Sounds.Outbid();
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string TwoDigits(long value) => (value <= 9 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);
}

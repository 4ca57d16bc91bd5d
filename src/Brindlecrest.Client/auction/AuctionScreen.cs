using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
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
public sealed class AuctionScreen : Singleton<AuctionScreen>, IPausesWinnerCheck
{
    public const string NoDollars = "No dollars";
    public const string NoDollarsButton = "Later";
    public const float PollSeconds = 1f;

    /// <summary>The template of one bidder avatar, set in the scene.</summary>
    public Node? avatarTemplate;

    private AuctionReply? _auctionResult;
    private City? _city;
    private float _timer = PollSeconds;
    private AuctionItem[] _auctionItems = [];
    private AvatarItem _winner = null!;
    private AuctionPanel? _bidPanel;
    private AuctionPanel? _buyersPanel;
    private AuctionPanel? _timeLeftPanel;
    private AuctionPanel? _highestBidPanel;
    private AuctionPanel? _nextBidPanel;
    private Image _cityImage = null!;
    private Node _avatars = null!;
    private Button _bidBtn = null!;
    private Button _dollar10Btn = null!;
    private Button _dollar100Btn = null!;
    private Button _itemBtn = null!;
    private Button _memeBtn = null!;
    private Button _backBtn = null!;
    private Text _bidText = null!;

    /// <summary>The state on show.</summary>
    public AuctionReply? State => _auctionResult;

    public IReadOnlyList<AuctionItem> Slots => _auctionItems;

    public AvatarItem Winner => _winner;

    public Node Avatars => _avatars;

    protected override void OnCreate()
    {
        base.OnCreate();
        var main = Node.Find("Main")!;
        var garage = main.Find("Garage")!;
        _cityImage = garage.Find("CityImage")!.GetComponent<Image>()!;
        var items = garage.Find("Grid/Items")!;
        _auctionItems = [.. items.GetComponentsInChildren<AuctionItem>()];
        _winner = items.Find("Actions")!.GetComponentsInChildren<AvatarItem>().First(a => a.Node.Name == "AvatarItem" && a.Node.Parent?.Name == "Winner");
        var side = main.Find("Panel")!;
        _avatars = side.Find("Avatars")!;
        var boxes = side.Find("AuctionPanel")!;
        _bidPanel = boxes.Find("BidPanel")?.GetComponent<AuctionPanel>();
        _buyersPanel = boxes.Find("BuyersPanel")?.GetComponent<AuctionPanel>();
        _timeLeftPanel = boxes.Find("TimeLeftPanel")?.GetComponent<AuctionPanel>();
        _nextBidPanel = boxes.Find("NextBidPanel")?.GetComponent<AuctionPanel>();
        _backBtn = side.Find("BackBtn")!.GetComponent<Button>()!;
        _itemBtn = side.Find("ItemBtn")!.GetComponent<Button>()!;
        _highestBidPanel = Node.Find("BottomPanel/HighestBid")?.GetComponent<AuctionPanel>();
        _bidBtn = Node.Find("BottomPanel/BidBtn")!.GetComponent<Button>()!;
        _bidText = _bidBtn.Node.Find("Text")!.GetComponent<Text>()!;
        _dollar10Btn = Node.Find("BottomPanel/Dollar10Btn")!.GetComponent<Button>()!;
        _dollar100Btn = Node.Find("BottomPanel/Dollar100Btn")!.GetComponent<Button>()!;
        _memeBtn = Node.Find("BottomPanel/MemeBtn")!.GetComponent<Button>()!;
        _bidBtn.OnClick.AddListener(() => Bid(-1));
        _dollar10Btn.OnClick.AddListener(() => Bid(10));
        _dollar100Btn.OnClick.AddListener(() => Bid(100));
        _backBtn.OnClick.AddListener(OnBack);
        _itemBtn.OnClick.AddListener(OnItems);
        _memeBtn.OnClick.AddListener(OnMeme);
        avatarTemplate?.SetActive(false);
        _bidBtn.Node.PingPong();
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
            _cityImage.Picture = Resources.Picture("CityBanner/" + _city.placeIdx);
        int total = data.bids?.total ?? 0;
        int mine = data.bids?.my_bids ?? 0;
        var users = data.users ?? [];
        _bidPanel?.Set(Decimal(mine));
        _buyersPanel?.Set(Decimal(users.Count));
        _highestBidPanel?.Set(Decimal(total));
        _nextBidPanel?.Set(Decimal(getBidValue(total)));
        var leader = users.FirstOrDefault(u => u.bids == total);
        if (leader != null)
            _winner.Set(leader);
        if (_bidBtn.TargetGraphic is { } picture)
            picture.Color = total == mine ? Color.Green : Color.Red;
        var items = data.items ?? [];
        for (int i = 0; i < _auctionItems.Length; i++)
        {
            if (i < items.Count)
                _auctionItems[i].Set(items[i], i);
            else
                _auctionItems[i].Clear();
        }
        _avatars.DestroyChildren();
        if (avatarTemplate == null)
            return;
        foreach (var user in users)
        {
            var avatar = Node.Clone(avatarTemplate, _avatars);
            avatar.SetActive(true);
            avatar.GetComponent<AvatarItem>()?.Set(user);
        }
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
        _timeLeftPanel?.Set(TimeLeft(remaining));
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
        if (value == -1)
            value = getBidValue(_auctionResult?.auctionData?.bids?.total ?? 0);
        _timer = PollSeconds;
        _bidText.Color = Color.Green;
        string userId = (UserManager.Instance.GetUser()?.user_id ?? 0).ToString(CultureInfo.InvariantCulture);
        string bid = Decimal(value);
        Services.Event("auction-screen-bid", ("user_id", userId), ("auction_id", GetIdx()), ("bid", bid));
        ServerManager.Instance.Send(ActionTable.BidAuction, AuctionResult, GetIdx(), bid);
    }

    /// <summary>The reply to a bid.</summary>
    public void AuctionResult(string result)
    {
        var reply = WireReader.Parse<AuctionReply>(result);
        if (reply == null)
            return;
        if (reply.IsOk)
        {
            TakePocket(reply);
            Services.Event("AuctionBid");
            Accept(reply);
        }
        else if (reply.IsError && reply.Message == ErrorCodes.NoDollars)
        {
            PopupScreen.Instance.Show(new PopupMessage(NoDollars, PopupType.OkeyButton, NoDollarsButton, null, PopupMessage.Close, null));
        }
        else if (reply.IsCantVerify)
        {
            ServerManager.ShowAccountConflict();
        }
    }

    public void RefreshState() =>
        ServerManager.Instance.Send(ActionTable.GetAuction, RefreshResult, GetIdx());

    /// <summary>The reply to a poll.</summary>
    public void RefreshResult(string result)
    {
        var reply = WireReader.Parse<AuctionReply>(result);
        if (reply == null)
            return;
        if (reply.IsOk)
        {
            TakePocket(reply);
            Accept(reply);
        }
        else if (reply.IsCantVerify)
        {
            ServerManager.ShowAccountConflict();
        }
    }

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
        _auctionResult = reply;
        Refresh();
    }

    private static void TakePocket(ResultClass reply)
    {
        if (reply.Pocket == null)
            return;
        UserManager.Instance.SetPocket(reply.Pocket);
        TopBarScreen.Instance.Show(true, false);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string TwoDigits(long value) => (value <= 9 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);
}

using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>One invitation: the city of an open multiplayer auction, the time it has left and a join button.</summary>
public class MultiplayerPopupItem : Component
{
    public const string JoinText = "multiplayer_popup_join_text";

    private TimerItem _clock = null!;
    private Text _descText = null!;
    private Button _joinBtn = null!;
    private AuctionData? _auctionData;
    private bool _bound;

    protected override void OnCreate() => Bind();

    public void Set(AuctionData auctionData)
    {
        Bind();
        _auctionData = auctionData;
        var city = FindCity();
        if (city == null || city.unlocked == 0)
            return;
        Node.SetActive(true);
        _descText.Value = UiKit.Label(JoinText, city.name ?? "");
        var end = auctionData.auction!.end_date;
        _clock.Set(end, OnHide);
        // An auction already over never starts the countdown, so it would never hide itself.
        if (!_clock.counting)
        {
            OnHide();
            return;
        }
        if (MultiplayerStatusScreen.HasInstance && MultiplayerStatusScreen.Instance.Node.ActiveSelf)
            MultiplayerStatusScreen.Instance.Show(true, false, auctionData, city);
    }

    /// <summary>Taps the auction's place on the player's behalf; the city screen opens from there.</summary>
    public void OnJoin()
    {
        var city = FindCity();
        if (city == null || !CitiesManager.HasInstance)
            return;
        CitiesManager.Instance.GetCityItem(city.placeIdx)?.JoinMultiplayer();
    }

    public void OnHide() => Node.SetActive(false);

    private City? FindCity() =>
        _auctionData?.auction is { } auction && CitiesManager.HasInstance ? CitiesManager.Instance.GetCity(auction.city_id) : null;

    // Invitations are clones of a template, and Set comes right after the clone is made, before its first frame,
    // so the parts are looked up on first use.
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        _clock = Node.Require<TimerItem>("Clock");
        _descText = Node.Require<Text>("DescText");
        _joinBtn = Node.Require<Button>("JoinBtn");
        _joinBtn.OnClick.AddListener(OnJoin);
    }
}

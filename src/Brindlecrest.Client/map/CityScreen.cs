using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>The panel of an open city: its badge, kind and stars, and the button that joins its auction.</summary>
public class CityScreen : Singleton<CityScreen>
{
    public const string Folder = "CityPanel/";

    private Node _panel = null!;
    private Image _cityBadge = null!;
    private Image _gameType = null!;
    private Button _backBtn = null!;
    private Button _joinBtn = null!;
    private StarsItem _starsItem = null!;
    private City? _city;
    private bool _pulsing;

    public City? CurrentCity => _city;

    protected override void OnCreate()
    {
        base.OnCreate();
        _panel = Node.Find("Panel")!;
        _cityBadge = _panel.Find("CityBadge")!.GetComponent<Image>()!;
        _gameType = _panel.Find("GameType")!.GetComponent<Image>()!;
        _backBtn = _panel.Find("BackBtn")!.GetComponent<Button>()!;
        _joinBtn = _panel.Find("JoinBtn")!.GetComponent<Button>()!;
        _starsItem = _panel.Find("StarsItem")!.GetComponent<StarsItem>()!;
        _backBtn.OnClick.AddListener(OnBack);
        _joinBtn.OnClick.AddListener(OnJoin);
    }

    protected override void OnEnable()
    {
        if (_pulsing)
            return;
        _pulsing = true;
        _joinBtn.Node.PingPong();
    }

    /// <summary>Opens the panel for <paramref name="city"/>, or joins at once when an auction already runs there.</summary>
    public void Show(bool state, bool is_back, City? city)
    {
        if (city != null && city.end_date > ServerTime())
        {
            _city = city;
            OnJoin();
            return;
        }
        base.Show(state, false);
        if (!state)
            return;
        _city = city;
        if (city != null)
        {
            _cityBadge.Picture = Resources.Picture(Folder + city.placeIdx);
            _gameType.Picture = Resources.Picture(Folder + city.type);
        }
        _starsItem.Set(1);
    }

    public void OnBack() => Back();

    public void OnJoin()
    {
        if (_city == null)
            return;
        ServerManager.Instance.Send(ActionTable.StartAuction, JoinResult, _city.id.ToString(CultureInfo.InvariantCulture));
    }

    public void JoinResult(string reply)
    {
        var result = WireReader.Parse<AuctionResult>(reply);
        // An OK without the auction is as unreadable as no reply: nothing to open.
        if (result == null || _city == null || (result.IsOk && result.auctionData == null))
            return;
        if (result.IsOk)
        {
            UserManager.Instance.TakePocket(result.Pocket);
            var data = result.auctionData!;
            int players = data.users?.Count ?? 0;
            if (_city.type != CityType.Multiplayer || players > SettingsManager.Instance.GetKey(SettingsManager.MultiPlayers))
            {
                AuctionHooks.OpenAuction(result, _city);
            }
            else
            {
                if (_city.id == data.auction?.city_id)
                    AuctionHooks.OpenLobby(data, _city);
                AuctionHooks.AddWaiting(data);
            }
            PlatformServices.Current?.Analytics.Event("CityPlayed", new Dictionary<string, object?> { ["city_id"] = _city.id });
            Back();
        }
        else if (result.IsCantVerify)
        {
            ServerManager.ShowAccountConflict();
        }
    }

    private static DateTime ServerTime() => TimeManager.HasInstance ? TimeManager.Instance.serverTime : default;
}

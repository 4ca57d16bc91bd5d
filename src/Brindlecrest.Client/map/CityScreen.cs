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

    /// <summary>The nodes the layout built for this screen.</summary>
    internal CityScreenLayout.View view = null!;

    private City? _city;
    private bool _pulsing;

    public City? CurrentCity => _city;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.JoinBtn.OnClick.AddListener(OnJoin);
    }

    /// <summary>Escape closes the panel as its back button does.</summary>
    public override Button EscapeButton => view.BackBtn;

    /// <summary>Enter joins, as the join button does.</summary>
    public override Button EnterButton => view.JoinBtn;

    protected override void OnEnable()
    {
        if (_pulsing)
            return;
        _pulsing = true;
        view.JoinBtn.Node.PingPong();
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
            view.CityBadge.Picture = Resources.Picture(Folder + city.placeIdx);
            view.GameType.Picture = Resources.Picture(Folder + city.type);
        }
        view.Stars.Set(1);
    }

    public void OnBack() => Back();

    public void OnJoin()
    {
        if (_city == null)
            return;
        // A refusal (a locked city, an auction that has not started) is told in words by the one reply path.
        ServerManager.Instance.Send(ActionTable.StartAuction, [_city.id.ToString(CultureInfo.InvariantCulture)], JoinResult);
    }

    public void JoinResult(AuctionResult result)
    {
        // An OK without the auction is as unreadable as no reply: nothing to open.
        if (_city == null || result.auctionData is not { } data)
            return;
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

    private static DateTime ServerTime() => TimeManager.HasInstance ? TimeManager.Instance.serverTime : default;
}

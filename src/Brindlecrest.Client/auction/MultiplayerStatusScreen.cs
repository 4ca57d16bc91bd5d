using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>The lobby of one multiplayer auction: who has joined, how many are needed, and play once enough are in.</summary>
public class MultiplayerStatusScreen : Singleton<MultiplayerStatusScreen>
{
    public const string Folder = "CityPanel/";
    public const string NeedPlayers = "multiplayer_status_need_players";

    /// <summary>The nodes the layout built for the lobby.</summary>
    internal MultiplayerStatusScreenLayout.View view = null!;

    private City? _city;
    private AuctionData? _auctionData;

    public AuctionData? ShownAuction => _auctionData;

    public bool CanPlay => view.PlayBtn.Interactable;

    public override Button? EscapeButton => view.BackBtn;

    /// <summary>Play, once enough players are in.</summary>
    public override Button? EnterButton => view.PlayBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.AvatarTemplate.SetActive(false);
        view.BackBtn.OnClick.AddListener(OnBack);
        view.PlayBtn.OnClick.AddListener(OnPlay);
    }

    public void Show(bool state, bool is_back, AuctionData? auctionData, City? city)
    {
        // While a lobby is up, only its own auction may redraw it: another invitation's refresh must not take it over.
        if (state && Node.ActiveSelf && (_auctionData?.auction == null || _auctionData.auction.id != auctionData?.auction?.id))
            return;
        base.Show(state, false);
        if (!state)
            return;
        _city = city;
        _auctionData = auctionData;
        if (city != null)
            view.CityBadge.Picture = Resources.Picture(Folder + city.placeIdx);
        int needed = SettingsManager.Instance.GetKey(SettingsManager.MultiPlayers);
        view.DescText.Value = UiKit.Label(NeedPlayers, needed.ToString(CultureInfo.InvariantCulture));
        if (auctionData == null)
            return;
        view.Avatars.DestroyChildren();
        var users = auctionData.users ?? [];
        foreach (var user in users)
        {
            var avatar = Node.Clone(view.AvatarTemplate, view.Avatars);
            avatar.SetActive(true);
            avatar.Require<AvatarItem>().Set(user);
        }
        view.PlayBtn.Interactable = users.Count >= needed;
    }

    public void OnBack() => Show(false, false, null, null);

    public void OnPlay()
    {
        if (_city == null)
            return;
        ServerManager.Instance.Send(ActionTable.StartAuction, [_city.id.ToString(CultureInfo.InvariantCulture)], PlayResult);
    }

    /// <summary>The auction has started: it opens and the lobby goes.</summary>
    public void PlayResult(AuctionResult reply)
    {
        if (_city != null)
            AuctionHooks.OpenAuction(reply, _city);
        Node.SetActive(false);
        Show(false, false, null, null);
    }
}

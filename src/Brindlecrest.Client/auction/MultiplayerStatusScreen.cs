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

    /// <summary>Template of one player's avatar, set in the scene.</summary>
    public Node avatarTemplate = null!;

    private Node _panel = null!;
    private Node _avatars = null!;
    private Image _cityBadge = null!;
    private Button _backBtn = null!;
    private Button _playBtn = null!;
    private Text _descText = null!;
    private City? _city;
    private AuctionData? _auctionData;

    public AuctionData? ShownAuction => _auctionData;

    public bool CanPlay => _playBtn.Interactable;

    protected override void OnCreate()
    {
        base.OnCreate();
        avatarTemplate.SetActive(false);
        _panel = Node.Find("Panel")!;
        _avatars = _panel.Find("Avatars")!;
        _cityBadge = _panel.Find("CityBadge")!.GetComponent<Image>()!;
        _backBtn = _panel.Find("BackBtn")!.GetComponent<Button>()!;
        _playBtn = _panel.Find("PlayBtn")!.GetComponent<Button>()!;
        _descText = _panel.Find("DescText")!.GetComponent<Text>()!;
        _backBtn.OnClick.AddListener(OnBack);
        _playBtn.OnClick.AddListener(OnPlay);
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
            _cityBadge.Picture = Resources.Picture(Folder + city.placeIdx);
        int needed = SettingsManager.Instance.GetKey(SettingsManager.MultiPlayers);
        _descText.Value = "To start multiplayer auction we need " + needed.ToString(CultureInfo.InvariantCulture) + " players";
        if (auctionData == null)
            return;
        _avatars.DestroyChildren();
        var users = auctionData.users ?? [];
        foreach (var user in users)
        {
            var avatar = Node.Clone(avatarTemplate, _avatars);
            avatar.SetActive(true);
            avatar.GetComponent<AvatarItem>()!.Set(user);
        }
        _playBtn.Interactable = users.Count >= needed;
    }

    public void OnBack() => Show(false, false, null, null);

    public void OnPlay()
    {
        if (_city == null)
            return;
        ServerManager.Instance.Send(ActionTable.StartAuction, PlayResult, _city.id.ToString(CultureInfo.InvariantCulture));
    }

    public void PlayResult(string reply)
    {
        var result = WireReader.Parse<AuctionResult>(reply);
        if (result == null)
            return;
        if (result.IsOk)
        {
            UserManager.Instance.TakePocket(result.Pocket);
            if (_city != null)
                AuctionHooks.OpenAuction(result, _city);
            Node.SetActive(false);
            Show(false, false, null, null);
        }
        else if (result.IsCantVerify)
        {
            ServerManager.ShowAccountConflict();
        }
    }
}

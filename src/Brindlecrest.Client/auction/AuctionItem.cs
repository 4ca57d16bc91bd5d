using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One item slot of the garage: the item or the garage cover over it, its value, and the tap to its preview.</summary>
public sealed class AuctionItem : Component
{
    public const string NoGold = "No enought gold";
    public const string NoGoldButton = "Thanks";

    /// <summary>Slots 1 to 6 open for good every this many player levels.</summary>
    public const int LevelsPerSlot = 7;

    public const int LastLevelSlot = 6;

    /// <summary>The value label is a range this wide either side of the value until the item is revealed.</summary>
    public const int ValueSpread = 10;

    /// <summary>The player level at which this slot becomes visible; −1 when none does.</summary>
    public int level = -1;

    private Item? _item;
    private bool _active;
    private bool _bound;
    private Image? _image;
    private Text? _text;
    private Text? _levelText;
    private Node? _gargage;
    private Node? _cart;
    private Node? _collectionPiece;

    public Item? Item => _item;

    protected override void OnCreate()
    {
        Bind();
        Node.GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void Set(Item item, int x)
    {
        Bind();
        _item = item;
        int playerLevel = UserManager.HasInstance ? UserManager.Instance.GetPocket()?.level ?? 0 : 0;
        (_active, level) = Visibility(x, item.unlocked != 0, playerLevel);
        SetText(_levelText, "");
        if (_image != null)
            _image.Picture = Resources.Picture("Items/" + item.image_name);
        SetText(_text, ValueLabel(item, _active));
        _collectionPiece?.SetActive(_active && item.in_collection != 0);
        _gargage?.SetActive(!_active);
        _cart?.SetActive(!_active);
    }

    /// <summary>
    /// A slot the auction has no item for: closed and inert. A garage holds fewer items than there are slots, and
    /// a slot must not keep the item of an earlier auction, nor offer to reveal it.
    /// </summary>
    public void Clear()
    {
        Bind();
        _item = null;
        _active = false;
        level = -1;
        SetText(_levelText, "");
        SetText(_text, "?");
        _collectionPiece?.SetActive(false);
        _gargage?.SetActive(true);
        _cart?.SetActive(false);
    }

    /// <summary>Whether slot <paramref name="x"/> shows its item to a player of <paramref name="playerLevel"/>, and the level that opens it.</summary>
    public static (bool Visible, int Level) Visibility(int x, bool unlocked, int playerLevel) => x switch
    {
        <= 0 => (true, -1),
        <= LastLevelSlot => (unlocked || playerLevel / LevelsPerSlot >= x, LevelsPerSlot * x),
        _ => (unlocked, -1),
    };

    /// <summary>"?" behind the cover, the value once revealed, otherwise a range around it.</summary>
    public static string ValueLabel(Item item, bool visible)
    {
        if (!visible)
            return "?";
        if (item.unlocked != 0)
            return "$" + Dollars(item.dollars);
        return "$" + Dollars(Math.Max(item.dollars - ValueSpread, 0)) + " - " + Dollars(Math.Max(item.dollars + ValueSpread, 0));
    }

    public void OnClick()
    {
        if (_item != null)
            ItemPreviewScreen.Instance.Show(true, level, _item, _active, BuyItem);
    }

    public void BuyItem()
    {
        if (_item == null)
            return;
        ServerManager.Instance.Send(ActionTable.UnlockItemInAuction, BoughtResult,
            _item.id.ToString(CultureInfo.InvariantCulture), AuctionScreen.Instance.GetIdx());
    }

    public void BoughtResult(string result)
    {
        var reply = WireReader.Parse<ResultClass>(result);
        if (reply == null)
            return;
        UserManager.Instance.TakePocket(reply.Pocket);
        if (reply.IsOk)
        {
            ItemPreviewScreen.Instance.Show(false, false);
            SetText(_levelText, "");
            if (_item != null)
            {
                _item.unlocked = 1;
                SetText(_text, "$" + Dollars(Math.Max(_item.dollars, 0)));
            }
            _gargage?.SetActive(false);
            _cart?.SetActive(false);
        }
        else if (reply.IsError && reply.Message == ErrorCodes.CantBuy)
        {
            PopupScreen.Instance.Show(new PopupMessage(NoGold, PopupType.OkeyButton, NoGoldButton, null, PopupMessage.Close, null));
        }
    }

    private static string Dollars(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    // Slots are drawn while their screen may not have been shown yet, so parts are found on first use.
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        _image = Node.Find("Mask/GarageFilled/Icon")?.GetComponent<Image>();
        _text = Node.Find("TextBanner/Text")?.GetComponent<Text>();
        _levelText = Node.Find("LevelText")?.GetComponent<Text>();
        _gargage = Node.Find("Mask/Garage");
        _cart = Node.Find("Cart");
        _collectionPiece = Node.Find("CollectionPiece");
    }
}

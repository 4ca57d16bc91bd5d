using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One entry of the city item list; a tap opens its preview, which offers to reveal it in the running auction.</summary>
public sealed class PreviewItem : Component
{
    public const string NoGold = "No enought gold";
    public const string NoGoldButton = "Later";

    private bool _bound;
    private Image? _image;
    private Node? _gargage;
    private Node? _collectionPiece;
    private Item? _item;
    private bool _active;

    public Item? Item => _item;

    protected override void OnCreate()
    {
        Bind();
        Node.GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void Set(Item item)
    {
        Bind();
        _item = item;
        _active = true;
        if (_image != null)
            _image.Picture = Resources.Picture("Items/" + item.image_name);
        _collectionPiece?.SetActive(true);
        _gargage?.SetActive(false);
    }

    public void OnClick()
    {
        if (_active && _item != null)
            ItemPreviewScreen.Instance.Show(true, -1, _item, false, BuyItem);
    }

    public void BuyItem()
    {
        if (_item == null)
            return;
        ServerManager.Instance.Send(ActionTable.UnlockItemInAuction, BoughtResult,
            _item.id.ToString(CultureInfo.InvariantCulture), AuctionScreen.Instance.GetIdx());
    }

    public void BoughtResult(string reply)
    {
        var result = WireReader.Parse<ResultClass>(reply);
        if (result == null)
            return;
        UserManager.Instance.TakePocket(result.Pocket);
        if (result.IsOk)
        {
            ItemPreviewScreen.Instance.Show(false, false);
            if (_item != null)
            {
                _item.unlocked = 1;
                Set(_item);
            }
        }
        else if (result.IsError && result.Message == ErrorCodes.CantBuy)
        {
            PopupScreen.Instance.Show(new PopupMessage(NoGold, PopupType.OkeyButton, NoGoldButton, null, PopupMessage.Close, null));
        }
    }

    // A clone is given its item right after it is switched on; parts are found on first use all the same.
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        _image = Node.GetComponent<Image>();
        _gargage = Node.Find("Mask/Garage");
        _collectionPiece = Node.Find("CollectionPiece");
    }
}

using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One entry of the city item list; a tap opens its preview, which offers to reveal it in the running auction.</summary>
public sealed class PreviewItem : Component
{
    public const string NoGoldButton = "popup_later_btn";

    private bool _bound;
    private Image _image = null!;
    private Node _gargage = null!;
    private Node _collectionPiece = null!;
    private Item? _item;
    private bool _active;

    public Item? Item => _item;

    protected override void OnCreate()
    {
        Bind();
        Node.Require<Button>().OnClick.AddListener(OnClick);
    }

    public void Set(Item item)
    {
        Bind();
        _item = item;
        _active = true;
        _image.Picture = Resources.Picture("Items/" + item.image_name);
        _collectionPiece.SetActive(true);
        _gargage.SetActive(false);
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
        ServerManager.Instance.Send(ActionTable.UnlockItemInAuction,
            [_item.id.ToString(CultureInfo.InvariantCulture), AuctionScreen.Instance.GetIdx()], BoughtResult,
            reply => AuctionItem.RevealRefused(reply, NoGoldButton));
    }

    /// <summary>The item is revealed in the running auction; its slot shows the value at the auction's next state.</summary>
    public void BoughtResult(ResultClass reply)
    {
        ItemPreviewScreen.Instance.Show(false, false);
        if (_item != null)
        {
            _item.unlocked = 1;
            Set(_item);
        }
    }

    // Entries are clones of a template, given their item right after they are switched on, so the parts are looked up on first use.
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        _image = Node.Require<Image>();
        _gargage = Node.Require("Mask/Garage");
        _collectionPiece = Node.Require("CollectionPiece");
    }
}

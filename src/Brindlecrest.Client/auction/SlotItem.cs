using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One slot of the win screen: a won item to tick for packing, with its value and collection marks.</summary>
public class SlotItem : Component
{
    public const string ItemsFolder = "Items/";

    private Toggle _toggle = null!;
    private Image _image = null!;
    private Image _checkmark = null!;
    private Node _collectionPiece = null!;
    private Node _collectionPieceImage = null!;
    private Text _text = null!;
    private Node? _tick;
    private Item? _item;
    private bool _pulsing;

    public bool Pulsing => _pulsing;

    protected override void OnCreate()
    {
        _toggle = GetComponent<Toggle>()!;
        _image = Node.Find("Background")!.GetComponent<Image>()!;
        _checkmark = Node.Find("Background/Checkmark")!.GetComponent<Image>()!;
        _collectionPiece = Node.Find("Background/CollectionPiece")!;
        _collectionPieceImage = Node.Find("CollectionSelect")!;
        _text = Node.Find("Image/Text")!.GetComponent<Text>()!;
        _tick = Node.Find("Background/Checkmark/Tick");
    }

    // The toggle switches only the tick's picture; its mark follows it.
    protected override void Update(float dt) => _tick?.SetActive(_toggle.IsOn);

    public void Set(Item item)
    {
        StopPulse();
        _toggle.IsOn = false;
        _item = item;
        _collectionPiece.SetActive(item.in_collection != 0);
        _collectionPieceImage.SetActive(item.in_collection != 0 || item.active_on_level != 0);
        var picture = Resources.Picture(ItemsFolder + item.image_name);
        _image.Picture = picture;
        _checkmark.Picture = picture;
        _text.Value = "$" + item.dollars.ToString(CultureInfo.InvariantCulture);
    }

    public Item? GetItem() => _item;

    public Picture? GetSprite() => _image.Picture;

    public bool IsSelected() => _toggle.IsOn;

    /// <summary>Starts the slot's endless pulse, once: a second start would stack tweens on the same scale.</summary>
    public void Pulse()
    {
        if (_pulsing)
            return;
        _pulsing = true;
        Node.PingPong();
    }

    /// <summary>Leaves a slot the cart does not fill: unticked, so it is never packed.</summary>
    public void Clear()
    {
        StopPulse();
        _toggle.IsOn = false;
        _item = null;
    }

    // A slot that held a pulsing item must not go on pulsing for the next cart's item.
    private void StopPulse()
    {
        if (!_pulsing)
            return;
        _pulsing = false;
        Node.PingPong(false);
        Node.LocalScale = System.Numerics.Vector3.One;
    }
}

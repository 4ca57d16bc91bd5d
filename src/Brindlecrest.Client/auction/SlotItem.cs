using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One slot of the win screen: a won item to tick for packing, with its value and collection marks.</summary>
public class SlotItem : Component
{
    public const string ItemsFolder = "Items/";

    /// <summary>The parts of one slot, as the layout built them.</summary>
    public sealed record View(Toggle Toggle, Image Background, Image Checkmark, Node CollectionPiece, Node CollectionSelect, Text Value, Node Tick);

    internal View view = null!;

    private Item? _item;
    private bool _pulsing;

    public bool Pulsing => _pulsing;

    /// <summary>Whether the player may tick this slot now; a ticked slot can always be unticked.</summary>
    public bool CanTick => view.Toggle.Interactable;

    // The toggle switches only the tick's picture; its mark follows it.
    protected override void Update(float dt) => view.Tick.SetActive(view.Toggle.IsOn);

    public void Set(Item item)
    {
        StopPulse();
        view.Toggle.IsOn = false;
        view.Toggle.Interactable = true;
        _item = item;
        view.CollectionPiece.SetActive(item.in_collection != 0);
        view.CollectionSelect.SetActive(item.in_collection != 0 || item.active_on_level != 0);
        var picture = Resources.Picture(ItemsFolder + item.image_name);
        view.Background.Picture = picture;
        view.Checkmark.Picture = picture;
        view.Value.Value = "$" + item.dollars.ToString(CultureInfo.InvariantCulture);
    }

    public Item? GetItem() => _item;

    public Picture? GetSprite() => view.Background.Picture;

    public bool IsSelected() => view.Toggle.IsOn;

    /// <summary>Lets the slot be ticked or not; an unticked slot rests while the car has no room left.</summary>
    public void LetTick(bool allowed) => view.Toggle.Interactable = allowed || view.Toggle.IsOn;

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
        view.Toggle.IsOn = false;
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

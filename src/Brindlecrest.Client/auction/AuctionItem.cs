using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One item slot of the garage: the item or the garage cover over it, its value, and the tap to its preview.</summary>
public sealed class AuctionItem : Component
{
    public const string NoGold = "auction_item_no_gold";
    public const string NoGoldButton = "popup_thanks_btn";

    /// <summary>Slots 1 to 6 open for good every this many player levels.</summary>
    public const int LevelsPerSlot = 7;

    public const int LastLevelSlot = 6;

    /// <summary>The value label is a range this wide either side of the value until the item is revealed.</summary>
    public const int ValueSpread = 10;

    /// <summary>The label of a value the player does not know yet.</summary>
    public const string Unknown = "?";

    /// <summary>The parts of one slot, as the layout built them.</summary>
    public sealed record View(Image Icon, Text Value, Text LevelText, Node Garage, Node Cart, Node CollectionPiece, Button Click);

    /// <summary>The player level at which this slot becomes visible; −1 when none does.</summary>
    public int level = -1;

    internal View view = null!;

    private Item? _item;
    private bool _active;

    public Item? Item => _item;

    protected override void OnCreate() => view.Click.OnClick.AddListener(OnClick);

    public void Set(Item item, int x)
    {
        _item = item;
        int playerLevel = UserManager.HasInstance ? UserManager.Instance.GetPocket()?.level ?? 0 : 0;
        (_active, level) = Visibility(x, item.unlocked != 0, playerLevel);
        view.LevelText.Value = "";
        view.Icon.Picture = Resources.Picture("Items/" + item.image_name);
        view.Value.Value = ValueLabel(item, _active);
        view.CollectionPiece.SetActive(_active && item.in_collection != 0);
        view.Garage.SetActive(!_active);
        view.Cart.SetActive(!_active);
    }

    /// <summary>
    /// A slot the auction has no item for: closed and inert. A garage holds fewer items than there are slots, and
    /// a slot must not keep the item of an earlier auction, nor offer to reveal it.
    /// </summary>
    public void Clear()
    {
        _item = null;
        _active = false;
        level = -1;
        view.LevelText.Value = "";
        view.Value.Value = Unknown;
        view.CollectionPiece.SetActive(false);
        view.Garage.SetActive(true);
        view.Cart.SetActive(false);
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
            return Unknown;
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
        ServerManager.Instance.Send(ActionTable.UnlockItemInAuction, [Dollars(_item.id), AuctionScreen.Instance.GetIdx()], BoughtResult,
            reply => RevealRefused(reply, NoGoldButton));
    }

    /// <summary>The item is revealed for this auction.</summary>
    public void BoughtResult(ResultClass reply)
    {
        ItemPreviewScreen.Instance.Show(false, false);
        view.LevelText.Value = "";
        if (_item != null)
        {
            // The server sends no value for an item hidden from the player, and the reveal's answer names none, so
            // a slot that was covered keeps its "?" until the next state of the auction brings the value.
            view.Value.Value = _active ? "$" + Dollars(Math.Max(_item.dollars, 0)) : Unknown;
            _item.unlocked = 1;
        }
        view.Garage.SetActive(false);
        view.Cart.SetActive(false);
    }

    /// <summary>
    /// A refused reveal, from a slot or from the city list: the wallet it carries is taken; too little gold is said with
    /// its own popup, whose one button reads <paramref name="button"/>, and any other refusal in words.
    /// </summary>
    internal static void RevealRefused(ResultClass reply, string button)
    {
        UserManager.Instance.TakePocket(reply.Pocket);
        if (reply.Message == ErrorCodes.CantBuy)
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NoGold), UiKit.Label(button)));
        else
            ServerManager.ShowRefusal(reply.Message);
    }

    private static string Dollars(int value) => value.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// One collection of the museum: its items as tiles, the missing ones faded with their lock, the reward, and the
/// collect button, which pulses once every item is in the warehouse. The server alone decides whether it is complete.
/// </summary>
public sealed class CollectionPanel : Component
{
    public const string DontHaveAllItems = "collections_screen_not_all_items";
    public const string RewardLabel = "collections_screen_reward";
    public const string GoldLabel = "collections_screen_gold";
    public const string ExpLabel = "collections_screen_exp";
    public const float MissingAlpha = 0.4f;

    private Node _template = null!;
    private Node _content = null!;
    private Button _collectBtn = null!;
    private Text _prizeText = null!;
    private Collection? _collection;

    public Button CollectBtn => _collectBtn;

    public string PrizeText => _prizeText.Value;

    /// <summary>Whether the collect button pulses: every item shown is at hand.</summary>
    public bool Pulsing => Tweens.IsTweening(_collectBtn.Node);

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _template = Node.Require(CollectionItemLayout.Name);
        _content = Node.Require(CollectionsScreenLayout.Tiles);
        _collectBtn = Node.Require<Button>(CollectionsScreenLayout.CollectBtn);
        _prizeText = Node.Require<Text>(CollectionsScreenLayout.PrizeText);
        _template.SetActive(false);
        _collectBtn.OnClick.AddListener(OnCollect);
    }

    /// <summary>Shows <paramref name="collection"/> of the list <paramref name="type"/> (0 to collect, 1 collected).</summary>
    public void Set(Collection collection, int type)
    {
        _collection = collection;
        _collectBtn.Node.SetActive(type == 0);
        _prizeText.Value = RewardText(collection);
        if (collection.items is not { Count: > 0 } items)
            return;
        bool complete = true;
        foreach (var item in items)
        {
            var tile = Node.Clone(_template, _content);
            tile.Name = CollectionItemLayout.TileName(item.id);
            tile.SetActive(true);
            float alpha = item.in_warehouse != 0 || type == 1 ? 1f : MissingAlpha;
            tile.Require<CollectionItem>().Set(item, () => BuyItem(item), alpha);
            if (alpha < 1f)
                complete = false;
        }
        if (complete)
            _collectBtn.Node.PingPong();
    }

    /// <summary>"Reward: " and a line for each amount above 0; every line break is followed by one space.</summary>
    public static string RewardText(Collection collection)
    {
        var text = UiKit.Label(RewardLabel) + "\n ";
        if (collection.dollars > 0)
            text += "$" + Number(collection.dollars) + "\n ";
        if (collection.gold > 0)
            text += UiKit.Label(GoldLabel) + Number(collection.gold) + "\n ";
        if (collection.experience > 0)
            text += UiKit.Label(ExpLabel) + Number(collection.experience) + "\n ";
        return text;
    }

    /// <summary>A missing item is offered for sale; one at hand does nothing.</summary>
    public static void BuyItem(Item item)
    {
        if (item.in_warehouse == 0)
            BuyCollectionItemScreen.Instance.Show(true, item);
    }

    public void OnCollect()
    {
        if (_collection == null)
            return;
        var id = _collection.id;
        var user = UserManager.Instance.GetUser();
        Services.Event("collection-screen-collect", ("user_id", Number(user?.user_id ?? 0)), ("collection_id", Number(id)));
        ServerManager.Instance.Send(ActionTable.CollectCollection, [Number(id)], reply => CollectionsResult(reply, id),
            // Whatever the server's reason, the player hears the one they can act on.
            _ => PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(DontHaveAllItems))));
    }

    /// <summary>A collection the server granted: the wallet has its reward, and the museum opens afresh.</summary>
    public static void CollectionsResult(ResultClass reply, int collectionId)
    {
        if (reply.Pocket == null)
            return;
        CollectionsScreen.Instance.Show(true, false);
        Services.Event("MuseumCollect", ("collection_id", collectionId));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

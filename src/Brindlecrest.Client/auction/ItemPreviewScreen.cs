using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One item close up; a hidden one can be revealed for this auction for gold.</summary>
public sealed class ItemPreviewScreen : Singleton<ItemPreviewScreen>
{
    private Text _text = null!;
    private Node _panel = null!;
    private Button _backBtn = null!;
    private Button _buyItem = null!;
    private Text _price = null!;
    private Node _garageImage = null!;
    private Image _itemImage = null!;
    private Item? _item;
    private Action? _action;

    public string HintText => _text.Value;

    protected override void OnCreate()
    {
        base.OnCreate();
        _text = Node.Find("Text")!.GetComponent<Text>()!;
        _panel = Node.Find("Panel")!;
        _backBtn = _panel.Find("BackBtn")!.GetComponent<Button>()!;
        _buyItem = _panel.Find("BuyBtn")!.GetComponent<Button>()!;
        _price = _buyItem.Node.Find("Price/Text")!.GetComponent<Text>()!;
        _garageImage = _panel.Find("Mask/Garagge")!;
        _itemImage = _panel.Find("Mask/Item")!.GetComponent<Image>()!;
        _backBtn.OnClick.AddListener(OnBack);
        _buyItem.OnClick.AddListener(OnBuy);
    }

    /// <summary>The hint under the preview: at which level the slot opens for good; empty when no level does.</summary>
    public static string Hint(int level) =>
        level == -1 ? "" : "Reach " + level + " level to unlock this Item permanently or unlock it now for one auction";

    public void Show(bool state, int level, Item item, bool unlocked, Action? action)
    {
        base.Show(state, false);
        if (!state)
            return;
        _item = item;
        _action = action;
        _text.Value = Hint(level);
        if (unlocked)
            _itemImage.Picture = Resources.Picture("Items/" + item.image_name);
        _garageImage.SetActive(!unlocked);
        _buyItem.Node.SetActive(!unlocked);
        _price.Value = SettingsManager.Instance.GetKey(SettingsManager.UnlockItemGold).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnBack()
    {
        _garageImage.SetActive(true);
        Back();
    }

    public void OnBuy()
    {
        _action?.Invoke();
        Show(false, false);
    }
}

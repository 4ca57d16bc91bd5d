using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>One item close up; a hidden one can be revealed for this auction for gold.</summary>
public sealed class ItemPreviewScreen : Singleton<ItemPreviewScreen>
{
    /// <summary>The nodes the layout built for the preview.</summary>
    /// <summary>The key of the hint: "Reach {0} level to unlock this Item permanently or unlock it now for one auction".</summary>
    public const string ReachLevel = "item_preview_screen_reach_level";

    internal ItemPreviewScreenLayout.View view = null!;

    private Item? _item;
    private Action? _action;

    public string HintText => view.Hint.Value;

    public override Button? EscapeButton => view.BackBtn;

    /// <summary>The reveal, shown only for a covered item.</summary>
    public override Button? EnterButton => view.BuyBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.BuyBtn.OnClick.AddListener(OnBuy);
    }

    /// <summary>The hint under the preview: at which level the slot opens for good; empty when no level does.</summary>
    public static string Hint(int level) =>
        level == -1 ? "" : UiKit.Label(ReachLevel, level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Show(bool state, int level, Item item, bool unlocked, Action? action)
    {
        base.Show(state, false);
        if (!state)
            return;
        _item = item;
        _action = action;
        view.Hint.Value = Hint(level);
        if (unlocked)
            view.Item.Picture = Resources.Picture("Items/" + item.image_name);
        view.Cover.SetActive(!unlocked);
        view.BuyBtn.Node.SetActive(!unlocked);
        view.Price.Value = SettingsManager.Instance.GetKey(SettingsManager.UnlockItemGold).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnBack()
    {
        view.Cover.SetActive(true);
        Back();
    }

    public void OnBuy()
    {
        _action?.Invoke();
        Show(false, false);
    }
}

using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// Buying a collection's missing piece from the museum: the server sets the price and puts the piece into the
/// warehouse's locked storage, and the museum opens afresh.
/// </summary>
public sealed class BuyCollectionItemScreen : Singleton<BuyCollectionItemScreen>, IPausesWinnerCheck
{
    public const string NoSpaceMessage = "buy_collection_item_screen_no_space";

    internal BuyCollectionItemScreenLayout.View view = null!;

    private Item? _item;

    /// <summary>The piece offered.</summary>
    public Item? Item => _item;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BuyBtn.OnClick.AddListener(OnBuy);
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public override Button EnterButton => view.BuyBtn;

    public override Button EscapeButton => view.BackBtn;

    public void Show(bool state, Item item)
    {
        Show(state, false);
        _item = item;
    }

    public void OnBuy()
    {
        if (_item == null)
            return;
        ServerManager.Instance.Send(ActionTable.BuyCollectionItem, [_item.id.ToString(CultureInfo.InvariantCulture)], BoughtResult, BuyRefused);
    }

    /// <summary>A piece bought: the wallet shows the price paid, and the museum reloads with the piece at hand.</summary>
    public void BoughtResult(ResultClass reply)
    {
        if (reply.Pocket == null)
            return;
        Show(false, false);
        CollectionsScreen.Instance.Show(true, false);
    }

    // Here a refused payment means the player lacks the dollars; elsewhere the same code is about gold.
    private static void BuyRefused(ResultClass reply)
    {
        if (reply.Message == ErrorCodes.NotEnoughtSpace)
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(NoSpaceMessage)));
        else
            ServerManager.ShowRefusal(reply.Message == ErrorCodes.CantBuy ? ErrorCodes.NotEnoughtCash : reply.Message);
    }

    public void OnBack() => Back();
}

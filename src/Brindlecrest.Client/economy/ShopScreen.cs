using System.Globalization;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The player's shop: the value of the goods in store, the least value that may be cashed, the time until the next
/// cashing, and the two ways to turn the stock into dollars. Its scene shows the shop upgrades; its warehouse button
/// leads to the warehouse.
/// </summary>
public sealed class ShopScreen : Singleton<ShopScreen>, IPausesWinnerCheck, IHidesInvitations
{
    public enum CashType
    {
        Normal = 1,
        Paid = 2,
    }

    public const string ItemsInStoreKey = "shop_screen_items_in_store_text";
    public const string SingleCashKey = "shop_screen_single_text";
    public const string NextCashTimeKey = "shop_screen_next_cash_time_text";
    public const string CashCloudText = "shop_screen_cash_cloud";
    public const string NetworkMessage = "shop_screen_network_message";
    public const string NoGoldMessage = "shop_screen_no_gold";
    public const string LaterButton = "popup_later_btn";

    internal ShopScreenLayout.View view = null!;

    /// <summary>How often an empty shop left open asks again, to see goods arrive while the player waits.</summary>
    public const float EmptyStoreRecheckSeconds = 5f;

    private readonly RetryPacer _retry = new();
    private ShopResult? _shopResult;
    // Counts down to the next look while the shop is open with nothing in store; 0 when no look is due.
    private float _lookAgain;

    /// <summary>The last shop reply that could be read, whatever its Result.</summary>
    public ShopResult? Result => _shopResult;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.WarehouseBtn.OnClick.AddListener(OnWarehouse);
        view.CashBtn.OnClick.AddListener(() => OnCash(CashType.Normal));
        view.CashNowBtn.OnClick.AddListener(() => OnCash(CashType.Paid));
        view.WarehouseBtn.Node.SetActive(false);
        view.CashBtn.Node.SetActive(false);
        view.CashNowBtn.Node.SetActive(false);
        view.ItemInStoreText.Node.SetActive(false);
        view.SingleCashText.Node.SetActive(false);
        view.NextCashTime.Node.SetActive(false);
        view.CashBtn.Node.PingPong();
        view.CashNowBtn.Node.PingPong();
    }

    public override Button EscapeButton => view.BackBtn;

    // Enter cashes only the due cashing: the one for gold is asked for by a click.
    public override Button EnterButton => view.CashBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        _lookAgain = 0;
        if (!state)
            return;
        Refresh();
        if (MultiplayerConnectingPopupScreen.HasInstance)
            MultiplayerConnectingPopupScreen.Instance.Hide();
        view.ItemInStoreText.Value = Label(ItemsInStoreKey) + " $" + "0";
        view.SingleCashText.Value = Label(SingleCashKey) + "0";
        view.ItemInStoreText.Node.SetActive(true);
        view.SingleCashText.Node.SetActive(true);
        Services.Event("shop-show");
    }

    public void Refresh()
    {
        _retry.Cancel();
        ServerManager.Instance.Send(ActionTable.GetShopUpgrades, [], UpgradesResults, Refused, () => _retry.Schedule(Refresh));
    }

    public void UpgradesResults(ShopResult reply)
    {
        _retry.Readable();
        _shopResult = reply;
        if (reply.upgrades is not { Count: > 0 })
            return;
        // The goods the car is bringing count once they are home; a newcomer waits here for their first ones.
        _lookAgain = reply.items_in_store == 0 ? EmptyStoreRecheckSeconds : 0;
        view.ItemInStoreText.Value = Label(ItemsInStoreKey) + " $" + Number(reply.items_in_store);
        view.ItemInStoreText.Node.SetActive(true);
        view.SingleCashText.Value = Label(SingleCashKey) + Number(reply.min_single_cash);
        view.SingleCashText.Node.SetActive(true);
        view.NextCashTime.Node.SetActive(true);
        view.WarehouseBtn.Node.SetActive(true);
        view.NoItems.SetActive(reply.items_in_store == 0);
        ApplyButtons();
        if (view.CashBtn.Node.ActiveSelf)
        {
            CloudInfoScreen.Instance.Show(new CloudOptions(Label(CashCloudText), Direction.Up, view.CashBtn.Node)
            {
                Action = cloud =>
                {
                    if (!cloud.IsDestroyed && cloud.Node.ActiveInHierarchy)
                        cloud.Hide();
                },
                ChangeSibling = true,
            });
        }
        foreach (var upgrade in reply.upgrades)
            view.UpgradeItems.FirstOrDefault(piece => piece.shopUpgradeType == upgrade.type)?.Set(upgrade);
    }

    // A refused shop request keeps the screen as it is, but it is kept as the last reply read.
    private void Refused(ShopResult reply)
    {
        _retry.Readable();
        _shopResult = reply;
        ServerManager.ShowRefusal(reply.Message);
    }

    protected override void Update(float dt)
    {
        _retry.Tick(dt);
        if (_lookAgain > 0 && (_lookAgain -= dt) <= 0)
        {
            _lookAgain = 0;
            Refresh();
        }
        var shop = _shopResult;
        if (shop == null || !view.NextCashTime.Node.ActiveSelf)
            return;
        view.NextCashTime.Value = Label(NextCashTimeKey) + Countdown.Label(shop.next_cash_time - ServerTime());
        ApplyButtons();
    }

    /// <summary>Cashing is due once the time has come and the stock is worth the least cashing; until then it may be bought.</summary>
    private void ApplyButtons()
    {
        var shop = _shopResult!;
        var now = ServerTime();
        bool stock = shop.items_in_store >= 1;
        bool waiting = stock && now < shop.next_cash_time;
        view.CashBtn.Node.SetActive(stock && shop.items_in_store >= shop.min_single_cash && now >= shop.next_cash_time);
        view.CashNowBtn.Node.SetActive(waiting);
        view.NextCashTime.Node.SetActive(waiting);
    }

    public void OnCash(CashType type)
    {
        var value = Number((int)type);
        Services.Event("shop-screen-cash", ("user_id", UserId()), ("type", value));
        ServerManager.Instance.Send(ActionTable.ShopCash, [value], CashResult, CashRefused,
            () => PopupScreen.Instance.Show(PopupMessage.Notice(Label(NetworkMessage))));
    }

    public void CashResult(ResultClass reply)
    {
        Services.Event("ShopCash", ("level", reply.Pocket?.level ?? 0));
        Sounds.Cashing();
        Show(true, false);
    }

    private static void CashRefused(ResultClass reply)
    {
        if (reply.Message == ErrorCodes.NoGold)
            PopupScreen.Instance.Show(PopupMessage.OneButton(Label(NoGoldMessage), Label(LaterButton)));
        else
            ServerManager.ShowRefusal(reply.Message);
    }

    public void OnBack() => Back();

    public void OnWarehouse()
    {
        Back();
        WarehouseScreen.Instance.Show(true, false);
    }

    private static string Label(string key) => UiKit.Label(key);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static DateTime ServerTime() => TimeManager.HasInstance ? TimeManager.Instance.serverTime : default;

    private static string UserId() =>
        (UserManager.HasInstance ? UserManager.Instance.GetUser()?.user_id ?? 0 : 0).ToString(CultureInfo.InvariantCulture);
}

/*
 * Shows one shop upgrade with its two prices and buys it through the server. Show stores the
 * upgrade and Refresh copies it into the controls of view; a tap on a buy button goes to OnBuy,
 * which sends the upgrade's id with the chosen currency. An accepted purchase leaves the dialog
 * and shows the shop again, while a refusal is reported to the player. The chosen currency is kept
 * between request and reply, because the refusal text depends on it.
 */
using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>The purchase of one shop upgrade, for dollars or for gold; a purchase reopens the shop.</summary>
public sealed class ShopUpgradeScreen : Singleton<ShopUpgradeScreen>, IPausesWinnerCheck
{
    /// <summary>
    /// The numbers are part of the request: OnBuy sends them as text, so a gold purchase carries
    /// "2". Renumbering them changes what the server is asked for.
    /// </summary>
    public enum PaymentType
    {
        Dollars = 1,
        Gold = 2,
    }

    public const string NoGoldMessage = "shop_upgrade_screen_no_gold";
    public const string NoDollarsMessage = "shop_upgrade_screen_no_dollars";
    public const string LaterButton = "popup_later_btn";
    public const string BonusText = "shop_upgrade_screen_bonus";
    public const string TitleKeyPrefix = "shop_upgrade_type_";
    public const string PicturesFolder = "ShopUpgrades/";

    internal ShopUpgradeScreenLayout.View view = null!;

    private ShopUpgrade? _shopUpgrade;
    private PaymentType _type;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.GoldBtn.OnClick.AddListener(() => OnBuy(PaymentType.Gold));
        view.DollarsBtn.OnClick.AddListener(() => OnBuy(PaymentType.Dollars));
    }

    public override Button EscapeButton => view.BackBtn;

    public override Button EnterButton => view.DollarsBtn;

    public void Show(bool state, ShopUpgrade? shopUpgrade)
    {
        base.Show(state, false);
        // Stored before Refresh, which reads the field and returns without touching the controls
        // when it is null.
        _shopUpgrade = shopUpgrade;
        if (state)
            Refresh();
    }

    /// <summary>The upgrade's name as its title: the type's name in English ("CameraSurvailance"), translated in other languages.</summary>
    public static string Title(ShopUpgradeType type) =>
        Enum.IsDefined(type) ? UiKit.Label(TitleKeyPrefix + type.ToString().ToLowerInvariant()) : type.ToString();

    public void Refresh()
    {
        var upgrade = _shopUpgrade;
        if (upgrade == null)
            return;
        view.TitleText.Value = Title(upgrade.type);
        view.DescText.Value = UiKit.Label(BonusText, Number(upgrade.percent_bonus));
        view.DollarsText.Value = Number(upgrade.dollars);
        view.GoldText.Value = Number(upgrade.gold);
        view.Image.Picture = Resources.Picture(PicturesFolder + upgrade.image);
    }

    public void OnBuy(PaymentType paymentType)
    {
        var upgrade = _shopUpgrade;
        if (upgrade == null)
            return;
        // Kept for BuyRefused, which is handed the reply alone and has no other record of the
        // currency.
        _type = paymentType;
        ServerManager.Instance.Send(ActionTable.BuyShopUpgrades, [Number(upgrade.id), Number((int)paymentType)], BoughtResult, BuyRefused);
    }

    /// <summary>
    /// The reply's content is not read: the shop is shown again rather than updated from it.
    /// </summary>
    public void BoughtResult(ResultClass reply)
    {
        Sounds.Purchase();
        Back();
        ShopScreen.Instance.Show(true, false);
    }

    // Short of money the player reads which currency; a refusal for another reason says that reason.
    private void BuyRefused(ResultClass reply)
    {
        if (!IsShortOfMoney(reply.Message))
        {
            ServerManager.ShowRefusal(reply.Message);
            return;
        }
        // The currency asked for picks the text, not the code: after a gold attempt, each code
        // that IsShortOfMoney accepts gives the gold message.
        var message = _type == PaymentType.Gold ? NoGoldMessage : NoDollarsMessage;
        PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(message), UiKit.Label(LaterButton)));
    }

    /// <summary>Whether a refusal says that the wallet does not hold the price.</summary>
    public static bool IsShortOfMoney(string? code) =>
        code is ErrorCodes.NoGold or ErrorCodes.NoGolds or ErrorCodes.NoDollars or ErrorCodes.NotEnoughtCash or ErrorCodes.CantBuy;

    public void OnBack() => Back();

    /// <summary>
    /// Also formats the request's parameters, so the text must not vary with the device's culture.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

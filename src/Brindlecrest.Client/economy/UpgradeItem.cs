using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// One upgrade in the shop's scene: its picture shows whether it is bought, and until then its buy button opens the
/// purchase, or, below the upgrade's level, offers to unlock it early for gold.
/// </summary>
public sealed class UpgradeItem : Component
{
    public const string NoCashMessage = "shop_screen_no_cash";
    public const string LaterButton = "popup_later_btn";
    public const float LockedAlpha = 0.7f;
    public const float CloudLifetime = 5f;

    /// <summary>Which upgrade this piece shows.</summary>
    public ShopUpgradeType shopUpgradeType;

    /// <summary>False: the picture shows once the upgrade is bought. True: it shows while the upgrade is not bought.</summary>
    public bool flipped;

    internal ShopScreenLayout.PieceView view = null!;

    private ShopUpgrade? _shopUpgrade;

    public ShopUpgrade? Upgrade => _shopUpgrade;

    protected override void OnCreate()
    {
        view.UpgradeBtn.OnClick.AddListener(OnClick);
        view.UpgradeBtn.Node.SetActive(false);
        view.Image.Enabled = flipped;
    }

    public void Set(ShopUpgrade shopUpgrade)
    {
        _shopUpgrade = shopUpgrade;
        bool bought = shopUpgrade.bought != 0;
        view.Image.Enabled = flipped ? !bought : bought;
        view.UpgradeBtn.Node.SetActive(!bought);
        bool open = PlayerLevel() >= shopUpgrade.available_from_level || shopUpgrade.unlocked != 0;
        view.ClickImage.Color = Color.White.WithAlpha(open ? 1f : LockedAlpha);
        view.Lock?.SetActive(!open);
        if (view.LockText != null)
            view.LockText.Value = shopUpgrade.available_from_level.ToString(CultureInfo.InvariantCulture);
    }

    // The upgrade button clicks like every button; nothing more to play here.
    public void OnClick()
    {
        var upgrade = _shopUpgrade;
        if (upgrade == null)
            return;
        if (view.ClickImage.Color.A >= 1f)
        {
            ShopUpgradeScreen.Instance.Show(true, upgrade);
            return;
        }
        int price = SettingsManager.Instance.GetKey(SettingsManager.UnlockShopGold) * (upgrade.available_from_level - PlayerLevel());
        CloudInfoScreen.Instance.Show(new CloudOptions(upgrade.desc ?? "", Direction.Down, view.UpgradeBtn.Node)
        {
            Value = price,
            Action = _ => UnlockItem(),
            Timer = CloudLifetime,
            ChangeSibling = true,
        });
    }

    public void UnlockItem()
    {
        var upgrade = _shopUpgrade;
        if (upgrade == null)
            return;
        var id = upgrade.id.ToString(CultureInfo.InvariantCulture);
        Services.Event("unlock-shop-upgrade", ("user_id", UserId()), ("upgrade_id", id));
        ServerManager.Instance.Send(ActionTable.UnlockShopUpgrades, [id], UnlockResult, UnlockRefused);
    }

    public void UnlockResult(ResultClass reply) => ShopScreen.Instance.Show(true, false);

    // Short of money the player reads so; a refusal for another reason says that reason.
    private static void UnlockRefused(ResultClass reply)
    {
        if (ShopUpgradeScreen.IsShortOfMoney(reply.Message))
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NoCashMessage), UiKit.Label(LaterButton)));
        else
            ServerManager.ShowRefusal(reply.Message);
    }

    private static int PlayerLevel() => UserManager.HasInstance ? UserManager.Instance.GetPocket()?.level ?? 0 : 0;

    private static string UserId() =>
        (UserManager.HasInstance ? UserManager.Instance.GetUser()?.user_id ?? 0 : 0).ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Social;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The strip over the map: dollars, gold, level and experience, the unread-chat badge and four screen buttons.</summary>
public class TopBarScreen : Singleton<TopBarScreen>
{
    public const string LastMessageIdKey = "LAST_MESSAGE_ID";

    /// <summary>The nodes the layout built for the bar.</summary>
    internal TopBarScreenLayout.View view = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.ChatBtn.OnClick.AddListener(OnChat);
        view.AchivmentsBtn.OnClick.AddListener(OnAchivments);
        view.SettingsBtn.OnClick.AddListener(OnSettings);
        view.AdminChatBtn.OnClick.AddListener(OnAdminChat);
    }

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        var user = UserManager.Instance.userResult;
        var pocket = user?.pocket;
        if (user == null || pocket == null)
            return;
        view.DollarText.Value = pocket.dollars.ToString(CultureInfo.InvariantCulture);
        view.GoldText.Value = pocket.gold.ToString(CultureInfo.InvariantCulture);
        view.LevelPanelItem.Set(pocket);
        view.ChatText.Value = BadgeText(user.last_message_id - Services.Platform.Preferences.GetInt(LastMessageIdKey, 0));
        AnnounceDonations(pocket);
    }

    /// <summary>Each item other players donated, shown once: the wallet forgets them once they are handed on.</summary>
    public static void AnnounceDonations(Pocket pocket)
    {
        if (pocket.donation_items == null)
            return;
        foreach (var item in pocket.donation_items)
            DonationScreen.Instance.Show(new DonationMessage(item, null));
        pocket.donation_items = null;
    }

    /// <summary>The unread-message badge: "0" for none, the count up to 9, "!" from 10.</summary>
    public static string BadgeText(int unread) => unread switch
    {
        <= 0 => "0",
        <= 9 => unread.ToString(CultureInfo.InvariantCulture),
        _ => "!",
    };

    /// <summary>The screens the four buttons toggle.</summary>
    public static readonly ScreenRoute Chat = ScreenRoute.To<ChatScreen>();
    public static readonly ScreenRoute Achievements = ScreenRoute.To<Brindlecrest.Client.Progression.AchievementsScreen>();
    public static readonly ScreenRoute Settings = ScreenRoute.To<Account.SettingsScreen>();
    public static readonly ScreenRoute AdminChat = ScreenRoute.To<AdminChatScreen>();

    public void OnChat() => Chat.Open(toggle: true);

    public void OnAchivments() => Achievements.Open(toggle: true);

    public void OnSettings() => Settings.Open(toggle: true);

    public void OnAdminChat() => AdminChat.Open(toggle: true);
}

using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The strip over the map: dollars, gold, level and experience, the unread-chat badge and four screen buttons.</summary>
public class TopBarScreen : Singleton<TopBarScreen>
{
    public const string LastMessageIdKey = "LAST_MESSAGE_ID";

    private Node _panel = null!;
    private Text _dollarText = null!;
    private Text _goldText = null!;
    private LevelPanelItem _levelPanelItem = null!;
    private Button _chatBtn = null!;
    private Text _chatText = null!;
    private Button _achivmentsBtn = null!;
    private Button _settingsBtn = null!;
    private Button _adminChatBtn = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        _panel = Node.Find("Panel")!;
        _dollarText = _panel.Find("DollarPanel/Text")!.GetComponent<Text>()!;
        _goldText = _panel.Find("GoldPanel/Text")!.GetComponent<Text>()!;
        _levelPanelItem = _panel.Find("LevelPanel")!.GetComponent<LevelPanelItem>()!;
        _chatBtn = _panel.Find("ChatBtn")!.GetComponent<Button>()!;
        _chatText = _panel.Find("ChatBtn/Text")!.GetComponent<Text>()!;
        _achivmentsBtn = _panel.Find("AchivmentsBtn")!.GetComponent<Button>()!;
        _settingsBtn = _panel.Find("SettingsBtn")!.GetComponent<Button>()!;
        _adminChatBtn = _panel.Find("AdminChatBtn")!.GetComponent<Button>()!;
        _chatBtn.OnClick.AddListener(OnChat);
        _achivmentsBtn.OnClick.AddListener(OnAchivments);
        _settingsBtn.OnClick.AddListener(OnSettings);
        _adminChatBtn.OnClick.AddListener(OnAdminChat);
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
        _dollarText.Value = pocket.dollars.ToString(CultureInfo.InvariantCulture);
        _goldText.Value = pocket.gold.ToString(CultureInfo.InvariantCulture);
        _levelPanelItem.Set(pocket);
        _chatText.Value = BadgeText(user.last_message_id - Services.Platform.Preferences.GetInt(LastMessageIdKey, 0));
        if (pocket.donation_items != null)
        {
            foreach (var item in pocket.donation_items)
                EngineLog.Info($"Donation of item {item.id} received; the donation screen is not in this build");
            pocket.donation_items = null;
        }
    }

    /// <summary>The unread-message badge: "0" for none, the count up to 9, "!" from 10.</summary>
    public static string BadgeText(int unread) => unread switch
    {
        <= 0 => "0",
        <= 9 => unread.ToString(CultureInfo.InvariantCulture),
        _ => "!",
    };

    /// <summary>The screens the four buttons toggle.</summary>
    public static readonly ScreenRoute Chat = ScreenRoute.NotYet("The chat");
    public static readonly ScreenRoute Achievements = ScreenRoute.NotYet("The achievements");
    public static readonly ScreenRoute Settings = ScreenRoute.NotYet("The settings");
    public static readonly ScreenRoute AdminChat = ScreenRoute.NotYet("The line to the game's team");

    public void OnChat() => Chat.Open(toggle: true);

    public void OnAchivments() => Achievements.Open(toggle: true);

    public void OnSettings() => Settings.Open(toggle: true);

    public void OnAdminChat() => AdminChat.Open(toggle: true);
}

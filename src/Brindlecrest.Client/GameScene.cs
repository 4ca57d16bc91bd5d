using Brindlecrest.Client.Account;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Progression;
using Brindlecrest.Client.Social;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client;

/// <summary>
/// Builds the game's scene: the map behind everything, the managers that keep running whatever shows,
/// and the root screen manager with every screen as its direct child (drawn in that order, popup on top).
/// </summary>
public static class GameScene
{
    /// <summary>The scene against the game server at <paramref name="serverUrl"/>, with no push key and the default pages.</summary>
    public static void Build(GameLoop loop, PlatformServices platform, string serverUrl) => Build(loop, platform, new ClientSettings(serverUrl));

    public static void Build(GameLoop loop, PlatformServices platform, ClientSettings settings)
    {
        var scene = loop.Scene;
        loop.Audio.ClickSound = Sounds.Tap;
        MapMotionLayout.Build(MapLayout.Build(scene));

        // Everything is built switched off, so that each component is created only once its fields are set.
        var managers = new Node("Managers", scene.UiRoot);
        managers.SetActive(false);
        var server = new Node("ServerManager", managers).AddComponent<ServerManager>();
        server.ServerUrl = settings.ServerUrl;
        server.secret_key = settings.PushSecretKey;
        new Node("TimeManager", managers).AddComponent<TimeManager>().Preferences = platform.Preferences;
        new Node("UserManager", managers).AddComponent<UserManager>();
        new Node("SettingsManager", managers).AddComponent<SettingsManager>();
        new Node("OptionsManager", managers).AddComponent<OptionsManager>().Preferences = platform.Preferences;
        new Node("ConnectionManager", managers).AddComponent<ConnectionManager>().Reachability = platform.Reachability;
        var push = new Node("PushNotificationController", managers).AddComponent<PushNotificationController>();
        push.app_id = settings.PushAppId;
        push.pushUrl = settings.PushUrl;

        var ui = new Node("UIManager", scene.UiRoot);
        ui.SetActive(false);
        ui.Rect.Stretch();
        SplashScreenLayout.Build(ui);
        CityScreenLayout.Build(ui);
        // The invitations lie over the map only: the auction and win screens cover them.
        MultiplayerConnectingPopupScreenLayout.Build(ui);
        AuctionLayouts.Build(ui);
        // The shop, then the warehouse it leads to, then the purchase over the shop; all under the top bar, which
        // shows the wallet they change.
        ShopScreenLayout.Build(ui);
        WarehouseScreenLayout.Build(ui);
        ShopUpgradeScreenLayout.Build(ui);
        // The car dealer with the car's card beside it, the museum and its purchase dialog: under the top bar, which
        // shows the wallet they change, and under the screens its buttons open.
        VehiclesScreenLayout.Build(ui);
        VehiclesInfoScreenLayout.Build(ui);
        CollectionsScreenLayout.Build(ui);
        BuyCollectionItemScreenLayout.Build(ui);
        AchievementsScreenLayout.Build(ui);
        // The chat, its item picker, the line to the game's team and the rankings, also under the top bar that
        // toggles them.
        ChatScreenLayout.Build(ui);
        SelectItemScreenLayout.Build(ui);
        AdminChatScreenLayout.Build(ui);
        LeaderboardsScreenLayout.Build(ui);
        var topBar = TopBarScreenLayout.Build(ui);
        LoginScreenLayout.Build(ui);
        RegisterScreenLayout.Build(ui);
        ForgotPasswordScreenLayout.Build(ui);
        new Node("WinnerManager", managers).AddComponent<WinnerManager>();
        new Node("TutorialManager", managers).AddComponent<TutorialManager>();
        MultiplayerStatusScreenLayout.Build(ui);
        WinScreenLayout.Build(ui);
        SettingsScreenLayout.Build(ui, settings.Links);
        ChangeUsernameScreenLayout.Build(ui);
        LevelScreenLayout.Build(ui);
        DailyPrizeScreenLayout.Build(ui);
        // Desktop has no advertising network: the stand-in plays the game's own advert over the whole window.
        platform.RewardedVideo.Advert = new HouseAdvert(scene.UiRoot, CinemaScreenLayout.AdvertPictures)
        {
            SkipLabel = () => UiKit.Label("advert_skip_btn"),
            Countdown = left => UiKit.Label("advert_reward_in", left.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        CinemaScreenLayout.Build(ui, platform.RewardedVideo, settings.AdvertGameId);
        new Node("MapMusic", managers).AddComponent<MapMusic>().topBar = topBar;
        PocketAnimationLayout.Build(ui, topBar);
        PocketAnimationLayout.BuildItems(ui);
        CloudInfoScreenLayout.Build(ui);
        // A donation that arrives is announced over everything but the dialogs.
        DonationScreenLayout.Build(ui);
        PopupScreenLayout.Build(ui);
        TutorialTargets.Mark(scene);
        var root = ui.AddComponent<UIManager>();
        root.StartScreens = [typeof(SplashScreen), typeof(LoginScreen), typeof(PocketAnimation)];
        root.EntryScreen = typeof(LoginScreen);
        WireHooks();
        platform.RatePrompt.Shown += () => RatePromptPopup.Show(settings.Links);

        managers.SetActive(true);
        ui.SetActive(true);
    }

    // Where the map hands a joined auction on, and where the traffic reads the last winner check.
    private static void WireHooks()
    {
        AuctionHooks.OpenAuction = (reply, city) => AuctionScreen.Instance.Show(true, false, reply, city);
        AuctionHooks.OpenLobby = (data, city) => MultiplayerStatusScreen.Instance.Show(true, false, data, city);
        AuctionHooks.AddWaiting = data => MultiplayerConnectingPopupScreen.Instance.AddIfNotExist(data);
        CarSpawnManager.CartResult = () => WinnerManager.HasInstance ? WinnerManager.Instance.auctionCartResult : null;
    }
}

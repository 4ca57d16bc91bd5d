/*
 * Pairs each request name from Actions with the type its reply is read into, so the compiler knows
 * at the call site what a reply handler receives. A caller passes one of these static entries to
 * ServerManager.Send with its arguments and a handler, as UserManager.ReceiveStartBonus does. The
 * entries are built once, when the class is initialised, and are shared by all callers. Several
 * actions share a reply type, so a change to one record reaches each action that names it. All
 * gathers the same objects as a list of the untyped base.
 */
namespace Brindlecrest.Client.Core;

/// <summary>Every action of the protocol with the record the client reads its reply into.</summary>
public static class ActionTable
{
    // Account
    public static readonly GameAction<UserResult> Login = new(Actions.Login);
    public static readonly GameAction<UserResult> Guest = new(Actions.Guest);
    public static readonly GameAction<GameTipsResult> GetGameTips = new(Actions.GetGameTips);
    /// <summary>
    /// Shares UserResult with Login, Guest and RegisterUser. That is the type UserManager.Init
    /// takes over, drawing wallet, server time, settings and cities from it.
    /// </summary>
    public static readonly GameAction<UserResult> Register = new(Actions.Register);
    public static readonly GameAction<ResultClass> RemindPassword = new(Actions.RemindPassword);
    public static readonly GameAction<UserStatsResult> GetStatistics = new(Actions.GetStatistics);
    public static readonly GameAction<ResultClass> ChangeName = new(Actions.ChangeName);
    public static readonly GameAction<UserResult> RegisterUser = new(Actions.RegisterUser);
    /// <summary>
    /// UserManager sends this with no arguments once the player confirms the welcome dialog, shown
    /// when the wallet holds 0 dollars and 0 gold. Its handler there does nothing, because the
    /// bonus wallet is taken in by the common reply path.
    /// </summary>
    public static readonly GameAction<ResultClass> ReceiveStartBonus = new(Actions.ReceiveStartBonus);

    // Map and auctions
    public static readonly GameAction<CityResult> UnlockCity = new(Actions.UnlockCity);
    public static readonly GameAction<AuctionResult> StartAuction = new(Actions.StartAuction);
    public static readonly GameAction<AuctionResult> GetAuction = new(Actions.GetAuction);
    /// <summary>
    /// Reads the same record as StartAuction and GetAuction, so one handler type can serve opening,
    /// refreshing and bidding.
    /// </summary>
    public static readonly GameAction<AuctionResult> BidAuction = new(Actions.BidAuction);
    public static readonly GameAction<ResultClass> UnlockItemInAuction = new(Actions.UnlockItemInAuction);
    /// <summary>
    /// Repeats about every second, which is why UserManager reports a wallet to analytics only when
    /// its dollars, gold, experience or level differ.
    /// </summary>
    public static readonly GameAction<AuctionCartResult> CheckWinner = new(Actions.CheckWinner);
    public static readonly GameAction<ResultClass> PackItems = new(Actions.PackItems);
    public static readonly GameAction<ItemResult> GetAllItemsInCity = new(Actions.GetAllItemsInCity);
    /// <summary>
    /// The one entry of the non-generic GameAction: null takes the place of a reply type, so no
    /// typed record is declared for it.
    /// </summary>
    public static readonly GameAction SetMeme = new(Actions.SetMeme, null);

    // Economy
    public static readonly GameAction<WarehouseResult> GetWarehouse = new(Actions.GetWarehouse);
    public static readonly GameAction<ResultClass> SetLocked = new(Actions.SetLocked);
    public static readonly GameAction<WarehouseSpaceResult> GetSpace = new(Actions.GetSpace);
    /// <summary>
    /// Answers with the same record as GetSpace, so a purchase can be displayed by the code that
    /// displays the query.
    /// </summary>
    public static readonly GameAction<WarehouseSpaceResult> BuySpace = new(Actions.BuySpace);
    public static readonly GameAction<ShopResult> GetShopUpgrades = new(Actions.GetShopUpgrades);
    public static readonly GameAction<ResultClass> ShopCash = new(Actions.ShopCash);
    public static readonly GameAction<ResultClass> BuyShopUpgrades = new(Actions.BuyShopUpgrades);
    public static readonly GameAction<ResultClass> UnlockShopUpgrades = new(Actions.UnlockShopUpgrades);
    public static readonly GameAction<CarsResult> GetCars = new(Actions.GetCars);
    public static readonly GameAction<ResultClass> UnlockCar = new(Actions.UnlockCar);
    public static readonly GameAction<CollectionsResult> GetCollections = new(Actions.GetCollections);
    public static readonly GameAction<ResultClass> CollectCollection = new(Actions.CollectCollection);
    public static readonly GameAction<ResultClass> BuyCollectionItem = new(Actions.BuyCollectionItem);

    // Social
    public static readonly GameAction<MessageResult> GetMessages = new(Actions.GetMessages);
    public static readonly GameAction<ResultClass> SendMessage = new(Actions.SendMessage);
    public static readonly GameAction<ItemResult> GetCollectionMissingItems = new(Actions.GetCollectionMissingItems);
    public static readonly GameAction<ResultClass> DonateItem = new(Actions.DonateItem);
    public static readonly GameAction<ChatMessageResult> GetConversations = new(Actions.GetConversations);
    public static readonly GameAction<MessageResult> GetAdminMessages = new(Actions.GetAdminMessages);
    public static readonly GameAction<ResultClass> SendAdminMessage = new(Actions.SendAdminMessage);
    public static readonly GameAction<LeaderboardResult> GetLeaderboards = new(Actions.GetLeaderboards);

    // Progression
    public static readonly GameAction<PrizeResult> GetPrize = new(Actions.GetPrize);
    public static readonly GameAction<ResultClass> ReceivePrize = new(Actions.ReceivePrize);
    public static readonly GameAction<AchievementResult> GetAchievements = new(Actions.GetAchievements);
    public static readonly GameAction<ResultClass> CollectAchievement = new(Actions.CollectAchievement);
    public static readonly GameAction<DailyPrizeResult> GetDailyReward = new(Actions.GetDailyReward);
    public static readonly GameAction<CinemaResult> GetCinema = new(Actions.GetCinema);
    // Its wallet is the one the advert will pay; only "ads_finished" after a watched advert makes it true.
    public static readonly GameAction<ResultClass> WatchAds = new(Actions.WatchAds) { WalletIsPromise = true };
    /// <summary>
    /// Leaves WalletIsPromise unset, unlike WatchAds: copying the flag here would mark the wallet
    /// actually paid as a mere promise.
    /// </summary>
    public static readonly GameAction<ResultClass> AdsFinished = new(Actions.AdsFinished);

    /// <summary>
    /// Must stay below the fields: static initialisers run in textual order, so placed above them
    /// the list would be filled with nulls. It is kept by hand, and a new action missing here still
    /// compiles.
    /// </summary>
    public static IReadOnlyList<GameAction> All { get; } =
    [
        Login, Guest, GetGameTips, Register, RemindPassword, GetStatistics, ChangeName, RegisterUser, ReceiveStartBonus,
        UnlockCity, StartAuction, GetAuction, BidAuction, UnlockItemInAuction, CheckWinner, PackItems, GetAllItemsInCity, SetMeme,
        GetWarehouse, SetLocked, GetSpace, BuySpace, GetShopUpgrades, ShopCash, BuyShopUpgrades, UnlockShopUpgrades, GetCars,
        UnlockCar, GetCollections, CollectCollection, BuyCollectionItem,
        GetMessages, SendMessage, GetCollectionMissingItems, DonateItem, GetConversations, GetAdminMessages, SendAdminMessage, GetLeaderboards,
        GetPrize, ReceivePrize, GetAchievements, CollectAchievement, GetDailyReward, GetCinema, WatchAds, AdsFinished,
    ];
}

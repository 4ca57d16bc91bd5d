namespace Brindlecrest.Client.Core;

/// <summary>Every action of the protocol with the record the client reads its reply into.</summary>
public static class ActionTable
{
    // Account
    public static readonly GameAction Login = new(Actions.Login, typeof(UserResult));
    public static readonly GameAction Guest = new(Actions.Guest, typeof(UserResult));
    public static readonly GameAction GetGameTips = new(Actions.GetGameTips, typeof(GameTipsResult));
    public static readonly GameAction Register = new(Actions.Register, typeof(UserResult));
    public static readonly GameAction RemindPassword = new(Actions.RemindPassword, typeof(ResultClass));
    public static readonly GameAction GetStatistics = new(Actions.GetStatistics, typeof(UserStatsResult));
    public static readonly GameAction ChangeName = new(Actions.ChangeName, typeof(ResultClass));
    public static readonly GameAction RegisterUser = new(Actions.RegisterUser, typeof(UserResult));
    public static readonly GameAction ReceiveStartBonus = new(Actions.ReceiveStartBonus, typeof(ResultClass));

    // Map and auctions
    public static readonly GameAction UnlockCity = new(Actions.UnlockCity, typeof(CityResult));
    public static readonly GameAction StartAuction = new(Actions.StartAuction, typeof(AuctionResult));
    public static readonly GameAction GetAuction = new(Actions.GetAuction, typeof(AuctionResult));
    public static readonly GameAction BidAuction = new(Actions.BidAuction, typeof(AuctionResult));
    public static readonly GameAction UnlockItemInAuction = new(Actions.UnlockItemInAuction, typeof(ResultClass));
    public static readonly GameAction CheckWinner = new(Actions.CheckWinner, typeof(AuctionCartResult));
    public static readonly GameAction PackItems = new(Actions.PackItems, typeof(ResultClass));
    public static readonly GameAction GetAllItemsInCity = new(Actions.GetAllItemsInCity, typeof(ItemResult));
    public static readonly GameAction SetMeme = new(Actions.SetMeme, null);

    // Economy
    public static readonly GameAction GetWarehouse = new(Actions.GetWarehouse, typeof(WarehouseResult));
    public static readonly GameAction SetLocked = new(Actions.SetLocked, typeof(ResultClass));
    public static readonly GameAction GetSpace = new(Actions.GetSpace, typeof(WarehouseSpaceResult));
    public static readonly GameAction BuySpace = new(Actions.BuySpace, typeof(WarehouseSpaceResult));
    public static readonly GameAction GetShopUpgrades = new(Actions.GetShopUpgrades, typeof(ShopResult));
    public static readonly GameAction ShopCash = new(Actions.ShopCash, typeof(ResultClass));
    public static readonly GameAction BuyShopUpgrades = new(Actions.BuyShopUpgrades, typeof(ResultClass));
    public static readonly GameAction UnlockShopUpgrades = new(Actions.UnlockShopUpgrades, typeof(ResultClass));
    public static readonly GameAction GetCars = new(Actions.GetCars, typeof(CarsResult));
    public static readonly GameAction UnlockCar = new(Actions.UnlockCar, typeof(ResultClass));
    public static readonly GameAction GetCollections = new(Actions.GetCollections, typeof(CollectionsResult));
    public static readonly GameAction CollectCollection = new(Actions.CollectCollection, typeof(ResultClass));
    public static readonly GameAction BuyCollectionItem = new(Actions.BuyCollectionItem, typeof(ResultClass));

    // Social
    public static readonly GameAction GetMessages = new(Actions.GetMessages, typeof(MessageResult));
    public static readonly GameAction SendMessage = new(Actions.SendMessage, typeof(ResultClass));
    public static readonly GameAction GetCollectionMissingItems = new(Actions.GetCollectionMissingItems, typeof(ItemResult));
    public static readonly GameAction DonateItem = new(Actions.DonateItem, typeof(ResultClass));
    public static readonly GameAction GetConversations = new(Actions.GetConversations, typeof(ChatMessageResult));
    public static readonly GameAction GetAdminMessages = new(Actions.GetAdminMessages, typeof(MessageResult));
    public static readonly GameAction SendAdminMessage = new(Actions.SendAdminMessage, null);
    public static readonly GameAction GetLeaderboards = new(Actions.GetLeaderboards, typeof(LeaderboardResult));

    // Progression
    public static readonly GameAction GetPrize = new(Actions.GetPrize, typeof(PrizeResult));
    public static readonly GameAction ReceivePrize = new(Actions.ReceivePrize, typeof(ResultClass));
    public static readonly GameAction GetAchievements = new(Actions.GetAchievements, typeof(AchievementResult));
    public static readonly GameAction CollectAchievement = new(Actions.CollectAchievement, typeof(ResultClass));
    public static readonly GameAction GetDailyReward = new(Actions.GetDailyReward, typeof(DailyPrizeResult));
    public static readonly GameAction GetCinema = new(Actions.GetCinema, typeof(CinemaResult));
    public static readonly GameAction WatchAds = new(Actions.WatchAds, typeof(ResultClass));

    public static IReadOnlyList<GameAction> All { get; } =
    [
        Login, Guest, GetGameTips, Register, RemindPassword, GetStatistics, ChangeName, RegisterUser, ReceiveStartBonus,
        UnlockCity, StartAuction, GetAuction, BidAuction, UnlockItemInAuction, CheckWinner, PackItems, GetAllItemsInCity, SetMeme,
        GetWarehouse, SetLocked, GetSpace, BuySpace, GetShopUpgrades, ShopCash, BuyShopUpgrades, UnlockShopUpgrades, GetCars,
        UnlockCar, GetCollections, CollectCollection, BuyCollectionItem,
        GetMessages, SendMessage, GetCollectionMissingItems, DonateItem, GetConversations, GetAdminMessages, SendAdminMessage, GetLeaderboards,
        GetPrize, ReceivePrize, GetAchievements, CollectAchievement, GetDailyReward, GetCinema, WatchAds,
    ];

    public static GameAction? Find(string name) => All.FirstOrDefault(a => a.Name == name);
}

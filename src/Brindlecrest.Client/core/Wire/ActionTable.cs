namespace Brindlecrest.Client.Core;

/// <summary>Every action the client sends: the one place that names them and their parameters.</summary>
public static class ActionTable
{
    private static GameAction<T> Open<T>(string name, params string[] parameters) where T : ResultClass, new() => new(name, false, parameters);

    private static GameAction<T> Auth<T>(string name, params string[] parameters) where T : ResultClass, new() => new(name, true, parameters);

    // Account
    public static readonly GameAction<UserResult> Login = Open<UserResult>("login", "email", "password", "device_information", "push_id", "device_id");
    public static readonly GameAction<UserResult> Guest = Open<UserResult>("guest", "device_id", "device_information", "push_id");
    public static readonly GameAction<GameTipsResult> GetGameTips = Open<GameTipsResult>("get_game_tips");
    public static readonly GameAction<UserResult> Register = Open<UserResult>("register", "email", "password", "device_information", "name", "push_id", "marketing_agreement", "device_id");
    public static readonly GameAction<ResultClass> RemindPassword = Open<ResultClass>("remind_password", "mail");
    public static readonly GameAction<UserStatsResult> GetStatistics = Auth<UserStatsResult>("get_statistics");
    public static readonly GameAction<ResultClass> ChangeName = Auth<ResultClass>("change_name", "name");
    public static readonly GameAction<UserResult> RegisterUser = Open<UserResult>("register_user", "app_name", "secret_key", "email", "device_unique_id", "push_unique_id", "device_info", "is_test_user");
    public static readonly GameAction<ResultClass> ReceiveStartBonus = Auth<ResultClass>("receive_start_bonus");

    // Map and auctions
    public static readonly GameAction<CityResult> UnlockCity = Auth<CityResult>("unlock_city", "city_id");
    public static readonly GameAction<AuctionResult> StartAuction = Auth<AuctionResult>("start_auction", "city_id");
    public static readonly GameAction<AuctionResult> GetAuction = Auth<AuctionResult>("get_auction", "auction_id");
    public static readonly GameAction<AuctionResult> BidAuction = Auth<AuctionResult>("bid_auction", "auction_id", "bid");
    public static readonly GameAction<ResultClass> UnlockItemInAuction = Auth<ResultClass>("unlock_item_in_auction", "item_id", "auction_id");
    public static readonly GameAction<AuctionCartResult> CheckWinner = Auth<AuctionCartResult>("check_winner");
    public static readonly GameAction<ResultClass> PackItems = new("pack_items", true, ["car_id", "is_paid"], "item");
    public static readonly GameAction<ItemResult> GetAllItemsInCity = Auth<ItemResult>("get_all_items_in_city", "city_id");
    public static readonly GameAction SetMeme = new("set_meme", true, null, ["meme_id", "auction_id"]);

    // Economy
    public static readonly GameAction<WarehouseResult> GetWarehouse = Auth<WarehouseResult>("get_warehouse", "locked");
    public static readonly GameAction<ResultClass> SetLocked = Auth<ResultClass>("set_locked", "warehouse_id");
    public static readonly GameAction<WarehouseSpaceResult> GetSpace = Auth<WarehouseSpaceResult>("get_space");
    public static readonly GameAction<WarehouseSpaceResult> BuySpace = Auth<WarehouseSpaceResult>("buy_space");
    public static readonly GameAction<ShopResult> GetShopUpgrades = Auth<ShopResult>("get_shop_upgrades");
    public static readonly GameAction<ResultClass> ShopCash = Auth<ResultClass>("shop_cash", "type");
    public static readonly GameAction<ResultClass> BuyShopUpgrades = Auth<ResultClass>("buy_shop_upgrades", "upgrade_id", "payment_type");
    public static readonly GameAction<ResultClass> UnlockShopUpgrades = Auth<ResultClass>("unlock_shop_upgrades", "upgrade_id");
    public static readonly GameAction<CarsResult> GetCars = Auth<CarsResult>("get_cars");
    public static readonly GameAction<ResultClass> UnlockCar = Auth<ResultClass>("unlock_car", "car_id", "forGold");
    public static readonly GameAction<CollectionsResult> GetCollections = Auth<CollectionsResult>("get_collections", "type");
    public static readonly GameAction<ResultClass> CollectCollection = Auth<ResultClass>("collect_collection", "collection_id");
    public static readonly GameAction<ResultClass> BuyCollectionItem = Auth<ResultClass>("buy_collection_item", "item_id");

    // Social
    public static readonly GameAction<MessageResult> GetMessages = Auth<MessageResult>("get_messages");
    public static readonly GameAction<ResultClass> SendMessage = Auth<ResultClass>("send_message", "message", "item_id");
    public static readonly GameAction<ItemResult> GetCollectionMissingItems = Auth<ItemResult>("get_collection_missing_items");
    public static readonly GameAction<ResultClass> DonateItem = Auth<ResultClass>("donate_item", "message_id");
    public static readonly GameAction<ChatMessageResult> GetConversations = Auth<ChatMessageResult>("get_conversations");
    public static readonly GameAction<MessageResult> GetAdminMessages = Auth<MessageResult>("get_admin_messages");
    public static readonly GameAction SendAdminMessage = new("send_admin_message", true, null, ["message", "recipient_id"]);
    public static readonly GameAction<LeaderboardResult> GetLeaderboards = Auth<LeaderboardResult>("get_leaderboards", "type");

    // Progression
    public static readonly GameAction<PrizeResult> GetPrize = Auth<PrizeResult>("get_prize");
    public static readonly GameAction<ResultClass> ReceivePrize = Auth<ResultClass>("receive_prize", "prize_id");
    public static readonly GameAction<AchievementResult> GetAchievements = Auth<AchievementResult>("get_achievements");
    public static readonly GameAction<ResultClass> CollectAchievement = Auth<ResultClass>("collect_achievement", "achievement_id");
    public static readonly GameAction<DailyPrizeResult> GetDailyReward = Auth<DailyPrizeResult>("get_daily_reward");
    public static readonly GameAction<CinemaResult> GetCinema = Auth<CinemaResult>("get_cinema");
    public static readonly GameAction<ResultClass> WatchAds = Auth<ResultClass>("watch_ads");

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

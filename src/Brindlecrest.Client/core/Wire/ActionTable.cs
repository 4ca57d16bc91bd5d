namespace Brindlecrest.Client.Core;

/// <summary>Every action the client sends: the one place that names them and their parameters.</summary>
public static class ActionTable
{
    private static GameAction Open(string name, Type? reply, params string[] parameters) => new(name, false, reply, parameters);

    private static GameAction Auth(string name, Type? reply, params string[] parameters) => new(name, true, reply, parameters);

    // Account
    public static readonly GameAction Login = Open("login", typeof(UserResult), "email", "password", "device_information", "push_id", "device_id");
    public static readonly GameAction Guest = Open("guest", typeof(UserResult), "device_id", "device_information", "push_id");
    public static readonly GameAction GetGameTips = Open("get_game_tips", typeof(GameTipsResult));
    public static readonly GameAction Register = Open("register", typeof(UserResult), "email", "password", "device_information", "name", "push_id", "marketing_agreement", "device_id");
    public static readonly GameAction RemindPassword = Open("remind_password", typeof(ResultClass), "mail");
    public static readonly GameAction GetStatistics = Auth("get_statistics", typeof(UserStatsResult));
    public static readonly GameAction ChangeName = Auth("change_name", typeof(ResultClass), "name");
    public static readonly GameAction RegisterUser = Open("register_user", typeof(UserResult), "app_name", "secret_key", "email", "device_unique_id", "push_unique_id", "device_info", "is_test_user");
    public static readonly GameAction ReceiveStartBonus = Auth("receive_start_bonus", typeof(ResultClass));

    // Map and auctions
    public static readonly GameAction UnlockCity = Auth("unlock_city", typeof(CityResult), "city_id");
    public static readonly GameAction StartAuction = Auth("start_auction", typeof(AuctionResult), "city_id");
    public static readonly GameAction GetAuction = Auth("get_auction", typeof(AuctionResult), "auction_id");
    public static readonly GameAction BidAuction = Auth("bid_auction", typeof(AuctionResult), "auction_id", "bid");
    public static readonly GameAction UnlockItemInAuction = Auth("unlock_item_in_auction", typeof(ResultClass), "item_id", "auction_id");
    public static readonly GameAction CheckWinner = Auth("check_winner", typeof(AuctionCartResult));
    public static readonly GameAction PackItems = new("pack_items", true, typeof(ResultClass), ["car_id", "is_paid"], "item");
    public static readonly GameAction GetAllItemsInCity = Auth("get_all_items_in_city", typeof(ItemResult), "city_id");
    public static readonly GameAction SetMeme = Auth("set_meme", null, "meme_id", "auction_id");

    // Economy
    public static readonly GameAction GetWarehouse = Auth("get_warehouse", typeof(WarehouseResult), "locked");
    public static readonly GameAction SetLocked = Auth("set_locked", typeof(ResultClass), "warehouse_id");
    public static readonly GameAction GetSpace = Auth("get_space", typeof(WarehouseSpaceResult));
    public static readonly GameAction BuySpace = Auth("buy_space", typeof(WarehouseSpaceResult));
    public static readonly GameAction GetShopUpgrades = Auth("get_shop_upgrades", typeof(ShopResult));
    public static readonly GameAction ShopCash = Auth("shop_cash", typeof(ResultClass), "type");
    public static readonly GameAction BuyShopUpgrades = Auth("buy_shop_upgrades", typeof(ResultClass), "upgrade_id", "payment_type");
    public static readonly GameAction UnlockShopUpgrades = Auth("unlock_shop_upgrades", typeof(ResultClass), "upgrade_id");
    public static readonly GameAction GetCars = Auth("get_cars", typeof(CarsResult));
    public static readonly GameAction UnlockCar = Auth("unlock_car", typeof(ResultClass), "car_id", "forGold");
    public static readonly GameAction GetCollections = Auth("get_collections", typeof(CollectionsResult), "type");
    public static readonly GameAction CollectCollection = Auth("collect_collection", typeof(ResultClass), "collection_id");
    public static readonly GameAction BuyCollectionItem = Auth("buy_collection_item", typeof(ResultClass), "item_id");

    // Social
    public static readonly GameAction GetMessages = Auth("get_messages", typeof(MessageResult));
    public static readonly GameAction SendMessage = Auth("send_message", typeof(ResultClass), "message", "item_id");
    public static readonly GameAction GetCollectionMissingItems = Auth("get_collection_missing_items", typeof(ItemResult));
    public static readonly GameAction DonateItem = Auth("donate_item", typeof(ResultClass), "message_id");
    public static readonly GameAction GetConversations = Auth("get_conversations", typeof(ChatMessageResult));
    public static readonly GameAction GetAdminMessages = Auth("get_admin_messages", typeof(MessageResult));
    public static readonly GameAction SendAdminMessage = Auth("send_admin_message", null, "message", "recipient_id");
    public static readonly GameAction GetLeaderboards = Auth("get_leaderboards", typeof(LeaderboardResult), "type");

    // Progression
    public static readonly GameAction GetPrize = Auth("get_prize", typeof(PrizeResult));
    public static readonly GameAction ReceivePrize = Auth("receive_prize", typeof(ResultClass), "prize_id");
    public static readonly GameAction GetAchievements = Auth("get_achievements", typeof(AchievementResult));
    public static readonly GameAction CollectAchievement = Auth("collect_achievement", typeof(ResultClass), "achievement_id");
    public static readonly GameAction GetDailyReward = Auth("get_daily_reward", typeof(DailyPrizeResult));
    public static readonly GameAction GetCinema = Auth("get_cinema", typeof(CinemaResult));
    public static readonly GameAction WatchAds = Auth("watch_ads", typeof(ResultClass));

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

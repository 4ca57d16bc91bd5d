/*
 * Builds the table of protocol requests as ActionDefinition objects, created once when the class
 * is initialised. Open makes an action without authentication and Auth one with it, while the
 * actions with an indexed or optional key call the constructor directly. Static initialisers run
 * from top to bottom, so All, which gathers the fields into one list, has to stay below them. The
 * strings are the protocol itself: changing a name, a key or the order of keys changes what client
 * and server must agree on.
 */
namespace Brindlecrest.Protocol;

/// <summary>Every action of the game protocol: the one place that names them and their parameters, for client and server alike.</summary>
public static class Actions
{
    /// <summary>
    /// The keys passed here are the full fixed list; with none given, Parameters is an empty array
    /// and not null.
    /// </summary>
    private static ActionDefinition Open(string name, params string[] parameters) => new(name, false, parameters);

    /// <summary>
    /// Callers leave out user_id and token, because the true flag already says they lead:
    /// bid_auction carries user_id, token, auction_id and bid, in that order.
    /// </summary>
    private static ActionDefinition Auth(string name, params string[] parameters) => new(name, true, parameters);

    // Account
    public static readonly ActionDefinition Login = Open("login", "email", "password", "device_information", "push_id", "device_id");
    /// <summary>
    /// Here device_id comes first, while Login and Register put it last; the order belongs to the
    /// definition, so one list cannot stand in for another.
    /// </summary>
    public static readonly ActionDefinition Guest = Open("guest", "device_id", "device_information", "push_id");
    public static readonly ActionDefinition GetGameTips = Open("get_game_tips");
    public static readonly ActionDefinition Register = Open("register", "email", "password", "device_information", "name", "push_id", "marketing_agreement", "device_id");
    /// <summary>
    /// The key is "mail", not the "email" that Login and Register use.
    /// </summary>
    public static readonly ActionDefinition RemindPassword = Open("remind_password", "mail");
    public static readonly ActionDefinition GetStatistics = Auth("get_statistics");
    public static readonly ActionDefinition ChangeName = Auth("change_name", "name");
    /// <summary>
    /// Uses device_unique_id, push_unique_id and device_info where Login, Guest and Register have
    /// device_id, push_id and device_information; the spellings are not interchangeable.
    /// </summary>
    public static readonly ActionDefinition RegisterUser = Open("register_user", "app_name", "secret_key", "email", "device_unique_id", "push_unique_id", "device_info", "is_test_user");
    public static readonly ActionDefinition ReceiveStartBonus = Auth("receive_start_bonus");

    // Map and auctions
    public static readonly ActionDefinition UnlockCity = Auth("unlock_city", "city_id");
    public static readonly ActionDefinition StartAuction = Auth("start_auction", "city_id");
    public static readonly ActionDefinition GetAuction = Auth("get_auction", "auction_id");
    public static readonly ActionDefinition BidAuction = Auth("bid_auction", "auction_id", "bid");
    public static readonly ActionDefinition UnlockItemInAuction = Auth("unlock_item_in_auction", "item_id", "auction_id");
    public static readonly ActionDefinition CheckWinner = Auth("check_winner");
    /// <summary>
    /// Calls the constructor because Auth takes no indexed key. A request for two items carries
    /// user_id, token, car_id, is_paid, item[0] and item[1].
    /// </summary>
    public static readonly ActionDefinition PackItems = new("pack_items", true, ["car_id", "is_paid"], "item");
    public static readonly ActionDefinition GetAllItemsInCity = Auth("get_all_items_in_city", "city_id");
    public static readonly ActionDefinition SetMeme = Auth("set_meme", "meme_id", "auction_id");

    // Economy
    public static readonly ActionDefinition GetWarehouse = Auth("get_warehouse", "locked");
    public static readonly ActionDefinition SetLocked = Auth("set_locked", "warehouse_id");
    public static readonly ActionDefinition GetSpace = Auth("get_space");
    public static readonly ActionDefinition BuySpace = Auth("buy_space");
    public static readonly ActionDefinition GetShopUpgrades = Auth("get_shop_upgrades");
    public static readonly ActionDefinition ShopCash = Auth("shop_cash", "type");
    public static readonly ActionDefinition BuyShopUpgrades = Auth("buy_shop_upgrades", "upgrade_id", "payment_type");
    public static readonly ActionDefinition UnlockShopUpgrades = Auth("unlock_shop_upgrades", "upgrade_id");
    public static readonly ActionDefinition GetCars = Auth("get_cars");
    /// <summary>
    /// The key "forGold" is in camel case, unlike the others here, and has to be matched as
    /// written.
    /// </summary>
    public static readonly ActionDefinition UnlockCar = Auth("unlock_car", "car_id", "forGold");
    public static readonly ActionDefinition GetCollections = Auth("get_collections", "type");
    public static readonly ActionDefinition CollectCollection = Auth("collect_collection", "collection_id");
    public static readonly ActionDefinition BuyCollectionItem = Auth("buy_collection_item", "item_id");

    // Social
    public static readonly ActionDefinition GetMessages = Auth("get_messages");
    public static readonly ActionDefinition SendMessage = Auth("send_message", "message", "item_id");
    public static readonly ActionDefinition GetCollectionMissingItems = Auth("get_collection_missing_items");
    public static readonly ActionDefinition DonateItem = Auth("donate_item", "message_id");
    public static readonly ActionDefinition GetConversations = Auth("get_conversations");
    // An administrator names the conversation to read; a player's request carries nothing and reads their own.
    public static readonly ActionDefinition GetAdminMessages = new("get_admin_messages", true, [], optionalParameters: ["recipient_id"]);
    /// <summary>
    /// Here recipient_id is a fixed parameter, whereas GetAdminMessages lists it as optional.
    /// </summary>
    public static readonly ActionDefinition SendAdminMessage = Auth("send_admin_message", "message", "recipient_id");
    public static readonly ActionDefinition GetLeaderboards = Auth("get_leaderboards", "type");

    // Progression
    public static readonly ActionDefinition GetPrize = Auth("get_prize");
    public static readonly ActionDefinition ReceivePrize = Auth("receive_prize", "prize_id");
    public static readonly ActionDefinition GetAchievements = Auth("get_achievements");
    public static readonly ActionDefinition CollectAchievement = Auth("collect_achievement", "achievement_id");
    public static readonly ActionDefinition GetDailyReward = Auth("get_daily_reward");
    public static readonly ActionDefinition GetCinema = Auth("get_cinema");
    public static readonly ActionDefinition WatchAds = Auth("watch_ads");

    /// <summary>Sent when an advert has played to the end: pays the reward "watch_ads" set aside.</summary>
    public static readonly ActionDefinition AdsFinished = Auth("ads_finished");

    /// <summary>
    /// Filled by hand in the order of declaration: a new action needs both its field above and an
    /// entry here, or code that walks this list will miss it. Placed above the fields, this
    /// initialiser would collect nulls, since they would not be assigned yet.
    /// </summary>
    public static IReadOnlyList<ActionDefinition> All { get; } =
    [
        Login, Guest, GetGameTips, Register, RemindPassword, GetStatistics, ChangeName, RegisterUser, ReceiveStartBonus,
        UnlockCity, StartAuction, GetAuction, BidAuction, UnlockItemInAuction, CheckWinner, PackItems, GetAllItemsInCity, SetMeme,
        GetWarehouse, SetLocked, GetSpace, BuySpace, GetShopUpgrades, ShopCash, BuyShopUpgrades, UnlockShopUpgrades, GetCars,
        UnlockCar, GetCollections, CollectCollection, BuyCollectionItem,
        GetMessages, SendMessage, GetCollectionMissingItems, DonateItem, GetConversations, GetAdminMessages, SendAdminMessage, GetLeaderboards,
        GetPrize, ReceivePrize, GetAchievements, CollectAchievement, GetDailyReward, GetCinema, WatchAds, AdsFinished,
    ];
}

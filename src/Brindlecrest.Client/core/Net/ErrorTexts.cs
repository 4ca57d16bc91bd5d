namespace Brindlecrest.Client.Core;

/// <summary>
/// What a refusal of the server means, in the player's words: the one table of error codes and the localisation keys
/// of their texts.
/// </summary>
public static class ErrorTexts
{
    public const string Unknown = "error_unknown";
    public const string NameTooShort = "error_name_too_short";
    public const string NameTooLong = "error_name_too_long";
    public const string NameCharacters = "error_name_characters";
    public const string EmailRule = "error_email_rule";
    public const string InputRefused = "error_input_refused";
    public const string MessageRule = "error_message_rule";

    private static readonly Dictionary<string, string> Texts = new()
    {
        [ErrorCodes.CantVerify] = ServerManager.AccountConflictMessage,

        // Refusals of the map's places: opening one for gold, joining its auction.
        [ErrorCodes.CantUnlock] = "error_cant_unlock",
        [ErrorCodes.NoSuchCity] = "error_no_such_city",
        [ErrorCodes.NotAnAuctionCity] = "error_not_an_auction_city",

        [ErrorCodes.UserNotExist] = "error_user_not_exist",
        [ErrorCodes.UserExist] = "error_user_exist",
        [ErrorCodes.CantRegisterUser] = "error_cant_register_user",
        [ErrorCodes.AlreadyTaken] = "error_already_taken",
        [ErrorCodes.NoGolds] = "error_no_gold",
        [ErrorCodes.NoGold] = "error_no_gold",
        [ErrorCodes.NoDollars] = "error_no_dollars",
        [ErrorCodes.NotEnoughtCash] = "error_not_enough_cash",
        [ErrorCodes.NotEnoughtSpace] = "error_not_enough_space",
        [ErrorCodes.NoMoreSpace] = "error_no_more_space",
        [ErrorCodes.NoMoreAds] = "error_no_more_ads",
        [ErrorCodes.CantBuy] = "error_cant_buy",
        [ErrorCodes.NoStats] = "error_no_stats",
        [ErrorCodes.AlreadyLeading] = "error_already_leading",
        [ErrorCodes.OverCarLoad] = "error_over_car_load",
        [ErrorCodes.WarehouseFull] = "error_warehouse_full",
        [ErrorCodes.NothingToPack] = "error_nothing_to_pack",
        [ErrorCodes.AuctionEnded] = "error_auction_ended",
        [ErrorCodes.CityLocked] = "error_city_locked",
        [ErrorCodes.TooManyAttempts] = "error_too_many_attempts",
        [ErrorCodes.AlreadyReceived] = "error_already_received",
        // The server's rules: a player's name has 3 to 20 characters (spaces at either end do not count) of letters,
        // digits, spaces and . - _ '; an e-mail address one "@" with something on both sides and no spaces.
        [ErrorCodes.Missing("name")] = NameTooShort,
        [ErrorCodes.TooShort("name")] = NameTooShort,
        [ErrorCodes.TooLong("name")] = NameTooLong,
        [ErrorCodes.Malformed("name")] = NameCharacters,
        [ErrorCodes.Malformed("email")] = EmailRule,
        [ErrorCodes.TooLong("email")] = EmailRule,

        // Packing a won cart: the goods went with an earlier packing whose answer was lost, or are in no cart still waiting.
        [ErrorCodes.AlreadyPacked] = "error_already_packed",
        [ErrorCodes.ItemNotInCart] = "error_item_not_in_cart",

        // Refusals of the warehouse and the shop.
        [ErrorCodes.NotInWarehouse] = "error_not_in_warehouse",
        [ErrorCodes.ItemOnItsWay] = "error_item_on_its_way",
        [ErrorCodes.AllSpaceBought] = "error_all_space_bought",
        [ErrorCodes.NothingToCash] = "error_nothing_to_cash",
        [ErrorCodes.CashNotDue] = "error_cash_not_due",
        [ErrorCodes.CashIsDue] = "error_cash_is_due",
        [ErrorCodes.BelowMinSingleCash] = "error_below_min_single_cash",
        [ErrorCodes.NoSuchUpgrade] = "error_no_such_upgrade",
        [ErrorCodes.UpgradeLocked] = "error_upgrade_locked",
        [ErrorCodes.AlreadyUnlocked] = "error_already_unlocked",
        [ErrorCodes.AlreadyBought] = "error_already_bought",

        // Refusals of the car dealer and the museum.
        [ErrorCodes.NoSuchCar] = "error_no_such_car",
        [ErrorCodes.CarLocked] = "error_car_locked",
        [ErrorCodes.VipOnly] = "error_vip_only",
        [ErrorCodes.NotForGold] = "error_not_for_gold",
        [ErrorCodes.NotForDollars] = "error_not_for_dollars",
        [ErrorCodes.NoSuchCollection] = "error_no_such_collection",
        [ErrorCodes.CollectionLocked] = "error_collection_locked",
        [ErrorCodes.AlreadyCollected] = "error_already_collected",
        [ErrorCodes.NotAllItems] = "error_not_all_items",
        [ErrorCodes.NoSuchItem] = "error_no_such_item",
        [ErrorCodes.NotACollectionItem] = "error_not_a_collection_item",
        [ErrorCodes.AlreadyInWarehouse] = "error_already_in_warehouse",

        // Refusals of level prizes, achievements, the daily prize and the cinema.
        [ErrorCodes.NoSuchPrize] = "error_no_such_prize",
        [ErrorCodes.LevelNotReached] = "error_level_not_reached",
        [ErrorCodes.CityAlreadyOpen] = "error_city_already_open",
        [ErrorCodes.NoSuchAchievement] = "error_no_such_achievement",
        [ErrorCodes.NotAchieved] = "error_not_achieved",
        [ErrorCodes.DailyRewardNotDue] = "error_daily_reward_not_due",
        [ErrorCodes.NoAdvertHeld] = "error_no_advert_held",

        // Refusals of the chat, the requests for items, the donations and the line to the game's team.
        [ErrorCodes.EmptyMessage] = "error_message_empty",
        [ErrorCodes.Malformed("message")] = MessageRule,
        [ErrorCodes.TooLong("message")] = MessageRule,
        [ErrorCodes.TooManyMessages] = "error_writing_too_fast",
        [ErrorCodes.AlreadyAsked] = "error_already_asked",
        [ErrorCodes.NoSuchMessage] = "error_no_such_message",
        [ErrorCodes.NotARequest] = "error_not_a_request",
        [ErrorCodes.OwnRequest] = "error_own_request",
        [ErrorCodes.AlreadyDonated] = "error_already_donated",
        [ErrorCodes.ReceiverFull] = "error_receiver_full",
        [ErrorCodes.NotAdmin] = "error_team_only",
        [ErrorCodes.NoSuchRecipient] = "error_no_such_player",
    };

    /// <summary>The text for <paramref name="code"/>; a code the table does not know gets a general text, never the code.</summary>
    public static string For(string? code)
    {
        if (code != null && Texts.TryGetValue(code, out var text))
            return UiKit.Label(text);
        if (code != null && (code.StartsWith(ErrorCodes.Malformed(""), StringComparison.Ordinal)
                || code.StartsWith(ErrorCodes.Missing(""), StringComparison.Ordinal)
                || code.StartsWith(ErrorCodes.TooLong(""), StringComparison.Ordinal)
                || code.StartsWith(ErrorCodes.TooShort(""), StringComparison.Ordinal)))
            return UiKit.Label(InputRefused);
        return UiKit.Label(Unknown);
    }
}

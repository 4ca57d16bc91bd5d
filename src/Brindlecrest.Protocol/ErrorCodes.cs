/*
 * Holds the refusal codes as fixed strings, plus a few builders for codes that name the parameter
 * at fault. A handler throws an ApiException with one of them, as the account actions and
 * AttemptLimiter do, and the code travels as plain text. The text is therefore the contract: a
 * value must stay exactly as it is, odd spelling included, while the C# name can change freely.
 * Constants suit refusals that need no detail. The builders join a fixed prefix, a colon and the
 * parameter name.
 */
namespace Brindlecrest.Protocol;

/// <summary>The codes a refusal carries as its Message.</summary>
public static class ErrorCodes
{
    // Accounts
    public const string CantVerify = "CANT_VERIFY";
    /// <summary>
    /// The password reminder answers this both for an e-mail address without an account and for an
    /// empty one.
    /// </summary>
    public const string UserNotExist = "USER_NOT_EXIST";
    /// <summary>
    /// Registration refuses with this when the normalised e-mail address is already on an account.
    /// </summary>
    public const string UserExist = "USER_EXIST";
    /// <summary>
    /// Registration passes this to the name checks, so it stands for a name that is refused there;
    /// ChangeName passes ALREADY_TAKEN to the same checks.
    /// </summary>
    public const string CantRegisterUser = "CANT_REGISTER_USER";
    public const string AlreadyTaken = "ALREADY_TAKEN";
    public const string WrongCredentials = "WRONG_CREDENTIALS";
    /// <summary>
    /// Thrown by AttemptLimiter before it inserts a row, so the refused attempt does not lengthen
    /// the wait.
    /// </summary>
    public const string TooManyAttempts = "TOO_MANY_ATTEMPTS";
    /// <summary>
    /// Statistics refuses with this while the count of auctions played is zero, instead of sending
    /// a row of zeros.
    /// </summary>
    public const string NoStats = "NO_STATS";
    /// <summary>
    /// Sent when the start bonus flag was already set, so nothing is paid.
    /// </summary>
    public const string AlreadyReceived = "ALREADY_RECEIVED";
    public const string WrongSecret = "WRONG_SECRET";

    // Money and room
    public const string NoGolds = "NO_GOLDS";
    /// <summary>
    /// A separate code from NO_GOLDS, which is what ChangeName sends; the two texts differ, so one
    /// cannot stand in for the other.
    /// </summary>
    public const string NoGold = "NO_GOLD";
    public const string NoDollars = "NO_DOLLARS";
    public const string CantBuy = "CANT_BUY";
    /// <summary>
    /// The spelling is part of the value sent, here and in the next code; correcting it would
    /// change the message.
    /// </summary>
    public const string NotEnoughtCash = "NOT_ENOUGHT_CASH";
    public const string NotEnoughtSpace = "NOT_ENOUGHT_SPACE";
    public const string NoMoreAds = "NO_MORE_ADS";
    public const string NoMoreSpace = "NO_MORE_SPACE";

    // Map and auctions
    public const string CityLocked = "CITY_LOCKED";
    public const string CantUnlock = "CANT_UNLOCK";
    public const string NoSuchCity = "NO_SUCH_CITY";
    public const string NotAnAuctionCity = "NOT_AN_AUCTION_CITY";
    public const string NoSuchAuction = "NO_SUCH_AUCTION";
    public const string NotInAuction = "NOT_IN_AUCTION";
    public const string AuctionEnded = "AUCTION_ENDED";
    public const string AuctionNotStarted = "AUCTION_NOT_STARTED";
    public const string AlreadyLeading = "ALREADY_LEADING";
    public const string ItemNotInAuction = "ITEM_NOT_IN_AUCTION";

    // Packing
    public const string NothingToPack = "NOTHING_TO_PACK";
    public const string AlreadyPacked = "ALREADY_PACKED";
    public const string ItemNotInCart = "ITEM_NOT_IN_CART";
    public const string OverCarLoad = "OVER_CAR_LOAD";
    public const string WarehouseFull = "WAREHOUSE_FULL";
    public const string WrongCar = "WRONG_CAR";

    // Warehouse and shop
    public const string NotInWarehouse = "NOT_IN_WAREHOUSE";
    public const string ItemOnItsWay = "ITEM_ON_ITS_WAY";
    public const string AllSpaceBought = "ALL_SPACE_BOUGHT";
    public const string NothingToCash = "NOTHING_TO_CASH";
    public const string CashNotDue = "CASH_NOT_DUE";
    public const string CashIsDue = "CASH_IS_DUE";
    public const string BelowMinSingleCash = "BELOW_MIN_SINGLE_CASH";
    public const string NoSuchUpgrade = "NO_SUCH_UPGRADE";
    public const string UpgradeLocked = "UPGRADE_LOCKED";
    public const string AlreadyUnlocked = "ALREADY_UNLOCKED";
    public const string AlreadyBought = "ALREADY_BOUGHT";

    // Progression
    public const string NoSuchPrize = "NO_SUCH_PRIZE";
    public const string LevelNotReached = "LEVEL_NOT_REACHED";
    public const string CityAlreadyOpen = "CITY_ALREADY_OPEN";
    public const string NoSuchAchievement = "NO_SUCH_ACHIEVEMENT";
    public const string NotAchieved = "NOT_ACHIEVED";
    public const string DailyRewardNotDue = "DAILY_REWARD_NOT_DUE";
    public const string NoAdvertHeld = "NO_ADVERT_HELD";
    // Car dealer and museum
    public const string NoSuchCar = "NO_SUCH_CAR";
    public const string CarLocked = "CAR_LOCKED";
    public const string VipOnly = "VIP_ONLY";
    public const string NotForGold = "NOT_FOR_GOLD";
    public const string NotForDollars = "NOT_FOR_DOLLARS";
    public const string NoSuchCollection = "NO_SUCH_COLLECTION";
    public const string CollectionLocked = "COLLECTION_LOCKED";
    public const string AlreadyCollected = "ALREADY_COLLECTED";
    public const string NotAllItems = "NOT_ALL_ITEMS";
    public const string NoSuchItem = "NO_SUCH_ITEM";
    public const string NotACollectionItem = "NOT_A_COLLECTION_ITEM";
    public const string AlreadyInWarehouse = "ALREADY_IN_WAREHOUSE";

    // Chat, donations and administrators
    public const string EmptyMessage = "EMPTY_MESSAGE";
    public const string TooManyMessages = "TOO_MANY_MESSAGES";
    public const string AlreadyAsked = "ALREADY_ASKED";
    public const string NoSuchMessage = "NO_SUCH_MESSAGE";
    public const string NotARequest = "NOT_A_REQUEST";
    public const string OwnRequest = "OWN_REQUEST";
    public const string AlreadyDonated = "ALREADY_DONATED";
    public const string ReceiverFull = "RECEIVER_FULL";
    public const string NotAdmin = "NOT_ADMIN";
    public const string NoSuchRecipient = "NO_SUCH_RECIPIENT";

    // The request itself
    public const string UnknownAction = "UNKNOWN_ACTION";
    public const string TooManyParameters = "TOO_MANY_PARAMETERS";
    public const string NotUtf8 = "NOT_UTF8";
    public const string NotFound = "NOT_FOUND";
    public const string MethodNotAllowed = "METHOD_NOT_ALLOWED";
    public const string ServerError = "SERVER_ERROR";

    /// <summary>
    /// Missing("email") gives "MISSING_PARAMETER:email", so a reader can split at the first colon
    /// to get the parameter name.
    /// </summary>
    public static string Missing(string name) => "MISSING_PARAMETER:" + name;

    /// <summary>
    /// Also used once a value has been read but has the wrong form: registration sends
    /// "BAD_PARAMETER:password" when the password is not a digest.
    /// </summary>
    public static string Malformed(string name) => "BAD_PARAMETER:" + name;

    /// <summary>
    /// Carries the name only, not the limit that was passed.
    /// </summary>
    public static string TooLong(string name) => "TOO_LONG:" + name;

    /// <summary>
    /// The counterpart of TooLong, built the same way: TooShort("name") gives "TOO_SHORT:name".
    /// </summary>
    public static string TooShort(string name) => "TOO_SHORT:" + name;

    /// <summary>
    /// Names the repeated parameter, as in "DUPLICATE_PARAMETER:email".
    /// </summary>
    public static string Duplicate(string name) => "DUPLICATE_PARAMETER:" + name;
}

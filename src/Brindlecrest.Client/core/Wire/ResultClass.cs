/*
 * Defines the outcome part of a reply and the codes a refusal may carry. WireReader fills Result,
 * Message and Pocket along with a derived record's fields, and handlers then compare Message with
 * ErrorCodes to choose what to show. The comparisons are exact and case-sensitive.
 */
namespace Brindlecrest.Client.Core;

/// <summary>The envelope every reply of the game server carries beside its own keys.</summary>
public class ResultClass
{
    public const string Ok = "OK";
    public const string Error = "ERROR";

    public string? Result;
    public string? Message;
    /// <summary>
    /// Null when the reply carries no wallet; BuyCollectionItemScreen.BoughtResult then does
    /// nothing.
    /// </summary>
    public Pocket? Pocket;

    /// <summary>
    /// Not the opposite of IsError: with Result missing, or holding another text, both are false.
    /// </summary>
    public bool IsOk => Result == Ok;
    public bool IsError => Result == Error;

    /// <summary>True for the refusal that means the token was replaced by a login elsewhere.</summary>
    public bool IsCantVerify => Result == Error && Message == ErrorCodes.CantVerify;
}

/// <summary>
/// These texts must match the server's to the letter, spelling included, or a refusal falls through
/// to the general case.
/// </summary>
public static class ErrorCodes
{
    public const string CantVerify = "CANT_VERIFY";
    public const string UserNotExist = "USER_NOT_EXIST";
    public const string UserExist = "USER_EXIST";
    public const string CantRegisterUser = "CANT_REGISTER_USER";
    public const string AlreadyTaken = "ALREADY_TAKEN";
    public const string NoGolds = "NO_GOLDS";
    public const string NoStats = "NO_STATS";
    public const string CantBuy = "CANT_BUY";
    public const string NotEnoughtCash = "NOT_ENOUGHT_CASH";
    public const string NotEnoughtSpace = "NOT_ENOUGHT_SPACE";
    public const string NoDollars = "NO_DOLLARS";
    public const string NoGold = "NO_GOLD";
    public const string NoMoreAds = "NO_MORE_ADS";
    public const string NoMoreSpace = "NO_MORE_SPACE";
    public const string AlreadyLeading = "ALREADY_LEADING";
    public const string OverCarLoad = "OVER_CAR_LOAD";
    public const string WarehouseFull = "WAREHOUSE_FULL";
    public const string NothingToPack = "NOTHING_TO_PACK";
    public const string AuctionEnded = "AUCTION_ENDED";
    public const string CityLocked = "CITY_LOCKED";
    public const string TooManyAttempts = "TOO_MANY_ATTEMPTS";
    public const string AlreadyReceived = "ALREADY_RECEIVED";

    /// <summary>
    /// The name becomes part of the code, so Missing("token") gives "MISSING_PARAMETER:token";
    /// compare the whole text or its prefix.
    /// </summary>
    public static string Missing(string name) => "MISSING_PARAMETER:" + name;

    public static string Malformed(string name) => "BAD_PARAMETER:" + name;

    public static string TooLong(string name) => "TOO_LONG:" + name;
}

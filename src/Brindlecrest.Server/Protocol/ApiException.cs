/*
 * Turns a refused request into an exception that carries a short code. Code that finds a problem
 * throws ApiException with one of the ErrorCodes strings, which ends the handler at that point,
 * inside a store write too. Fixed refusals are constants, while refusals about one query parameter
 * are built by helpers that append its name after a colon. The strings go to the client, so
 * changing one changes the protocol.
 */
namespace Brindlecrest.Server.Protocol;

/// <summary>A refusal: the reply becomes "ERROR" with this code as its Message and nothing is changed.</summary>
public sealed class ApiException(string code) : Exception(code)
{
    /// <summary>
    /// The same string is passed to the base class, so the exception's Message and Code are equal.
    /// </summary>
    public string Code { get; } = code;
}

/// <summary>The error codes this server answers with.</summary>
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
    public const string NoDollars = "NO_DOLLARS";
    public const string WrongCredentials = "WRONG_CREDENTIALS";
    public const string TooManyAttempts = "TOO_MANY_ATTEMPTS";
    public const string UnknownAction = "UNKNOWN_ACTION";
    public const string ServerError = "SERVER_ERROR";
    public const string NotUtf8 = "NOT_UTF8";
    public const string AlreadyReceived = "ALREADY_RECEIVED";
    public const string CityLocked = "CITY_LOCKED";
    public const string CantUnlock = "CANT_UNLOCK";
    public const string NoSuchCity = "NO_SUCH_CITY";
    public const string NoSuchAuction = "NO_SUCH_AUCTION";
    public const string NotInAuction = "NOT_IN_AUCTION";
    public const string AuctionEnded = "AUCTION_ENDED";
    public const string AuctionNotStarted = "AUCTION_NOT_STARTED";
    public const string AlreadyLeading = "ALREADY_LEADING";
    public const string ItemNotInAuction = "ITEM_NOT_IN_AUCTION";
    public const string NothingToPack = "NOTHING_TO_PACK";
    public const string AlreadyPacked = "ALREADY_PACKED";
    public const string ItemNotInCart = "ITEM_NOT_IN_CART";
    public const string OverCarLoad = "OVER_CAR_LOAD";
    public const string WarehouseFull = "WAREHOUSE_FULL";
    public const string WrongCar = "WRONG_CAR";
    public const string WrongSecret = "WRONG_SECRET";

    /// <summary>
    /// Missing("type") gives "MISSING_PARAMETER:type". QueryParameters.Text also answers this for a
    /// blank value where blanks are not allowed.
    /// </summary>
    public static string Missing(string name) => "MISSING_PARAMETER:" + name;

    /// <summary>
    /// Covers both a value of the wrong form and a well-formed number outside its range.
    /// </summary>
    public static string Malformed(string name) => "BAD_PARAMETER:" + name;

    public static string TooLong(string name) => "TOO_LONG:" + name;

    /// <summary>
    /// The name is the decoded key: "a%62=1&amp;ab=2" gives "DUPLICATE_PARAMETER:ab".
    /// </summary>
    public static string Duplicate(string name) => "DUPLICATE_PARAMETER:" + name;
}

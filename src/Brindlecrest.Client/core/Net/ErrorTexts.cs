namespace Brindlecrest.Client.Core;

/// <summary>What a refusal of the server means, in the player's words: the one table of texts for error codes.</summary>
public static class ErrorTexts
{
    public const string Unknown = "The server could not do that just now. Please try again.";

    private static readonly Dictionary<string, string> Texts = new()
    {
        [ErrorCodes.CantVerify] = ServerManager.AccountConflictMessage,

        // Refusals of the map's places: opening one for gold, joining its auction.
        ["CANT_UNLOCK"] = "This place cannot be opened with gold. Reach its level to open it.",
        ["NO_SUCH_CITY"] = "This place is not on the map any more.",
        ["NOT_AN_AUCTION_CITY"] = "There is no auction in this place.",

        [ErrorCodes.UserNotExist] = "There is no player with that e-mail or password.",
        [ErrorCodes.UserExist] = "This email has been already taken. The email exists.",
        [ErrorCodes.CantRegisterUser] = "This nickname has been already taken. The nickname exists.",
        [ErrorCodes.AlreadyTaken] = "That has already been taken.",
        [ErrorCodes.NoGolds] = "Not enough gold.",
        [ErrorCodes.NoGold] = "Not enough gold.",
        [ErrorCodes.NoDollars] = "Not enough dollars.",
        [ErrorCodes.NotEnoughtCash] = "Not enough money.",
        [ErrorCodes.NotEnoughtSpace] = "Not enough room in the warehouse.",
        [ErrorCodes.NoMoreSpace] = "There is no more room there.",
        [ErrorCodes.NoMoreAds] = "No more videos today. Come back tomorrow.",
        [ErrorCodes.CantBuy] = "You cannot buy this yet.",
        [ErrorCodes.NoStats] = "No statistics yet.",
        [ErrorCodes.AlreadyLeading] = "You already lead this auction. Wait until someone outbids you.",
        [ErrorCodes.OverCarLoad] = "Your car cannot carry that much. Pack fewer items.",
        [ErrorCodes.WarehouseFull] = "Your warehouse is full. Sell or move goods first.",
        [ErrorCodes.NothingToPack] = "There is nothing left to pack from this auction.",
        [ErrorCodes.AuctionEnded] = "This auction has already ended.",
        [ErrorCodes.CityLocked] = "This city is still locked.",
        [ErrorCodes.TooManyAttempts] = "Too many tries. Please wait a while and try again.",
    };

    /// <summary>The text for <paramref name="code"/>; a code the table does not know gets a general text, never the code.</summary>
    public static string For(string? code)
    {
        if (code != null && Texts.TryGetValue(code, out var text))
            return text;
        if (code != null && (code.StartsWith(ErrorCodes.Malformed(""), StringComparison.Ordinal)
                || code.StartsWith(ErrorCodes.Missing(""), StringComparison.Ordinal)))
            return "Something you entered was not accepted. Please check it and try again.";
        return Unknown;
    }
}

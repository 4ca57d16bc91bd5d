namespace Brindlecrest.Client.Core;

/// <summary>What a refusal of the server means, in the player's words: the one table of texts for error codes.</summary>
public static class ErrorTexts
{
    public const string Unknown = "The server could not do that just now. Please try again.";
    public const string NameTooShort = "Your name is too short. Use at least 3 characters.";
    public const string NameTooLong = "Your name is too long. Use at most 20 characters.";
    public const string NameCharacters = "Your name may not hold invisible or control characters.";
    public const string EmailRule = "That e-mail address does not look right. Please write it like name@example.com.";
    public const string MessageRule = "A message can have up to 200 letters, digits and signs, on one line.";

    private static readonly Dictionary<string, string> Texts = new()
    {
        [ErrorCodes.CantVerify] = ServerManager.AccountConflictMessage,

        // Refusals of the map's places: opening one for gold, joining its auction.
        [ErrorCodes.CantUnlock] = "This place cannot be opened with gold. Reach its level to open it.",
        [ErrorCodes.NoSuchCity] = "This place is not on the map any more.",
        [ErrorCodes.NotAnAuctionCity] = "There is no auction in this place.",

        [ErrorCodes.UserNotExist] = "There is no player with that e-mail address.",
        [ErrorCodes.UserExist] = "This email has been already taken. The email exists.",
        [ErrorCodes.CantRegisterUser] = "This nickname has been already taken. The nickname exists.",
        [ErrorCodes.AlreadyTaken] = "That has already been taken.",
        [ErrorCodes.NoGolds] = "Not enough gold.",
        [ErrorCodes.NoGold] = "Not enough gold.",
        [ErrorCodes.NoDollars] = "Not enough dollars.",
        [ErrorCodes.NotEnoughtCash] = "Not enough money.",
        [ErrorCodes.NotEnoughtSpace] = "Not enough room in the warehouse.",
        [ErrorCodes.NoMoreSpace] = "There is no more room there.",
        [ErrorCodes.NoMoreAds] = "No more ads at the moment. Please try again later.",
        [ErrorCodes.CantBuy] = "You cannot buy this yet.",
        [ErrorCodes.NoStats] = "No statistics yet.",
        [ErrorCodes.AlreadyLeading] = "You already lead this auction. Wait until someone outbids you.",
        [ErrorCodes.OverCarLoad] = "Your car cannot carry that much. Pack fewer items.",
        [ErrorCodes.WarehouseFull] = "Your warehouse is full. Sell or move goods first.",
        [ErrorCodes.NothingToPack] = "There is nothing left to pack from this auction.",
        [ErrorCodes.AuctionEnded] = "This auction has already ended.",
        [ErrorCodes.CityLocked] = "This city is still locked.",
        [ErrorCodes.TooManyAttempts] = "Too many tries. Please wait a while and try again.",
        [ErrorCodes.AlreadyReceived] = "You have already received your start bonus.",
        // The server's rules: a player's name has 3 to 20 characters (spaces at either end do not count) of letters,
        // digits, spaces and . - _ '; an e-mail address one "@" with something on both sides and no spaces.
        [ErrorCodes.Missing("name")] = NameTooShort,
        [ErrorCodes.TooShort("name")] = NameTooShort,
        [ErrorCodes.TooLong("name")] = NameTooLong,
        [ErrorCodes.Malformed("name")] = NameCharacters,
        [ErrorCodes.Malformed("email")] = EmailRule,
        [ErrorCodes.TooLong("email")] = EmailRule,

        // Packing a won cart: the goods went with an earlier packing whose answer was lost, or are in no cart still waiting.
        [ErrorCodes.AlreadyPacked] = "These goods are already packed and on their way.",
        [ErrorCodes.ItemNotInCart] = "These goods are no longer waiting to be packed.",

        // Refusals of the warehouse and the shop.
        [ErrorCodes.NotInWarehouse] = "That item is no longer in your warehouse.",
        [ErrorCodes.ItemOnItsWay] = "That item is still on its way to your warehouse.",
        [ErrorCodes.AllSpaceBought] = "You have already bought all the space there is.",
        [ErrorCodes.NothingToCash] = "There are no goods in your shop to cash.",
        [ErrorCodes.CashNotDue] = "It is not time to cash yet.",
        [ErrorCodes.CashIsDue] = "Cashing is due now, so it costs no gold.",
        [ErrorCodes.BelowMinSingleCash] = "Your goods are not yet worth the least cashing.",
        [ErrorCodes.NoSuchUpgrade] = "That upgrade is not on sale.",
        [ErrorCodes.UpgradeLocked] = "Reach the upgrade's level, or unlock it early, first.",
        [ErrorCodes.AlreadyUnlocked] = "That upgrade is already unlocked.",
        [ErrorCodes.AlreadyBought] = "You already own that upgrade.",

        // Refusals of the car dealer and the museum.
        [ErrorCodes.NoSuchCar] = "That car is not for sale.",
        [ErrorCodes.CarLocked] = "Reach the car's level first, or buy it for gold.",
        [ErrorCodes.VipOnly] = "Only VIP players can buy this car.",
        [ErrorCodes.NotForGold] = "This car cannot be bought for gold.",
        [ErrorCodes.NotForDollars] = "This car cannot be bought for dollars.",
        [ErrorCodes.NoSuchCollection] = "That collection is not in the museum.",
        [ErrorCodes.CollectionLocked] = "Reach the collection's level first.",
        [ErrorCodes.AlreadyCollected] = "You have already collected this collection.",
        [ErrorCodes.NotAllItems] = "Some pieces of this collection are still missing.",
        [ErrorCodes.NoSuchItem] = "That piece is not in the museum.",
        [ErrorCodes.NotACollectionItem] = "That item is a piece of no collection.",
        [ErrorCodes.AlreadyInWarehouse] = "You already have that piece in your warehouse.",

        // Refusals of level prizes, achievements, the daily prize and the cinema.
        [ErrorCodes.NoSuchPrize] = "That prize is not on offer.",
        [ErrorCodes.LevelNotReached] = "Reach that level first to take its prize.",
        [ErrorCodes.CityAlreadyOpen] = "That place is already open to you.",
        [ErrorCodes.NoSuchAchievement] = "That achievement does not exist.",
        [ErrorCodes.NotAchieved] = "Reach the goal first, then claim the reward.",
        [ErrorCodes.DailyRewardNotDue] = "You have already taken today's prize. Come back tomorrow.",
        [ErrorCodes.NoAdvertHeld] = "No reward is waiting for that advert. Please watch a new one.",

        // Refusals of the chat, the requests for items, the donations and the line to the game's team.
        [ErrorCodes.EmptyMessage] = "Write something first: a message cannot be empty.",
        [ErrorCodes.Malformed("message")] = MessageRule,
        [ErrorCodes.TooLong("message")] = MessageRule,
        [ErrorCodes.TooManyMessages] = "You are writing very fast. Please wait a little before the next message.",
        [ErrorCodes.AlreadyAsked] = "You have already asked for that item.",
        [ErrorCodes.NoSuchMessage] = "That message is no longer in the chat.",
        [ErrorCodes.NotARequest] = "That message does not ask for an item.",
        [ErrorCodes.OwnRequest] = "You cannot donate to your own request.",
        [ErrorCodes.AlreadyDonated] = "Someone has already donated that item.",
        [ErrorCodes.ReceiverFull] = "That player's warehouse is full, so the item cannot be given now.",
        [ErrorCodes.NotAdmin] = "Only the game's team can do that.",
        [ErrorCodes.NoSuchRecipient] = "There is no such player.",
    };

    /// <summary>The text for <paramref name="code"/>; a code the table does not know gets a general text, never the code.</summary>
    public static string For(string? code)
    {
        if (code != null && Texts.TryGetValue(code, out var text))
            return text;
        if (code != null && (code.StartsWith(ErrorCodes.Malformed(""), StringComparison.Ordinal)
                || code.StartsWith(ErrorCodes.Missing(""), StringComparison.Ordinal)
                || code.StartsWith(ErrorCodes.TooLong(""), StringComparison.Ordinal)
                || code.StartsWith(ErrorCodes.TooShort(""), StringComparison.Ordinal)))
            return "Something you entered was not accepted. Please check it and try again.";
        return Unknown;
    }
}

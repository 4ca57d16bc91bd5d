/*
 * Defines the shapes of the replies: result classes that derive from ResultClass, and the plain
 * records nested in them. Handlers fill a result and Json.WriteAsync serializes it by its runtime
 * type, so a new result class must also be listed on ReplyJsonContext or writing it throws. Null
 * properties are left out of the reply, while numbers, dates, empty strings and empty lists are
 * written even when nobody set them. An unset date therefore appears as "0001-01-01 00:00:00".
 * Renaming a property that has no explicit JSON name changes its key on the wire.
 */
using System.Text.Json.Serialization;

namespace Brindlecrest.Server.Protocol;

// The reply records as the client reads them. Property names become lower snake case on the wire;
// the keys that are spelled otherwise carry their own name.

public class ResultClass
{
    /// <summary>
    /// The negative orders put these shared keys ahead of a derived result's own, whose order is 0
    /// by default. A new reply counts as a success unless this is changed.
    /// </summary>
    [JsonPropertyName("Result")]
    [JsonPropertyOrder(-3)]
    public string Result { get; set; } = "OK";

    /// <summary>
    /// Holds the error code of a refusal; while null, the key is absent.
    /// </summary>
    [JsonPropertyName("Message")]
    [JsonPropertyOrder(-2)]
    public string? Message { get; set; }

    /// <summary>
    /// Set by actions that change the wallet, so that the client gets the new balance with the same
    /// reply. Left null, the key is absent.
    /// </summary>
    [JsonPropertyName("Pocket")]
    [JsonPropertyOrder(-1)]
    public Pocket? Pocket { get; set; }
}

/// <summary>
/// The player's balance and level standing. The shop loads it through Wallet.LoadAsync, both to
/// answer with and to read the level for its own checks.
/// </summary>
public sealed class Pocket
{
    public int Dollars { get; set; }
    public int Gold { get; set; }
    public int Experience { get; set; }
    public int Level { get; set; }
    public int LevelExp { get; set; }
    public int NextLevelExp { get; set; }
    /// <summary>
    /// Starts as an empty list, so the key is written as [] rather than left out.
    /// </summary>
    public List<Item> DonationItems { get; set; } = [];
}

/// <summary>
/// The player's own data, sent under "userData" in UserResult. Its dates are not nullable, so a
/// time that was not set still reaches the client, as the year 1.
/// </summary>
public sealed class User
{
    public int UserId { get; set; }
    public int CarId { get; set; }
    public int VehicleLoadCapacity { get; set; }
    public int SpeedTime { get; set; }
    public int IsAdmin { get; set; }
    public string Token { get; set; } = "";
    public string Name { get; set; } = "";
    public DateTime NextDailyReward { get; set; }
    public DateTime NextOfferTime { get; set; }
    public DateTime NextVipTime { get; set; }
    public int BoostCarValue { get; set; }
    public int BoostCashShopValue { get; set; }
    public int BoostMoneyValue { get; set; }
    public int BoostExpValue { get; set; }
    public DateTime BoostCarTime { get; set; }
    public DateTime BoostCashShopTime { get; set; }
    public DateTime BoostMoneyTime { get; set; }
    public DateTime BoostExpTime { get; set; }
}

public sealed class GameSetting
{
    public string Name { get; set; } = "";
    public int Value { get; set; }
}

public sealed class GameTip
{
    public int Id { get; set; }
    public string Desc { get; set; } = "";
}

/// <summary>
/// These keys are camel case, so each needs its explicit name; the naming policy would turn
/// AuctionPlayed into "auction_played".
/// </summary>
public sealed class UserStats
{
    [JsonPropertyName("auctionPlayed")]
    public int AuctionPlayed { get; set; }

    [JsonPropertyName("auctionWon")]
    public int AuctionWon { get; set; }

    [JsonPropertyName("auctionLost")]
    public int AuctionLost { get; set; }

    [JsonPropertyName("totalIncome")]
    public int TotalIncome { get; set; }

    [JsonPropertyName("dollarsSpent")]
    public int DollarsSpent { get; set; }
}

public sealed class City
{
    public int Id { get; set; }

    /// <summary>
    /// Camel case on the wire, unlike the other keys of this record, where "place_idx" would be the
    /// policy's form.
    /// </summary>
    [JsonPropertyName("placeIdx")]
    public int PlaceIdx { get; set; }

    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
    public int CanUnlock { get; set; }
    public int Type { get; set; }
    public int AvailableFromLevel { get; set; }
    public int VipOnly { get; set; }
    public int Enable { get; set; }
    public float Stars { get; set; }
    public int Unlocked { get; set; }
    public DateTime EndDate { get; set; }
}

/// <summary>
/// Goods as listed in several replies. The state fields are plain numbers and are written even at
/// 0, so a reply that does not fill them still sends 0.
/// </summary>
public sealed class Item
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
    public int Dollars { get; set; }
    public int FrequencyAppearance { get; set; }
    public int Category { get; set; }
    public int ActiveOnLevel { get; set; }
    public int InWarehouse { get; set; }
    public int Unlocked { get; set; }
    public int InCollection { get; set; }
}

public sealed class Auction
{
    public int Id { get; set; }
    public int CityId { get; set; }
    public int WinnerUserId { get; set; }
    public DateTime StartDate { get; set; }
    public DateTime EndDate { get; set; }
    public DateTime ServerTime { get; set; }
    /// <summary>
    /// Text here, whereas City and ShopUpgrade carry their Type as a number.
    /// </summary>
    public string Type { get; set; } = "";
    public int Cost { get; set; }
    public int Users { get; set; }
}

public sealed class AuctionUser
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public int Bids { get; set; }
    /// <summary>
    /// Stays -1 unless set, which keeps "no value" apart from an id of 0. MemeDate has no such mark
    /// and falls back to the year 1.
    /// </summary>
    public int MemeId { get; set; } = -1;
    public DateTime MemeDate { get; set; }
}

public sealed class Bids
{
    public int Total { get; set; }
    public int MyBids { get; set; }
}

/// <summary>
/// One auction with its bidders, bid totals and goods. The parts start as empty objects and lists,
/// so a partly filled instance still writes all four keys.
/// </summary>
public sealed class AuctionData
{
    public Auction Auction { get; set; } = new();
    public List<AuctionUser> Users { get; set; } = [];
    public Bids Bids { get; set; } = new();
    public List<Item> Items { get; set; } = [];
}

public sealed class CarCart
{
    public int CarId { get; set; }
    public int FuelConsumption { get; set; }
    public int VehicleLoadCapacity { get; set; }
    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
}

public sealed class UserResult : ResultClass
{
    /// <summary>
    /// Distinct from the inherited "Pocket" key by its first letter alone. Both can appear in one
    /// reply, so a reader that ignores case would mix them up.
    /// </summary>
    [JsonPropertyName("pocket")]
    public Pocket? UserPocket { get; set; }

    [JsonPropertyName("userData")]
    public User? UserData { get; set; }

    public List<City>? Cities { get; set; }
    /// <summary>
    /// Not nullable, like ServerTime: the bare UserResult that the push registration returns still
    /// writes "last_message_id" as 0 and a year 1 "server_time".
    /// </summary>
    public int LastMessageId { get; set; }
    public DateTime ServerTime { get; set; }
    public List<TutorialStage>? Tutorial { get; set; }
    public List<GameSetting>? Settings { get; set; }
}

public sealed class UserStatsResult : ResultClass
{
    public UserStats? Stats { get; set; }
}

public sealed class GameTipsResult : ResultClass
{
    /// <summary>
    /// A single object despite the plural key "tips"; a client must not expect an array.
    /// </summary>
    public GameTip? Tips { get; set; }
}

public sealed class CityResult : ResultClass
{
    public List<City>? Cities { get; set; }
}

public sealed class AuctionResult : ResultClass
{
    [JsonPropertyName("auctionData")]
    public AuctionData? AuctionData { get; set; }
}

/// <summary>
/// Shared by replies that need different parts of it: the nullable parts left unset vanish from the
/// reply, while the counts, capacities, server time and "warehouseFull" are written regardless.
/// </summary>
public sealed class AuctionCartResult : ResultClass
{
    public Auction? Auction { get; set; }
    public CarCart? Car { get; set; }
    public List<City>? Cities { get; set; }
    public List<Item>? Items { get; set; }
    public List<AuctionData>? MultiAuctions { get; set; }
    public DateTime ServerTime { get; set; }
    public int MyBids { get; set; }
    public int Capacity { get; set; }
    public int MaxCapacity { get; set; }

    /// <summary>
    /// A true or false value, where the flags of ShopUpgrade are sent as 0 or 1.
    /// </summary>
    [JsonPropertyName("warehouseFull")]
    public bool WarehouseFull { get; set; }
}

public sealed class ItemResult : ResultClass
{
    public List<Item>? Items { get; set; }
}

/// <summary>
/// An entry of the warehouse. WarehouseId names the stored entry and Id is kept apart from it, so
/// the two must not be swapped.
/// </summary>
public sealed class WItem
{
    public int WarehouseId { get; set; }
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
    public int Dollars { get; set; }
    public int FrequencyAppearance { get; set; }
    public int Category { get; set; }
    public int InCollection { get; set; }
    public DateTime AvailableDate { get; set; }
    public DateTime CreatedDate { get; set; }
}

/// <summary>
/// Filled by ShopActions.View from the content's definition and the player's own row.
/// </summary>
public sealed class ShopUpgrade
{
    public int Id { get; set; }
    public int Type { get; set; }
    public string Name { get; set; } = "";
    public string Desc { get; set; } = "";
    public string Image { get; set; } = "";
    public int Dollars { get; set; }
    public int Gold { get; set; }
    public int PercentBonus { get; set; }
    /// <summary>
    /// 1 after an early unlock for gold. It stays 0 when the player's level alone opens the
    /// upgrade, which AvailableFromLevel tells.
    /// </summary>
    public int Unlocked { get; set; }
    public int Bought { get; set; }
    public int AvailableFromLevel { get; set; }
}

public sealed class WarehouseResult : ResultClass
{
    public List<WItem>? Items { get; set; }
    public int Capacity { get; set; }
    public int MaxCapacity { get; set; }
}

public sealed class WarehouseSpaceResult : ResultClass
{
    /// <summary>
    /// Written even when it is 0, so a full warehouse is still stated explicitly.
    /// </summary>
    public int Space { get; set; }
}

public sealed class ShopResult : ResultClass
{
    public List<ShopUpgrade>? Upgrades { get; set; }
    public int MinSingleCash { get; set; }
    /// <summary>
    /// The summed dollar value of the arrived stock, not a count: two goods worth 100 and 250 give
    /// 350. It compares directly with MinSingleCash.
    /// </summary>
    public int ItemsInStore { get; set; }
    /// <summary>
    /// A stored due time of 0 or less is sent as the year 1, which any clock has already passed.
    /// </summary>
    public DateTime NextCashTime { get; set; }
}

public sealed class Car
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string ImageName { get; set; } = "";
    public int Dollars { get; set; }
    public int Gold { get; set; }
    public int VehicleLoadCapacity { get; set; }
    public int AvailableFromLevel { get; set; }
    public int HaveTrailer { get; set; }
    public int FuelConsumption { get; set; }
    public int VipOnly { get; set; }
    public int Unlocked { get; set; }
}

public sealed class CarsResult : ResultClass
{
    public List<Car>? Cars { get; set; }
}

public sealed class Collection
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public int Dollars { get; set; }
    public int Gold { get; set; }
    public int Experience { get; set; }
    public int AvailableFromLevel { get; set; }
    /// <summary>
    /// An empty collection is written with "items" as [], while the nullable lists in the result
    /// classes disappear when unset.
    /// </summary>
    public List<Item> Items { get; set; } = [];
}

public sealed class CollectionsResult : ResultClass
{
    public List<Collection>? Collections { get; set; }
}

public sealed class Message
{
    public int Id { get; set; }
    public string Name { get; set; } = "";

    /// <summary>
    /// A C# member cannot bear the name of its enclosing type, so the property is Text and the key
    /// is given by hand. It differs from the envelope's "Message", which carries error codes.
    /// </summary>
    [JsonPropertyName("message")]
    public string Text { get; set; } = "";

    public int UserId { get; set; }
    /// <summary>
    /// Stays -1 when no item is attached; the Item object is then left null and its key is absent.
    /// </summary>
    public int ItemId { get; set; } = -1;
    public int Locked { get; set; }
    public DateTime CreatedDate { get; set; }
    public Item? Item { get; set; }
    public int HaveInWarehouse { get; set; }
}

public sealed class MessageResult : ResultClass
{
    public List<Message>? Messages { get; set; }
}

public sealed class AdminMessage
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
}

public sealed class ChatMessageResult : ResultClass
{
    public List<AdminMessage>? Conversations { get; set; }
}

public sealed class LeaderboardPlayer
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public int Won { get; set; }
    public int Level { get; set; }
    public int Gold { get; set; }
    public int Dollars { get; set; }
}

public sealed class LeaderboardResult : ResultClass
{
    /// <summary>
    /// An empty list is written as [], whereas null removes the key, so a handler with no players
    /// to show should still assign a list.
    /// </summary>
    public List<LeaderboardPlayer>? Players { get; set; }
}

/*
 * Gives the reply handlers typed access to what the server sent. WireReader creates the record
 * named by a GameAction and fills the inherited envelope fields together with the record's own.
 * Lists and nested records stay null when their key is missing, as they may be in a refusal, while
 * an empty JSON array gives an empty list, so handlers must allow for both.
 */
namespace Brindlecrest.Client.Core;

// Reply records: one per kind of reply, each the envelope plus its own keys.

public class UserResult : ResultClass
{
    /// <summary>
    /// Differs from the inherited Pocket only in letter case. If the reply has just one of the two
    /// keys, the reader's case-blind second search fills both fields from it, as two separate
    /// objects, so a change to one doesn't show in the other.
    /// </summary>
    public Pocket? pocket;
    public User? userData;
    public List<City>? cities;
    public int last_message_id;
    public DateTime server_time;
    public List<TutorialStage>? tutorial;
    public List<GameSetting>? settings;
}

public class UserStatsResult : ResultClass
{
    public UserStats? stats;
}

public class GameTipsResult : ResultClass
{
    /// <summary>
    /// A single object despite the plural name; an array here would fail the whole reply.
    /// </summary>
    public GameTip? tips;
}

public class CityResult : ResultClass
{
    public List<City>? cities;
}

public class AuctionResult : ResultClass
{
    public AuctionData? auctionData;
}

public class AuctionCartResult : ResultClass
{
    public Auction? auction;
    public CarCart? car;
    public List<City>? cities;
    public List<Item>? items;
    public List<AuctionData>? multi_auctions;
    public DateTime server_time;
    public int my_bids;
    public int capacity;
    public int max_capacity;
    /// <summary>
    /// Takes only JSON true or false, unlike the int flags of other records; a 0 or 1 fails the
    /// reply.
    /// </summary>
    public bool warehouseFull;
}

public class ItemResult : ResultClass
{
    public List<Item>? items;
}

public class WarehouseResult : ResultClass
{
    public List<WItem>? items;
    public int capacity;
    public int max_capacity;
}

public class WarehouseSpaceResult : ResultClass
{
    public int space;
}

public class ShopResult : ResultClass
{
    public List<ShopUpgrade>? upgrades;
    public int min_single_cash;
    public int items_in_store;
    public DateTime next_cash_time;
}

public class CarsResult : ResultClass
{
    public List<Car>? cars;
}

public class CollectionsResult : ResultClass
{
    public List<Collection>? collections;
}

public class MessageResult : ResultClass
{
    public List<Message>? messages;
}

public class ChatMessageResult : ResultClass
{
    public List<AdminMessage>? conversations;
}

public class LeaderboardResult : ResultClass
{
    public List<LeaderboardPlayer>? players;
}

public class PrizeResult : ResultClass
{
    public PrizeData? prize;
}

public class AchievementResult : ResultClass
{
    public List<Achievement>? achievements;
}

public class DailyPrizeResult : ResultClass
{
    /// <summary>
    /// A whole number under the same key that PrizeResult reads as an object, so the two records
    /// can't stand in for each other.
    /// </summary>
    public int prize;
}

public class CinemaResult : ResultClass
{
    public DateTime next_cinema_ad;
}

public class MapCarsResult : ResultClass
{
    public List<MapCar>? cars;
}

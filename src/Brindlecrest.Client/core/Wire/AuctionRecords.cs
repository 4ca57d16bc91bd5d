/*
 * Holds the auction side of replies as plain records that WireReader fills by reflection. A
 * field's name is its JSON key, so renaming one leaves it at its empty value without an error.
 * AuctionData ties one auction to its users, bids and items; AuctionResult carries one and
 * AuctionCartResult a list.
 */
namespace Brindlecrest.Client.Core;

public class AuctionData
{
    public Auction? auction;
    public List<AuctionUser>? users;
    public Bids? bids;
    public List<Item>? items;
}

public class Auction
{
    public int id;
    public int city_id;
    public int winner_user_id;
    public DateTime start_date;
    public DateTime end_date;
    public DateTime server_time;
    public string? type;
    public int cost;
    public int users;
}

public class Bids
{
    public int total;
    public int my_bids;
}

public class AuctionUser
{
    public int id;
    public string? name;
    public int bids;
    public int meme_id;
    public DateTime meme_date;
}

public class CarCart
{
    public int car_id;
    public int fuel_consumption;
    public int vehicle_load_capacity;
    public string? name;
    public string? image_name;
}

public class Item
{
    public int id;
    public string? name;
    public string? image_name;
    public int dollars;
    public int frequency_appearance;
    public int category;
    public int active_on_level;
    public int in_warehouse;
    public int unlocked;
    public int in_collection;
}

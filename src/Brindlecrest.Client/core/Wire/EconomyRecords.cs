/*
 * Holds warehouse items, shop upgrades, cars and collections as replies describe them, filled by
 * WireReader from keys matching the field names. A new field needs a type that reader handles:
 * int, float, bool, string, DateTime, an enum, a record class or a List of records. A long, or a
 * nullable int, fails the whole reply once its key arrives with a value.
 */
namespace Brindlecrest.Client.Core;

public class WItem
{
    public int warehouse_id;
    public int id;
    public string? name;
    public string? image_name;
    public int dollars;
    public int frequency_appearance;
    public int category;
    public int in_collection;
    public DateTime available_date;
    public DateTime created_date;
}

public class ShopUpgrade
{
    public int id;
    public ShopUpgradeType type;
    public string? name;
    public string? desc;
    public string? image;
    public int dollars;
    public int gold;
    public int percent_bonus;
    public int unlocked;
    public int bought;
    public int available_from_level;
}

public class Car
{
    public int id;
    public string? name;
    public string? image_name;
    public int dollars;
    public int gold;
    public int vehicle_load_capacity;
    public int available_from_level;
    public int have_trailer;
    public int fuel_consumption;
    public int vip_only;
    public int unlocked;
}

public class Collection
{
    public int id;
    public string? name;
    public int dollars;
    public int gold;
    public int experience;
    public int available_from_level;
    public List<Item>? items;
}

/*
 * Describes the map's cities and the cars that travel between them, filled by WireReader by field
 * name. Dates are taken without time-zone conversion, and a missing or empty one is
 * DateTime.MinValue, so test end_date and finished_trip for that before doing arithmetic.
 */
namespace Brindlecrest.Client.Core;

public class City
{
    public int id;
    public CityPlaceIdx placeIdx;
    public string? name;
    public string? image_name;
    public int can_unlock;
    public CityType type;
    public int available_from_level;
    public int vip_only;
    public int enable;
    public float stars;
    public int unlocked;
    public DateTime end_date;
}

public class MapCar
{
    public int id;
    public int from_city_id;
    public int to_city_id;
    public DateTime started_trip;
    public DateTime finished_trip;
    public string? name;
    public string? image_name;
    public int vehicle_load_capacity;
    public int have_trailer;
    public int trailer_exist;
    public int fuel_consumption;
    public int vip_only;
    public int unlocked;
    public int capacity;
}

using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Content;

/// <summary>Writes the content into the database, replacing what an earlier start wrote; player data is left alone.</summary>
public static class ContentSeeder
{
    public static Task SeedAsync(IGameStore store, GameContent content) => store.WriteAsync(s =>
    {
        s.Execute("DELETE FROM city_items");
        s.Execute("DELETE FROM game_settings");
        s.Execute("DELETE FROM game_tips");
        s.Execute("DELETE FROM bot_names");
        s.Execute("DELETE FROM levels");
        foreach (var i in content.Items)
        {
            s.Execute("""
                INSERT INTO items (id, name, image_name, dollars, frequency_appearance, category)
                VALUES (@id, @name, @image, @dollars, @freq, @cat)
                ON CONFLICT (id) DO UPDATE SET name = excluded.name, image_name = excluded.image_name,
                    dollars = excluded.dollars, frequency_appearance = excluded.frequency_appearance, category = excluded.category
                """,
                ("@id", i.Id), ("@name", i.Name), ("@image", i.ImageName), ("@dollars", i.Dollars), ("@freq", i.FrequencyAppearance), ("@cat", i.Category));
        }
        foreach (var c in content.Cities)
        {
            s.Execute("""
                INSERT INTO cities (id, place_idx, name, image_name, type, available_from_level, vip_only, can_unlock, enable, stars)
                VALUES (@id, @place, @name, @image, @type, @level, @vip, @can, @enable, @stars)
                ON CONFLICT (id) DO UPDATE SET place_idx = excluded.place_idx, name = excluded.name, image_name = excluded.image_name,
                    type = excluded.type, available_from_level = excluded.available_from_level, vip_only = excluded.vip_only,
                    can_unlock = excluded.can_unlock, enable = excluded.enable, stars = excluded.stars
                """,
                ("@id", c.Id), ("@place", c.PlaceIdx), ("@name", c.Name), ("@image", c.ImageName), ("@type", (int)c.Type),
                ("@level", c.AvailableFromLevel), ("@vip", c.VipOnly), ("@can", c.CanUnlock), ("@enable", c.Enable), ("@stars", c.Stars));
            foreach (var itemId in c.Items)
                s.Execute("INSERT INTO city_items (city_id, item_id) VALUES (@c, @i)", ("@c", c.Id), ("@i", itemId));
        }
        foreach (var car in content.Cars)
        {
            s.Execute("""
                INSERT INTO cars (id, name, image_name, dollars, gold, vehicle_load_capacity, fuel_consumption, speed_time, available_from_level, vip_only)
                VALUES (@id, @name, @image, @dollars, @gold, @cap, @fuel, @speed, @level, @vip)
                ON CONFLICT (id) DO UPDATE SET name = excluded.name, image_name = excluded.image_name, dollars = excluded.dollars,
                    gold = excluded.gold, vehicle_load_capacity = excluded.vehicle_load_capacity, fuel_consumption = excluded.fuel_consumption,
                    speed_time = excluded.speed_time, available_from_level = excluded.available_from_level, vip_only = excluded.vip_only
                """,
                ("@id", car.Id), ("@name", car.Name), ("@image", car.ImageName), ("@dollars", car.Dollars), ("@gold", car.Gold),
                ("@cap", car.VehicleLoadCapacity), ("@fuel", car.FuelConsumption), ("@speed", car.SpeedTime),
                ("@level", car.AvailableFromLevel), ("@vip", car.VipOnly));
        }
        foreach (var l in content.Levels)
            s.Execute("INSERT INTO levels (level, experience) VALUES (@l, @e)", ("@l", l.Level), ("@e", l.Experience));
        foreach (var (name, value) in content.Settings)
            s.Execute("INSERT INTO game_settings (name, value) VALUES (@n, @v)", ("@n", name), ("@v", value));
        for (var i = 0; i < content.Tips.Count; i++)
            s.Execute("INSERT INTO game_tips (id, description) VALUES (@id, @d)", ("@id", i + 1), ("@d", content.Tips[i]));
        for (var i = 0; i < content.BotNames.Count; i++)
            s.Execute("INSERT INTO bot_names (id, name) VALUES (@id, @n)", ("@id", i + 1), ("@n", content.BotNames[i]));
        return 0;
    });
}

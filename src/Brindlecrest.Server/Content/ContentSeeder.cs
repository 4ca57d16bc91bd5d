/*
 * Copies a loaded GameContent into the database tables inside one WriteAsync call, taking the
 * "content" lock before it touches a table. Tables that hold only lists or links are emptied and
 * filled again with InsertAsync, while tables with ids go through UpsertAsync, which is
 * InsertAsync with a conflict clause added. Each call pairs a column list with a function that
 * gives one row's values in the same order. A row that goes through UpsertAsync stays in its table
 * after its id has left the content.
 */
using System.Globalization;
using System.Text;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Content;

/// <summary>Writes the content into the database, replacing what an earlier start wrote; player data is left alone.</summary>
public static class ContentSeeder
{
    // Many rows to a statement: a round trip for each of the thousand rows was most of a start on PostgreSQL.
    private const int RowsPerStatement = 500;

    public static Task SeedAsync(IGameStore store, GameContent content) => store.WriteAsync(async s =>
    {
        // Instances starting together seed one after another, each replacing what the one before wrote.
        await s.LockKeyAsync("content");
        // These are the tables filled below by plain inserts, which have no conflict clause: rows
        // left from an earlier start would be repeated or collide. A table moved from UpsertAsync
        // to InsertAsync has to be added here.
        foreach (var table in new[] { "city_items", "collection_items", "game_settings", "game_tips", "bot_names", "levels", "space_steps" })
            await s.ExecuteAsync("DELETE FROM " + table);
        // Items, cities, cars, shop upgrades, level prizes, achievements and collections are updated in place: player
        // data refers to them.
        await UpsertAsync(s, "items", ["id", "name", "image_name", "dollars", "frequency_appearance", "category"],
            content.Items, i => [i.Id, i.Name, i.ImageName, i.Dollars, i.FrequencyAppearance, i.Category]);
        await UpsertAsync(s, "cities", ["id", "place_idx", "name", "image_name", "type", "available_from_level", "vip_only", "can_unlock", "enable", "stars"],
            content.Cities, c => [c.Id, c.PlaceIdx, c.Name, c.ImageName, (int)c.Type, c.AvailableFromLevel, c.VipOnly, c.CanUnlock, c.Enable, c.Stars]);
        // One row for each city and item pair: a city 3 with items 7 and 9 gives (3, 7) and (3,
        // 9).
        await InsertAsync(s, "city_items", ["city_id", "item_id"],
            [.. content.Cities.SelectMany(c => c.Items.Select(itemId => (City: c.Id, Item: itemId)))], ci => [ci.City, ci.Item]);
        await UpsertAsync(s, "cars", ["id", "name", "image_name", "dollars", "gold", "vehicle_load_capacity", "fuel_consumption", "speed_time", "available_from_level", "vip_only"],
            content.Cars, c => [c.Id, c.Name, c.ImageName, c.Dollars, c.Gold, c.VehicleLoadCapacity, c.FuelConsumption, c.SpeedTime, c.AvailableFromLevel, c.VipOnly]);
        await UpsertAsync(s, "shop_upgrades", ["id", "type", "name", "description", "image", "dollars", "gold", "percent_bonus", "available_from_level"],
            content.ShopUpgrades, u => [u.Id, (int)u.Type, u.Name, u.Desc, u.Image, u.Dollars, u.Gold, u.PercentBonus, u.AvailableFromLevel]);
        // The conflict key is the prize's own id, so a prize moved to another level keeps its row
        // and only its level changes.
        await UpsertAsync(s, "level_prizes", ["id", "level", "type", "value", "image_name", "title"],
            [.. content.LevelPrizes.SelectMany(l => l.Prizes.Select(p => (l.Level, Prize: p)))],
            lp => [lp.Prize.Id, lp.Level, lp.Prize.Type, lp.Prize.Value, lp.Prize.ImageName, lp.Prize.Title]);
        await UpsertAsync(s, "achievements", ["id", "counter", "value", "description", "level", "gold", "dollars"],
            content.Achievements, a => [a.Id, a.Counter, a.Value, a.Desc, a.Level, a.Gold, a.Dollars]);
        await UpsertAsync(s, "collections", ["id", "name", "dollars", "gold", "experience", "available_from_level"],
            content.Collections, c => [c.Id, c.Name, c.Dollars, c.Gold, c.Experience, c.AvailableFromLevel]);
        // Position counts from 0 within each collection and carries the order of the pieces, which
        // table rows alone would not keep.
        await InsertAsync(s, "collection_items", ["collection_id", "item_id", "position"],
            [.. content.Collections.SelectMany(c => c.Items.Select((itemId, k) => (Collection: c.Id, Item: itemId, Position: k)))],
            ci => [ci.Collection, ci.Item, ci.Position]);
        await InsertAsync(s, "space_steps", ["step", "places", "dollars"], [.. content.SpaceSteps.Select((step, i) => (Step: i + 1, step.Places, step.Dollars))],
            st => [st.Step, st.Places, st.Dollars]);
        await InsertAsync(s, "levels", ["level", "experience"], content.Levels, l => [l.Level, l.Experience]);
        await InsertAsync(s, "game_settings", ["name", "value"], [.. content.Settings], kv => [kv.Key, kv.Value]);
        // Ids follow the place in the list, from 1, so reordering the tips renumbers them.
        await InsertAsync(s, "game_tips", ["id", "description"], [.. content.Tips.Select((tip, i) => (Id: i + 1, Tip: tip))], t => [t.Id, t.Tip]);
        await InsertAsync(s, "bot_names", ["id", "name"], [.. content.BotNames.Select((name, i) => (Id: i + 1, Name: name))], b => [b.Id, b.Name]);
        return 0;
    });

    /// <summary>
    /// The first column is the conflict key and has to be unique in the table; the others are
    /// overwritten. Columns id and name give "ON CONFLICT (id) DO UPDATE SET name = excluded.name".
    /// </summary>
    private static Task UpsertAsync<T>(IStoreSession s, string table, string[] columns, IReadOnlyList<T> rows, Func<T, object?[]> values) =>
        InsertAsync(s, table, columns, rows, values,
            $" ON CONFLICT ({columns[0]}) DO UPDATE SET " + string.Join(", ", columns.Skip(1).Select(c => $"{c} = excluded.{c}")));

    /// <summary>
    /// Table and column names go into the SQL text as they are, so pass literals only; row values
    /// travel as parameters.
    /// </summary>
    private static async Task InsertAsync<T>(IStoreSession s, string table, string[] columns, IReadOnlyList<T> rows, Func<T, object?[]> values, string onConflict = "")
    {
        // 1,200 rows make statements of 500, 500 and 200; an empty list runs none.
        foreach (var chunk in rows.Chunk(RowsPerStatement))
        {
            var sql = new StringBuilder($"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ");
            var args = new List<(string, object?)>(chunk.Length * columns.Length);
            for (var r = 0; r < chunk.Length; r++)
            {
                var row = values(chunk[r]);
                sql.Append(r == 0 ? "(" : ", (");
                for (var c = 0; c < row.Length; c++)
                {
                    var name = string.Create(CultureInfo.InvariantCulture, $"@p{r}_{c}");
                    sql.Append(c == 0 ? name : ", " + name);
                    args.Add((name, row[c]));
                }
                sql.Append(')');
            }
            await s.ExecuteAsync(sql.Append(onConflict).ToString(), [.. args]);
        }
    }
}

/*
 * Reads the committed places, road grid and picture and checks them against one another. Places
 * are in picture units, and dividing by `cellSize` gives their column and row in the grid, where
 * `.` is sea, `=` is road and `#` is other land. The tests cover the numbering and spacing of
 * places, the land around them, the size of the grid, the roads from the shop to every place, and
 * the size of the picture file.
 */
using System.Text.Json;

namespace Brindlecrest.AssetBuilder.Tests;

/// <summary>Holds the committed map files to what the map screen and the map car rely on.</summary>
public sealed class MapAssetTests
{
    /// <summary>
    /// The order is the numbering: a name's position plus one is its `idx`, so Chicago is 1 and
    /// Shop 8. The spelling must match the places file letter for letter.
    /// </summary>
    private static readonly string[] SlotNames =
    [
        "Chicago", "Dallas", "NewYork", "Orlando", "LasVegas", "SaltLakeCity", "Albuaquerque", "Shop", "Cinema",
        "Leaderboard", "Bank", "CarDealer", "Museum", "Orleans", "Denver", "Seattle", "Atlanta", "SanFrancisco",
    ];

    private static readonly JsonElement Places = Load("Map/places.json");
    private static readonly JsonElement Roads = Load("Map/roads.json");

    private static JsonElement Load(string file) => JsonDocument.Parse(File.ReadAllText(Repo.Asset(file))).RootElement;

    private static List<(int Idx, string Name, double X, double Y)> PlaceList() =>
        Places.GetProperty("places").EnumerateArray()
            .Select(p => (p.GetProperty("idx").GetInt32(), p.GetProperty("name").GetString()!, p.GetProperty("x").GetDouble(), p.GetProperty("y").GetDouble()))
            .ToList();

    /// <summary>
    /// Rows come first, then the character in the row: with cells of 10, the point (25, 7) is row
    /// 0, column 2. A point beyond the right or bottom edge throws.
    /// </summary>
    private static char Cell(double x, double y)
    {
        var size = Roads.GetProperty("cellSize").GetInt32();
        return Roads.GetProperty("cells")[(int)(y / size)].GetString()![(int)(x / size)];
    }

    [Fact]
    public void Every_slot_has_one_place_inside_the_picture()
    {
        var places = PlaceList();
        Assert.Equal(SlotNames.Select((name, i) => (i + 1, name)), places.Select(p => (p.Idx, p.Name)));
        var (width, height) = ManifestStage.PngSize(Repo.Asset("Map/usa.png"));
        Assert.Equal((width, height), (Places.GetProperty("width").GetInt32(), Places.GetProperty("height").GetInt32()));
        Assert.All(places, p => Assert.True(p.X > 0 && p.Y > 0 && p.X < width && p.Y < height, p.Name));
    }

    [Fact]
    public void Badges_of_the_stated_size_do_not_touch()
    {
        var badge = Places.GetProperty("badgeSize").GetDouble();
        var places = PlaceList();
        // Taking only the higher `idx` visits each pair once and keeps a place from being measured
        // against itself. Badges exactly one size apart pass.
        foreach (var a in places)
            foreach (var b in places.Where(b => b.Idx > a.Idx))
                Assert.True(Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)) >= badge, $"{a.Name} and {b.Name}");
    }

    [Fact]
    public void Places_stand_on_land_not_at_sea()
    {
        var size = Roads.GetProperty("cellSize").GetInt32();
        foreach (var (_, name, x, y) in PlaceList())
        {
            var around = 0;
            // Looks at the eight neighbours and leaves out the place's own cell; road counts as
            // land here.
            for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                    if ((dx != 0 || dy != 0) && Cell(x + dx * size, y + dy * size) != '.') around++;
            Assert.True(around >= 3, $"{name} has only {around} land cells around it");
        }
    }

    [Fact]
    public void Grid_covers_the_picture_and_the_highways_join_every_place()
    {
        var size = Roads.GetProperty("cellSize").GetInt32();
        var (columns, rows) = (Roads.GetProperty("columns").GetInt32(), Roads.GetProperty("rows").GetInt32());
        var cells = Roads.GetProperty("cells").EnumerateArray().Select(r => r.GetString()!).ToList();
        Assert.Equal((columns * size, rows * size), (Places.GetProperty("width").GetInt32(), Places.GetProperty("height").GetInt32()));
        Assert.Equal(rows, cells.Count);
        // The tripled braces leave a literal pair around the number: 80 columns give
        // `^[.#=]{80}$`.
        Assert.All(cells, row => Assert.Matches($"^[.#=]{{{columns}}}$", row));

        // flood the road cells from the shop: every place must be reached over roads alone
        var places = PlaceList();
        var shop = places.Single(p => p.Name == "Shop");
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int C, int R)>();
        queue.Enqueue(((int)(shop.X / size), (int)(shop.Y / size)));
        while (queue.TryDequeue(out var cell))
        {
            // A cell can be queued by several neighbours, but only its first visit spreads
            // further, which is what ends the loop.
            if (!seen.Add(cell)) continue;
            for (var dr = -1; dr <= 1; dr++)
                for (var dc = -1; dc <= 1; dc++)
                {
                    var (c, r) = (cell.C + dc, cell.R + dr);
                    // The limits are tested before the cell is read, since neighbours of an edge
                    // cell lie outside the grid. Diagonal steps count as joined.
                    if (c >= 0 && r >= 0 && c < columns && r < rows && cells[r][c] == '=') queue.Enqueue((c, r));
                }
        }
        Assert.All(places, p => Assert.Contains(((int)(p.X / size), (int)(p.Y / size)), seen));
    }

    [Fact]
    public void Map_picture_stays_small_enough_to_ship()
    {
        Assert.True(new FileInfo(Repo.Asset("Map/usa.png")).Length < 6_000_000);
    }
}

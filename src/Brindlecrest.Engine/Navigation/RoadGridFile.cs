using System.Numerics;
using System.Text.Json;

namespace Brindlecrest.Engine.Navigation;

/// <summary>
/// Reads the map car's walkable grid (Map/roads.json): a cell size in picture pixels, the column and row counts,
/// and one text row per grid row from the top, where '.' is water, '#' land and '=' highway.
/// </summary>
public static class RoadGridFile
{
    public const char Road = '=';
    public const char Land = '#';

    /// <summary>Road cost 1 keeps the search's estimate tight along highways; land costs enough that cars keep to them.</summary>
    public const float DefaultLandCost = 3f;

    /// <param name="pictureOrigin">World position of the picture's top-left corner.</param>
    /// <param name="worldUnitsPerPixel">Size of one picture pixel in world units.</param>
    public static GridCells Parse(string json, Vector2 pictureOrigin = default, float worldUnitsPerPixel = 1f,
        float landCost = DefaultLandCost)
    {
        using var doc = ParseDocument(json);
        var root = doc.RootElement;
        var cellSize = Number(root, "cellSize");
        var columns = (int)Number(root, "columns");
        var rows = (int)Number(root, "rows");
        if (!root.TryGetProperty("cells", out var cells) || cells.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("The road grid has no \"cells\" rows.");
        var lines = cells.EnumerateArray().Select(c => c.ValueKind == JsonValueKind.String ? c.GetString()! : "").ToList();
        if (lines.Count != rows || lines.Any(l => l.Length != columns))
            throw new InvalidDataException($"The road grid's cells are not {rows} rows of {columns} characters.");
        if (cellSize <= 0 || worldUnitsPerPixel <= 0)
            throw new InvalidDataException("The road grid's cell size must be positive.");
        var costs = new Dictionary<char, float> { [Road] = 1f, [Land] = landCost };
        return GridCells.FromRows(lines, costs, cellSize * worldUnitsPerPixel, pictureOrigin, rowsDown: true);
    }

    public static GridCells Load(string path, Vector2 pictureOrigin = default, float worldUnitsPerPixel = 1f,
        float landCost = DefaultLandCost) =>
        Parse(File.ReadAllText(path), pictureOrigin, worldUnitsPerPixel, landCost);

    private static JsonDocument ParseDocument(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("The road grid is not valid JSON.", ex);
        }
    }

    private static float Number(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number
            ? value.GetSingle()
            : throw new InvalidDataException($"The road grid has no number \"{key}\".");
}

using System.Text.Json;

namespace Brindlecrest.AssetBuilder.Map;

/// <summary>A polygon of a TopoJSON geometry: its rings as point lists (first ring outer, the rest holes).</summary>
public sealed record Polygon(IReadOnlyList<Point2[]> Rings);

public readonly record struct Point2(double X, double Y);

/// <summary>One named geometry of a collection, with the arc indices it uses (for shared-border lookups).</summary>
public sealed record Shape(string Id, string Name, IReadOnlyList<Polygon> Polygons, IReadOnlySet<int> ArcIds);

/// <summary>
/// Reads a quantized TopoJSON topology: arcs are delta-encoded integer points that the transform maps
/// onto the plane; rings list arc indices, where ~i stands for arc i walked backwards.
/// </summary>
public sealed class TopoJson
{
    private readonly Point2[][] _arcs;
    private readonly JsonElement _objects;

    private TopoJson(Point2[][] arcs, JsonElement objects)
    {
        _arcs = arcs;
        _objects = objects;
    }

    public IReadOnlyList<Point2[]> Arcs => _arcs;

    public static TopoJson Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var (sx, sy, tx, ty) = (1.0, 1.0, 0.0, 0.0);
        if (root.TryGetProperty("transform", out var transform))
        {
            var scale = transform.GetProperty("scale");
            var translate = transform.GetProperty("translate");
            (sx, sy) = (scale[0].GetDouble(), scale[1].GetDouble());
            (tx, ty) = (translate[0].GetDouble(), translate[1].GetDouble());
        }
        var quantized = root.TryGetProperty("transform", out _);
        var arcs = new List<Point2[]>();
        foreach (var arc in root.GetProperty("arcs").EnumerateArray())
        {
            var points = new Point2[arc.GetArrayLength()];
            double x = 0, y = 0;
            var i = 0;
            foreach (var p in arc.EnumerateArray())
            {
                if (quantized)
                {
                    x += p[0].GetDouble();
                    y += p[1].GetDouble();
                    points[i++] = new Point2(x * sx + tx, y * sy + ty);
                }
                else
                {
                    points[i++] = new Point2(p[0].GetDouble(), p[1].GetDouble());
                }
            }
            arcs.Add(points);
        }
        return new TopoJson(arcs.ToArray(), root.GetProperty("objects").Clone());
    }

    /// <summary>The geometries of one named object (e.g. "states"), polygons resolved to points.</summary>
    public IReadOnlyList<Shape> Shapes(string objectName)
    {
        var shapes = new List<Shape>();
        foreach (var geometry in _objects.GetProperty(objectName).GetProperty("geometries").EnumerateArray())
        {
            var type = geometry.GetProperty("type").GetString();
            var arcIds = new HashSet<int>();
            var polygons = new List<Polygon>();
            if (type == "Polygon")
                polygons.Add(ReadPolygon(geometry.GetProperty("arcs"), arcIds));
            else if (type == "MultiPolygon")
                foreach (var polygon in geometry.GetProperty("arcs").EnumerateArray())
                    polygons.Add(ReadPolygon(polygon, arcIds));
            else
                continue;
            var id = geometry.TryGetProperty("id", out var idValue) ? idValue.GetString() ?? "" : "";
            var name = geometry.TryGetProperty("properties", out var props) && props.TryGetProperty("name", out var n)
                ? n.GetString() ?? ""
                : "";
            shapes.Add(new Shape(id, name, polygons, arcIds));
        }
        return shapes;
    }

    /// <summary>Arcs used by two different shapes: the borders between them, each listed once.</summary>
    public static IReadOnlyList<int> SharedArcs(IReadOnlyList<Shape> shapes)
    {
        var users = new Dictionary<int, int>();
        foreach (var shape in shapes)
            foreach (var arc in shape.ArcIds)
                users[arc] = users.GetValueOrDefault(arc) + 1;
        return users.Where(u => u.Value > 1).Select(u => u.Key).Order().ToList();
    }

    private Polygon ReadPolygon(JsonElement rings, HashSet<int> arcIds)
    {
        var result = new List<Point2[]>();
        foreach (var ring in rings.EnumerateArray())
        {
            var points = new List<Point2>();
            foreach (var index in ring.EnumerateArray())
            {
                var i = index.GetInt32();
                var arcId = i >= 0 ? i : ~i;
                arcIds.Add(arcId);
                var arc = _arcs[arcId];
                var start = points.Count == 0 ? 0 : 1; // consecutive arcs share their joining point
                for (var k = start; k < arc.Length; k++)
                    points.Add(i >= 0 ? arc[k] : arc[arc.Length - 1 - k]);
            }
            result.Add(points.ToArray());
        }
        return new Polygon(result);
    }
}

using System.Text.Json;
using Brindlecrest.AssetBuilder.Map;
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>
/// Builds the world map from the us-atlas states (already projected onto a 975×610 plane):
///
/// assets/Map/usa.png — the picture, 4096×2592.
///
/// assets/Map/sea.png — a narrow strip of the map's sea gradient, SeaMargin pixels taller at each end, that the
///   game stretches behind the map so the view beyond the picture stays one sea.
///
/// assets/Map/places.json — where the 18 map slots stand on the picture:
///   { "image": "Map/usa", "width", "height": picture size in pixels,
///     "scale": picture pixels per atlas unit, "offsetX", "offsetY": picture pixel of the atlas origin,
///     "badgeSize": diameter in picture pixels that a place's badge may take without touching another's,
///     "places": [ { "idx": slot number, "name": slot name, "x", "y": centre in picture pixels } ],
///     "compass": { "x", "y": centre in picture pixels, "size": diameter in picture pixels } }
///   Picture pixels count from the top-left corner, y downwards.
///
/// assets/Map/roads.json — the map car's walkable grid over the same picture:
///   { "cellSize": pixels per square cell, "columns", "rows",
///     "cells": one string per row from the top, one character per cell from the left:
///              '.' water (blocked), '#' land, '=' highway (land the car prefers),
///     "highways": [ { "from", "to": slot names, "points": [[x, y], ...] picture-pixel polyline } ] }
///   Every place's cell is walkable, and the highways join all places into one network.
/// </summary>
public static class MapStage
{
    public const int CellSize = 32;
    public const int BadgeSize = 240;
    public const int SeaMargin = 640;
    private const ulong Seed = 0x5EA5_1DE_2026UL;

    public static void Run(BuildContext context)
    {
        var topology = TopoJson.Parse(File.ReadAllText(context.NpmFile("us-atlas", "states-albers-10m.json")));
        var frame = MapFrame.Usa;
        var states = topology.Shapes("states");
        var nation = topology.Shapes("nation").Single();
        using var land = ToPath(nation.Polygons, frame);
        var places = MapPlaces.All.ToDictionary(p => p.Name, p => frame.FromLonLat(p.Longitude, p.Latitude));
        var mask = new LandMask(land, frame.Width, frame.Height, 4);

        var grid = new WalkGrid(CellSize, frame.Width / CellSize, frame.Height / CellSize, CellCoverage(land, frame));
        foreach (var point in places.Values) grid.MakeWalkable(point);
        var highways = new List<(string From, string To, List<Point2> Line)>();
        foreach (var (from, to) in MapPlaces.Highways)
        {
            var cells = grid.Route(places[from], places[to])
                ?? throw new InvalidOperationException($"No land route from {from} to {to}.");
            highways.Add((from, to, Smooth(cells, places[from], places[to], mask)));
        }
        foreach (var highway in highways) grid.MarkRoad(highway.Line);

        var fills = StateColours.Pick(states);
        var statePaths = states.Select(s => (ToPath(s.Polygons, frame), fills[s.Name])).ToList();
        var borders = TopoJson.SharedArcs(states).Select(a => MapPainter.ToPath(topology.Arcs[a].Select(frame.ToMap).ToList())).ToList();
        var scene = new MapScene(frame, statePaths, land, borders, highways.Select(h => (IReadOnlyList<Point2>)h.Line).ToList(),
            places.Values.ToList(), mask);
        using (var picture = MapPainter.Paint(scene, Seed))
            BuildContext.SavePng(Path.Combine(context.AssetsDir, "Map", "usa.png"), picture);
        using (var sea = MapPainter.PaintSeaStrip(8, frame.Height, SeaMargin))
            BuildContext.SavePng(Path.Combine(context.AssetsDir, "Map", "sea.png"), sea);
        foreach (var (path, _) in statePaths) path.Dispose();
        foreach (var border in borders) border.Dispose();

        WritePlaces(Path.Combine(context.AssetsDir, "Map", "places.json"), frame, places);
        WriteRoads(Path.Combine(context.AssetsDir, "Map", "roads.json"), grid, highways);
    }

    public static SKPath ToPath(IReadOnlyList<Polygon> polygons, MapFrame frame)
    {
        using var path = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        foreach (var ring in polygons.SelectMany(p => p.Rings))
            path.AddPoly(ring.Select(p => frame.ToMap(p)).Select(p => new SKPoint((float)p.X, (float)p.Y)).ToArray(), true);
        return path.Detach();
    }

    /// <summary>Land share of each grid cell: the land drawn anti-aliased at one pixel per cell.</summary>
    private static float[] CellCoverage(SKPath land, MapFrame frame)
    {
        var mask = new LandMask(land, frame.Width, frame.Height, CellSize);
        var (columns, rows) = (frame.Width / CellSize, frame.Height / CellSize);
        var coverage = new float[columns * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                coverage[r * columns + c] = mask.Coverage((c + 0.5) * CellSize, (r + 0.5) * CellSize);
        return coverage;
    }

    /// <summary>
    /// Cell-centre route → a road: the zig-zag of the cells straightened wherever the straight line stays
    /// on land, the ends moved onto the places, and the corners rounded.
    /// </summary>
    private static List<Point2> Smooth(List<Point2> cells, Point2 from, Point2 to, LandMask mask)
    {
        var route = new List<Point2>(cells) { [0] = from, [^1] = to };
        var points = new List<Point2> { route[0] };
        Straighten(route, 0, route.Count - 1, mask, points);
        for (var pass = 0; pass < 3; pass++)
        {
            var next = new List<Point2> { points[0] };
            for (var i = 0; i + 1 < points.Count; i++)
            {
                var (p, q) = (points[i], points[i + 1]);
                next.Add(new Point2(0.75 * p.X + 0.25 * q.X, 0.75 * p.Y + 0.25 * q.Y));
                next.Add(new Point2(0.25 * p.X + 0.75 * q.X, 0.25 * p.Y + 0.75 * q.Y));
            }
            next.Add(points[^1]);
            points = next;
        }
        return points.Select(p => new Point2(Math.Round(p.X, 1), Math.Round(p.Y, 1))).ToList();
    }

    /// <summary>Douglas–Peucker on route[first..last], splitting also where a shortcut would cross water; appends all but route[first].</summary>
    private static void Straighten(List<Point2> route, int first, int last, LandMask mask, List<Point2> output)
    {
        var (a, b) = (route[first], route[last]);
        var (worst, worstDistance) = (-1, 0.0);
        for (var i = first + 1; i < last; i++)
        {
            var d = DistanceToSegment(route[i], a, b);
            if (d > worstDistance) (worst, worstDistance) = (i, d);
        }
        if (worst != -1 && (worstDistance > CellSize * 1.5 || !OnLand(a, b, mask)))
        {
            Straighten(route, first, worst, mask, output);
            Straighten(route, worst, last, mask, output);
        }
        else
        {
            output.Add(b);
        }
    }

    private static bool OnLand(Point2 a, Point2 b, LandMask mask)
    {
        var length = Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));
        var steps = Math.Max(1, (int)(length / 6));
        for (var s = 0; s <= steps; s++)
        {
            var t = (double)s / steps;
            if (mask.Coverage(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t) < 0.5f) return false;
        }
        return true;
    }

    private static double DistanceToSegment(Point2 p, Point2 a, Point2 b)
    {
        var (dx, dy) = (b.X - a.X, b.Y - a.Y);
        var lengthSquared = dx * dx + dy * dy;
        var t = lengthSquared == 0 ? 0 : Math.Clamp(((p.X - a.X) * dx + (p.Y - a.Y) * dy) / lengthSquared, 0, 1);
        var (x, y) = (a.X + t * dx - p.X, a.Y + t * dy - p.Y);
        return Math.Sqrt(x * x + y * y);
    }

    private static void WritePlaces(string file, MapFrame frame, Dictionary<string, Point2> places)
    {
        WriteJson(file, json =>
        {
            json.WriteStartObject();
            json.WriteString("image", "Map/usa");
            json.WriteNumber("width", frame.Width);
            json.WriteNumber("height", frame.Height);
            json.WriteNumber("scale", frame.Scale);
            json.WriteNumber("offsetX", frame.OffsetX);
            json.WriteNumber("offsetY", frame.OffsetY);
            json.WriteNumber("badgeSize", BadgeSize);
            json.WriteStartArray("places");
            foreach (var place in MapPlaces.All)
            {
                json.WriteStartObject();
                json.WriteNumber("idx", place.Idx);
                json.WriteString("name", place.Name);
                json.WriteNumber("x", Math.Round(places[place.Name].X));
                json.WriteNumber("y", Math.Round(places[place.Name].Y));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            var compass = frame.ToMap(Decorations.CompassAtlas);
            json.WriteStartObject("compass");
            json.WriteNumber("x", Math.Round(compass.X));
            json.WriteNumber("y", Math.Round(compass.Y));
            json.WriteNumber("size", Decorations.CompassSize);
            json.WriteEndObject();
            json.WriteEndObject();
        });
    }

    private static void WriteRoads(string file, WalkGrid grid, List<(string From, string To, List<Point2> Line)> highways)
    {
        WriteJson(file, json =>
        {
            json.WriteStartObject();
            json.WriteNumber("cellSize", grid.CellSize);
            json.WriteNumber("columns", grid.Columns);
            json.WriteNumber("rows", grid.Rows);
            json.WriteStartArray("cells");
            foreach (var row in grid.RowStrings()) json.WriteStringValue(row);
            json.WriteEndArray();
            json.WriteStartArray("highways");
            foreach (var (from, to, line) in highways)
            {
                json.WriteStartObject();
                json.WriteString("from", from);
                json.WriteString("to", to);
                json.WriteStartArray("points");
                foreach (var p in line)
                {
                    json.WriteStartArray();
                    json.WriteNumberValue(p.X);
                    json.WriteNumberValue(p.Y);
                    json.WriteEndArray();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    private static void WriteJson(string file, Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            write(json);
        buffer.WriteByte((byte)'\n');
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, buffer.ToArray());
    }
}

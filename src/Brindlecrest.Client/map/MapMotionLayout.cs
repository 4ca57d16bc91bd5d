using System.Numerics;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Adds what moves on the map to the map root: the road graph, the traffic with its place markers and car
/// template, the drifting clouds, and the camera control. Positions come in map-picture pixels (Map/places.json,
/// Map/roads.json) and are turned into the map root's units from the size the map picture is shown at.
/// </summary>
public static class MapMotionLayout
{
    /// <summary>Where the cloud band's origin sits, in map-picture pixels: left of the coast, a little above the middle.</summary>
    public static readonly Vector2 CloudOriginPixels = new(-560f, 1396f);

    /// <summary>
    /// Sea around the map picture that the view may show (the window's clear colour is the sea's): enough above
    /// and below for the places at the edges to sit clear of the top bar, and enough at the sides for a wide
    /// window to show every place at once.
    /// </summary>
    public static readonly Vector2 BoundsMarginPixels = new(1200f, 320f);

    public static void Build(Node map)
    {
        var frame = MapFrame.Of(map);
        BuildRoads(map, frame);
        CarSpawnManagerLayout.Build(map, frame);
        BuildClouds(map, frame);
        BuildCamera(map, frame);
    }

    private static void BuildRoads(Node map, MapFrame frame)
    {
        var node = new Node("AStar", map);
        var graph = node.AddComponent<GridGraph>();
        if (FileOf("Map/roads.json") is { } file)
            graph.Source = RoadGridFile.Load(file, map.TransformPoint(frame.ToLocal(Vector2.Zero)), frame.UnitsPerPixel * map.LossyScale.X);
        else
            EngineLog.Warning("Map/roads.json is missing; the map car stays at home.");
        node.AddComponent<AStarManager>();
    }

    private static void BuildClouds(Node map, MapFrame frame)
    {
        var node = new Node("CloudManager", map);
        // Drawn on the map picture, under the places: a passing cloud never hides a place's name.
        node.SetAsFirstSibling();
        // Off until its template is set: the manager starts its first clouds when it comes alive.
        node.SetActive(false);
        node.LocalPosition = new Vector3(frame.ToLocal(CloudOriginPixels), 0);
        node.LocalScale = new Vector3(frame.UnitsPerPixel, frame.UnitsPerPixel, 1);
        var template = new Node("Cloud", node);
        var image = template.AddComponent<Image>();
        image.RaycastTarget = false;
        // Light enough that a place under a passing cloud stays readable.
        image.Color = Color.White.WithAlpha(0.6f);
        template.SetActive(false);
        node.AddComponent<CloudManager>().cloudTemplate = template;
        node.SetActive(true);
    }

    private static void BuildCamera(Node map, MapFrame frame)
    {
        var camera = map.AddComponent<CameraHandler>();
        var min = frame.ToLocal(new Vector2(-BoundsMarginPixels.X, frame.PicturePixels.Y + BoundsMarginPixels.Y));
        var max = frame.ToLocal(new Vector2(frame.PicturePixels.X + BoundsMarginPixels.X, -BoundsMarginPixels.Y));
        var worldMin = map.TransformPoint(min);
        var worldMax = map.TransformPoint(max);
        camera.useBounds = true;
        camera.boundMinX = worldMin.X;
        camera.boundMaxX = worldMax.X;
        camera.boundMinY = worldMin.Y;
        camera.boundMaxY = worldMax.Y;
    }

    private static string? FileOf(string resource)
    {
        if (Resources.Library.AssetsDir is not { } assets)
            return null;
        var file = Path.Combine(assets, resource);
        return File.Exists(file) ? file : null;
    }
}

/// <summary>How map-picture pixels (origin top-left, y down) sit in the map root's local space.</summary>
public readonly record struct MapFrame(Vector2 TopLeft, float UnitsPerPixel, Vector2 PicturePixels)
{
    public static MapFrame Of(Node map)
    {
        var picture = map.GetComponent<Image>()?.Picture;
        var pixels = picture == null ? new Vector2(4096, 2592) : new Vector2(picture.Width, picture.Height);
        var rect = map.HasRect ? map.Rect.Rect : new RectF(0, 0, pixels.X, pixels.Y);
        return new MapFrame(new Vector2(rect.XMin, rect.YMax), rect.Width / pixels.X, pixels);
    }

    public Vector2 ToLocal(Vector2 pixels) => TopLeft + new Vector2(pixels.X, -pixels.Y) * UnitsPerPixel;
}

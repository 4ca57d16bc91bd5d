using System.Numerics;
using System.Text.Json;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// The world behind every screen: the map picture under "Map", and "Map/CitiesManager" with one place per
/// slot, named after the slot, at its position from Map/places.json. Inside the map everything is measured
/// in map pixels.
/// </summary>
public static class MapLayout
{
    /// <summary>
    /// Map pixels per world unit. At ten the map is about 410 × 260 units, so the camera's closest zoom (an
    /// orthographic size of 12) still shows a region a few cities wide.
    /// </summary>
    public const float PixelsPerUnit = 10f;

    public const string Name = "Map";
    public const string Cities = "CitiesManager";
    public const string Pack = "Pack";

    /// <summary>An empty node over the compass rose painted in the sea, so that framing keeps it in view.</summary>
    public const string Compass = "Compass";

    /// <summary>The places' parent from the scene root: each place is "Map/CitiesManager/&lt;slot&gt;".</summary>
    public const string CitiesPath = Name + "/" + Cities;

    public const string PlacesFile = "Map/places.json";

    public const string MapPicture = "Map/usa";

    /// <summary>
    /// The map picture's sea strip stretched far beyond its sides, behind it, so the sea the camera shows
    /// past the picture's edges keeps the picture's colours. The strip is taller than the map by its margin at each end.
    /// </summary>
    private static void BuildSea(Scene scene, Picture map)
    {
        var strip = Resources.Picture("Map/sea");
        var margin = (strip.Height - map.Height) / 2f;
        var sea = new Node("Sea", scene.WorldRoot);
        sea.LocalScale = new Vector3(1 / PixelsPerUnit, 1 / PixelsPerUnit, 1);
        sea.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(map.Width * 3, map.Height + 2 * margin));
        var image = sea.AddComponent<Image>();
        image.Picture = strip;
        image.RaycastTarget = false;
    }

    public static Node Build(Scene scene)
    {
        var picture = Resources.Picture(MapPicture);
        BuildSea(scene, picture);
        var map = new Node(Name, scene.WorldRoot);
        // Built switched off, so that every component is created once its fields are set.
        map.SetActive(false);
        map.LocalScale = new Vector3(1 / PixelsPerUnit, 1 / PixelsPerUnit, 1);
        map.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(picture.Width, picture.Height));
        map.AddComponent<Image>().Picture = picture;

        var cities = new Node(Cities, map);
        cities.Rect.Stretch();
        var pack = new Node(Pack, cities);
        pack.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40));
        PlaceLayout.Picture(pack, "UI/package");

        var mapSize = new Vector2(picture.Width, picture.Height);
        foreach (var (slot, pixel) in ReadSlots())
            PlaceLayout.Build(cities, slot, new Vector2(pixel.X - mapSize.X / 2, mapSize.Y / 2 - pixel.Y));

        if (ReadCompass() is { } rose)
        {
            var compass = new Node(Compass, map);
            compass.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(rose.Size, rose.Size),
                new Vector2(rose.Pixel.X - mapSize.X / 2, mapSize.Y / 2 - rose.Pixel.Y));
        }

        cities.AddComponent<CitiesManager>().pack = pack;
        map.AddComponent<MapFraming>();
        map.SetActive(true);
        return map;
    }

    /// <summary>The compass rose's centre in map pixels (y down) and its diameter; null when the picture has none.</summary>
    public static (Vector2 Pixel, float Size)? ReadCompass()
    {
        using var doc = ReadPlacesFile();
        if (doc == null || !doc.RootElement.TryGetProperty("compass", out var rose))
            return null;
        return (new Vector2(rose.GetProperty("x").GetSingle(), rose.GetProperty("y").GetSingle()), rose.GetProperty("size").GetSingle());
    }

    private static JsonDocument? ReadPlacesFile()
    {
        var file = Resources.Library.AssetsDir is { } dir ? Path.Combine(dir, PlacesFile) : null;
        return file != null && File.Exists(file) ? JsonDocument.Parse(File.ReadAllText(file)) : null;
    }

    /// <summary>The slots and their map-pixel positions (y down, as on the picture).</summary>
    public static List<(CityPlaceIdx Slot, Vector2 Pixel)> ReadSlots()
    {
        using var doc = ReadPlacesFile();
        if (doc == null)
        {
            EngineLog.Error($"{PlacesFile} is missing: the map has no places.");
            return [];
        }
        var slots = new List<(CityPlaceIdx, Vector2)>();
        foreach (var place in doc.RootElement.GetProperty("places").EnumerateArray())
        {
            var slot = (CityPlaceIdx)place.GetProperty("idx").GetInt32();
            slots.Add((slot, new Vector2(place.GetProperty("x").GetSingle(), place.GetProperty("y").GetSingle())));
        }
        return slots;
    }
}

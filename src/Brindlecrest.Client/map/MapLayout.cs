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

    public const float PlaceSize = 190f;

    public const string PlacesFile = "Map/places.json";

    private static readonly Color Ink = Color.FromHex("#4A2E1C");
    private static readonly Color TimerShade = new(0.32f, 0.24f, 0.2f);

    /// <summary>What the player reads under each place.</summary>
    private static readonly Dictionary<CityPlaceIdx, string> Labels = new()
    {
        [CityPlaceIdx.Chicago] = "Chicago",
        [CityPlaceIdx.Dallas] = "Dallas",
        [CityPlaceIdx.NewYork] = "New York",
        [CityPlaceIdx.Orlando] = "Orlando",
        [CityPlaceIdx.LasVegas] = "Las Vegas",
        [CityPlaceIdx.SaltLakeCity] = "Salt Lake City",
        [CityPlaceIdx.Albuaquerque] = "Albuquerque",
        [CityPlaceIdx.Shop] = "Your Shop",
        [CityPlaceIdx.Cinema] = "Cinema",
        [CityPlaceIdx.Leaderboard] = "Leaderboard",
        [CityPlaceIdx.Bank] = "Bank",
        [CityPlaceIdx.CarDealer] = "Car Dealer",
        [CityPlaceIdx.Museum] = "Museum",
        [CityPlaceIdx.Orleans] = "New Orleans",
        [CityPlaceIdx.Denver] = "Denver",
        [CityPlaceIdx.Seattle] = "Seattle",
        [CityPlaceIdx.Atlanta] = "Atlanta",
        [CityPlaceIdx.SanFrancisco] = "San Francisco",
    };

    /// <summary>The slots where auctions run: only they hold packages, stars and a timer.</summary>
    public static bool IsAuctionSlot(CityPlaceIdx slot) => slot is < CityPlaceIdx.Shop or > CityPlaceIdx.Museum;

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
        var picture = Resources.Picture("Map/usa");
        BuildSea(scene, picture);
        var map = new Node("Map", scene.WorldRoot);
        // Built switched off, so that every component is created once its fields are set.
        map.SetActive(false);
        map.LocalScale = new Vector3(1 / PixelsPerUnit, 1 / PixelsPerUnit, 1);
        map.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(picture.Width, picture.Height));
        map.AddComponent<Image>().Picture = picture;

        var cities = new Node("CitiesManager", map);
        cities.Rect.Stretch();
        var pack = new Node("Pack", cities);
        pack.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40));
        Picture(pack, "UI/package");

        var mapSize = new Vector2(picture.Width, picture.Height);
        foreach (var (slot, pixel) in ReadSlots())
            BuildPlace(cities, slot, new Vector2(pixel.X - mapSize.X / 2, mapSize.Y / 2 - pixel.Y));

        cities.AddComponent<CitiesManager>().pack = pack;
        map.AddComponent<MapFraming>();
        map.SetActive(true);
        return map;
    }

    /// <summary>The slots and their map-pixel positions (y down, as on the picture).</summary>
    public static List<(CityPlaceIdx Slot, Vector2 Pixel)> ReadSlots()
    {
        var file = Resources.Library.AssetsDir is { } dir ? Path.Combine(dir, PlacesFile) : null;
        if (file == null || !File.Exists(file))
        {
            EngineLog.Error($"{PlacesFile} is missing: the map has no places.");
            return [];
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var slots = new List<(CityPlaceIdx, Vector2)>();
        foreach (var place in doc.RootElement.GetProperty("places").EnumerateArray())
        {
            var slot = (CityPlaceIdx)place.GetProperty("idx").GetInt32();
            slots.Add((slot, new Vector2(place.GetProperty("x").GetSingle(), place.GetProperty("y").GetSingle())));
        }
        return slots;
    }

    private static void BuildPlace(Node parent, CityPlaceIdx slot, Vector2 position)
    {
        var place = new Node(slot.ToString(), parent);
        place.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(PlaceSize, PlaceSize), position);
        var image = Picture(place, "CityIcons/place_" + slot.ToString().ToLowerInvariant());
        place.AddComponent<Button>().TargetGraphic = image;
        bool auctions = IsAuctionSlot(slot);

        if (auctions)
        {
            // A heap of boxes in front of the garage; the badge counts them once they no longer all show.
            var packages = new Node("Packages", place);
            packages.Rect.Place(new Vector2(0.5f, 0f), new Vector2(184, 84), new Vector2(0, 6));
            var grid = packages.AddComponent<GridLayoutGroup>();
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 7;
            grid.CellSize = new Vector2(40, 40);
            grid.Spacing = new Vector2(-16, -18);
            grid.ChildAlignment = ChildAlignment.LowerCenter;
            packages.AddComponent<PackageItem>();
        }

        var label = new Node("Name", place);
        label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(250, 54), new Vector2(0, -44));
        // The whole map fits a 1280×720 window at about a quarter of the picture's size: the plaque is drawn
        // larger than its slot so the name stays readable there.
        label.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var plaque = Picture(label, "UI/panel_inner");
        plaque.Type = ImageType.Sliced;
        plaque.PreserveAspect = false;
        var name = Text("Text", label, Labels.GetValueOrDefault(slot, slot.ToString()), 40, Ink, bold: true);
        name.BestFit = true;
        name.MinFontSize = 28;
        name.Node.Rect.Stretch(12, 4, 12, 4);

        if (auctions)
        {
            var stars = new Node("StarsItem", place);
            stars.Rect.Place(new Vector2(0.5f, 0f), new Vector2(200, 40), new Vector2(0, -84));
            for (int i = 0; i < 5; i++)
            {
                var star = new Node("Star" + i, stars);
                star.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2((i - 2) * 40, 0));
                Picture(star, "UI/star");
            }
            stars.AddComponent<StarsItem>();
            stars.SetActive(false);

            var timer = new Node("TimerItem", place);
            timer.Rect.Place(new Vector2(0.5f, 1f), new Vector2(262, 60), new Vector2(0, 50));
            var pill = Picture(timer, "UI/counter_bg");
            pill.Type = ImageType.Sliced;
            pill.PreserveAspect = false;
            pill.Color = TimerShade;
            var watch = new Node("Icon", timer);
            watch.Rect.Place(new Vector2(0f, 0.5f), new Vector2(62, 62), new Vector2(-8, 2));
            Picture(watch, "UI/timer");
            Text("Text", timer, "", 38, Color.White, bold: true).Node.Rect.Stretch(50, 4, 8, 6);
            timer.AddComponent<TimerItem>();
            timer.SetActive(false);
        }

        var kind = new Node("GameType", place);
        kind.Rect.Place(new Vector2(0f, 1f), new Vector2(76, 76), new Vector2(-18, -12));
        Picture(kind, "CityIcons/" + (auctions ? CityType.Singleplayer : CityType.Shop));
        kind.AddComponent<GameTypeItem>();
        kind.SetActive(false);

        var lockNode = new Node("LockItem", place);
        lockNode.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(124, 124), new Vector2(-10, 6));
        Picture(lockNode, "UI/lock");
        // The level sits on a round tag at the lock's corner, clear of the keyhole; the coin covers the tag.
        var level = new Node("LockText", lockNode);
        level.Rect.Place(new Vector2(1f, 0f), new Vector2(70, 70), new Vector2(22, -6));
        Picture(level, "UI/badge");
        var number = level.AddComponent<Text>();
        number.FontSize = 44;
        number.Color = Color.White;
        number.Alignment = TextAlign.MiddleCenter;
        number.Font = Resources.Font.Bold ?? Resources.Font;
        var gold = new Node("GoldImage", lockNode);
        gold.Rect.Place(new Vector2(1f, 0f), new Vector2(80, 80), new Vector2(27, -11));
        Picture(gold, "UI/gold_coin");
        lockNode.AddComponent<LockItem>();
        // The badges show once the server's record is bound to the place.
        lockNode.SetActive(false);

        if (auctions)
        {
            var badge = new Node("PackageItem", place);
            badge.Rect.Place(new Vector2(0f, 0f), new Vector2(62, 62), new Vector2(-8, 58));
            Picture(badge, "UI/badge");
            Text("Text", badge, "0", 30, Color.White, bold: true).Node.Rect.Stretch(0, 2, 0, 0);
            badge.SetActive(false);
        }

        place.AddComponent<CityItem>().cityPlaceIdx = slot;
    }

    private static Image Picture(Node node, string path)
    {
        var image = node.AddComponent<Image>();
        image.Picture = Resources.Picture(path);
        image.PreserveAspect = true;
        return image;
    }

    private static Text Text(string name, Node parent, string value, float size, Color color, bool bold = false)
    {
        var node = new Node(name, parent);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlign.MiddleCenter;
        text.Font = bold ? Resources.Font.Bold ?? Resources.Font : Resources.Font;
        return text;
    }
}

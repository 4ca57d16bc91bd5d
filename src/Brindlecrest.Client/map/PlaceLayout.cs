using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// One place of the map, named after its slot: its picture and button, the name plaque, the kind icon "GameType",
/// the lock "LockItem", and where auctions run the package heap "Packages" with its count "PackageItem", the stars
/// "StarsItem" and the countdown "TimerItem". Measured in map pixels.
/// </summary>
public static class PlaceLayout
{
    public const float Size = 190f;

    public const string Packages = "Packages";
    public const string Label = "Name";
    public const string StarsItem = "StarsItem";
    public const string TimerItem = "TimerItem";
    public const string GameType = "GameType";
    public const string LockItem = "LockItem";
    public const string LockText = "LockText";
    public const string GoldImage = "GoldImage";
    public const string PackageItem = "PackageItem";
    public const string Text = "Text";

    /// <summary>The full path of the place at <paramref name="slot"/> from the scene root, for scripts and tests.</summary>
    public static string PathOf(CityPlaceIdx slot) => MapLayout.CitiesPath + "/" + slot;

    /// <summary>What a place works with; the package heap, the stars and the timer exist only where auctions run.</summary>
    public sealed record View(Image Picture, Button Button, LockItem Lock, GameTypeItem Kind, Node? Packages, StarsItem? Stars, TimerItem? Timer,
        LabelView Label);

    /// <summary>The name plaque: green, white-lettered and gently bouncing where the player can bid now.</summary>
    public sealed record LabelView(Node Node, Image Plaque, Text Name);

    /// <summary>The plaque's scale: at 1280×720 the whole map shows at about a fifth of its size, and the name must stay at least 14 px.</summary>
    public const float LabelScale = 1.6f;

    public const string PlaquePicture = "UI/panel_inner";
    public const string PlayablePlaquePicture = "UI/button_green";
    public static readonly Color LabelInk = Color.FromHex("#4A2E1C");
    public static readonly Color PlayableInk = Color.White;

    /// <summary>What the lock works with: its picture, the level on its tag and the coin that covers the tag.</summary>
    public sealed record LockView(Image Lock, Text Level, Image Gold);

    /// <summary>What the package heap works with: the badge that counts the icons once they no longer all show.</summary>
    public sealed record PackagesView(Node Badge, Text Count);

    private static readonly Color TimerShade = new(0.32f, 0.24f, 0.2f);

    /// <summary>The countdown pill's scale, for the same reason as <see cref="LabelScale"/>.</summary>
    public const float TimerScale = 1.4f;

    /// <summary>The countdown pill's width before its scale; scaled, with its watch poking out on the left, it is the widest part of a place.</summary>
    public const float TimerWidth = 262f;

    /// <summary>How far a place's parts reach left and right of its centre, in map pixels.</summary>
    public static float HalfReach => MathF.Max(Size * 0.9f, (TimerWidth / 2 + 12) * TimerScale);

    /// <summary>The localisation keys of what the player reads under each place.</summary>
    private static readonly Dictionary<CityPlaceIdx, string> Labels = new()
    {
        [CityPlaceIdx.Chicago] = "place_chicago",
        [CityPlaceIdx.Dallas] = "place_dallas",
        [CityPlaceIdx.NewYork] = "place_new_york",
        [CityPlaceIdx.Orlando] = "place_orlando",
        [CityPlaceIdx.LasVegas] = "place_las_vegas",
        [CityPlaceIdx.SaltLakeCity] = "place_salt_lake_city",
        [CityPlaceIdx.Albuaquerque] = "place_albuquerque",
        [CityPlaceIdx.Shop] = "place_shop",
        [CityPlaceIdx.Cinema] = "place_cinema",
        [CityPlaceIdx.Leaderboard] = "place_leaderboard",
        [CityPlaceIdx.Bank] = "place_bank",
        [CityPlaceIdx.CarDealer] = "place_car_dealer",
        [CityPlaceIdx.Museum] = "place_museum",
        [CityPlaceIdx.Orleans] = "place_new_orleans",
        [CityPlaceIdx.Denver] = "place_denver",
        [CityPlaceIdx.Seattle] = "place_seattle",
        [CityPlaceIdx.Atlanta] = "place_atlanta",
        [CityPlaceIdx.SanFrancisco] = "place_san_francisco",
    };

    /// <summary>Long names at the map's edge are moved inwards, so that the whole map stays in view with them.</summary>
    private static readonly Dictionary<CityPlaceIdx, float> LabelShifts = new() { [CityPlaceIdx.SanFrancisco] = 60 };

    /// <summary>The slots where auctions run: only they hold packages, stars and a timer.</summary>
    public static bool IsAuctionSlot(CityPlaceIdx slot) => slot is < CityPlaceIdx.Shop or > CityPlaceIdx.Museum;

    /// <summary>Builds the place at <paramref name="position"/>; the parent must be switched off until its fields are set.</summary>
    public static CityItem Build(Node parent, CityPlaceIdx slot, Vector2 position)
    {
        var place = new Node(slot.ToString(), parent);
        place.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(Size, Size), position);
        var image = Picture(place, "CityIcons/place_" + slot.ToString().ToLowerInvariant());
        var button = place.AddComponent<Button>();
        button.TargetGraphic = image;
        bool auctions = IsAuctionSlot(slot);

        var packages = auctions ? BuildPackages(place) : null;
        var label = BuildLabel(place, slot);
        var stars = auctions ? BuildStars(place) : null;
        var timer = auctions ? BuildTimer(place) : null;
        var kind = BuildKind(place, auctions);
        var lockItem = BuildLock(place);
        if (packages != null)
            packages.view = BuildPackageBadge(place);

        var item = place.AddComponent<CityItem>();
        item.cityPlaceIdx = slot;
        item.view = new View(image, button, lockItem, kind, packages?.Node, stars, timer, label);
        return item;
    }

    /// <summary>A package icon's size in map pixels: about 17 px at 1280×720 with the whole map in view.</summary>
    public const float PackageSize = 60f;

    // A heap of boxes in front of the garage, standing on the name plaque rather than behind it; the badge counts
    // them once they no longer all show.
    private static PackageItem BuildPackages(Node place)
    {
        var packages = new Node(Packages, place);
        packages.Rect.Place(new Vector2(0.5f, 0f), new Vector2(240, 110), new Vector2(0, 34));
        var grid = packages.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 6;
        grid.CellSize = new Vector2(PackageSize, PackageSize);
        grid.Spacing = new Vector2(-24, -32);
        grid.ChildAlignment = ChildAlignment.LowerCenter;
        return packages.AddComponent<PackageItem>();
    }

    private static LabelView BuildLabel(Node place, CityPlaceIdx slot)
    {
        var label = new Node(Label, place);
        // The plaque is drawn larger than its slot so the name stays readable with the whole map in view, and only
        // as wide as its name, so that neighbouring places keep their room.
        label.LocalScale = new Vector3(LabelScale, LabelScale, 1);
        var plaque = Picture(label, PlaquePicture);
        plaque.Type = ImageType.Sliced;
        plaque.PreserveAspect = false;
        var name = Words(Text, label, "", 34, LabelInk, bold: true);
        if (Labels.TryGetValue(slot, out var key))
            name.Node.AddComponent<LocalisedText>().Key = key;
        else
            name.Value = slot.ToString();
        name.Node.AddComponent<NamePlaque>();
        name.Node.Rect.Stretch(8, 3, 8, 3);
        label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(name.PreferredWidth + NamePlaque.Padding, 46), new Vector2(LabelShifts.GetValueOrDefault(slot), -44));
        return new LabelView(label, plaque, name);
    }

    private static StarsItem BuildStars(Node place)
    {
        var stars = new Node(StarsItem, place);
        stars.Rect.Place(new Vector2(0.5f, 0f), new Vector2(200, 40), new Vector2(0, -84));
        for (int i = 0; i < 5; i++)
        {
            var star = new Node("Star" + i, stars);
            star.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2((i - 2) * 40, 0));
            Picture(star, "UI/star");
        }
        var item = stars.AddComponent<StarsItem>();
        stars.SetActive(false);
        return item;
    }

    private static TimerItem BuildTimer(Node place)
    {
        var timer = new Node(TimerItem, place);
        // Scaled up like the name plaque, growing upwards from where the small pill's foot was.
        timer.Rect.Place(new Vector2(0.5f, 1f), new Vector2(TimerWidth, 60), new Vector2(0, 50 + 60 * (TimerScale - 1)));
        timer.LocalScale = new Vector3(TimerScale, TimerScale, 1);
        var pill = Picture(timer, "UI/counter_bg");
        pill.Type = ImageType.Sliced;
        pill.PreserveAspect = false;
        pill.Color = TimerShade;
        var watch = new Node("Icon", timer);
        watch.Rect.Place(new Vector2(0f, 0.5f), new Vector2(62, 62), new Vector2(-8, 2));
        Picture(watch, "UI/timer");
        Words(Text, timer, "", 38, Color.White, bold: true).Node.Rect.Stretch(50, 4, 8, 6);
        var item = timer.AddComponent<TimerItem>();
        timer.SetActive(false);
        return item;
    }

    private static GameTypeItem BuildKind(Node place, bool auctions)
    {
        var kind = new Node(GameType, place);
        kind.Rect.Place(new Vector2(0f, 1f), new Vector2(76, 76), new Vector2(-18, -12));
        var icon = Picture(kind, "CityIcons/" + (auctions ? CityType.Singleplayer : CityType.Shop));
        var item = kind.AddComponent<GameTypeItem>();
        item.icon = icon;
        kind.SetActive(false);
        return item;
    }

    private static LockItem BuildLock(Node place)
    {
        var lockNode = new Node(LockItem, place);
        lockNode.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(124, 124), new Vector2(-10, 6));
        var picture = Picture(lockNode, "UI/lock");
        // The level sits on a round tag at the lock's corner, clear of the keyhole; the coin covers the tag.
        var level = new Node(LockText, lockNode);
        level.Rect.Place(new Vector2(1f, 0f), new Vector2(84, 84), new Vector2(26, -10));
        Picture(level, "UI/badge");
        var number = level.AddComponent<Text>();
        number.FontSize = 54;
        number.Color = Color.White;
        number.Alignment = TextAlign.MiddleCenter;
        number.Font = Resources.Font.Bold ?? Resources.Font;
        var gold = new Node(GoldImage, lockNode);
        gold.Rect.Place(new Vector2(1f, 0f), new Vector2(94, 94), new Vector2(31, -15));
        var coin = Picture(gold, "UI/gold_coin");
        var item = lockNode.AddComponent<LockItem>();
        item.view = new LockView(picture, number, coin);
        // The badges show once the server's record is bound to the place.
        lockNode.SetActive(false);
        return item;
    }

    private static PackagesView BuildPackageBadge(Node place)
    {
        var badge = new Node(PackageItem, place);
        badge.Rect.Place(new Vector2(0f, 0f), new Vector2(80, 80), new Vector2(-20, 70));
        Picture(badge, "UI/badge");
        var count = Words(Text, badge, "0", 52, Color.White, bold: true);
        count.Node.Rect.Stretch(0, 2, 0, 0);
        badge.SetActive(false);
        return new PackagesView(badge, count);
    }

    internal static Image Picture(Node node, string path)
    {
        var image = node.AddComponent<Image>();
        image.Picture = Resources.Picture(path);
        image.PreserveAspect = true;
        return image;
    }

    private static Text Words(string name, Node parent, string value, float size, Color color, bool bold = false)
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

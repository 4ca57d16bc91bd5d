using System.Globalization;
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Social;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// One place of the map at a fixed slot: shows the record bound to it (lock, stars, timer, kind icon),
/// keeps the packages waiting for the map car, and opens its screen or an info cloud when tapped.
/// </summary>
public class CityItem : Component
{
    public const string PackagesKey = "packages_";
    public const string PackagesTimeKey = "packagesTime_";
    public const string NotEnoughGoldMessage = "city_item_not_enough_gold";
    public const string LaterButton = "popup_later_btn";
    public const string VipCloudText = "city_item_vip_cloud";
    public const string CanUnlockCloudText = "city_item_can_unlock_cloud";
    public const string LevelCloudText = "city_item_level_cloud";
    public const float CloudLifetime = 5f;

    private static readonly Color Opaque = Color.White;
    private static readonly Color LockDimmed = Color.White.WithAlpha(0.75f);
    private static readonly Color PictureDimmed = Color.White.WithAlpha(0.5f);

    public CityPlaceIdx cityPlaceIdx;
    public bool unlocked;
    public bool hasPackages;
    public int packages;
    public DateTime packagesTime;
    public bool packagesAdded;

    /// <summary>The nodes the layout built for this place.</summary>
    internal PlaceLayout.View view = null!;

    private City? _city;

    private string SlotName => cityPlaceIdx.ToString();

    protected override void OnCreate()
    {
        hasPackages = view.Packages != null;
        view.Button.OnClick.AddListener(OnClick);
        var prefs = Preferences;
        if (prefs == null)
            return;
        if (prefs.HasKey(PackagesTimeKey + SlotName)
            && long.TryParse(prefs.GetString(PackagesTimeKey + SlotName), NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary))
            packagesTime = FromBinary(binary);
        if (prefs.HasKey(PackagesKey + SlotName))
            packages = prefs.GetInt(PackagesKey + SlotName);
    }

    public void Set(City city)
    {
        _city = city;
        view.Picture.Picture = Resources.Picture("CityIcons/" + city.image_name);
        Node.SetActive(city.enable != 0);

        int level = city.unlocked > 0 ? 0 : city.vip_only != 0 ? -1 : city.available_from_level;
        view.Lock.Set(level, city.unlocked == 0 ? LockDimmed : Opaque);
        unlocked = city.unlocked != 0;
        view.Picture.Color = city.unlocked != 0 ? Opaque : PictureDimmed;
        if (view.Stars is { } stars)
        {
            stars.Set(city.stars);
            stars.Node.SetActive(city.unlocked != 0);
        }
        if (view.Timer is { } timer)
        {
            timer.Set(city.end_date, null);
            // A timer with nothing to count stays hidden: shown, it would flash empty until its own tick hid it,
            // and the places are rebound at every winner check.
            timer.Node.SetActive(city.unlocked != 0 && timer.counting);
        }
        view.Kind.Set(city.type);
        view.Kind.Node.SetActive(city.unlocked != 0);
        MarkPlayable(PlaceLayout.IsAuctionSlot(cityPlaceIdx) && city.unlocked != 0 && city.enable != 0);

        if (!packagesAdded && view.Packages != null && packages >= GetPackages())
        {
            packagesAdded = true;
            if (ServerTime() < packagesTime)
                SetPackage(packages, false);
        }
    }

    /// <summary>Whether the place's plaque says the player can bid here now.</summary>
    public bool Playable { get; private set; }

    // Where the player can bid now, the plaque turns green and bounces gently. The places are rebound at every
    // winner check: only a change restarts the bounce.
    private void MarkPlayable(bool playable)
    {
        if (playable == Playable)
            return;
        Playable = playable;
        var label = view.Label;
        label.Plaque.Picture = Resources.Picture(playable ? PlaceLayout.PlayablePlaquePicture : PlaceLayout.PlaquePicture);
        label.Name.Color = playable ? PlaceLayout.PlayableInk : PlaceLayout.LabelInk;
        Tweens.Kill(label.Node);
        label.Node.LocalScale = new Vector3(PlaceLayout.LabelScale, PlaceLayout.LabelScale, 1);
        if (playable)
            label.Node.TweenScale(PlaceLayout.LabelScale * 1.05f, 0.9f).SetLoops(-1, LoopType.Yoyo);
    }

    public void SetTime(DateTime time)
    {
        if (view.Timer is not { } timer)
            return;
        timer.Set(time, null);
        timer.Node.SetActive(view.Button.Interactable && timer.counting);
    }

    /// <summary>
    /// Adds <paramref name="count"/> package icons. With <paramref name="generateData"/> (goods just packed)
    /// the count and the time the icons last are stored too: a minute plus one per full car load.
    /// </summary>
    public void SetPackage(int count, bool generateData)
    {
        if (generateData)
        {
            int capacity = Capacity();
            var now = ServerTime();
            var start = packagesTime >= now ? packagesTime : now;
            packagesTime = start.AddMinutes((capacity == 0 ? 0 : count / capacity) + 1);
            Preferences?.SetString(PackagesTimeKey + SlotName, packagesTime.ToBinary().ToString(CultureInfo.InvariantCulture));
            packages += count;
            Preferences?.SetInt(PackagesKey + SlotName, packages);
        }
        var template = CitiesManager.HasInstance ? CitiesManager.Instance.pack : null;
        if (view.Packages is not { } heap || template == null)
            return;
        for (int i = 0; i < count; i++)
            Node.Clone(template, heap).SetActive(true);
    }

    /// <summary>The map car leaves with at most one load: the stored count drops by the car's capacity.</summary>
    public void GatherPackage()
    {
        if (view.Packages is not { } heap)
            return;
        int icons = GetPackages();
        if (icons == 0)
            return;
        int capacity = Capacity();
        packages = Math.Max(0, packages - capacity);
        Preferences?.SetInt(PackagesKey + SlotName, packages);
        int remove = Math.Min(icons, capacity);
        foreach (var icon in heap.Children.Where(c => !c.IsDestroyed).Take(remove).ToArray())
            Node.Destroy(icon);
    }

    public int GetPackages() => view.Packages is { } heap ? CountIcons(heap) : 0;

    public City? GetCity() => _city;

    public RectTransform GetRect() => Node.Rect;

    public void OnClick()
    {
        var city = _city;
        if (city == null)
            return;
        int level = PlayerLevel();
        bool open = (city.vip_only == 0 && level >= city.available_from_level) || city.unlocked > 0;
        var data = new Dictionary<string, object?>
        {
            ["user_id"] = UserId().ToString(CultureInfo.InvariantCulture),
            ["_city"] = city.id.ToString(CultureInfo.InvariantCulture),
            ["is_vip"] = city.vip_only,
        };
        if (open)
        {
            Analytics("city-show", data);
            OpenScreen(city);
            return;
        }
        Analytics("city-show-blocked", data);
        if (city.vip_only == 1)
            ShowCloud(UiKit.Label(VipCloudText), Setting(SettingsManager.UnlockVipGold) * city.available_from_level, true);
        else if (city.can_unlock == 1)
            ShowCloud(UiKit.Label(CanUnlockCloudText), Setting(SettingsManager.UnlockCityGold) * (city.available_from_level - level), true);
        else
            ShowCloud(UiKit.Label(LevelCloudText), -1, false);
    }

    /// <summary>The multiplayer invitation's "join" does what a tap does.</summary>
    public void JoinMultiplayer() => OnClick();

    public void Unlock() => view.Lock.Unlock();

    public void UnlockCity()
    {
        var city = _city;
        if (city == null)
            return;
        var id = city.id.ToString(CultureInfo.InvariantCulture);
        Analytics("unlock-city", new Dictionary<string, object?> { ["user_id"] = UserId().ToString(CultureInfo.InvariantCulture), ["city_id"] = id });
        ServerManager.Instance.Send(ActionTable.UnlockCity, [id], UnlockCityResult, UnlockCityRefused);
    }

    public void UnlockCityResult(CityResult result)
    {
        // The map is redrawn only with the wallet that paid for it.
        if (result.Pocket == null)
            return;
        UserManager.Instance.SetCities(result.cities);
    }

    public void UnlockCityRefused(CityResult result)
    {
        if (result.Message == ErrorCodes.CantBuy)
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NotEnoughGoldMessage), UiKit.Label(LaterButton)));
        else
            ServerManager.ShowRefusal(result.Message);
    }

    /// <summary>Icons in a package container, leaving out those removed this frame.</summary>
    internal static int CountIcons(Node container)
    {
        int count = 0;
        foreach (var child in container.Children)
        {
            if (!child.IsDestroyed)
                count++;
        }
        return count;
    }

    private static void OpenScreen(City city)
    {
        var route = RouteFor(city.type);
        if (route.Screen == typeof(CityScreen))
            CityScreen.Instance.Show(true, false, city);
        else
            route.Open();
    }

    private static readonly ScreenRoute CityRoute = ScreenRoute.To<CityScreen>();
    private static readonly ScreenRoute ShopRoute = ScreenRoute.To<ShopScreen>();
    private static readonly ScreenRoute CinemaRoute = ScreenRoute.To<Progression.CinemaScreen>();
    private static readonly ScreenRoute LeaderboardsRoute = ScreenRoute.To<LeaderboardsScreen>();
    private static readonly ScreenRoute CarDealerRoute = ScreenRoute.To<VehiclesScreen>();
    private static readonly ScreenRoute MuseumRoute = ScreenRoute.To<CollectionsScreen>();
    private static readonly ScreenRoute BankRoute = ScreenRoute.NotYet("route_bank");

    /// <summary>The screen a place of this kind opens.</summary>
    public static ScreenRoute RouteFor(CityType type) => type switch
    {
        CityType.Singleplayer or CityType.Multiplayer => CityRoute,
        CityType.Shop => ShopRoute,
        CityType.Cinema => CinemaRoute,
        CityType.Leaderboard => LeaderboardsRoute,
        CityType.CarDealer => CarDealerRoute,
        CityType.Museum => MuseumRoute,
        _ => BankRoute,
    };

    // Pointing down at the place, which is drawn on top of its neighbours while the cloud lasts.
    private void ShowCloud(string text, int value, bool offersUnlock) =>
        CloudInfoScreen.Instance.Show(new CloudOptions(text, Direction.Down, Node)
        {
            Value = value,
            Action = offersUnlock ? _ => UnlockCity() : null,
            Timer = CloudLifetime,
            ChangeSibling = true,
        });

    // Stored as the 64-bit date value; a value from elsewhere that is out of range reads as no time.
    private static DateTime FromBinary(long binary)
    {
        try
        {
            return DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            return default;
        }
    }

    private static PreferencesStore? Preferences => PlatformServices.Current?.Preferences;

    private static void Analytics(string name, Dictionary<string, object?> data) => PlatformServices.Current?.Analytics.Event(name, data);

    private static DateTime ServerTime() => TimeManager.HasInstance ? TimeManager.Instance.serverTime : default;

    private static int Setting(string key) => SettingsManager.Instance.GetKey(key);

    private static int PlayerLevel() => UserManager.HasInstance ? UserManager.Instance.GetPocket()?.level ?? 0 : 0;

    private static int UserId() => UserManager.HasInstance ? UserManager.Instance.GetUser()?.user_id ?? 0 : 0;

    private static int Capacity() => UserManager.HasInstance ? UserManager.Instance.GetUser()?.vehicle_load_capacity ?? 0 : 0;
}

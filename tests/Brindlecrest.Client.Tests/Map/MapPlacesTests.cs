/*
 * Checks what a player sees on the map's places once city records arrive. A test hands records to
 * CitiesManager.Set, which binds each to the place of its slot, and then reads the lock, badges,
 * timer and picture from that place's nodes. Binding takes effect at once, while timer text and
 * layout are read after some frames. The player's level comes from the fixture, so a test that
 * needs another one sets it before binding.
 */
using System.Numerics;
using System.Text.Json;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

[Collection("Scene")]
public sealed class MapPlacesTests : IDisposable
{
    /// <summary>
    /// Made anew by xUnit for each test and released in Dispose, so records bound in one test don't
    /// reach the next.
    /// </summary>
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private static Color Alpha(float a) => Color.White.WithAlpha(a);

    [Fact]
    public void Every_slot_has_its_place_named_after_it_at_its_map_position()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Engine.Resources.Resources.Library.AssetsDir!, "Map/places.json")));
        var slots = doc.RootElement.GetProperty("places").EnumerateArray().ToList();
        Assert.Equal(18, slots.Count);
        // Compares order as well as content: the items must come in the order of the enum.
        Assert.Equal(Enum.GetValues<CityPlaceIdx>(), _map.Cities.CityItems.Select(c => c.cityPlaceIdx));
        foreach (var slot in slots)
        {
            var name = slot.GetProperty("name").GetString()!;
            var place = _map.Node(Places + name);
            Assert.Equal(name, place.GetComponent<CityItem>()!.cityPlaceIdx.ToString());
            Assert.NotNull(place.GetComponent<Button>());
            // The file counts pixels from the upper left corner with y running down, while the map
            // has its origin in the centre and y running up. So x 2048 becomes 0, and y 296
            // becomes 1000 pixels above the centre, before the division into units.
            var expected = new Vector2(slot.GetProperty("x").GetSingle() - 2048, 1296 - slot.GetProperty("y").GetSingle()) / MapLayout.PixelsPerUnit;
            Assert.Equal(expected.X, place.Position.X, 3);
            Assert.Equal(expected.Y, place.Position.Y, 3);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    [InlineData(1920, 800)]
    public void Badges_of_neighbouring_places_do_not_overlap_and_all_are_in_view(int width, int height)
    {
        _map.Client.Loop.Resize(width, height);
        // Sets up the fullest case, with every place open, a timer running and a package count
        // shown, since badges collide most easily when all are present.
        _map.Cities.Set([.. Enum.GetValues<CityPlaceIdx>().Select(s => City(s, endDate: Now.AddMinutes(5)))]);
        foreach (var slot in Enum.GetValues<CityPlaceIdx>())
            _map.Place(slot).SetPackage(30, false);
        _map.Client.Frames(2);
        var scene = _map.Client.Loop.Scene;
        var boxes = _map.Cities.CityItems.Select(place => (place.Node.Name, Rects: place.Node.GetComponentsInChildren<Graphic>()
            .Select(g => scene.ScreenRect(g.Node)).ToList())).ToList();
        // Starting b after a takes each pair of places once, 153 pairs for 18 places. Graphics of
        // the same place aren't compared, because a badge may well cover its own picture.
        for (int a = 0; a < boxes.Count; a++)
            for (int b = a + 1; b < boxes.Count; b++)
                foreach (var ra in boxes[a].Rects)
                    foreach (var rb in boxes[b].Rects)
                        Assert.False(ra.Overlaps(rb), $"{boxes[a].Name} and {boxes[b].Name} overlap");
        // In view, and below the strip the top bar covers.
        var view = RectF.FromMinMax(new Vector2(0, MapFraming.TopInset * scene.UiScale), scene.WindowSize);
        foreach (var (name, rects) in boxes)
            Assert.All(rects, r => Assert.True(view.Contains(r.Min) && view.Contains(r.Max), $"{name} is out of view"));
    }

    /// <summary>
    /// The record's unlocked value alone decides the flag and the picture's alpha: "open" needs
    /// level 9 at player level 3 and is still open. VIP and level decide just the lock, so "level
    /// reached, still locked" hides it while the place stays dimmed and closed.
    /// </summary>
    public static TheoryData<string, City, int, bool, bool, float> Bindings => new()
    {
        // case, record, player level → lock shown, unlocked flag, picture alpha
        { "open", City(CityPlaceIdx.Chicago, unlocked: 1, level: 9), 3, false, true, 1f },
        { "VIP locked", City(CityPlaceIdx.Chicago, unlocked: 0, vip: 1, level: 5), 9, true, false, 0.5f },
        { "level ahead", City(CityPlaceIdx.Chicago, unlocked: 0, level: 5), 3, true, false, 0.5f },
        { "level reached, still locked", City(CityPlaceIdx.Chicago, unlocked: 0, level: 2), 3, false, false, 0.5f },
        { "VIP bought", City(CityPlaceIdx.Chicago, unlocked: 1, vip: 1, level: 5), 1, false, true, 1f },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Binding_shows_the_lock_and_dims_what_is_not_open(string name, City city, int level, bool lockShown, bool unlocked, float alpha)
    {
        // Comes before the binding, which compares the record's level with the player's.
        SetPlayer(level: level);
        _map.Cities.Set([city]);
        var place = _map.Place(CityPlaceIdx.Chicago);
        Assert.True(lockShown == _map.Active(Places + "Chicago/LockItem"), name);
        Assert.Equal(unlocked, place.unlocked);
        Assert.Equal(Alpha(alpha), place.GetComponent<Image>()!.Color);
        // The lock has its own alpha, 0.75 for a locked record against 0.5 for the picture, and it
        // is set even in the case where the lock is hidden.
        Assert.Equal(Alpha(city.unlocked == 0 ? 0.75f : 1f), _map.Node(Places + "Chicago/LockItem").GetComponent<Image>()!.Color);
        foreach (var badge in new[] { "StarsItem", "GameType" })
            Assert.Equal(unlocked, _map.Active(Places + "Chicago/" + badge));
        Assert.Equal("CityIcons/place_chicago", place.GetComponent<Image>()!.Picture!.Name);
    }

    [Fact]
    public void A_VIP_lock_shows_the_coin_and_no_number()
    {
        // Level 5 is above the player's 3, so an ordinary record would have a level to show; the
        // VIP mark takes precedence over it.
        _map.Cities.Set([City(CityPlaceIdx.Dallas, unlocked: 0, vip: 1, level: 5)]);
        Assert.True(_map.Active(Places + "Dallas/LockItem/GoldImage"));
        Assert.Equal("", _map.Node(Places + "Dallas/LockItem/LockText").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Records_find_their_slot_and_the_rest_is_left_alone()
    {
        var dallas = City(CityPlaceIdx.Dallas, id: 30, type: CityType.Multiplayer);
        // Mixes a null entry and a slot that doesn't exist with good records: both must be skipped
        // without stopping the ones after them. Seattle comes last and is disabled, which switches
        // its whole node off.
        _map.Cities.Set([null!, City((CityPlaceIdx)99, id: 99), dallas, City(CityPlaceIdx.Seattle, enable: 0)]);
        Assert.Same(dallas, _map.Place(CityPlaceIdx.Dallas).GetCity());
        Assert.Same(dallas, _map.Cities.GetCity(30));
        Assert.Null(_map.Cities.GetCity(2));
        Assert.Null(_map.Place(CityPlaceIdx.Chicago).GetCity());
        Assert.Equal("CityIcons/Multiplayer", _map.Node(Places + "Dallas/GameType").GetComponent<Image>()!.Picture!.Name);
        Assert.False(_map.Node(Places + "Seattle").ActiveSelf);

        // A list that does not name a place again leaves it as it was.
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        // The place holds on to its record even though the latest list doesn't contain it, so an
        // update may name just the places that changed.
        Assert.Same(dallas, _map.Place(CityPlaceIdx.Dallas).GetCity());
        _map.Cities.Set(null);
        Assert.Null(_map.Cities.GetCity(1));
    }

    [Fact]
    public void Open_places_with_a_package_container_are_the_car_s_destinations()
    {
        // Dallas drops out because it is locked, and the shop because it has no package container,
        // although it is open. Both conditions are needed.
        _map.Cities.Set([City(CityPlaceIdx.Chicago), City(CityPlaceIdx.Dallas, unlocked: 0), City(CityPlaceIdx.Shop, CityType.Shop),
            City(CityPlaceIdx.Seattle)]);
        Assert.Equal([CityPlaceIdx.Chicago, CityPlaceIdx.Seattle], _map.Cities.GetUnlockedCityItems().Select(c => c.cityPlaceIdx));
        Assert.False(_map.Place(CityPlaceIdx.Shop).hasPackages);
        Assert.True(_map.Place(CityPlaceIdx.Shop).unlocked);
    }

    [Fact]
    public void Timer_runs_only_on_open_places_and_follows_the_auction_time()
    {
        _map.Cities.Set([City(CityPlaceIdx.Chicago, endDate: Now.AddMinutes(2)), City(CityPlaceIdx.Dallas, unlocked: 0, endDate: Now.AddMinutes(2)),
            City(CityPlaceIdx.Denver, endDate: Now.AddMinutes(-1))]);
        // An ended timer is hidden at the binding itself, not one frame later: the places are bound again every second.
        Assert.False(_map.Active(Places + "Denver/TimerItem"));
        _map.Client.Frames(2);
        Assert.True(_map.Active(Places + "Chicago/TimerItem"));
        // Two frames have passed, so slightly less than two minutes remain, and the fraction of a
        // second is cut off: 1:59, not 2:00.
        Assert.Equal("00h:01m:59s", _map.Node(Places + "Chicago/TimerItem/Text").GetComponent<Text>()!.Value);
        Assert.False(_map.Active(Places + "Dallas/TimerItem"));
        Assert.False(_map.Active(Places + "Denver/TimerItem"));

        // SetTime looks the city up by record id; the slot number works because City uses it as
        // the id when none is given. The new end revives a timer that was already hidden, without
        // another binding.
        _map.Cities.SetTime((int)CityPlaceIdx.Denver, Now.AddHours(1));
        _map.Client.Frames(1);
        Assert.True(_map.Active(Places + "Denver/TimerItem"));
        Assert.StartsWith("00h:59m:", _map.Node(Places + "Denver/TimerItem/Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Unlocking_by_id_hides_only_that_lock()
    {
        _map.Cities.Set([City(CityPlaceIdx.Chicago, id: 5, unlocked: 0, level: 9), City(CityPlaceIdx.Dallas, id: 6, unlocked: 0, level: 9)]);
        _map.Cities.UnlockCity(5);
        // No record has this id, and the call must pass without an error or a change to Dallas.
        _map.Cities.UnlockCity(77);
        Assert.False(_map.Active(Places + "Chicago/LockItem"));
        Assert.True(_map.Active(Places + "Dallas/LockItem"));
        // Unlocking by id removes the lock picture but leaves the flag alone, so the place doesn't
        // count as open yet.
        Assert.False(_map.Place(CityPlaceIdx.Chicago).unlocked);
    }
}

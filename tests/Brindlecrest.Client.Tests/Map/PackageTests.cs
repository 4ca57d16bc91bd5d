/*
 * Checks the goods waiting at a place, which live in two forms: icons on the map, and a count with
 * an expiry time in the preferences. SetPackage adds icons and, when its second argument is true,
 * also stores count and time; GatherPackage takes a car load from both. The preferences lie in a
 * directory owned by the test, so Relaunch can replace the whole client and still find them.
 * Chicago gets its city record in the constructor, before any test packs goods there.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

[Collection("Scene")]
public sealed class PackageTests : IDisposable
{
    private const string Chicago = Places + "Chicago/";
    private readonly TempDir _dir = new();
    private MapFixture _map;

    public PackageTests()
    {
        _map = new MapFixture(_dir.Path);
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
    }

    public void Dispose()
    {
        // The client goes first, since it works on files in the directory that is deleted next.
        _map.Dispose();
        _dir.Dispose();
    }

    private CityItem Chicagos => _map.Place(CityPlaceIdx.Chicago);

    private Engine.Platform.PreferencesStore Prefs => _map.Client.Platform.Preferences;

    /// <summary>
    /// The time is kept as the text of DateTime's binary number, so a missing or damaged entry
    /// throws here and fails the test.
    /// </summary>
    private DateTime StoredTime() => DateTime.FromBinary(long.Parse(Prefs.GetString("packagesTime_Chicago"), System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(25, 10, 3)]
    [InlineData(5, 10, 1)]
    [InlineData(10, 10, 2)]
    [InlineData(4, 0, 1)]
    public void Packed_goods_last_a_minute_plus_one_per_full_load(int count, int capacity, int minutes)
    {
        // Only full loads add a minute: 25 goods at capacity 10 make two full loads, so 1 + 2 = 3
        // minutes, while 5 goods make none and last 1. Capacity 0 gives the single base minute
        // instead of a division by zero.
        SetPlayer(capacity: capacity);
        Chicagos.SetPackage(count, true);
        Assert.Equal(Now.AddMinutes(minutes), Chicagos.packagesTime);
        Assert.Equal(Now.AddMinutes(minutes), StoredTime());
        Assert.Equal(count, Prefs.GetInt("packages_Chicago"));
        Assert.Equal(count, Chicagos.GetPackages());
    }

    [Fact]
    public void A_second_packing_counts_from_the_later_of_the_stored_time_and_the_clock()
    {
        Chicagos.SetPackage(25, true);
        Chicagos.SetPackage(5, true);
        // The second packing extends the first: three minutes for 25 goods and one more for 5 give
        // four, and the counts add up to 30.
        Assert.Equal(Now.AddMinutes(4), StoredTime());
        Assert.Equal(30, Prefs.GetInt("packages_Chicago"));

        // An hour later the stored time has passed, so the new minute is counted from the clock.
        TimeManager.Instance.Init(Now.AddHours(1));
        Chicagos.SetPackage(1, true);
        Assert.Equal(Now.AddHours(1).AddMinutes(1), StoredTime());
    }

    [Fact]
    public void Twenty_five_icons_show_twenty_one_and_the_badge_counts_them_all()
    {
        Chicagos.SetPackage(25, false);
        _map.Client.Frames(1);
        var icons = _map.Node(Chicago + "Packages").Children;
        Assert.Equal(25, icons.Count);
        // All 25 nodes exist, but only the first 21 are active; the badge tells the player the
        // true number.
        Assert.Equal(Enumerable.Range(0, 25).Select(i => i < 21), icons.Select(i => i.ActiveSelf));
        Assert.True(_map.Active(Chicago + "PackageItem"));
        Assert.Equal("25", _map.Node(Chicago + "PackageItem/Text").GetComponent<Engine.Text>()!.Value);
        // With false as second argument nothing is written to the preferences.
        Assert.False(Prefs.HasKey("packages_Chicago"));
    }

    [Fact]
    public void Few_icons_show_without_the_badge_and_an_emptied_container_keeps_the_last_badge()
    {
        Chicagos.SetPackage(3, false);
        _map.Client.Frames(1);
        Assert.False(_map.Active(Chicago + "PackageItem"));

        Chicagos.SetPackage(20, false);
        _map.Client.Frames(1);
        Assert.True(_map.Active(Chicago + "PackageItem"));
        // Room for 50 lets one pickup take all 20 icons.
        SetPlayer(capacity: 50);
        Chicagos.GatherPackage();
        _map.Client.Frames(1);
        Assert.Equal(0, Chicagos.GetPackages());
        Assert.True(_map.Active(Chicago + "PackageItem"));
    }

    [Theory]
    // stored, icons, capacity → stored after, icons after
    [InlineData(3, 3, 10, 0, 0)]
    [InlineData(25, 25, 10, 15, 15)]
    [InlineData(12, 4, 10, 2, 0)]
    [InlineData(5, 5, 0, 5, 5)]
    public void A_pickup_takes_at_most_one_car_load(int stored, int icons, int capacity, int storedAfter, int iconsAfter)
    {
        // Stored count and icons each drop by the capacity but not below zero. With 12 stored, 4
        // icons and capacity 10, the store keeps 12 - 10 = 2 and the icons end at 0. Capacity 0
        // takes nothing.
        SetPlayer(capacity: capacity);
        Chicagos.packages = stored;
        Chicagos.SetPackage(icons, false);
        Chicagos.GatherPackage();
        Assert.Equal(iconsAfter, Chicagos.GetPackages());
        Assert.Equal(storedAfter, Chicagos.packages);
        // The default of -1 tells a missing entry from a stored 0.
        Assert.Equal(storedAfter, Prefs.GetInt("packages_Chicago", -1));
        // GetPackages is right at once, but the removed nodes leave the container only at the end
        // of the frame.
        _map.Client.Frames(1);
        Assert.Equal(iconsAfter, _map.Node(Chicago + "Packages").ChildCount);
    }

    [Fact]
    public void A_pickup_at_an_empty_place_changes_nothing()
    {
        // The stored count is 7 but no icon stands there, and a pickup goes by the icons: it
        // neither lowers the count nor writes it.
        Chicagos.packages = 7;
        Chicagos.GatherPackage();
        _map.Place(CityPlaceIdx.Shop).GatherPackage();
        Assert.Equal(7, Chicagos.packages);
        Assert.False(Prefs.HasKey("packages_Chicago"));
    }

    [Fact]
    public void Stored_packages_come_back_once_after_a_restart_while_their_time_lasts()
    {
        Chicagos.SetPackage(4, true);
        // Four goods last one minute, so 30 seconds later they are still valid. The count is back
        // at once; the icons follow when the city record is set.
        Relaunch(Now.AddSeconds(30));
        Assert.Equal(4, Chicagos.packages);
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        Assert.Equal(4, Chicagos.GetPackages());
        Assert.True(Chicagos.packagesAdded);
        // Setting the cities again must not add the icons a second time; packagesAdded records
        // that they were restored.
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        Assert.Equal(4, Chicagos.GetPackages());

        // Two minutes are past the stored time: no icons return, yet the stored count stays as it
        // was.
        Relaunch(Now.AddMinutes(2));
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        Assert.Equal(0, Chicagos.GetPackages());
        Assert.Equal(4, Prefs.GetInt("packages_Chicago"));
    }

    [Fact]
    public void An_unreadable_stored_time_reads_as_none()
    {
        Prefs.SetString("packagesTime_Chicago", "not a number");
        Prefs.SetInt("packages_Chicago", 3);
        Relaunch(Now);
        // The bad time falls back to the default DateTime without losing the count stored beside
        // it.
        Assert.Equal(default, Chicagos.packagesTime);
        Assert.Equal(3, Chicagos.packages);
    }

    private void Relaunch(DateTime serverTime)
    {
        // The old client is gone before the new one opens the same directory, so only the
        // preferences carry over. The clock is set before the caller sets the cities, because that
        // is when the expiry counts.
        _map.Dispose();
        _map = new MapFixture(_dir.Path);
        TimeManager.Instance.Init(serverTime);
    }
}

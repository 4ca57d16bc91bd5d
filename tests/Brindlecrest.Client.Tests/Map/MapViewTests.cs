/*
 * Measures the map in screen pixels after laying it out in a window of a given size. Each test
 * resizes the loop, runs two frames and then reads screen rectangles, in which y grows downwards
 * from the top edge.
 */
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>What a new player sees of the map in windows of every common shape: the whole compass, and parcels one can see.</summary>
[Collection("Scene")]
public sealed class MapViewTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private Scene Scene => _map.Client.Loop.Scene;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 800)]
    public void The_compass_rose_is_whole_in_the_window(int width, int height)
    {
        _map.Client.Loop.Resize(width, height);
        _map.Client.Frames(2);
        var rose = Scene.ScreenRect(_map.Node(MapLayout.Name + "/" + MapLayout.Compass));
        Assert.True(rose.Width > 20, $"rose {rose}");
        // All four edges are checked, so a rose cut off at any side fails; the width check before
        // it rules out one that is whole only because it is tiny.
        Assert.True(rose.XMin >= 0 && rose.YMin >= 0 && rose.XMax <= width && rose.YMax <= height, $"rose {rose} in {width}x{height}");
    }

    [Fact]
    public void Parcels_waiting_at_a_city_are_large_enough_to_see_and_stand_clear_of_its_name()
    {
        _map.Client.Loop.Resize(1280, 720);
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        // Eight icons stay under the 21 that a place shows at most, so all eight must be active
        // below.
        _map.Place(CityPlaceIdx.Chicago).SetPackage(8, false);
        _map.Client.Frames(2);

        var name = Scene.ScreenRect(_map.Node(Places + "Chicago/" + PlaceLayout.Label));
        var parcels = _map.Node(Places + "Chicago/" + PlaceLayout.Packages).Children.Where(c => c.ActiveSelf).Select(Scene.ScreenRect).ToList();
        Assert.Equal(8, parcels.Count);
        Assert.All(parcels, p => Assert.True(p.Width >= 14 && p.Height >= 14, $"parcel {p.Width:0.0}x{p.Height:0.0} px"));
        // The plaque is drawn over the heap: no parcel may hide behind it.
        Assert.All(parcels, p => Assert.True(p.YMax <= name.YMin + 0.5f, $"parcel {p} under the name {name}"));
    }
}

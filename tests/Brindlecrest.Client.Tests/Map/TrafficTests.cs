/*
 * Tests the car that fetches goods from the cities and brings them home. CarSpawnManager takes its
 * decisions frame by frame while no car is on the road: it draws a city holding packages, sends a
 * car there, and after the arrival sends one back. backToHome and lastCityId hold its place in
 * that cycle, and some tests set them to start from a chosen point. It reads the warehouse state
 * through the static CartResult hook, which the constructor points at _cart and Dispose resets.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

[Collection("Scene")]
public sealed class TrafficTests : IDisposable
{
    private const int CarId = 4;
    private const int TripTime = 30;

    private readonly MapFixture _map = new();
    /// <summary>
    /// Null stands for no winner check yet; a full warehouse also keeps cars from starting.
    /// </summary>
    private AuctionCartResult? _cart = new() { warehouseFull = false };

    public TrafficTests()
    {
        SetPlayer(capacity: 10);
        var user = UserManager.Instance.GetUser()!;
        user.car_id = CarId;
        user.speed_time = TripTime;
        // The lambda reads the field at each call, so a test can swap _cart while the game runs.
        CarSpawnManager.CartResult = () => _cart;
        // The manager works with city ids, so these records are what links an id to a place on the
        // map.
        _map.Cities.Set([
            City(CityPlaceIdx.Shop, CityType.Shop, id: CarSpawnManager.HomeCityId),
            City(CityPlaceIdx.Chicago, id: 1),
            City(CityPlaceIdx.Dallas, id: 2),
            City(CityPlaceIdx.Seattle, id: 16),
        ]);
    }

    private static CarSpawnManager Traffic => CarSpawnManager.Instance;

    /// <summary>
    /// A destroyed car may still be referenced by the manager, so it counts as no car here.
    /// </summary>
    private static Node? Car => Traffic.carInRoute is { IsDestroyed: false } car ? car : null;

    private void Frame() => _map.Client.Frames(1);

    /// <summary>Runs frames until the car of the current trip is gone, and one frame more for the next decision.</summary>
    private void FinishTrip()
    {
        _map.Client.Until(() => Car == null, seconds: 120, what: "the car's arrival");
    }

    [Fact]
    public void No_car_starts_before_the_first_winner_check_or_while_the_warehouse_is_full()
    {
        _map.Place(CityPlaceIdx.Chicago).SetPackage(3, false);
        _cart = null;
        _map.Client.Frames(10);
        Assert.Null(Car);
        // -1 means that no city has been drawn: without the check the manager does not even choose
        // a target.
        Assert.Equal(-1, Traffic.lastCityId);

        _cart = new AuctionCartResult { warehouseFull = true };
        _map.Client.Frames(10);
        Assert.Null(Car);

        _cart = new AuctionCartResult { warehouseFull = false };
        // Three frames are enough for the cycle: one to wait, one to draw the city, one to start
        // the car.
        _map.Client.Frames(3);
        Assert.NotNull(Car);
    }

    [Fact]
    public void The_cycle_waits_one_decision_draws_a_city_then_drives_out_and_back_picking_up_at_the_city()
    {
        var chicago = _map.Place(CityPlaceIdx.Chicago);
        chicago.SetPackage(3, false);

        Frame();
        Assert.Null(Car);
        // The first frame changes nothing visible; the second draws the city and turns the cycle
        // to outbound, and only the third puts a car on the road.
        Assert.True(Traffic.backToHome);
        Frame();
        Assert.Null(Car);
        Assert.Equal(1, Traffic.lastCityId);
        Assert.False(Traffic.backToHome);

        Frame();
        var outbound = Car!;
        Assert.Equal("Car" + CarId, outbound.Name);
        Assert.Equal(CarSpawnManager.CarTag, outbound.Tag);
        // The car node has children named by car id, and only the one of the player's car is
        // shown.
        Assert.True(outbound.Find(CarId.ToString())!.ActiveSelf);
        Assert.False(outbound.Find("1")!.ActiveSelf);
        Assert.Equal(Traffic.Get(CityPlaceIdx.Chicago), outbound.GetComponent<DestinationSetter>()!.Target);
        Assert.Equal(TripTime, Traffic.asSpeedManager!.time);
        // The goods are still there, since they are picked up on arrival and not at the start.
        Assert.Equal(3, chicago.GetPackages());

        // No decision while the car drives.
        _map.Client.Frames(30);
        Assert.Same(outbound, Car);

        FinishTrip();
        // One frame after the arrival the way back begins with a new car node, heading for the
        // shop's marker.
        Frame();
        var inbound = Car!;
        Assert.NotSame(outbound, inbound);
        Assert.Equal(Traffic.Get(CityPlaceIdx.Shop), inbound.GetComponent<DestinationSetter>()!.Target);
        Assert.Equal(0, chicago.GetPackages() - CountRemoved(chicago));
        Assert.Equal(1, Traffic.lastCityId);
    }

    // Icons removed this frame leave at the end of it.
    private static int CountRemoved(CityItem place) =>
        place.Node.Find("Packages")!.Children.Count(c => c.IsDestroyed);

    [Fact]
    public void A_return_decision_with_no_packages_anywhere_makes_no_trip_and_the_next_trip_starts_from_home()
    {
        Frame();
        Frame();
        // The second frame is the draw, but no place holds packages, so no city is chosen and the
        // third frame has nowhere to send a car.
        Assert.Equal(-1, Traffic.lastCityId);
        Frame();
        Assert.Null(Car);

        // Packages arrive: the next return decision draws the city, and the outbound trip follows.
        _map.Place(CityPlaceIdx.Dallas).SetPackage(2, false);
        Frame();
        Assert.Equal(2, Traffic.lastCityId);
        Frame();
        Assert.Equal(Traffic.Get(CityPlaceIdx.Dallas), Car!.GetComponent<DestinationSetter>()!.Target);
    }

    [Fact]
    public void The_drawn_city_is_one_holding_packages()
    {
        _map.Place(CityPlaceIdx.Chicago).SetPackage(1, false);
        _map.Place(CityPlaceIdx.Seattle).SetPackage(1, false);
        var drawn = new HashSet<int>();
        for (int round = 0; round < 12; round++)
        {
            // These two values put the manager just before a draw. With no last city the frame
            // only chooses one and starts no car, so the rounds do not disturb each other.
            Traffic.backToHome = true;
            Traffic.lastCityId = -1;
            Frame();
            drawn.Add(Traffic.lastCityId);
        }
        // Dallas and the shop hold nothing and must not appear. If both cities were equally
        // likely, twelve draws would miss one of them about once in 2048 runs.
        Assert.Equal([1, 16], drawn.Order());
    }

    [Fact]
    public void The_car_drives_the_roads_to_its_target_in_about_the_trip_time_and_is_removed_there()
    {
        // Spawn is called directly, so the trip needs neither packages nor a decision.
        Traffic.Spawn(CarSpawnManager.HomeCityId, 1, CarId);
        var car = Car!;
        var target = Traffic.Get(CityPlaceIdx.Chicago)!;
        var start = car.Position;
        var seconds = 0f;
        var closest = float.MaxValue;
        while (Car != null && seconds < 120)
        {
            Frame();
            seconds += ClientHarness.FrameTime;
            // The car is removed at its goal, so the nearest distance is tracked while it still
            // exists.
            if (!car.IsDestroyed)
                closest = MathF.Min(closest, Vector2.Distance(new Vector2(car.Position.X, car.Position.Y), new Vector2(target.Position.X, target.Position.Y)));
        }
        Assert.Null(Car);
        Assert.True(car.IsDestroyed);
        Assert.NotEqual(start, car.Position);
        // The path ends on the road cell nearest to the marker: within a cell of it.
        Assert.True(closest < 3.2f * 1.5f, $"ended {closest} units from the marker");
        // The speed aims at the trip time over 0.9: 30 / 0.9 is about 33.3 s, with a second
        // allowed either way.
        Assert.InRange(seconds, TripTime / 0.9f - 1, TripTime / 0.9f + 1);
    }

    [Fact]
    public void Forgetting_the_car_in_route_lets_the_next_decision_run()
    {
        // Outbound with a city already drawn: the next frame starts the car at once.
        Traffic.backToHome = false;
        Traffic.lastCityId = 1;
        Frame();
        var car = Car!;
        Traffic.RemoveCarInRoute(new MapCar { id = CarId });
        Assert.Null(Traffic.carInRoute);
        // The manager only lets go of the car; the node stays in the scene. The second call, with
        // no car in route, must simply do nothing.
        Assert.False(car.IsDestroyed);
        Traffic.RemoveCarInRoute(new MapCar { id = CarId });
    }

    [Fact]
    public void A_trip_to_a_city_the_map_does_not_know_starts_no_car()
    {
        // No record on the map has id 99, so there is no marker to drive to.
        Traffic.Spawn(CarSpawnManager.HomeCityId, 99, CarId);
        Assert.Null(Traffic.carInRoute);
    }

    [Fact]
    public void A_marker_duplicated_for_one_slot_gives_the_last_one_in_scene_order()
    {
        var manager = new Node("Traffic", _map.Node("Map"));
        // Built while inactive and switched on at the end, so that all markers are in place when
        // the manager comes to life.
        manager.SetActive(false);
        var first = new Node("Chicago", manager);
        first.AddComponent<SpawnPlace>().place = CityPlaceIdx.Chicago;
        var hidden = new Node("Hidden", manager);
        hidden.AddComponent<SpawnPlace>().place = CityPlaceIdx.Chicago;
        hidden.SetActive(false);
        var second = new Node("Chicago2", manager);
        second.AddComponent<SpawnPlace>().place = CityPlaceIdx.Chicago;
        var traffic = manager.AddComponent<CarSpawnManager>();
        manager.SetActive(true);
        Assert.Same(second, traffic.Get(CityPlaceIdx.Chicago));
        Assert.Null(traffic.Get(CityPlaceIdx.Denver));
        // The inactive marker is left out, so two of the three remain, and the later of them wins.
        Assert.Equal(2, traffic.places.Length);
        Node.Destroy(manager);
    }

    public void Dispose()
    {
        // The hook is static; left as it was, it would hand this test's cart to whatever runs
        // next.
        CarSpawnManager.CartResult = () => null;
        _map.Dispose();
    }
}

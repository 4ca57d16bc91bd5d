using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;

namespace Brindlecrest.Client.Map;

/// <summary>
/// The map traffic: the player's car drives from home (the Shop, city 8) to a city holding packages, and back,
/// picking up what the car carries when it leaves the city. One trip at a time; a trip ends when its car is gone.
/// </summary>
public sealed class CarSpawnManager : Singleton<CarSpawnManager>
{
    public const int HomeCityId = 8;
    public const string CarTag = "Car";

    /// <summary>
    /// The last winner check, read from the auctions side; none until the first check was answered, and then
    /// the traffic stays idle.
    /// </summary>
    public static Func<AuctionCartResult?> CartResult { get; set; } = () => null;

    /// <summary>Template of the map car; its children are the car models, named by car id.</summary>
    public Node? carTemplate;

    [NotCloned]
    public Node? carInRoute;

    [NotCloned]
    public DestinationSetter? aIDestination;

    [NotCloned]
    public AISpeedManager? asSpeedManager;

    [NotCloned]
    public SpawnPlace[] places = [];

    public int lastCityId = -1;
    public bool backToHome;

    protected override void OnCreate()
    {
        base.OnCreate();
        carTemplate?.SetActive(false);
        places = [.. Node.GetComponentsInChildren<SpawnPlace>()];
    }

    protected override void Update(float dt)
    {
        if (UserManager.Instance.GetUser() is not { } user || carInRoute is { IsDestroyed: false })
            return;
        if (CartResult() is not { warehouseFull: false })
            return;
        int carId = user.car_id;
        if (backToHome)
        {
            var candidates = CitiesManager.Instance.GetUnlockedCityItems().Where(c => c.GetPackages() > 0).ToList();
            if (candidates.Count == 0)
            {
                lastCityId = -1;
            }
            else
            {
                if (lastCityId != -1)
                    Spawn(lastCityId, HomeCityId, carId);
                var drawn = candidates[GameRandom.Range(0, candidates.Count)];
                lastCityId = drawn.GetCity()?.id ?? -1;
            }
        }
        else if (lastCityId != -1)
        {
            Spawn(HomeCityId, lastCityId, carId);
        }
        backToHome = !backToHome;
    }

    /// <summary>Starts one trip of car model <paramref name="id"/> between two cities given by their ids.</summary>
    public void Spawn(int from_city_id, int to_city_id, int id)
    {
        var cities = CitiesManager.Instance;
        var from = cities.GetCity(from_city_id);
        if (from != null)
            cities.GetCityItem(from.placeIdx)?.GatherPackage();
        EngineLog.Debug("spawn: " + from_city_id + " ");
        var start = from == null ? null : Get(from.placeIdx);
        var to = cities.GetCity(to_city_id);
        EngineLog.Debug("spawn: " + to_city_id + " " + to?.name);
        var target = to == null ? null : Get(to.placeIdx);
        if (start == null || target == null || carTemplate == null)
        {
            // A place without a marker (or a city the map does not know) has no road to drive: no car this time.
            EngineLog.Warning($"No map car between cities {from_city_id} and {to_city_id}: a place or the car template is missing.");
            return;
        }

        var car = Node.Clone(carTemplate, Node);
        car.SetActive(true);
        car.Position = start.Position;
        car.Find(id.ToString(CultureInfo.InvariantCulture))?.SetActive(true);
        car.Name = "Car" + id;
        car.Tag = CarTag;

        carInRoute = car;
        aIDestination = car.Require<DestinationSetter>();
        aIDestination.Target = target;
        asSpeedManager = car.Require<AISpeedManager>();
        asSpeedManager.SetSpeed(UserManager.Instance.GetUser()?.speed_time ?? -1);
    }

    /// <summary>The marker of <paramref name="place"/>: the last one in scene order, or none.</summary>
    public Node? Get(CityPlaceIdx place) => places.LastOrDefault(p => p.place == place)?.Node;

    /// <summary>Ends the current trip: the traffic forgets the car in route.</summary>
    public void RemoveCarInRoute(MapCar car)
    {
        if (carInRoute == null)
            return;
        EngineLog.Debug("OBECNY SAMOCHOD TO: " + car.id);
        carInRoute = null;
    }
}

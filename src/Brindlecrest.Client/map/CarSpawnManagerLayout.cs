using System.Globalization;
using System.Numerics;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// The traffic's objects: one marker per map slot (named after the slot) and the map car template, whose
/// children are the 3D car models named by car id. The model is drawn into a picture in three-quarter view.
/// </summary>
public static class CarSpawnManagerLayout
{
    /// <summary>Car ids and their models (Cars/Model/...), as the server's car list numbers them.</summary>
    public static readonly IReadOnlyList<(int Id, string Model)> CarModels =
    [
        (1, "hatchback"), (2, "taxi"), (3, "suv"), (4, "pickup"), (5, "minibus"), (6, "van"), (7, "bus"), (8, "lorry"),
    ];

    /// <summary>Width of the map car on the map, in map-picture pixels.</summary>
    public const float CarPixels = 250f;

    public static CarSpawnManager Build(Node map, MapFrame frame)
    {
        var node = new Node("CarSpawnManager", map);
        // Off until its template is set: the manager hides the template and collects the markers when it comes alive.
        node.SetActive(false);
        foreach (var (idx, pixels) in MapLayout.ReadSlots())
        {
            var marker = new Node(idx.ToString(), node);
            marker.LocalPosition = new Vector3(frame.ToLocal(pixels), 0);
            marker.AddComponent<SpawnPlace>().place = idx;
        }

        var car = new Node("MapCar", node);
        car.Tag = CarSpawnManager.CarTag;
        var agent = car.AddComponent<PathAgent>();
        // No speed until the trip's first path sets it.
        agent.MaxSpeed = 0;
        agent.RotateToHeading = false;
        car.AddComponent<DestinationSetter>();
        car.AddComponent<AISpeedManager>();
        car.AddComponent<MapCarView>();
        float size = CarPixels * frame.UnitsPerPixel;
        foreach (var (id, model) in CarModels)
        {
            var view = new Node(id.ToString(CultureInfo.InvariantCulture), car);
            view.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(0, size * 0.2f));
            var image = view.AddComponent<Image>();
            image.RaycastTarget = false;
            var modelView = view.AddComponent<ModelView>();
            modelView.Model = Resources.Model("Cars/Model/" + model);
            modelView.Pitch = 40f;
            modelView.TextureWidth = 256;
            modelView.TextureHeight = 256;
            view.SetActive(false);
        }

        var manager = node.AddComponent<CarSpawnManager>();
        manager.carTemplate = car;
        node.SetActive(true);
        return manager;
    }
}

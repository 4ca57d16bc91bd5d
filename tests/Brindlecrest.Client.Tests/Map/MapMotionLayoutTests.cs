/*
 * Checks the moving side of the map at the level of its layout, without the complete client:
 * camera limits, traffic markers, road grid and clouds. MotionMap builds the map root and then
 * adds the motion parts to it, and the tests run at least one tick so that components have started
 * before their values are read. The expected numbers follow from a picture of 409.6 by 259.2 units
 * centred on the origin, so a change of its size reaches several tests at once.
 */
using System.Numerics;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>The map root as the game builds it, with what moves on it.</summary>
internal sealed class MotionMap
{
    public MotionMap(int width = 1280, int height = 720)
    {
        Loop = new GameLoop(width: width, height: height);
        Map = MapLayout.Build(Loop.Scene);
        // Needs the finished map root, since the motion parts are added to it and the markers have
        // to lie on its places.
        MapMotionLayout.Build(Map);
    }

    public GameLoop Loop { get; }

    public Node Map { get; }

    public void Run(float seconds)
    {
        for (int frames = (int)MathF.Round(seconds * 60); frames > 0; frames--)
            Loop.Tick(1 / 60f);
    }
}

public sealed class MapMotionLayoutTests
{
    [Fact]
    public void The_camera_keeps_near_the_map_picture_and_can_zoom_in_at_both_window_sizes()
    {
        foreach (var (width, height) in new[] { (1280, 720), (2560, 1440), (1024, 1024) })
        {
            var scene = new MotionMap(width, height);
            scene.Loop.Tick(1 / 60f);
            var handler = scene.Map.GetComponent<CameraHandler>()!;
            Assert.True(handler.useBounds);
            // The picture is 409.6 × 259.2 units; 120 units of sea at the sides and 32 above and below.
            Assert.Equal(-324.8f, handler.boundMinX, 3);
            Assert.Equal(324.8f, handler.boundMaxX, 3);
            Assert.Equal(-161.6f, handler.boundMinY, 3);
            Assert.Equal(161.6f, handler.boundMaxY, 3);
            var camera = scene.Loop.Scene.Camera;
            // Far outside the bounds on both axes; the next tick has to bring the camera back. The
            // limits apply to the whole visible rectangle and not just the camera's centre, which
            // is why the aspect ratio matters and a square window is among the sizes.
            camera.Position = new Vector2(1000, -1000);
            scene.Loop.Tick(1 / 60f);
            var visible = camera.VisibleRect;
            Assert.True(visible.XMin >= -324.81f && visible.XMax <= 324.81f && visible.YMin >= -161.61f && visible.YMax <= 161.61f, $"{visible}");
            Assert.True(camera.OrthographicSize > 3 * CameraHandler.MinOrthographicSize, "room to zoom in");
        }
    }

    [Fact]
    public void Every_place_has_a_traffic_marker_on_it_and_the_car_template_holds_every_model_switched_off()
    {
        var scene = new MotionMap();
        scene.Loop.Tick(1 / 60f);
        var traffic = CarSpawnManager.Instance;
        Assert.Equal(18, traffic.places.Length);
        // Goes through the enum and not the markers, so a slot added without a marker fails here.
        // World positions are compared because place and marker have different parents.
        foreach (var slot in Enum.GetValues<CityPlaceIdx>())
        {
            var place = scene.Map.Find("CitiesManager/" + slot)!;
            var marker = traffic.Get(slot)!;
            Assert.Equal(slot.ToString(), marker.Name);
            Assert.True(Vector3.Distance(place.Position, marker.Position) < 1e-3f, $"{slot}");
        }
        var template = traffic.carTemplate!;
        Assert.False(template.ActiveSelf);
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8"], template.Children.Select(c => c.Name));
        // Both levels are off: the template itself, and each model under it, so a car made from it
        // has to switch its model on.
        Assert.All(template.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void The_road_grid_covers_the_map_picture()
    {
        var scene = new MotionMap();
        scene.Loop.Tick(1 / 60f);
        var graph = scene.Map.Find("AStar")!.GetComponent<GridGraph>()!;
        // The origin is the picture's upper left corner, half its size from the centre. At 3.2
        // units a cell, 409.6 / 3.2 gives the 128 columns checked below.
        Assert.Equal(new Vector2(-204.8f, 129.6f), graph.Origin);
        Assert.Equal(3.2f, graph.CellSize, 4);
        Assert.Equal(128, graph.Width);
        Assert.True(graph.Revision > 0);
    }

    [Fact]
    public void Clouds_start_over_the_map_and_drift_east()
    {
        var scene = new MotionMap();
        scene.Loop.Tick(1 / 60f);
        var manager = scene.Map.Find("CloudManager")!;
        // Filtering by ActiveSelf leaves out the switched-off template. The list is kept, so the
        // same clouds are compared before and after the three seconds.
        var clouds = manager.Children.Where(c => c.ActiveSelf).ToList();
        Assert.InRange(clouds.Count, 4, 6);
        var before = clouds.Select(c => c.Position.X).ToList();
        scene.Run(3);
        Assert.All(clouds.Zip(before), pair => Assert.True(pair.First.Position.X > pair.Second));
        Assert.All(clouds, c => Assert.False(c.GetComponent<Image>()!.RaycastTarget));
        Assert.Contains(clouds, c => scene.Loop.Scene.Camera.VisibleRect.Contains(new Vector2(c.Position.X, c.Position.Y)));
    }
}

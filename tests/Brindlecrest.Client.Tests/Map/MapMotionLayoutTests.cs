using System.Numerics;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>The map root as the game builds it: the map picture at ten pixels a unit, with what moves on it.</summary>
internal sealed class MotionMap
{
    public const float PixelsPerUnit = 10f;

    public MotionMap(int width = 1280, int height = 720)
    {
        Loop = new GameLoop(width: width, height: height);
        var picture = Resources.Picture("Map/usa");
        Map = new Node("Map", Loop.Scene.WorldRoot);
        Map.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(picture.Width, picture.Height) / PixelsPerUnit);
        Map.AddComponent<Image>().Picture = picture;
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
    public void The_camera_starts_on_the_whole_map_and_keeps_inside_it()
    {
        var scene = new MotionMap();
        scene.Loop.Tick(1 / 60f);
        var handler = scene.Map.GetComponent<CameraHandler>()!;
        Assert.True(handler.useBounds);
        Assert.Equal((-204.8f, 204.8f, -129.6f, 129.6f), (handler.boundMinX, handler.boundMaxX, handler.boundMinY, handler.boundMaxY));
        // 16:9 is wider than the map: its whole width shows.
        var visible = scene.Loop.Scene.Camera.VisibleRect;
        Assert.Equal(409.6f, visible.Width, 1);
        Assert.InRange(visible.YMin, -129.6f, 0);
        Assert.InRange(visible.YMax, 0, 129.6f);
    }

    [Fact]
    public void The_road_grid_covers_the_map_picture()
    {
        var scene = new MotionMap();
        scene.Loop.Tick(1 / 60f);
        var graph = scene.Map.Find("AStar")!.GetComponent<GridGraph>()!;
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
        var clouds = manager.Children.Where(c => c.ActiveSelf).ToList();
        Assert.InRange(clouds.Count, 4, 6);
        var before = clouds.Select(c => c.Position.X).ToList();
        scene.Run(3);
        Assert.All(clouds.Zip(before), pair => Assert.True(pair.First.Position.X > pair.Second));
        Assert.All(clouds, c => Assert.False(c.GetComponent<Image>()!.RaycastTarget));
        Assert.Contains(clouds, c => scene.Loop.Scene.Camera.VisibleRect.Contains(new Vector2(c.Position.X, c.Position.Y)));
    }
}

/*
 * Drives the pointer through the complete client to show how panning and tapping share the same
 * input. The camera is first zoomed in, a drag is played frame by frame, and then the camera
 * position and the open screens are checked. Positions on screen come from the nodes themselves,
 * so they must be read again after each zoom or pan.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>The camera in the whole client: the map pans under the pointer, while places and the top bar keep their taps.</summary>
[Collection("Scene")]
public sealed class MapCameraFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own client. The shared
    /// collection keeps test classes from running side by side, which matters because the managers
    /// are reached through static instances.
    /// </summary>
    private readonly MapFixture _map = new();

    private GameLoop Loop => _map.Client.Loop;

    private Vector2 ScreenOf(string path) => Loop.Scene.ScreenRect(_map.Node(path)).Center;

    /// <summary>
    /// The way is cut into five moves with a frame after each, so a 200 pixel drag arrives as steps
    /// of 40. The frame after the press lets the client register where the drag began before the
    /// pointer moves.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        Loop.Input.PointerMove(from);
        Loop.Input.PointerDown();
        _map.Client.Frames(1);
        for (int i = 1; i <= 5; i++)
        {
            Loop.Input.PointerMove(Vector2.Lerp(from, to, i / 5f));
            _map.Client.Frames(1);
        }
        Loop.Input.PointerUp();
        _map.Client.Frames(1);
    }

    [Fact]
    public void Dragging_from_a_place_pans_the_map_without_opening_the_place_and_a_tap_still_opens_it()
    {
        _map.Client.Node("UIManager/TopBarScreen").SetActive(true);
        _map.Cities.Set([City(CityPlaceIdx.Chicago)]);
        _map.Client.Frames(2);
        var zoomedIn = Loop.Scene.Camera;
        // A size of 40 makes the view much smaller than the map, which gives the camera room to
        // move inside its bounds. The frame that follows applies the zoom before the place's
        // screen position is read.
        zoomedIn.OrthographicSize = 40;
        _map.Client.Frames(1);

        var chicago = ScreenOf(Places + "Chicago");
        var before = zoomedIn.Position;
        Drag(chicago, chicago + new Vector2(-200, 0));
        Assert.True(zoomedIn.Position.X > before.X + 1, $"{before} → {zoomedIn.Position}");
        Assert.False(_map.Active("UIManager/CityScreen"));

        var moved = ScreenOf(Places + "Chicago");
        // The place must have followed the pointer one to one, to the nearest pixel, and the tap
        // below needs its new position.
        Assert.Equal(chicago.X - 200, moved.X, 0);
        Loop.Input.Click(moved);
        _map.Client.Frames(2);
        Assert.True(_map.Active("UIManager/CityScreen"));
    }

    [Fact]
    public void A_drag_starting_on_a_top_bar_button_leaves_the_map_where_it_is()
    {
        _map.Client.Node("UIManager/TopBarScreen").SetActive(true);
        _map.Client.Frames(1);
        Loop.Scene.Camera.OrthographicSize = 40;
        _map.Client.Frames(1);
        var before = Loop.Scene.Camera.Position;
        var button = ScreenOf("UIManager/TopBarScreen/Panel/SettingsBtn");
        Drag(button, button + new Vector2(-200, 180));
        // Exact equality: even a small pan before the button claims the pointer would fail here.
        Assert.Equal(before, Loop.Scene.Camera.Position);
    }

    public void Dispose() => _map.Dispose();
}

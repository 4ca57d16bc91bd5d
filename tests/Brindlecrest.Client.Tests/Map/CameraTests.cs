/*
 * Exercises the map camera handler, its bounds and the pinch zoom in a headless game loop.
 * CameraScene builds the world and turns each gesture into input followed by one tick, so the
 * handler sees one step before the next is made. Mouse tests go through Press, MoveTo and Release;
 * touch tests pass whole frames of fingers to Fingers, which feeds TouchScreen.Source. Because
 * that source is static, a scene must be disposed to leave an empty one behind. At the starting
 * size of 50 the 1080-pixel screen shows 100 world units of height.
 */
using System.Numerics;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Map;

/// <summary>A headless loop with the camera handler on a map node and a UI button in the screen's top-left corner.</summary>
internal sealed class CameraScene : IDisposable
{
    public const float Frame = 1 / 60f;

    /// <summary>
    /// Screen points count from the top left, so this lies inside the 200 by 200 button; the point
    /// below is the centre of the 1920 by 1080 screen, clear of it.
    /// </summary>
    public static readonly Vector2 OverButton = new(100, 100);
    public static readonly Vector2 OverMap = new(960, 540);

    /// <summary>
    /// The source lambda hands out this same list, so fingers stay down on later ticks until
    /// Fingers replaces them.
    /// </summary>
    private readonly List<Touch> _touches = [];

    public CameraScene()
    {
        Loop = new GameLoop(width: 1920, height: 1080);
        Loop.Scene.Camera.OrthographicSize = 50;
        var map = new Node("Map", Loop.Scene.WorldRoot);
        Handler = map.AddComponent<CameraHandler>();
        var button = new Node("Btn", Loop.Scene.UiRoot);
        button.Rect.Place(new Vector2(0, 1), new Vector2(200, 200));
        Button = button.AddComponent<Image>();
        button.AddComponent<Button>();
        TouchScreen.Source = () => _touches;
        Handler.onTap += p => Taps.Add(p);
        Loop.Tick(Frame);
    }

    public GameLoop Loop { get; }

    public CameraHandler Handler { get; }

    public Image Button { get; }

    public WorldCamera Camera => Loop.Scene.Camera;

    public List<Vector2> Taps { get; } = [];

    /// <summary>
    /// Rounds to whole ticks, so 0.2 s is 12 ticks despite float error; zero or a negative time
    /// runs none.
    /// </summary>
    public void Run(float seconds)
    {
        for (int frames = (int)MathF.Round(seconds / Frame); frames > 0; frames--)
            Loop.Tick(Frame);
    }

    public void Press(Vector2 at)
    {
        Loop.Input.PointerMove(at);
        Loop.Input.PointerDown();
        Loop.Tick(Frame);
    }

    public void MoveTo(Vector2 at)
    {
        Loop.Input.PointerMove(at);
        Loop.Tick(Frame);
    }

    public void Release()
    {
        Loop.Input.PointerUp();
        Loop.Tick(Frame);
    }

    public void Wheel(float steps)
    {
        Loop.Input.Wheel(steps);
        Loop.Tick(Frame);
    }

    /// <summary>One frame with these fingers down.</summary>
    public void Fingers(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
        Loop.Tick(Frame);
    }

    public void Dispose() => TouchScreen.Source = () => [];
}

public sealed class CameraMouseTests
{
    /// <summary>
    /// Both limits must hold: 40 pixels still taps and 41 does not, and the time limit lies
    /// somewhere between 0.35 and 0.45 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, true)]
    [InlineData(0.35f, 40f, true)]
    [InlineData(0.45f, 0f, false)]
    [InlineData(0.2f, 41f, false)]
    public void A_press_is_a_tap_only_within_the_time_and_distance_limits(float seconds, float pixels, bool tap)
    {
        using var scene = new CameraScene();
        scene.Press(CameraScene.OverMap);
        // MoveTo and Release each spend a tick, so two are taken off here. For 0.2 s that leaves
        // 10 ticks, and the release comes 12 ticks after the press.
        scene.Run(seconds - 2 * CameraScene.Frame);
        scene.MoveTo(CameraScene.OverMap + new Vector2(pixels, 0));
        scene.Release();
        Assert.Equal(tap ? 1 : 0, scene.Taps.Count);
        Assert.False(scene.Handler.isTouching);
    }

    [Fact]
    public void Dragging_moves_the_camera_so_the_map_follows_the_pointer()
    {
        using var scene = new CameraScene();
        var grabbed = scene.Camera.ScreenToWorld(CameraScene.OverMap);
        scene.Press(CameraScene.OverMap);
        // Two moves in different directions show that the steps add up: the world point first
        // grabbed must still lie under the pointer at the end.
        scene.MoveTo(CameraScene.OverMap + new Vector2(150, -80));
        scene.MoveTo(CameraScene.OverMap + new Vector2(300, 90));

        var under = scene.Camera.ScreenToWorld(CameraScene.OverMap + new Vector2(300, 90));
        Assert.True(Vector2.Distance(grabbed, under) < 1e-3f, $"{grabbed} moved to {under}");
        Assert.True(scene.Handler.isTouching);
        Assert.Equal(CameraScene.OverMap + new Vector2(300, 90), scene.Handler.touchPosition);
    }

    /// <summary>
    /// An empty tag and the Untagged constant both keep the press from the camera, while a real tag
    /// such as MapUI lets it pan from on top of the element.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(CameraHandler.Untagged, false)]
    [InlineData("MapUI", true)]
    public void A_drag_starting_on_an_untagged_UI_element_is_left_to_the_UI(string tag, bool pans)
    {
        using var scene = new CameraScene();
        scene.Button.Node.Tag = tag;
        var before = scene.Camera.Position;
        scene.Press(CameraScene.OverButton);
        scene.MoveTo(CameraScene.OverButton + new Vector2(200, 200));
        Assert.Equal(pans, scene.Camera.Position != before);
        Assert.Equal(pans, scene.Handler.isTouching);
    }

    [Fact]
    public void The_wheel_zooms_by_the_scroll_speed_and_never_closer_than_size_twelve()
    {
        using var scene = new CameraScene();
        // A step back doubles the size and a step forward halves it: 50, 100, 50, 25. Two more
        // would give 6.25, which is below the minimum, so the size is held at the minimum.
        scene.Wheel(-1);
        Assert.Equal(100f, scene.Camera.OrthographicSize, 3);
        scene.Wheel(1);
        scene.Wheel(1);
        Assert.Equal(25f, scene.Camera.OrthographicSize, 3);
        scene.Wheel(1);
        scene.Wheel(1);
        Assert.Equal(CameraHandler.MinOrthographicSize, scene.Camera.OrthographicSize);
    }

    [Fact]
    public void The_wheel_over_the_UI_scrolls_the_UI_and_leaves_the_zoom()
    {
        using var scene = new CameraScene();
        scene.Loop.Input.PointerMove(CameraScene.OverButton);
        scene.Wheel(1);
        Assert.Equal(50f, scene.Camera.OrthographicSize);
    }

    [Fact]
    public void Arrow_keys_pan_and_plus_and_minus_zoom_unless_a_field_has_the_keyboard()
    {
        using var scene = new CameraScene();
        scene.Loop.Input.KeyDown(Key.Right);
        scene.Run(0.5f);
        scene.Loop.Input.KeyUp(Key.Right);
        Assert.True(scene.Camera.Position.X > 10, $"{scene.Camera.Position}");
        Assert.Equal(0f, scene.Camera.Position.Y);
        scene.Loop.Input.TypeText("+");
        scene.Loop.Tick(CameraScene.Frame);
        Assert.Equal(25f, scene.Camera.OrthographicSize, 3);
        scene.Loop.Input.TypeText("-");
        scene.Loop.Tick(CameraScene.Frame);
        Assert.Equal(50f, scene.Camera.OrthographicSize, 3);

        // Text typed while the field has focus belongs to the field, so the size must stay at 50
        // instead of halving again.
        var field = new Node("Field", scene.Loop.Scene.UiRoot).AddComponent<InputField>();
        scene.Loop.Tick(CameraScene.Frame);
        scene.Loop.Input.Focus(field);
        scene.Loop.Input.TypeText("+");
        scene.Loop.Tick(CameraScene.Frame);
        Assert.Equal(50f, scene.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void Cancelled_camera_control_stops_pans_until_the_press_ends()
    {
        using var scene = new CameraScene();
        var swipes = 0;
        scene.Handler.onSwipe += _ => swipes++;
        scene.Press(CameraScene.OverMap);
        // Cancelling blocks the movement only: the swipe event still fires. Control returns by
        // itself on release, which the second drag proves.
        scene.Handler.CancelCamera();
        var before = scene.Camera.Position;
        scene.MoveTo(CameraScene.OverMap + new Vector2(100, 0));
        Assert.Equal(before, scene.Camera.Position);
        Assert.Equal(1, swipes);

        scene.Release();
        Assert.True(scene.Handler.cameraControlEnabled);
        scene.Press(CameraScene.OverMap);
        scene.MoveTo(CameraScene.OverMap + new Vector2(100, 0));
        Assert.NotEqual(before, scene.Camera.Position);
    }

    [Fact]
    public void Panning_from_a_world_button_does_not_click_it()
    {
        using var scene = new CameraScene();
        var place = new Node("Place", scene.Handler.Node);
        place.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 20));
        place.AddComponent<Image>();
        var clicks = 0;
        place.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        scene.Loop.Tick(CameraScene.Frame);

        scene.Press(CameraScene.OverMap);
        scene.MoveTo(CameraScene.OverMap + new Vector2(60, 0));
        // Going back to the start puts the release on the button again, so it is the pan in
        // between, not the end position, that withholds the click.
        scene.MoveTo(CameraScene.OverMap);
        scene.Release();
        Assert.Equal(0, clicks);

        scene.Press(CameraScene.OverMap);
        scene.Release();
        Assert.Equal(1, clicks);
    }
}

public sealed class CameraBoundsTests
{
    [Fact]
    public void A_view_dragged_past_the_edge_is_put_back_on_the_bound()
    {
        using var scene = new CameraScene();
        scene.Handler.useBounds = true;
        // At size 50 the view is 100 high and 177.8 wide. Its right edge is put back to 150 and
        // its lower edge to -150, which leaves the centre near (61.1, -100).
        scene.Camera.Position = new Vector2(400, -400);
        scene.Loop.Tick(CameraScene.Frame);

        var visible = scene.Camera.VisibleRect;
        Assert.Equal(150f, visible.XMax, 2);
        Assert.Equal(-150f, visible.YMin, 2);
    }

    [Fact]
    public void The_view_never_grows_past_the_bounds()
    {
        using var scene = new CameraScene();
        scene.Handler.useBounds = true;
        scene.Handler.boundMinY = -50;
        scene.Handler.boundMaxY = 50;
        scene.Camera.OrthographicSize = 400;
        scene.Loop.Tick(CameraScene.Frame);
        // Height 100 allows 50; width 300 at 16:9 allows 84.375: the height wins.
        Assert.Equal(50f - 0.001f, scene.Camera.OrthographicSize, 3);

        // Now the height of 1000 would allow 500, so the width decides: 84.375, less the same
        // margin of 0.001. The view then fills almost the whole width, which leaves X no place but
        // 0.
        scene.Handler.boundMinY = -500;
        scene.Handler.boundMaxY = 500;
        scene.Camera.OrthographicSize = 400;
        scene.Loop.Tick(CameraScene.Frame);
        Assert.Equal(300f * 1080 / (2 * 1920) - 0.001f, scene.Camera.OrthographicSize, 3);
        Assert.Equal(0f, scene.Camera.Position.X, 3);
    }

    [Fact]
    public void Without_bounds_the_camera_goes_anywhere()
    {
        // useBounds is left at its default, which must be off for the far position to survive the
        // tick.
        using var scene = new CameraScene();
        scene.Camera.Position = new Vector2(4000, 4000);
        scene.Loop.Tick(CameraScene.Frame);
        Assert.Equal(new Vector2(4000, 4000), scene.Camera.Position);
    }
}

public sealed class CameraTouchTests
{
    private static CameraScene TouchScene()
    {
        var scene = new CameraScene();
        // Turns the handler from the pointer to TouchScreen, so that the scripted fingers move the
        // camera.
        scene.Handler.canUseMouse = false;
        return scene;
    }

    [Fact]
    public void One_finger_pans_and_a_short_touch_taps()
    {
        using var scene = TouchScene();
        var at = CameraScene.OverMap;
        scene.Fingers(new Touch(at, Vector2.Zero, TouchPhase.Began));
        Assert.True(scene.Handler.isTouching);
        // Ten pixels already pan the camera and yet stay within the tap limits, so the same touch
        // does both.
        scene.Fingers(new Touch(at + new Vector2(10, 0), new Vector2(10, 0), TouchPhase.Moved));
        Assert.NotEqual(Vector2.Zero, scene.Camera.Position);
        scene.Fingers(new Touch(at + new Vector2(10, 0), Vector2.Zero, TouchPhase.Ended));
        Assert.Single(scene.Taps);
        Assert.False(scene.Handler.isTouching);
    }

    [Fact]
    public void A_touch_starting_on_an_untagged_button_does_not_pan()
    {
        using var scene = TouchScene();
        var at = CameraScene.OverButton;
        scene.Fingers(new Touch(at, Vector2.Zero, TouchPhase.Began));
        scene.Fingers(new Touch(at + new Vector2(50, 0), new Vector2(50, 0), TouchPhase.Moved));
        scene.Fingers(new Touch(at + new Vector2(50, 0), Vector2.Zero, TouchPhase.Ended));
        Assert.Equal(Vector2.Zero, scene.Camera.Position);
        Assert.Empty(scene.Taps);
    }

    [Fact]
    public void Two_fingers_moving_apart_zoom_in_and_lifting_them_ends_the_gesture()
    {
        using var scene = TouchScene();
        var ends = 0;
        scene.Handler.onEndTouch += _ => ends++;
        // The earlier gap follows from position minus movement: 900 and 1100 are 200 apart.
        scene.Fingers(
            new Touch(new Vector2(800, 540), new Vector2(-100, 0), TouchPhase.Moved),
            new Touch(new Vector2(1200, 540), new Vector2(100, 0), TouchPhase.Moved));
        // 200 apart before, 400 now: half the size.
        Assert.Equal(25f, scene.Camera.OrthographicSize, 3);
        Assert.True(scene.Handler.isTouching);

        // One finger has ended, so the pair no longer zooms even though the gap grew from 400 to
        // 500.
        scene.Fingers(
            new Touch(new Vector2(800, 540), Vector2.Zero, TouchPhase.Ended),
            new Touch(new Vector2(1300, 540), new Vector2(100, 0), TouchPhase.Moved));
        Assert.Equal(25f, scene.Camera.OrthographicSize, 3);

        // Cancelled before the last finger leaves, so that the end of the gesture has control to
        // give back. The end event fires once for the whole gesture.
        scene.Handler.CancelCamera();
        scene.Fingers();
        Assert.Equal(1, ends);
        Assert.False(scene.Handler.isTouching);
        Assert.True(scene.Handler.cameraControlEnabled);
    }
}

public sealed class PinchZoomTests
{
    [Fact]
    public void Two_fingers_scale_the_content_between_one_and_two_and_hold_the_scroll_view()
    {
        using var scene = new CameraScene();
        var viewport = new Node("ScrollView", scene.Loop.Scene.UiRoot);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        var zoom = viewport.AddComponent<PinchZoom>();
        zoom.scroll = scroll;
        zoom.item = content;
        scene.Loop.Tick(CameraScene.Frame);

        // Fingers 100 apart grow to 150: +50 × 0.01 = +0.5.
        scene.Fingers(new Touch(new Vector2(0, 0), Vector2.Zero, TouchPhase.Stationary), new Touch(new Vector2(150, 0), new Vector2(50, 0), TouchPhase.Moved));
        Assert.Equal(1.5f, content.LocalScale.X, 3);
        Assert.False(scroll.Enabled);

        // The gap grows by 250, which would add 2.5 to 1.5; the scale is capped at 2.
        scene.Fingers(new Touch(new Vector2(0, 0), Vector2.Zero, TouchPhase.Stationary), new Touch(new Vector2(400, 0), new Vector2(250, 0), TouchPhase.Moved));
        Assert.Equal(2f, content.LocalScale.X, 3);
        Assert.Equal(2f, content.LocalScale.Y, 3);

        // Shrinking the gap from 400 to 10 would take off 3.9, so the lower limit of 1 holds.
        scene.Fingers(new Touch(new Vector2(0, 0), Vector2.Zero, TouchPhase.Stationary), new Touch(new Vector2(10, 0), new Vector2(-390, 0), TouchPhase.Moved));
        Assert.Equal(1f, content.LocalScale.X, 3);
        Assert.Equal(1f, content.LocalScale.Z);

        // Dropping to a single finger is enough to end the pinch and give scrolling back to the
        // view.
        scene.Fingers(new Touch(new Vector2(10, 0), Vector2.Zero, TouchPhase.Stationary));
        Assert.True(scroll.Enabled);
    }
}

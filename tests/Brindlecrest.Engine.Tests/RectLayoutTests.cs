/*
 * Checks UI layout by building nodes under a GameLoop's scene and comparing where they land on
 * screen. Rectangles are set in canvas units with y up from the bottom left, while recorded quads
 * use window pixels with y down from the top. Some tests tick the loop and read the quads its
 * RecordingRenderer received; others ask the scene or node for positions directly. World units
 * enter as well, at 100 canvas pixels each.
 */
using System.Numerics;

namespace Brindlecrest.Engine.Tests;

public class RectLayoutTests
{
    /// <summary>
    /// Draws one frame and finds the node's quad by its tint, so each image in a scene needs its
    /// own colour: Single throws on no match or on two. Calling it again on the same loop relies on
    /// Quads holding just the latest frame.
    /// </summary>
    private static RectF ScreenRectOf(GameLoop loop, Node node)
    {
        loop.Tick(0.016f);
        var renderer = (RecordingRenderer)loop.Renderer;
        var image = node.GetComponent<Image>()!;
        return renderer.Quads.Single(q => q.Tint == image.Color).Bounds;
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas is the window
    /// divided by it. At 1000×1000 that is 0.521, giving a 1920×1920 canvas; at 2560×1080 it is 1,
    /// so the width grows to 2560.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f)]
    [InlineData(1280, 720, 2f / 3f, 1920f)]
    [InlineData(1000, 1000, 1000f / 1920f, 1920f)]
    [InlineData(2560, 1080, 1f, 2560f)]
    public void Canvas_fits_the_reference_and_extends_on_the_long_side(int width, int height, float scale, float canvasWidth)
    {
        var loop = new GameLoop(width: width, height: height);

        Assert.Equal(scale, loop.Scene.UiScale, 4);
        Assert.Equal(canvasWidth, loop.Scene.CanvasSize.X, 2);
        Assert.True(loop.Scene.CanvasSize.X >= 1920 - 0.01f && loop.Scene.CanvasSize.Y >= 1080 - 0.01f);
    }

    [Fact]
    public void Anchored_panels_stick_to_their_edges_at_two_window_sizes()
    {
        var loop = new GameLoop(width: 1920, height: 1080);
        var topBar = new Node("TopBar", loop.Scene.UiRoot);
        topBar.Rect.AnchorMin = new Vector2(0, 1);
        topBar.Rect.AnchorMax = new Vector2(1, 1);
        topBar.Rect.Pivot = new Vector2(0.5f, 1);
        // With anchors stretched from 0 to 1 in x, SizeDelta.X is added to the parent's width:
        // 1920 - 40 = 1880, centred by the pivot to start at 20.
        topBar.Rect.SizeDelta = new Vector2(-40, 100);
        topBar.AddComponent<Image>().Color = Color.Red;
        var corner = new Node("Corner", loop.Scene.UiRoot);
        corner.Rect.Place(new Vector2(1, 0), new Vector2(200, 100), new Vector2(-10, 10));
        corner.AddComponent<Image>().Color = Color.Blue;

        Assert.Equal(new RectF(20, 0, 1880, 100), ScreenRectOf(loop, topBar));
        // The offset (-10, 10) pulls the panel in from the bottom-right corner: x is 1920 - 10 -
        // 200 = 1710, and y from the top is 1080 - 10 - 100 = 970.
        Assert.Equal(new RectF(1710, 970, 200, 100), ScreenRectOf(loop, corner));

        // 4:3 at half height: scale 0.5 by height is too wide, so the width decides and the canvas grows taller.
        loop.Resize(1024, 768);
        // Width gives 0.533 and height 0.711; the smaller wins, and all reference lengths shrink
        // by it.
        var s = 1024f / 1920f;
        var bar = ScreenRectOf(loop, topBar);
        Assert.Equal(20 * s, bar.X, 3);
        Assert.Equal(0, bar.Y, 3);
        Assert.Equal(1024 - 40 * s, bar.Width, 3);
        Assert.Equal(100 * s, bar.Height, 3);
        var c = ScreenRectOf(loop, corner);
        Assert.Equal(1024 - 210 * s, c.X, 3);
        Assert.Equal(768 - 110 * s, c.Y, 3);
    }

    [Fact]
    public void Local_and_world_positions_convert_both_ways()
    {
        var loop = new GameLoop();
        var panel = new Node("Panel", loop.Scene.UiRoot);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var child = new Node("Child", panel);
        child.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(100, 0));

        // The UI root is 1920 x 1080 reference pixels with its origin bottom-left; 100 pixels are one world unit.
        Assert.Equal(new Vector2(10.6f, 5.4f), new Vector2(child.Position.X, child.Position.Y), new Vector2EqualityComparer());

        // World (9.6, 7.4) is canvas (960, 740), which is 200 above the panel's centre at (960,
        // 540).
        child.Position = new Vector3(9.6f, 7.4f, 0);
        Assert.Equal(new Vector2(0, 200), child.Rect.AnchoredPosition, new Vector2EqualityComparer());
        Assert.Equal(new Vector2(0, 200), new Vector2(child.LocalPosition.X, child.LocalPosition.Y), new Vector2EqualityComparer());
    }

    [Fact]
    public void Positions_carry_between_the_map_and_the_ui_through_the_screen()
    {
        var loop = new GameLoop(width: 1280, height: 720);
        loop.Scene.Camera.Position = new Vector2(10, 0);
        var city = new Node("City", loop.Scene.WorldRoot) { LocalPosition = new Vector3(12, 1, 0) };
        var piece = new Node("Piece", loop.Scene.UiRoot);
        piece.Rect.SizeDelta = new Vector2(10, 10);

        // The city's world position goes through the camera to the screen and from there into UI
        // units, so the piece must appear over the city although the two trees use different
        // spaces.
        piece.Position = loop.Scene.PositionForTree(city, piece);

        var onScreen = loop.Scene.LocalToScreenPoint(piece, Vector2.Zero);
        Assert.Equal(loop.Scene.Camera.WorldToScreen(new Vector2(12, 1)), onScreen, new Vector2EqualityComparer());
        // Within one tree the position comes back unchanged.
        Assert.Equal(city.Position, loop.Scene.PositionForTree(city, city));
    }

    private sealed class Vector2EqualityComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Rotated_and_mirrored_quads_keep_their_pivot_on_screen()
    {
        var loop = new GameLoop();
        var car = new Node("Car", loop.Scene.UiRoot) { LocalRotation = 90, LocalScale = new Vector3(-1, 1, 1) };
        car.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        car.AddComponent<Image>();
        loop.Tick(0.016f);

        var quad = ((RecordingRenderer)loop.Renderer).Quads.Single();
        Assert.Equal(new Vector2(960, 540), new Vector2(quad.Dest.X, quad.Dest.Y));
        Assert.True(quad.FlipX);
        // A quarter turn swaps the sides of the 200×100 rectangle in its screen bounds.
        Assert.Equal(100, quad.Bounds.Width, 2);
        Assert.Equal(200, quad.Bounds.Height, 2);
    }
}

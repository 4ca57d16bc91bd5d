using System.Numerics;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The Raylib renderer in a real window, checked pixel by pixel: clips, nine-slice panels, model views.</summary>
[Collection(nameof(RendererTests))]
[CollectionDefinition(nameof(RendererTests), DisableParallelization = true)]
public sealed class RendererTests
{
    private static readonly Color Background = Color.FromBytes(20, 40, 60);

    /// <summary>
    /// A frame whose first draw replaces every pixel leaves out the clear, and large opaque draws leave out blending;
    /// anywhere else the frame before, or what is under a picture, must show. Each step is drawn after one that left
    /// other pixels at the probed point.
    /// </summary>
    [Fact]
    public void Clearing_and_blending_are_left_out_only_under_draws_that_replace_every_pixel()
    {
        var loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight) { ClearColor = Background };
        var resources = new ResourceLibrary(AssetLocator.Find());
        using var window = new RaylibWindow(loop, resources) { PauseInBackground = false, ReadRealInput = false };
        loop.Scene.SetReferenceResolution(new Vector2(1280, 720));
        var ui = loop.Scene.UiRoot;

        Node Block(string name, Color colour, Vector2 size, Node? parent = null)
        {
            var node = new Node(name, parent ?? ui);
            node.Rect.Place(new Vector2(0, 1), size);
            node.AddComponent<Image>().Color = colour;
            return node;
        }
        var opaque = Block("Opaque", Color.Red, new Vector2(1280, 720));
        var translucent = Block("Translucent", Color.Red with { A = 128 / 255f }, new Vector2(1280, 720));
        var half = Block("Half", Color.Red, new Vector2(640, 720));
        var clipped = new Node("Clip", ui);
        clipped.Rect.Place(new Vector2(0, 1), new Vector2(640, 720));
        clipped.AddComponent<RectMask>();
        Block("Inside", Color.Red, new Vector2(1280, 720), clipped);
        // Over the whole screen, with the picture's transparent corners.
        var panel = new Node("Panel", ui);
        panel.Rect.Place(new Vector2(0, 1), new Vector2(1280, 720));
        panel.AddComponent<Image>().Picture = resources.Picture("UI/panel");
        // Under the map, red past the screen's edges.
        var sea = new Node("Sea", loop.Scene.WorldRoot);
        sea.Rect.SizeDelta = new Vector2(1000, 1000);
        sea.AddComponent<Image>().Color = Color.Red;
        // The map's own sea strip, a large picture too, stretched under it.
        var strip = new Node("Strip", loop.Scene.WorldRoot);
        strip.Rect.SizeDelta = new Vector2(200, 40);
        strip.AddComponent<Image>().Picture = resources.Picture("Map/sea");
        // A text under the map: a kept frame cannot take it in, and is drawn over it.
        var label = new Node("Label", loop.Scene.WorldRoot);
        label.Rect.SizeDelta = new Vector2(4, 1);
        var text = label.AddComponent<Text>();
        text.Value = "Sea";
        text.FontSize = 0.5f;
        text.Font = resources.Font;
        // The map, narrower than the screen: at rest its kept frame holds the background beside it, or nothing
        // when something was drawn before it.
        var map = new Node("Map", loop.Scene.WorldRoot);
        var picture = map.AddComponent<Image>();
        picture.Picture = resources.Picture("Map/usa");
        map.Rect.SizeDelta = new Vector2(picture.Picture.Width, picture.Picture.Height) / 100f;
        loop.Scene.Camera.OrthographicSize = map.Rect.SizeDelta.Y / 2;
        Node[] all = [opaque, translucent, half, clipped, panel, sea, strip, label, map];

        var blend = Color.FromBytes(138, 20, 30);
        // Null: anything but the background (the map's own pixels).
        (string Step, Node[] Shown, int Frames, int X, int Y, Color? Expected)[] steps =
        [
            ("opaque over all", [opaque], 2, 960, 360, Color.Red),
            ("translucent over all", [translucent], 2, 960, 360, blend),
            ("opaque over all", [opaque], 2, 960, 360, Color.Red),
            ("opaque over the left half", [half], 2, 960, 360, Background),
            ("opaque over all", [opaque], 2, 960, 360, Color.Red),
            ("opaque over all, clipped to the left half", [clipped], 2, 960, 360, Background),
            ("a picture with transparent corners over red", [opaque, panel], 2, 2, 2, Color.Red),
            ("opaque over all", [opaque], 2, 10, 360, Color.Red),
            ("the map at rest over red", [sea, map], 4, 10, 360, Color.Red),
            ("the map at rest", [map], 4, 10, 360, Background),
            ("the map at rest", [map], 1, 200, 360, null),
        ];
        foreach (var (step, shown, frames, x, y, expected) in steps)
        {
            foreach (var node in all)
                node.SetActive(shown.Contains(node));
            for (var i = 0; i < frames; i++)
                window.RunFrame();
            var pixel = Screenshot(window, x, y);
            if (expected is { } colour)
                Assert.True(Near(colour, pixel), $"{step}: ({x}, {y}) is {pixel}, not {colour}");
            else
                Assert.NotEqual(Background, pixel);
        }

        // The frame the map moves in after resting draws it directly, no longer over all the screen: it clears.
        map.Rect.AnchoredPosition = new Vector2(8, 0);
        (int X, int Y)[] probes = [(200, 360), (400, 120), (700, 650), (1000, 200), (10, 360)];
        var direct = Screenshot(window, probes);
        Assert.Equal(Background, direct[0]);
        // At rest again, the kept frame shows the map as drawn directly: the right way up, not a mirror image, whether
        // it is copied over the whole screen alone, with the red sea or the sea strip taken in, or drawn over a text.
        for (var over = 0; over < 4; over++)
        {
            sea.SetActive(over == 1);
            label.SetActive(over == 2);
            strip.SetActive(over == 3);
            map.Rect.AnchoredPosition = new Vector2(over * 4, 0);
            direct = Screenshot(window, probes);
            for (var i = 0; i < 3; i++)
                window.RunFrame();
            var kept = Screenshot(window, probes);
            for (var i = 1; i < probes.Length; i++)
                Assert.True(Near(direct[i], kept[i]), $"the kept map frame at {probes[i]} is {kept[i]}, drawn directly {direct[i]}");
        }

        // The sea taken into the kept frame changes colour while the map rests: the next frame shows the new one.
        sea.SetActive(true);
        label.SetActive(false);
        strip.SetActive(false);
        for (var i = 0; i < 4; i++)
            window.RunFrame();
        sea.GetComponent<Image>()!.Color = Color.Blue;
        Assert.True(Near(Color.Blue, Screenshot(window, 10, 360)), "the kept frame still shows the sea's old colour");
    }

    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R8 - b.R8) <= 3 && Math.Abs(a.G8 - b.G8) <= 3 && Math.Abs(a.B8 - b.B8) <= 3;

    // The pixel of the next frame at (x, y), from its screenshot.
    private static Color Screenshot(RaylibWindow window, int x, int y) => Screenshot(window, [(x, y)])[0];

    private static Color[] Screenshot(RaylibWindow window, (int X, int Y)[] points)
    {
        var file = Path.Combine(DesktopProcess.ArtifactsDir, "renderer-clear.png");
        string? error = "not saved";
        window.RequestScreenshot(file, e => error = e);
        window.RunFrame();
        Assert.Null(error);
        var image = Rl.LoadImage(file);
        var colours = points.Select(p => Rl.GetImageColor(image, p.X, p.Y)).Select(c => Color.FromBytes(c.R, c.G, c.B, c.A)).ToArray();
        Rl.UnloadImage(image);
        return colours;
    }

    [Fact]
    public unsafe void A_frame_draws_clipped_quads_sliced_pictures_and_a_model_in_an_image()
    {
        var loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight) { ClearColor = Background };
        var resources = new ResourceLibrary(AssetLocator.Find());
        using var window = new RaylibWindow(loop, resources);
        loop.Scene.SetReferenceResolution(new Vector2(1280, 720));
        var ui = loop.Scene.UiRoot;

        // A red block half outside a 200×200 clip at the top-left.
        var clip = new Node("Clip", ui);
        clip.Rect.Place(new Vector2(0, 1), new Vector2(200, 200));
        clip.AddComponent<RectMask>();
        var block = new Node("Block", clip);
        block.Rect.Place(new Vector2(0, 1), new Vector2(400, 100));
        block.AddComponent<Image>().Color = Color.Red;

        // A sliced panel far wider than its picture: corners stay round, the middle is the panel's fill.
        var panel = new Node("Panel", ui);
        panel.Rect.Place(new Vector2(0, 0), new Vector2(600, 200), new Vector2(20, 20));
        panel.AddComponent<Image>().Picture = resources.Picture("UI/panel");
        panel.GetComponent<Image>()!.Type = ImageType.Sliced;

        // The pickup on a turntable, in a 300×300 image at the right.
        var car = new Node("Car", ui);
        car.Rect.Place(new Vector2(1, 0.5f), new Vector2(300, 300), new Vector2(-20, 0));
        car.AddComponent<Image>();
        var view = car.AddComponent<ModelView>();
        view.Model = resources.Model("Cars/Model/pickup");
        view.Yaw = 30;

        var file = Path.Combine(DesktopProcess.ArtifactsDir, "renderer.png");
        string? error = "not saved";
        for (var i = 0; i < 3; i++)
            window.RunFrame();
        window.RequestScreenshot(file, e => error = e);
        window.RunFrame();
        Assert.Null(error);

        var image = Rl.LoadImage(file);
        Color Pixel(int x, int y)
        {
            var c = Rl.GetImageColor(image, x, y);
            return Color.FromBytes(c.R, c.G, c.B, c.A);
        }
        try
        {
            Assert.Equal(Color.Red, Pixel(100, 50));
            Assert.Equal(Background, Pixel(300, 50)); // past the clip's right edge
            Assert.Equal(Background, Pixel(100, 150)); // below the block
            Assert.Equal(Background, Pixel(21, 720 - 21)); // the panel's rounded corner leaves its very corner empty
            Assert.NotEqual(Background, Pixel(320, 720 - 120)); // the stretched middle is filled
            var carPixels = 0;
            for (var y = 220; y < 500; y += 4)
                for (var x = 970; x < 1250; x += 4)
                    carPixels += Pixel(x, y) == Background ? 0 : 1;
            Assert.True(carPixels > 200, $"only {carPixels} sampled pixels of the car view differ from the background");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}

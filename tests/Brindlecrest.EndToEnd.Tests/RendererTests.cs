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

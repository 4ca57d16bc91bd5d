/*
 * Checks that a ModelView hands the picture it renders into to the Image on the same node. Both
 * tests build nodes under the UI root of a fresh GameLoop and compare the two components once a
 * Tick has run. Cloning has to copy the settings and still give the copy a picture of its own.
 */
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine.Tests.Resources;

public class ModelViewTests
{
    [Fact]
    public void The_image_shows_the_render_picture_even_when_added_later_and_resized()
    {
        var loop = new GameLoop();
        var node = new Node("Turntable", loop.Scene.UiRoot);
        var view = node.AddComponent<ModelView>();
        view.TextureWidth = 320;
        view.TextureHeight = 200;
        var image = node.AddComponent<Image>();
        loop.Tick(0.016f);

        Assert.Same(view.Picture, image.Picture);
        Assert.Equal((320, 200, true), (image.Picture!.Width, image.Picture.Height, image.Picture.FlipVertical));

        // The Image must show the new width after one more frame, without being assigned again.
        view.TextureWidth = 640;
        loop.Tick(0.016f);
        Assert.Equal(640, image.Picture!.Width);
    }

    [Fact]
    public void A_clone_renders_into_its_own_picture()
    {
        var loop = new GameLoop();
        var template = new Node("Car", loop.Scene.UiRoot);
        template.AddComponent<Image>();
        template.AddComponent<ModelView>().Yaw = 45;
        loop.Tick(0.016f);

        var copy = Node.Clone(template, loop.Scene.UiRoot);
        loop.Tick(0.016f);

        var original = template.GetComponent<ModelView>()!;
        var cloned = copy.GetComponent<ModelView>()!;
        Assert.Equal(45, cloned.Yaw);
        // Yaw is copied as a value, but a shared picture would tie both nodes to one rendering.
        Assert.NotSame(original.Picture, cloned.Picture);
        Assert.Same(cloned.Picture, copy.GetComponent<Image>()!.Picture);
    }
}

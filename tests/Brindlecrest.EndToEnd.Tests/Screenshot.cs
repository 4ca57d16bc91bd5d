using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>Reads a saved PNG's pixels (no window needed) to tell a real picture from a blank one.</summary>
internal static class Screenshot
{
    public static unsafe (int Width, int Height, int DistinctColours) Inspect(string file)
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = Rl.LoadImage(file);
        Assert.True(image.Width > 0, $"{file} is not a readable PNG");
        var pixels = Rl.LoadImageColors(image);
        var colours = new HashSet<uint>();
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            var c = pixels[i];
            colours.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
        }
        Rl.UnloadImageColors(pixels);
        Rl.UnloadImage(image);
        return (image.Width, image.Height, colours.Count);
    }
}

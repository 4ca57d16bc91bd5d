using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// Shows a screenshot as a player without green-sensitive cones sees it: the Machado, Oliveira and Fernandes (2009)
/// deuteranopia matrix at full severity, applied to linear RGB. What differs only in red against green looks the same.
/// </summary>
internal static class Deuteranopia
{
    private static readonly float[,] Matrix =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    /// <summary>The colour a deuteranope sees for an sRGB colour.</summary>
    public static (byte R, byte G, byte B) See(byte r, byte g, byte b)
    {
        Span<float> linear = [ToLinear(r), ToLinear(g), ToLinear(b)];
        Span<byte> seen = stackalloc byte[3];
        for (var row = 0; row < 3; row++)
            seen[row] = ToSrgb(Matrix[row, 0] * linear[0] + Matrix[row, 1] * linear[1] + Matrix[row, 2] * linear[2]);
        return (seen[0], seen[1], seen[2]);
    }

    /// <summary>Writes <paramref name="output"/>: the PNG <paramref name="input"/> as a deuteranope sees it.</summary>
    public static unsafe void Simulate(string input, string output)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Rl.LoadImage(input);
        Assert.True(image.Width > 0, $"{input} is not a readable PNG");
        try
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 0; i < pixels.Length; i += 4)
                (pixels[i], pixels[i + 1], pixels[i + 2]) = See(pixels[i], pixels[i + 1], pixels[i + 2]);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            Assert.True(Rl.ExportImage(image, output), $"{output} could not be written");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static float ToLinear(byte channel)
    {
        var c = channel / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static byte ToSrgb(float linear)
    {
        var c = Math.Clamp(linear, 0f, 1f);
        var s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
        return (byte)MathF.Round(s * 255f);
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Mipmap levels made on the CPU, each pixel the rounded mean of the 2×2 block above it, as the driver would make
/// them. Software OpenGL compiles a shader the first time it makes mipmaps of each kind of texture, which took 80 ms
/// a time in the first frame; here they cost a fraction of a millisecond per picture and can be made on worker threads.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>
    /// A copy of <paramref name="image"/> (8 bits a channel, 1 to 4 channels) with all its levels down to 1×1, in
    /// memory of the caller's to free with <see cref="Free"/>; null for formats it does not know.
    /// </summary>
    public static Raylib_cs.Image? Build(Raylib_cs.Image image)
    {
        var channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Data == null || image.Width <= 0 || image.Height <= 0)
            return null;
        int levels = 1, total = 0;
        for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += w * h * channels;
            if (w == 1 && h == 1)
                break;
        }
        var data = (byte*)NativeHeap.AllocLarge((long)total);
        Buffer.MemoryCopy(image.Data, data, total, image.Width * image.Height * channels);
        var level = data;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            var next = level + w * h * channels;
            Halve(level, w, h, channels, next);
            level = next;
        }
        return new Raylib_cs.Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    public static void Free(Raylib_cs.Image image) => NativeHeap.FreeLarge(image.Data);

    /// <summary>A texture with mipmaps and trilinear filtering from a decoded image; the image stays the caller's.</summary>
    public static Texture2D Upload(Raylib_cs.Image image)
    {
        if (Build(image) is not { } chain)
        {
            // A format without a CPU path here: the driver makes the levels.
            var plain = Rl.LoadTextureFromImage(image);
            if (Rl.IsTextureValid(plain))
            {
                Rl.GenTextureMipmaps(ref plain);
                Rl.SetTextureFilter(plain, TextureFilter.Trilinear);
            }
            return plain;
        }
        var texture = Rl.LoadTextureFromImage(chain);
        Free(chain);
        NativeHeap.TrimSoon();
        if (Rl.IsTextureValid(texture))
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Writes the half-size level of <paramref name="src"/> (odd last rows and columns are dropped) to <paramref name="dst"/>.</summary>
    public static void Halve(byte* src, int width, int height, int channels, byte* dst)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        var rows = Math.Min(2, height);
        var cols = Math.Min(2, width);
        for (var y = 0; y < h; y++)
        {
            var a = src + (long)Math.Min(2 * y, height - 1) * width * channels;
            var b = src + (long)Math.Min(2 * y + rows - 1, height - 1) * width * channels;
            var row = dst + (long)y * w * channels;
            for (var x = 0; x < w; x++)
            {
                var x0 = 2 * x * channels;
                var x1 = (2 * x + cols - 1) * channels;
                for (var c = 0; c < channels; c++)
                    row[x * channels + c] = (byte)((a[x0 + c] + a[x1 + c] + b[x0 + c] + b[x1 + c] + 2) >> 2);
            }
        }
    }
}

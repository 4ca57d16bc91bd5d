/*
 * Runs MipChain.Build on small images made in memory. The first test checks the level count, that
 * level 0 equals the input, and the first byte of level 1, using Total to size a span over levels
 * stored end to end. The chain is native memory that the caller hands back through MipChain.Free.
 * The second test expects null for a compressed format, so callers must handle a missing chain.
 */
using System.Runtime.InteropServices;
using Brindlecrest.Engine.Raylib;
using Raylib_cs;

namespace Brindlecrest.Engine.Tests.Raylib;

/// <summary>CPU-made mipmaps: every level down to 1×1, each pixel the rounded mean of the block above it.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(4, 4, 1, 3)]    // 4×4, 2×2, 1×1
    [InlineData(5, 3, 2, 3)]    // 5×3, 2×1, 1×1: odd rows and columns dropped
    [InlineData(1, 8, 4, 4)]    // a column: 1×8, 1×4, 1×2, 1×1
    [InlineData(3, 3, 3, 2)]
    public unsafe void Builds_every_level(int width, int height, int channels, int levels)
    {
        var format = channels switch
        {
            1 => PixelFormat.UncompressedGrayscale,
            2 => PixelFormat.UncompressedGrayAlpha,
            3 => PixelFormat.UncompressedR8G8B8,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        var pixels = new byte[width * height * channels];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(i * 37 % 251);
        fixed (byte* data = pixels)
        {
            var chain = MipChain.Build(new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format })!.Value;
            try
            {
                Assert.Equal(levels, chain.Mipmaps);
                var all = new ReadOnlySpan<byte>(chain.Data, Total(width, height, channels, levels));
                Assert.True(all[..pixels.Length].SequenceEqual(pixels));
                // The first pixel of level 1: the mean of the level-0 block at the corner (one column or row when thin).
                var x1 = Math.Min(1, width - 1) * channels;
                var y1 = Math.Min(1, height - 1) * width * channels;
                // Adding 2 before dividing by 4 rounds the mean. For the 4×4 gray case the bytes
                // are 0, 37, 148 and 185: 372 / 4 = 93, where plain division would give 92. When
                // the image is one pixel wide, x1 is 0 and the same column counts twice.
                var expected = (pixels[0] + pixels[x1] + pixels[y1] + pixels[y1 + x1] + 2) / 4;
                Assert.Equal(expected, all[pixels.Length]);
            }
            finally
            {
                MipChain.Free(chain);
            }
        }
    }

    private static int Total(int w, int h, int channels, int levels)
    {
        var total = 0;
        // Sides halve rounding down but stop at 1. For 5×3 with 2 channels: 30 + 4 + 2 = 36 bytes.
        for (var i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        return total;
    }

    [Fact]
    public unsafe void A_compressed_format_is_left_to_the_driver()
    {
        var block = Marshal.AllocHGlobal(16);
        try
        {
            Assert.Null(MipChain.Build(new Raylib_cs.Image { Data = (void*)block, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.CompressedDxt1Rgb }));
        }
        finally
        {
            Marshal.FreeHGlobal(block);
        }
    }
}

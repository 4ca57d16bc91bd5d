using Raylib_cs;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Packs a face's glyphs into one sheet just tall enough to hold them. Raylib's own atlas is a power of two sized for
/// half again the glyphs' area: at 72 pixels our faces took 2048×1024 each, three times what the glyphs cover, and
/// with mipmaps that was 11 MB of texture for two faces.
/// </summary>
internal static class GlyphSheet
{
    public const int Width = 1024;

    /// <summary>
    /// Where each box goes on a sheet <see cref="Width"/> wide: in shelves, tallest first, with <paramref name="padding"/>
    /// empty pixels on every side of each box (what Raylib reads around a glyph when drawing it); and the sheet's height.
    /// </summary>
    public static (Rectangle[] Places, int Height) Pack(IReadOnlyList<(int Width, int Height)> boxes, int padding)
    {
        var places = new Rectangle[boxes.Count];
        var order = Enumerable.Range(0, boxes.Count).OrderByDescending(i => boxes[i].Height).ThenBy(i => i);
        int x = 0, shelf = 0, shelfHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = boxes[i];
            if (w + 2 * padding > Width)
                throw new ArgumentException($"A box {w} pixels wide does not fit a sheet {Width} wide.");
            if (x + w + 2 * padding > Width)
            {
                shelf += shelfHeight;
                x = shelfHeight = 0;
            }
            places[i] = new Rectangle(x + padding, shelf + padding, w, h);
            x += w + 2 * padding;
            shelfHeight = Math.Max(shelfHeight, h + 2 * padding);
        }
        return (places, Math.Max(1, shelf + shelfHeight));
    }

    /// <summary>
    /// The sheet of <paramref name="count"/> glyphs (their images grayscale, as Raylib loads them) as gray-and-alpha
    /// pixels, white with the glyph's coverage as alpha, as Raylib's atlas has them, in memory from
    /// <see cref="NativeHeap.AllocLarge"/>; and each glyph's place on it.
    /// </summary>
    public static unsafe (Raylib_cs.Image Sheet, Rectangle[] Places) Build(GlyphInfo* glyphs, int count, int padding)
    {
        var boxes = new (int, int)[count];
        for (var i = 0; i < count; i++)
            boxes[i] = (Math.Max(0, glyphs[i].Image.Width), Math.Max(0, glyphs[i].Image.Height));
        var (places, height) = Pack(boxes, padding);
        var size = (long)Width * height * 2;
        var pixels = NativeHeap.AllocLarge(size);
        var sheet = new Span<byte>(pixels, (int)size);
        // White everywhere, no coverage (gray first, alpha second): the padding and gaps draw as nothing.
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(sheet).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null)
                continue;
            var source = (byte*)image.Data;
            int left = (int)places[i].X, top = (int)places[i].Y;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                    sheet[((top + y) * Width + left + x) * 2 + 1] = source[y * image.Width + x];
            }
        }
        var result = new Raylib_cs.Image { Data = pixels, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        return (result, places);
    }
}

/*
 * Checks glyph packing at two levels. The box tests hand bare sizes to GlyphSheet.Pack and examine
 * the places and sheet height it returns, so they need no font. The font test has Raylib rasterise
 * the game's codepoints, lets GlyphSheet.Build pack and draw them, then compares the sheet with
 * the source glyphs byte by byte. That test works on native memory, which its finally block
 * releases even when an assertion fails.
 */
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Tests.Raylib;

public class GlyphSheetTests
{
    /// <summary>
    /// Sizes exclude padding. In the second case each wide box takes Width / 2 - 8 plus 4 on both
    /// sides, exactly Width / 2, so two fill a shelf and the 1×1 box has to start another. The
    /// third mixes widths 5 to 64 with heights 10 to 71.
    /// </summary>
    public static TheoryData<(int, int)[]> Boxes => new()
    {
        new[] { (10, 20), (30, 5), (0, 0), (7, 20) },
        // A shelf that fills to the last pixel, then one that overflows onto the next.
        new[] { (GlyphSheet.Width / 2 - 8, 40), (GlyphSheet.Width / 2 - 8, 30), (1, 1) },
        Enumerable.Range(0, 300).Select(i => (5 + i * 7 % 60, 10 + i * 13 % 62)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Packed_boxes_keep_their_size_and_their_padding_apart_inside_the_sheet((int, int)[] boxes)
    {
        const int padding = 4;
        var (places, height) = GlyphSheet.Pack(boxes, padding);

        // Places hold the bare box, so each is grown by its padding here; testing the grown boxes
        // means neighbours may not share padding.
        var padded = places.Select(p => new Rectangle(p.X - padding, p.Y - padding, p.Width + 2 * padding, p.Height + 2 * padding)).ToArray();
        for (var i = 0; i < boxes.Length; i++)
        {
            Assert.Equal(boxes[i], ((int)places[i].Width, (int)places[i].Height));
            Assert.True(padded[i].X >= 0 && padded[i].Y >= 0 && padded[i].X + padded[i].Width <= GlyphSheet.Width
                && padded[i].Y + padded[i].Height <= height, $"box {i} at {places[i]} leaves a sheet {height} high");
            for (var j = 0; j < i; j++)
            {
                // Strict comparisons let padded boxes touch edge to edge without counting as
                // overlapping.
                var overlap = padded[i].X < padded[j].X + padded[j].Width && padded[j].X < padded[i].X + padded[i].Width
                    && padded[i].Y < padded[j].Y + padded[j].Height && padded[j].Y < padded[i].Y + padded[i].Height;
                // A box of zero width, such as (0, 0) in the first case, has nothing to draw and
                // may lie over others.
                Assert.False(overlap && boxes[i].Item1 > 0 && boxes[j].Item1 > 0, $"boxes {j} and {i} overlap");
            }
        }
    }

    /// <summary>
    /// Width - 7 plus 4 on both sides is Width + 1, one pixel too many.
    /// </summary>
    [Fact]
    public void A_box_wider_than_the_sheet_is_refused() =>
        Assert.Throws<ArgumentException>(() => GlyphSheet.Pack([(GlyphSheet.Width - 7, 10)], 4));

    /// <summary>Each face's sheet, built as the game builds it, holds every glyph the game loads, Polish letters included, with clear padding around.</summary>
    [Theory]
    [InlineData("Quicksand-Medium.ttf")]
    [InlineData("Quicksand-Bold.ttf")]
    public unsafe void The_sheet_holds_every_loaded_glyph_pixel_for_pixel(string face)
    {
        var data = File.ReadAllBytes(Path.Combine(AssetLocator.Find()!, "fonts", face));
        var codepoints = RaylibFonts.Codepoints();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(bytes, data.Length, RaylibFonts.BaseSize, cps, codepoints.Length, FontType.Default);
        var (sheet, places) = GlyphSheet.Build(glyphs, codepoints.Length, RaylibFonts.Padding);
        try
        {
            var pixels = (byte*)sheet.Data;
            // Two bytes a pixel, gray then alpha, hence the + 1; the glyph's coverage is expected
            // in alpha.
            byte Alpha(int x, int y) => pixels[(y * sheet.Width + x) * 2 + 1];
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, sheet.Format);
            // Far smaller than Raylib's 2048×1024 for these faces.
            Assert.InRange(sheet.Height, RaylibFonts.BaseSize, 1024);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var image = glyphs[i].Image;
                var glyph = (byte*)image.Data;
                int left = (int)places[i].X, top = (int)places[i].Y, padding = RaylibFonts.Padding;
                // Starting at -padding takes in the ring around the glyph, where alpha must be 0.
                for (var y = -padding; y < image.Height + padding; y++)
                {
                    for (var x = -padding; x < image.Width + padding; x++)
                    {
                        var inside = x >= 0 && y >= 0 && x < image.Width && y < image.Height;
                        var expected = inside ? glyph[y * image.Width + x] : (byte)0;
                        if (Alpha(left + x, top + y) != expected)
                            Assert.Fail($"{char.ConvertFromUtf32(codepoints[i])} differs at ({x}, {y}) in {face}");
                    }
                }
                // Gray stays 255 whatever the alpha, so the shape lives in alpha alone.
                Assert.Equal(255, pixels[(top * sheet.Width + left) * 2]);
            }
        }
        finally
        {
            NativeHeap.FreeLarge(sheet.Data);
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}

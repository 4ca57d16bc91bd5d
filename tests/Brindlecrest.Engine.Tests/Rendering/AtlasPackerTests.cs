/*
 * Tests the two halves of atlas building: AtlasPacker.Pack, which assigns each picture a page and
 * a position, and PictureAtlas.Compose, which copies pixels to such a position and fills the
 * padding around them. Slots come back in the order of the sizes and point at the picture itself,
 * not at its padded cell, so the Cell helper steps back by Pad. The last test joins both halves
 * with MipChain to show that the padding is wide enough for the mip levels in use.
 */
using Brindlecrest.Engine.Raylib;
using Raylib_cs;

namespace Brindlecrest.Engine.Tests.Rendering;

/// <summary>Atlas pages: pictures apart with their padding, on aligned cells, and read back as they were.</summary>
public class AtlasPackerTests
{
    private const int Pad = AtlasPacker.Pad;

    public static TheoryData<string, (int W, int H)[]> Batches => new()
    {
        { "one small picture", [(5, 5)] },
        { "odd sizes of every shape", [(24, 64), (168, 84), (1, 1), (56, 56), (160, 36), (112, 60), (7, 200), (96, 96)] },
        { "more 256s than one page holds, and icons", [.. Enumerable.Repeat((256, 256), 60), .. Enumerable.Repeat((96, 96), 30), (24, 96)] },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void Cells_stay_apart_on_aligned_places_within_their_page(string why, (int W, int H)[] sizes)
    {
        // Sizes are the bare pictures; Pack adds the padding itself.
        var layout = AtlasPacker.Pack(sizes, PictureAtlas.PageSize);

        Assert.Equal(sizes.Length, layout.Slots.Count);
        var cells = sizes.Select((s, i) => (layout.Slots[i].Page, Rect: Cell(layout.Slots[i], s))).ToArray();
        foreach (var (width, height) in layout.Pages)
        {
            Assert.True(width % Pad == 0 && height % Pad == 0 && width <= PictureAtlas.PageSize && height <= PictureAtlas.PageSize, why);
        }
        for (var i = 0; i < cells.Length; i++)
        {
            var (page, rect) = cells[i];
            var (width, height) = layout.Pages[page];
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"{why}: picture {i} leaves its page");
            Assert.True(layout.Slots[i].X % Pad == 0 && layout.Slots[i].Y % Pad == 0, $"{why}: picture {i} is not aligned");
            // Cells on different pages may share coordinates, so a pair clashes only when the page
            // matches too.
            for (var j = 0; j < i; j++)
                Assert.False(cells[j].Page == page && cells[j].Rect.Overlaps(rect), $"{why}: pictures {j} and {i} overlap");
        }
    }

    [Fact]
    public void A_full_page_starts_another_sized_to_what_is_left()
    {
        // 24×24 pictures take 40×40 cells: nine to a 128 page, the tenth alone on a second.
        var layout = AtlasPacker.Pack(Enumerable.Repeat((24, 24), 10).ToArray(), 128);

        // Three 40-pixel cells fit in 128 and end at 120, so the page is trimmed to 120×120
        // instead of keeping the full size.
        Assert.Equal([(120, 120), (40, 40)], layout.Pages);
        Assert.Equal(9, layout.Slots.Count(s => s.Page == 0));
        // With padding on both sides, 121 becomes more than 128, so no page could ever hold it.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([(121, 8)], 128));
    }

    [Fact]
    public void A_composed_picture_reads_back_and_its_padding_repeats_its_edges()
    {
        const int pageWidth = 40, pageHeight = 40, w = 3, h = 2;
        // The 24 bytes run from 1 to 254 in steps of 11 without wrapping. All differ and none
        // equals the 0xAB filler, so a misplaced or unwritten pixel shows.
        var picture = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 11 + 1)).ToArray();
        var page = Enumerable.Repeat((byte)0xAB, pageWidth * pageHeight * 4).ToArray();

        // The position given is the picture's top-left pixel, (16, 8); its cell therefore begins
        // at (8, 0).
        PictureAtlas.Compose(page, pageWidth, picture, w, h, Pad + 8, Pad);

        var cell = new RectF(8, 0, AtlasPacker.Cell(w), AtlasPacker.Cell(h));
        for (var y = 0; y < pageHeight; y++)
        {
            for (var x = 0; x < pageWidth; x++)
            {
                var at = page.AsSpan((y * pageWidth + x) * 4, 4);
                // Testing the pixel's centre avoids any doubt about which side of the cell's edge
                // it belongs to.
                if (!cell.Contains(new System.Numerics.Vector2(x + 0.5f, y + 0.5f)))
                {
                    Assert.True(at.IndexOfAnyExcept((byte)0xAB) < 0, $"({x}, {y}) outside the cell was written");
                    continue;
                }
                // Clamping maps padding to the nearest picture pixel: x = 8 gives -8, so column 0,
                // and x = 20 gives 4, so column 2.
                int px = Math.Clamp(x - 16, 0, w - 1), py = Math.Clamp(y - Pad, 0, h - 1);
                Assert.True(at.SequenceEqual(picture.AsSpan((py * w + px) * 4, 4)), $"({x}, {y}) is not picture pixel ({px}, {py})");
            }
        }
    }

    [Fact]
    public unsafe void No_mip_level_in_use_mixes_neighbours()
    {
        // Solid pictures of odd sizes side by side; at each clean level, the texels a sample at a picture's edge reads
        // (its rectangle and one texel more around it) hold its colour only.
        (int W, int H)[] sizes = [(20, 12), (13, 30), (64, 64), (5, 41), (33, 7)];
        var layout = AtlasPacker.Pack(sizes, 256);
        // All five pictures must share one page, or neighbours would not be tested against each
        // other.
        var (pageWidth, pageHeight) = Assert.Single(layout.Pages);
        var page = new byte[pageWidth * pageHeight * 4];
        for (var i = 0; i < sizes.Length; i++)
        {
            var solid = Enumerable.Range(0, sizes[i].W * sizes[i].H).SelectMany(_ => Colour(i)).ToArray();
            PictureAtlas.Compose(page, pageWidth, solid, sizes[i].W, sizes[i].H, layout.Slots[i].X, layout.Slots[i].Y);
        }
        fixed (byte* data = page)
        {
            var chain = MipChain.Build(new Raylib_cs.Image { Data = data, Width = pageWidth, Height = pageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 })!.Value;
            try
            {
                var level = (byte*)chain.Data;
                // The pointer must advance by the current level's size before w and h are halved;
                // the other order would land inside the wrong level.
                for (int k = 0, w = pageWidth, h = pageHeight; k < AtlasPacker.CleanLevels; k++, level += w * h * 4, w /= 2, h /= 2)
                {
                    for (var i = 0; i < sizes.Length; i++)
                    {
                        var step = 1 << k;
                        int x0 = layout.Slots[i].X / step - 1, y0 = layout.Slots[i].Y / step - 1;
                        // Rounding up finds the first texel past the picture. With X = 8, W = 20
                        // and step 4, the picture covers texels 2 to 6, so x0 is 1 and x1 is (28 +
                        // 3) / 4 = 7.
                        int x1 = (layout.Slots[i].X + sizes[i].W + step - 1) / step, y1 = (layout.Slots[i].Y + sizes[i].H + step - 1) / step;
                        for (var y = y0; y <= y1; y++)
                        {
                            for (var x = x0; x <= x1; x++)
                                Assert.True(new ReadOnlySpan<byte>(level + (y * w + x) * 4, 4).SequenceEqual(Colour(i)), $"level {k}, picture {i}, texel ({x}, {y})");
                        }
                    }
                }
            }
            finally
            {
                MipChain.Free(chain);
            }
        }
    }

    /// <summary>
    /// For the five indices used, no channel overflows a byte and all colours differ; alpha
    /// alternates so that mixing shows there as well.
    /// </summary>
    private static byte[] Colour(int i) => [(byte)(40 * i + 30), (byte)(255 - 50 * i), (byte)(90 + 30 * i), (byte)(i % 2 == 0 ? 255 : 128)];

    private static RectF Cell(AtlasSlot slot, (int W, int H) size) =>
        new(slot.X - Pad, slot.Y - Pad, AtlasPacker.Cell(size.W), AtlasPacker.Cell(size.H));
}

using Brindlecrest.Engine.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Tests.Raylib;

/// <summary>
/// A large picture cut into tiles at halving levels: every tile's pixels, gutter included, are what the whole
/// picture (and its mipmaps) hold there, so tiles drawn side by side look like the picture drawn whole.
/// </summary>
public sealed class PicturePyramidTests : IDisposable
{
    private const int Width = 2600, Height = 70;
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-pyramid-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Pixels that differ everywhere, so a tile cut one pixel off shows.
    private static (byte R, byte G, byte B, byte A) Pixel(int x, int y) => ((byte)x, (byte)(x >> 8), (byte)(y * 3), (byte)(255 - y));

    private unsafe string WritePicture()
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var at = (y * Width + x) * 4;
                (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) = Pixel(x, y);
            }
        }
        var file = Path.Combine(_dir, "wide.png");
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Rl.ExportImage(image, file));
        }
        return file;
    }

    private static byte[] Unpack(PicturePyramid.Tile tile)
    {
        var raw = new byte[tile.ByteCount];
        tile.Unpack(raw);
        return raw;
    }

    [Fact]
    public async Task Levels_halve_down_to_one_tile_and_tiles_carry_their_neighbours_wrapping_at_the_edges()
    {
        var pyramid = (await PicturePyramid.Prepare(WritePicture()))!;

        Assert.Equal([(2600, 70), (1300, 35), (650, 17)], pyramid.Levels.Select(l => (l.Width, l.Height)));
        Assert.Equal([3, 2, 1], pyramid.Levels.Select(l => l.Tiles.Length));
        var middle = pyramid.Levels[0].Tiles[1];
        Assert.Equal((1024, 0, 1024, 70), (middle.X, middle.Y, middle.Width, middle.Height));
        var last = pyramid.Levels[0].Tiles[2];
        Assert.Equal((2048, 552), (last.X, last.Width));

        const int g = PicturePyramid.Gutter;
        foreach (var tile in new[] { pyramid.Levels[0].Tiles[0], middle, last })
        {
            var raw = Unpack(tile);
            foreach (var (tx, ty) in new[] { (0, 0), (g, g), (tile.TextureWidth - 1, tile.TextureHeight - 1), (tile.TextureWidth / 2, 3) })
            {
                // Texture pixel (tx, ty) shows picture pixel (X - g + tx, Y - g + ty), wrapped around the picture.
                var x = (((tile.X - g + tx) % Width) + Width) % Width;
                var y = (((tile.Y - g + ty) % Height) + Height) % Height;
                var at = (ty * tile.TextureWidth + tx) * 4;
                Assert.Equal(Pixel(x, y), (raw[at], raw[at + 1], raw[at + 2], raw[at + 3]));
            }
        }

        // Level 1 at (5, 2) is the rounded mean of the 2×2 block at (10, 4) of level 0.
        var half = Unpack(pyramid.Levels[1].Tiles[0]);
        var h = ((2 + g) * pyramid.Levels[1].Tiles[0].TextureWidth + 5 + g) * 4;
        var block = new[] { Pixel(10, 4), Pixel(11, 4), Pixel(10, 5), Pixel(11, 5) };
        Assert.Equal((byte)((block.Sum(p => p.B) + 2) / 4), half[h + 2]);
        Assert.Equal((byte)((block.Sum(p => p.A) + 2) / 4), half[h + 3]);
    }

    [Fact]
    public async Task A_file_that_is_no_picture_gives_no_pyramid()
    {
        var file = Path.Combine(_dir, "broken.png");
        File.WriteAllText(file, "not a png");
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        Assert.Null(await PicturePyramid.Prepare(file));
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(3f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.31f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.01f, 2)]
    [InlineData(0f, 2)]
    public async Task The_level_drawn_is_the_coarsest_still_as_fine_as_the_screen(float scale, int level)
    {
        var pyramid = (await PicturePyramid.Prepare(WritePicture()))!;
        Assert.Equal(level, TiledTexture.LevelFor(pyramid, scale));
    }
}

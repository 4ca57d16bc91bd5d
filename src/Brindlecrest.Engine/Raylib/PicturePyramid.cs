using System.Collections.Concurrent;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// A picture too big to keep whole as one texture (the map): its pixels at full size and at each halving down to one
/// tile, cut into tiles that carry a few pixels of their neighbours, each tile compressed in memory. A window makes
/// textures only of the tiles it shows, at the level that matches the scale they are drawn at (see <see cref="TiledTexture"/>).
/// Built on a worker thread from the first request, so decoding can overlap the rest of the start-up.
/// </summary>
internal sealed class PicturePyramid
{
    /// <summary>Pictures wider or taller than this are drawn in tiles.</summary>
    public const int MaxSingleTexture = 2048;

    public const int TileSize = 1024;

    /// <summary>
    /// Pixels of the neighbouring tiles around each tile: enough for the filtering of a tile's first two mipmap
    /// levels to read what the whole picture's mipmaps would, so no seam shows between tiles.
    /// </summary>
    public const int Gutter = 4;

    private static readonly ConcurrentDictionary<string, Lazy<Task<PicturePyramid?>>> Started = new(StringComparer.Ordinal);

    private PicturePyramid(int width, int height, bool opaque, Level[] levels)
    {
        Width = width;
        Height = height;
        Opaque = opaque;
        Levels = levels;
    }

    /// <summary>Every pixel is fully opaque: whatever lies under the picture does not show through.</summary>
    public bool Opaque { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Level k is the picture halved k times; the last fits in one tile.</summary>
    public IReadOnlyList<Level> Levels { get; }

    public static bool IsLarge(int width, int height) => width > MaxSingleTexture || height > MaxSingleTexture;

    /// <summary>Starts building the pyramid of <paramref name="file"/> (once per file); the task gives null when it cannot be decoded.</summary>
    public static Task<PicturePyramid?> Prepare(string file) =>
        Started.GetOrAdd(file, f => new Lazy<Task<PicturePyramid?>>(() => Task.Run(() => Build(f)))).Value;

    private static unsafe PicturePyramid? Build(string file)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var image = Rl.LoadImage(file);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return null;
        try
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var levels = new List<Level>();
            byte* pixels = (byte*)image.Data;
            int width = image.Width, height = image.Height;
            byte* owned = null;
            while (true)
            {
                levels.Add(Cut(pixels, width, height));
                if (width <= TileSize && height <= TileSize)
                    break;
                var half = Halve(pixels, width, height);
                if (owned != null)
                    NativeHeap.FreeLarge(owned);
                pixels = owned = half;
                width = Math.Max(1, width / 2);
                height = Math.Max(1, height / 2);
            }
            if (owned != null)
                NativeHeap.FreeLarge(owned);
            var opaque = AllOpaque((byte*)image.Data, (long)image.Width * image.Height);
            EngineLog.Debug($"{file}: {levels.Sum(l => l.Tiles.Length)} tiles in {levels.Count} levels, " +
                $"{levels.Sum(l => l.Tiles.Sum(t => (long)t.PackedBytes)) >> 10} KB packed, {(opaque ? "opaque" : "with transparency")}, " +
                $"in {clock.ElapsedMilliseconds} ms.");
            return new PicturePyramid(image.Width, image.Height, opaque, [.. levels]);
        }
        finally
        {
            Rl.UnloadImage(image);
            NativeHeap.Trim();
        }
    }

    /// <summary>Whether every one of <paramref name="count"/> RGBA pixels has full alpha.</summary>
    public static unsafe bool AllOpaque(byte* rgba, long count)
    {
        for (long i = 3; i < count * 4; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    private static unsafe byte* Halve(byte* src, int width, int height)
    {
        var dst = (byte*)NativeHeap.AllocLarge((long)(Math.Max(1, width / 2) * Math.Max(1, height / 2) * 4));
        MipChain.Halve(src, width, height, 4, dst);
        return dst;
    }

    private static unsafe Level Cut(byte* pixels, int width, int height)
    {
        int columns = (width + TileSize - 1) / TileSize, rows = (height + TileSize - 1) / TileSize;
        var tiles = new Tile[columns * rows];
        Parallel.For(0, tiles.Length, i =>
        {
            int col = i % columns, row = i / columns;
            int x0 = col * TileSize, y0 = row * TileSize;
            int w = Math.Min(TileSize, width - x0), h = Math.Min(TileSize, height - y0);
            int tw = w + 2 * Gutter, th = h + 2 * Gutter;
            // Native scratch memory: a few megabytes per tile would otherwise pile up on the managed heap.
            var size = tw * th * 4;
            var raw = (byte*)NativeHeap.AllocLarge((long)size);
            try
            {
                for (var y = 0; y < th; y++)
                {
                    // Beyond the picture's edges the gutter wraps around, as a whole texture's sampling does.
                    var from = pixels + (long)Wrap(y0 - Gutter + y, height) * width * 4;
                    for (var x = 0; x < tw;)
                    {
                        var sx = Wrap(x0 - Gutter + x, width);
                        var run = Math.Min(tw - x, width - sx);
                        Buffer.MemoryCopy(from + sx * 4, raw + (y * tw + x) * 4, run * 4, run * 4);
                        x += run;
                    }
                }
                using var packed = new MemoryStream();
                using (var zip = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                    zip.Write(new ReadOnlySpan<byte>(raw, size));
                tiles[i] = new Tile(x0, y0, w, h, packed.ToArray());
            }
            finally
            {
                NativeHeap.FreeLarge(raw);
            }
        });
        return new Level(width, height, columns, tiles);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>One level: its size in its own pixels and its tiles, row by row.</summary>
    public sealed record Level(int Width, int Height, int Columns, Tile[] Tiles);

    /// <summary>
    /// A tile's place in its level (content without the gutter) and its compressed pixels: RGBA rows of
    /// (<see cref="Width"/> + 2·<see cref="Gutter"/>) × (<see cref="Height"/> + 2·<see cref="Gutter"/>).
    /// </summary>
    public sealed class Tile(int x, int y, int width, int height, byte[] packed)
    {
        public int X { get; } = x;

        public int Y { get; } = y;

        public int Width { get; } = width;

        public int Height { get; } = height;

        /// <summary>Bytes kept in memory for the tile.</summary>
        public int PackedBytes => packed.Length;

        public int TextureWidth => Width + 2 * Gutter;

        public int TextureHeight => Height + 2 * Gutter;

        public int ByteCount => TextureWidth * TextureHeight * 4;

        /// <summary>Writes the tile's pixels to <paramref name="into"/>, which holds <see cref="ByteCount"/> bytes.</summary>
        public void Unpack(Span<byte> into)
        {
            using var zip = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            zip.ReadExactly(into[..ByteCount]);
        }
    }
}

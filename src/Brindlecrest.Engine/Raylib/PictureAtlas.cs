using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// The small pictures first shown in one frame (icons, plaques, stars, buttons), made into atlas pages laid out by
/// <see cref="AtlasPacker"/> rather than into a texture each: draws of different pictures then share a texture, and
/// Raylib's batch does not send a draw call at every picture. Pages are made for the pictures in hand and sized to
/// them, so they cost about what the pictures' own textures would.
/// </summary>
internal static unsafe class PictureAtlas
{
    /// <summary>Pictures up to this size on each side go on pages; larger ones are drawn a few times a frame at most.</summary>
    public const int MaxPicture = 256;

    public const int PageSize = 2048;

    private const int Texture2DTarget = 0x0DE1;
    private const int TextureMaxLevel = 0x813D;

    private static bool _limitLevels = OperatingSystem.IsLinux();

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);

    public static bool Fits(int width, int height) => width <= MaxPicture && height <= MaxPicture;

    /// <summary>
    /// Pages holding <paramref name="images"/> (RGBA, 8 bits a channel, each <see cref="Fits"/>), and where each image
    /// is on them, in their order. The images stay the caller's.
    /// </summary>
    public static (List<Texture2D> Pages, TextureRegion[] Regions) Build(IReadOnlyList<Raylib_cs.Image> images)
    {
        var layout = AtlasPacker.Pack(images.Select(i => (i.Width, i.Height)).ToArray(), PageSize);
        var pages = new List<Texture2D>();
        for (var p = 0; p < layout.Pages.Count; p++)
        {
            var (width, height) = layout.Pages[p];
            var bytes = width * height * 4;
            var pixels = (byte*)NativeHeap.AllocLarge(bytes);
            try
            {
                var page = new Span<byte>(pixels, bytes);
                // Between shelves nothing is drawn, but the coarsest levels still average it in.
                page.Clear();
                for (var i = 0; i < images.Count; i++)
                {
                    var image = images[i];
                    if (layout.Slots[i].Page == p)
                        Compose(page, width, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, layout.Slots[i].X, layout.Slots[i].Y);
                }
                var texture = MipChain.Upload(new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                LimitLevels(texture);
                pages.Add(texture);
                EngineLog.Debug($"Atlas page {width}x{height}: {layout.Slots.Count(s => s.Page == p)} pictures.");
            }
            finally
            {
                NativeHeap.FreeLarge(pixels);
            }
        }
        var regions = layout.Slots.Select(s => new TextureRegion(pages[s.Page], s.X, s.Y)).ToArray();
        return (pages, regions);
    }

    /// <summary>
    /// Writes an RGBA picture with its top-left at (<paramref name="x"/>, <paramref name="y"/>) of the page, and its edge
    /// pixels over the rest of its cell, as a texture of its own sampled with its edges clamped would read them.
    /// </summary>
    public static void Compose(Span<byte> page, int pageWidth, ReadOnlySpan<byte> rgba, int width, int height, int x, int y)
    {
        const int pad = AtlasPacker.Pad;
        int cellWidth = AtlasPacker.Cell(width), cellHeight = AtlasPacker.Cell(height);
        for (var row = 0; row < cellHeight; row++)
        {
            var from = rgba.Slice(Math.Clamp(row - pad, 0, height - 1) * width * 4, width * 4);
            var to = page.Slice(((y - pad + row) * pageWidth + x - pad) * 4, cellWidth * 4);
            from.CopyTo(to[(pad * 4)..]);
            for (var c = 0; c < pad; c++)
                from[..4].CopyTo(to[(c * 4)..]);
            for (var c = pad + width; c < cellWidth; c++)
                from[^4..].CopyTo(to[(c * 4)..]);
        }
    }

    // Levels past the clean ones mix neighbouring cells; where OpenGL can be called directly they are never sampled,
    // elsewhere they show only on a picture drawn at under an eighth of its size.
    private static void LimitLevels(Texture2D page)
    {
        if (!_limitLevels || !Rl.IsTextureValid(page))
            return;
        Rlgl.EnableTexture(page.Id);
        try
        {
            GlTexParameteri(Texture2DTarget, TextureMaxLevel, AtlasPacker.CleanLevels - 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _limitLevels = false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }
}

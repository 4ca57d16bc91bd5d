using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Draws a <see cref="PicturePyramid"/>: from the level whose pixels are at least as fine as the screen's (its
/// mipmaps do the rest, so it looks as the whole picture with mipmaps would), only the tiles in view. Tile textures
/// are made when first shown; past <see cref="ResidentBudget"/> bytes the ones shown longest ago are let go.
/// </summary>
internal sealed class TiledTexture(Task<PicturePyramid?> pyramid) : IDisposable
{
    /// <summary>Texture bytes kept for tiles out of view, so panning back and zooming out do not remake them.</summary>
    public const long ResidentBudget = 32L << 20;

    // OpenGL's names for the framebuffer targets and the colour buffer.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;

    // OpenGL's names for glTexImage2D: a 2D texture, stored as RGBA, given as BGRA bytes.
    private const int PlainTexture = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;

    private static bool _blit = OperatingSystem.IsLinux();

    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static extern unsafe void GlTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    private readonly Dictionary<PicturePyramid.Tile, Resident> _resident = [];
    private RenderTexture2D? _still;
    private QuadCommand _stillQuad;
    private Color? _stillUnder;
    private readonly List<QuadCommand> _stillUnderlay = [];
    private QuadCommand? _lastQuad;
    private long _frame;
    private long _bytes;

    /// <summary>The pyramid, waiting for it to be built; null when the picture could not be decoded.</summary>
    public PicturePyramid? Pyramid => pyramid.Result;

    /// <summary>How many tile textures exist now.</summary>
    public int ResidentTiles => _resident.Count;

    /// <summary>
    /// Draws the quad as <see cref="DrawTiles"/> does. An opaque picture that stays where it is on an unclipped screen
    /// (the map while the camera rests) is drawn once into a texture of the screen's size, which later frames copy
    /// pixel for pixel: filtering the picture anew costs software OpenGL several milliseconds a frame.
    /// <paramref name="under"/> is the colour of the whole screen when nothing has been drawn on it yet this frame:
    /// the kept frame then holds it around the picture, and replaces the screen even where the picture does not reach.
    /// <paramref name="blend"/> turns blending on before the kept frame is drawn over the screen with its clear surround.
    /// <paramref name="underlay"/> are the draws under the picture (the sea around the map), left out of the frame by
    /// the caller because <see cref="Keeps"/> said so: <paramref name="drawUnderlay"/> draws them into the kept frame.
    /// </summary>
    public void Draw(PicturePyramid pyramid, in QuadCommand quad, Rectangle visible, int screenWidth, int screenHeight, Color? under = null,
        Action? blend = null, IReadOnlyList<QuadCommand>? underlay = null, Action? drawUnderlay = null)
    {
        underlay ??= [];
        var whole = visible.X <= 0 && visible.Y <= 0 && visible.Width >= screenWidth && visible.Height >= screenHeight;
        if (!pyramid.Opaque || quad.Tint.A8 != 255 || !whole)
        {
            _lastQuad = null;
            DrawTiles(pyramid, quad, visible);
            return;
        }
        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        if (_still is { } still && still.Texture.Width == screenWidth && still.Texture.Height == screenHeight && quad == _stillQuad
            && under == _stillUnder && _stillUnderlay.SequenceEqual(underlay))
        {
            Copy(still, quad, under != null, blend);
            return;
        }
        // A quad that moved since the last frame draws directly: only one that stays is worth keeping.
        if (quad != _lastQuad)
        {
            _lastQuad = quad;
            DrawTiles(pyramid, quad, visible);
            return;
        }
        still = StillTexture(screenWidth, screenHeight);
        Rl.BeginTextureMode(still);
        // Drawn top row first in memory, as the window's rows are, so that copying it out needs no flip.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenWidth, 0, screenHeight, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
        Rl.ClearBackground(under is { } colour ? RaylibRenderer.ToRaylib(colour) : new RColor(0, 0, 0, 0));
        if (underlay.Count > 0)
        {
            drawUnderlay?.Invoke();
            blend?.Invoke();
        }
        DrawTiles(pyramid, quad, screen);
        Rl.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        _stillQuad = quad;
        _stillUnder = under;
        _stillUnderlay.Clear();
        _stillUnderlay.AddRange(underlay);
        Copy(still, quad, under != null, blend);
    }

    /// <summary>Draws the quad's tiles on an unclipped screen, keeping no frame: the picture under another's kept frame.</summary>
    public void DrawWhole(in QuadCommand quad, int screenWidth, int screenHeight)
    {
        if (Pyramid is { } picture)
            DrawTiles(picture, quad, new Rectangle(0, 0, screenWidth, screenHeight));
    }

    /// <summary>
    /// Whether <see cref="Draw"/> on an unclipped screen shows a kept frame, kept before or made now, rather than the
    /// picture's tiles: the picture is opaque and the quad stayed where it was.
    /// </summary>
    public bool Keeps(in QuadCommand quad) =>
        Pyramid?.Opaque == true && quad.Tint.A8 == 255 && (quad == _lastQuad || (_still != null && quad == _stillQuad));

    /// <summary>
    /// Whether <see cref="Draw"/> with these arguments copies the kept frame over every pixel of the screen: it is
    /// still the quad's, and it holds an opaque <paramref name="under"/> around the picture or the picture covers the screen.
    /// </summary>
    public bool ReplacesScreen(in QuadCommand quad, Rectangle visible, int screenWidth, int screenHeight, Color under,
        IReadOnlyList<QuadCommand> underlay)
    {
        var whole = visible.X <= 0 && visible.Y <= 0 && visible.Width >= screenWidth && visible.Height >= screenHeight;
        var bounds = quad.Bounds;
        return _still is { } still && whole && Pyramid?.Opaque == true && quad.Tint.A8 == 255
            && still.Texture.Width == screenWidth && still.Texture.Height == screenHeight && quad == _stillQuad && under == _stillUnder
            && _stillUnderlay.SequenceEqual(underlay)
            && (under.A8 == 255 || (bounds.X <= 0 && bounds.Y <= 0 && bounds.XMax >= screenWidth && bounds.YMax >= screenHeight));
    }

    // The kept frame, one texel to a pixel. When the picture covers the whole screen, or the kept frame holds the
    // screen's colour around it, the kept pixels replace the screen's in one framebuffer copy (what was drawn before
    // is hidden anyway); else they are drawn over it, blended, so the screen shows where the picture does not reach.
    // It is stored in the window's row order, so the copy turns the rows over: OpenGL counts a window's rows bottom up.
    private static void Copy(RenderTexture2D still, in QuadCommand quad, bool wholeScreen, Action? blend)
    {
        int width = still.Texture.Width, height = still.Texture.Height;
        var bounds = quad.Bounds;
        if ((wholeScreen || (bounds.X <= 0 && bounds.Y <= 0 && bounds.XMax >= width && bounds.YMax >= height)) && _blit)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, still.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            try
            {
                GlBlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No OpenGL library of that name to call directly (not Linux): the blended copy below does it.
                _blit = false;
            }
            finally
            {
                Rlgl.DisableFramebuffer();
            }
        }
        blend?.Invoke();
        Rl.DrawTexturePro(still.Texture, new Rectangle(0, 0, width, height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RColor.White);
    }

    // A colour target without a depth buffer, which 2D drawing does not use, remade when the screen's size changes.
    private unsafe RenderTexture2D StillTexture(int width, int height)
    {
        if (_still is { } old)
        {
            if (old.Texture.Width == width && old.Texture.Height == height)
                return old;
            UnloadStill();
        }
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = BgraTexture(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        Rl.SetTextureFilter(target.Texture, TextureFilter.Point);
        _still = target;
        return target;
    }

    // Stored in the window's own byte order (blue first) and row order, so that software OpenGL copies the kept
    // frame to the screen as a plain memory copy rather than a textured pass over every pixel on its raster threads.
    private static unsafe uint BgraTexture(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (!_blit)
            return id;
        Rlgl.EnableTexture(id);
        try
        {
            GlTexImage2D(PlainTexture, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _blit = false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
        return id;
    }

    private void UnloadStill()
    {
        if (_still is not { } still)
            return;
        Rlgl.UnloadTexture(still.Texture.Id);
        Rlgl.UnloadFramebuffer(still.Id);
        _still = null;
    }

    /// <summary>
    /// Draws the quad's source region of the picture into its destination (rotated about its origin); tiles wholly
    /// outside <paramref name="visible"/> are skipped when the quad is not rotated.
    /// </summary>
    private void DrawTiles(PicturePyramid pyramid, in QuadCommand quad, Rectangle visible)
    {
        var src = quad.Source;
        if (src.Width <= 0 || src.Height <= 0)
            return;
        float sx = quad.Dest.Width / src.Width, sy = quad.Dest.Height / src.Height;
        var level = LevelFor(pyramid, MathF.Min(sx, sy));
        var levels = pyramid.Levels;
        var step = (float)pyramid.Width / levels[level].Width;
        var tint = RaylibRenderer.ToRaylib(quad.Tint);
        var rotated = quad.Rotation != 0;
        // Top-left of the quad on screen when it is not rotated, for culling.
        float left = quad.Dest.X - quad.Origin.X, top = quad.Dest.Y - quad.Origin.Y;

        Rlgl.PushMatrix();
        Rlgl.Translatef(quad.Dest.X, quad.Dest.Y, 0);
        Rlgl.Rotatef(quad.Rotation, 0, 0, 1);
        Rlgl.Translatef(-quad.Origin.X, -quad.Origin.Y, 0);
        foreach (var tile in levels[level].Tiles)
        {
            // The part of the source region this tile holds, in full-size picture pixels.
            var x0 = MathF.Max(src.X, tile.X * step);
            var y0 = MathF.Max(src.Y, tile.Y * step);
            var x1 = MathF.Min(src.X + src.Width, (tile.X + tile.Width) * step);
            var y1 = MathF.Min(src.Y + src.Height, (tile.Y + tile.Height) * step);
            if (x1 <= x0 || y1 <= y0)
                continue;
            // Where it lands in the quad's own space; a flip mirrors the place, and the tile's picture below.
            var dx0 = quad.FlipX ? src.X + src.Width - x1 : x0 - src.X;
            var dy0 = quad.FlipY ? src.Y + src.Height - y1 : y0 - src.Y;
            var dest = new Rectangle(dx0 * sx, dy0 * sy, (x1 - x0) * sx, (y1 - y0) * sy);
            if (!rotated && !Overlaps(new Rectangle(left + dest.X, top + dest.Y, dest.Width, dest.Height), visible))
                continue;
            var texture = TextureOf(tile);
            var from = new Rectangle(x0 / step - tile.X + PicturePyramid.Gutter, y0 / step - tile.Y + PicturePyramid.Gutter,
                (x1 - x0) / step, (y1 - y0) / step);
            if (quad.FlipX) from.Width = -from.Width;
            if (quad.FlipY) from.Height = -from.Height;
            Rl.DrawTexturePro(texture, from, dest, Vector2.Zero, 0, tint);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The coarsest level still at least as fine as the screen: drawn at <paramref name="scale"/> screen pixels per
    /// picture pixel, level k (halved k times) keeps 2^-k ≥ scale, and its own mipmaps cover the rest of the way.
    /// </summary>
    public static int LevelFor(PicturePyramid pyramid, float scale) =>
        scale <= 0 ? pyramid.Levels.Count - 1 : Math.Clamp((int)MathF.Floor(-MathF.Log2(scale)), 0, pyramid.Levels.Count - 1);

    /// <summary>Ends a frame: lets go of the tiles shown longest ago while more than the budget is kept.</summary>
    public void EndFrame()
    {
        if (_bytes > ResidentBudget)
        {
            foreach (var (tile, resident) in _resident.OrderBy(r => r.Value.LastShown).ToList())
            {
                if (_bytes <= ResidentBudget || resident.LastShown == _frame)
                    break;
                Unload(tile, resident);
            }
        }
        _frame++;
    }

    private Texture2D TextureOf(PicturePyramid.Tile tile)
    {
        if (_resident.TryGetValue(tile, out var resident))
        {
            resident.LastShown = _frame;
            return resident.Texture;
        }
        var texture = Upload(tile);
        // A texture with its mipmaps takes about four thirds of its pixels.
        var bytes = tile.ByteCount * 4L / 3;
        _resident[tile] = new Resident(texture, bytes) { LastShown = _frame };
        _bytes += bytes;
        return texture;
    }

    private static unsafe Texture2D Upload(PicturePyramid.Tile tile)
    {
        var pixels = (byte*)NativeHeap.AllocLarge((long)tile.ByteCount);
        try
        {
            tile.Unpack(new Span<byte>(pixels, tile.ByteCount));
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = tile.TextureWidth,
                Height = tile.TextureHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = MipChain.Upload(image);
            return texture;
        }
        finally
        {
            NativeHeap.FreeLarge(pixels);
        }
    }

    private void Unload(PicturePyramid.Tile tile, Resident resident)
    {
        Rl.UnloadTexture(resident.Texture);
        _resident.Remove(tile);
        _bytes -= resident.Bytes;
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public void Dispose()
    {
        UnloadStill();
        foreach (var (tile, resident) in _resident.ToList())
            Unload(tile, resident);
    }

    private sealed class Resident(Texture2D texture, long bytes)
    {
        public Texture2D Texture { get; } = texture;

        public long Bytes { get; } = bytes;

        public long LastShown { get; set; }
    }
}

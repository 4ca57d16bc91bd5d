using System.Numerics;
using System.Runtime.InteropServices;
using Brindlecrest.Engine.Resources;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Draws the engine's frame with Raylib: pictures (plain, flipped, nine-sliced, tiled), texts, nested clips. The
/// frame's commands are kept until its end, then sent reordered by texture where no overlap forbids it (see
/// <see cref="DrawBatcher"/>), after the pictures shown for the first time are decoded side by side.
/// </summary>
internal sealed class RaylibRenderer(RaylibTextures textures, RaylibFonts fonts, ModelViewRenderer models, Func<float> uiScale) : IRenderer
{
    // Plain rectangles draw with Raylib's blank texture; clips are barriers and need no key.
    private static readonly object Blank = new();

    private const int ColorBufferBit = 0x4000;

    private static bool _colourClear = OperatingSystem.IsLinux();

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(int mask);

    private readonly Stack<Rectangle> _clips = new();
    private readonly List<Command> _commands = [];
    private readonly List<int> _order = [];
    private readonly List<RectF> _bounds = [];
    private readonly List<RectF> _covers = [];
    private readonly List<QuadCommand> _underlay = [];
    private readonly List<int> _underlayAt = [];
    private readonly HashSet<string> _firstShown = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, object> _textureKeys = [];
    private readonly DrawBatcher _batcher = new();
    private readonly DrawCounter _counter = new();
    private string? _screenshotFile;
    private Action<string?>? _screenshotDone;
    private int _width, _height;
    private Rectangle _visible;
    private Color _clear;
    private bool _drawn;
    private bool _blending = true;
    private Action? _blendOn;
    private Action? _drawUnderlay;

    /// <summary>Saves the next frame as a PNG just before it is shown; <paramref name="done"/> gets null or the error.</summary>
    public void RequestScreenshot(string file, Action<string?> done)
    {
        _screenshotFile = file;
        _screenshotDone = done;
    }

    public void BeginFrame(int width, int height, Color clear)
    {
        // Model views are drawn into their textures before the frame that shows them.
        models.RenderAll();
        Rl.BeginDrawing();
        _clips.Clear();
        _commands.Clear();
        _bounds.Clear();
        (_width, _height) = (width, height);
        _clear = clear;
    }

    /// <summary>What the last frame sent took: runs of one texture (and clip changes), draw calls and texture switches.</summary>
    public FrameDraws LastFrame { get; private set; }

    public void DrawQuad(in QuadCommand quad)
    {
        object key = Blank;
        if (quad.Picture is FilePicture { File: { } file } picture)
        {
            if (PicturePyramid.IsLarge(picture.Width, picture.Height))
                key = textures.Tiled(file) as object ?? textures;
            else if (picture.Handle is TextureRegion region)
                key = KeyOf(region.Texture.Id);
            else
            {
                // Not loaded yet: its page is known once the frame's new pictures are made, at its end.
                key = file;
                _firstShown.Add(file);
            }
        }
        else if (quad.Picture != null)
            key = quad.Picture;
        Queue(new Command(CommandKind.Quad, quad, default, default), key, quad.Bounds);
    }

    public void DrawText(in TextCommand text)
    {
        var face = fonts.Face(text.Font, text.Bold);
        Queue(new Command(CommandKind.Text, default, text, default), KeyOf(face.Texture.Id), TextBounds(face, text));
    }

    // One key object per texture, so that queueing a draw allocates nothing.
    private object KeyOf(uint texture)
    {
        if (!_textureKeys.TryGetValue(texture, out var key))
            _textureKeys[texture] = key = new object();
        return key;
    }

    private void Queue(in Command command, object key, RectF bounds)
    {
        _commands.Add(command);
        // A pixel more on each side: a quad's edge pixels are where rounding decides.
        bounds = new RectF(bounds.X - 1, bounds.Y - 1, bounds.Width + 2, bounds.Height + 2);
        _bounds.Add(bounds);
        _batcher.Add(_commands.Count - 1, key, bounds);
    }

    // Where the run's glyph quads land, as Raylib places them: each glyph at its offset less the font's padding,
    // the pen moving by its advance. One line only; a line break (never sent) would count as a glyph.
    private static unsafe RectF TextBounds(RFont face, in TextCommand text)
    {
        var scale = text.Size / face.BaseSize;
        var pad = face.GlyphPadding;
        float pen = 0, xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var rune in text.Text.EnumerateRunes())
        {
            var i = Rl.GetGlyphIndex(face, rune.Value);
            var glyph = face.Glyphs[i];
            var rec = face.Recs[i];
            xMin = MathF.Min(xMin, pen + (glyph.OffsetX - pad) * scale);
            xMax = MathF.Max(xMax, pen + (glyph.OffsetX + rec.Width + pad) * scale);
            yMin = MathF.Min(yMin, (glyph.OffsetY - pad) * scale);
            yMax = MathF.Max(yMax, (glyph.OffsetY + rec.Height + pad) * scale);
            pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
        }
        if (xMin > xMax)
            return new RectF(text.Position.X, text.Position.Y, 0, 0);
        var local = new RectF(xMin, yMin, xMax - xMin, yMax - yMin);
        if (text.Rotation == 0)
            return local with { X = text.Position.X + local.X, Y = text.Position.Y + local.Y };
        var turn = Matrix3x2.CreateRotation(text.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(text.Position);
        Span<Vector2> corners =
        [
            Vector2.Transform(local.Min, turn), Vector2.Transform(local.Max, turn),
            Vector2.Transform(new Vector2(local.XMin, local.YMax), turn), Vector2.Transform(new Vector2(local.XMax, local.YMin), turn),
        ];
        return RectF.Bounds(corners);
    }

    /// <summary>
    /// Leaves out (marks -1 in the order) the draws that an opaque picture sent later hides completely, such as the
    /// sea strip under the map: on software OpenGL every covered pixel costs as much as a shown one. Only draws
    /// outside any clip count as covers, and only large ones, so the check stays short.
    /// </summary>
    private void Occlude()
    {
        _covers.Clear();
        var screen = new RectF(0, 0, _width, _height);
        // Walking back, a clip command says whether the draws before it (up to the previous one) were clipped.
        var clipped = PreviousClip(_order.Count) != null;
        for (var n = _order.Count - 1; n >= 0; n--)
        {
            var i = _order[n];
            var command = _commands[i];
            if (command.Kind == CommandKind.Clip)
            {
                clipped = PreviousClip(n) != null;
                continue;
            }
            var bounds = _bounds[i].Intersect(screen);
            if (bounds.Width <= 0 || bounds.Height <= 0 || Covered(bounds))
            {
                _order[n] = -1;
                continue;
            }
            if (!clipped && command.Kind == CommandKind.Quad && IsOpaque(command.Quad))
            {
                // The quad's own area, without the pixel of margin its bounds carry.
                var own = _bounds[i];
                var cover = new RectF(own.X + 1, own.Y + 1, own.Width - 2, own.Height - 2).Intersect(screen);
                if (cover.Width * cover.Height >= screen.Width * screen.Height / 4)
                    _covers.Add(cover);
            }
        }
    }

    // The clip in force just before position n of the order: the last clip command before it, else none.
    private Rectangle? PreviousClip(int n)
    {
        for (var k = n - 1; k >= 0; k--)
        {
            if (_order[k] >= 0 && _commands[_order[k]].Kind == CommandKind.Clip)
                return _commands[_order[k]].Clip;
        }
        return null;
    }

    private bool Covered(RectF bounds)
    {
        foreach (var cover in _covers)
        {
            if (bounds.X >= cover.X && bounds.Y >= cover.Y && bounds.XMax <= cover.XMax && bounds.YMax <= cover.YMax)
                return true;
        }
        return false;
    }

    // A quad that hides everything under its rectangle: unturned, fully opaque tint, a picture without transparency
    // (or a plain colour), drawn whole rather than nine-sliced.
    private bool IsOpaque(in QuadCommand quad)
    {
        if (quad.Rotation != 0 || quad.Tint.A8 != 255 || quad.NineSlice)
            return false;
        return quad.Picture switch
        {
            null => true,
            FilePicture { File: { } file } picture when PicturePyramid.IsLarge(picture.Width, picture.Height) =>
                textures.Tiled(file)?.Pyramid?.Opaque == true,
            FilePicture { File: { } file } => textures.IsOpaque(file),
            _ => false,
        };
    }

    /// <summary>How many draws a resting map's kept frame may take in from under it.</summary>
    private const int UnderlayLimit = 8;

    /// <summary>
    /// Where in the order a resting map comes whose kept frame also holds the draws before it (the sea picture around
    /// the map), or -1. Those draws are then left out of the frame; they are drawn once into the kept frame, which
    /// replaces the whole screen in one copy instead of two passes over it. Only quads outside any clip qualify; the
    /// last large picture among the frame's first quads that keeps a frame is the one.
    /// </summary>
    private int KeptUnderlay()
    {
        _underlay.Clear();
        _underlayAt.Clear();
        var kept = -1;
        var under = 0;
        for (var n = 0; n < _order.Count && _underlay.Count <= UnderlayLimit; n++)
        {
            var i = _order[n];
            if (i < 0)
                continue;
            var command = _commands[i];
            if (command.Kind != CommandKind.Quad)
                break;
            if (TiledOf(command.Quad) is { } tiled && tiled.Keeps(command.Quad))
                (kept, under) = (n, _underlay.Count);
            _underlay.Add(command.Quad);
            _underlayAt.Add(i);
        }
        var keep = kept >= 0 ? under : 0;
        _underlay.RemoveRange(keep, _underlay.Count - keep);
        _underlayAt.RemoveRange(keep, _underlayAt.Count - keep);
        return kept;
    }

    private TiledTexture? TiledOf(in QuadCommand quad) =>
        quad.Picture is FilePicture { File: { } file } picture && PicturePyramid.IsLarge(picture.Width, picture.Height) ? textures.Tiled(file) : null;

    private void DrawUnderlay()
    {
        foreach (var i in _underlayAt)
        {
            var quad = _commands[i].Quad;
            if (TiledOf(quad) is { } tiled)
            {
                Blend(true);
                tiled.DrawWhole(quad, _width, _height);
                continue;
            }
            Blend(!DrawnOpaque(i));
            Quad(quad);
        }
    }

    /// <summary>
    /// Whether the draw, sent first, sets every pixel of the screen regardless of what was there: an opaque quad over
    /// all of it, or the map's kept frame copied whole. The frame's clear is left out then, a pass over the whole
    /// screen that software OpenGL pays for in full.
    /// </summary>
    private bool ReplacesScreen(int i)
    {
        var command = _commands[i];
        if (command.Kind != CommandKind.Quad)
            return false;
        var quad = command.Quad;
        if (TiledOf(quad) is { } tiled && tiled.ReplacesScreen(quad, new Rectangle(0, 0, _width, _height), _width, _height, _clear, _underlay))
            return true;
        var own = _bounds[i];
        return IsOpaque(quad) && own.X + 1 <= 0 && own.Y + 1 <= 0 && own.XMax - 1 >= _width && own.YMax - 1 >= _height;
    }

    // Colour only: 2D drawing uses no depth, and clearing the window's depth buffer as well (what Raylib's clear
    // does) cost as much again on software OpenGL.
    private static void Clear(Color colour)
    {
        Rlgl.ClearColor(colour.R8, colour.G8, colour.B8, colour.A8);
        if (_colourClear)
        {
            try
            {
                GlClear(ColorBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No OpenGL library of that name to call directly (not Linux).
                _colourClear = false;
            }
        }
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Whether the quad is drawn without blending: it hides what is under it anyway, and software OpenGL then need not
    /// read the screen's pixels. Only large ones, as each change of blending ends a draw call.
    /// </summary>
    private bool DrawnOpaque(int i)
    {
        var bounds = _bounds[i];
        return bounds.Width * bounds.Height >= (float)_width * _height / 16 && IsOpaque(_commands[i].Quad);
    }

    private void Blend(bool on)
    {
        if (on == _blending)
            return;
        Rlgl.DrawRenderBatchActive();
        _counter.Flush();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        _blending = on;
    }

    private void Send(int i)
    {
        var command = _commands[i];
        switch (command.Kind)
        {
            case CommandKind.Quad:
                Blend(!DrawnOpaque(i));
                Quad(command.Quad);
                _drawn = true;
                break;
            case CommandKind.Text:
                Blend(true);
                Text(command.Text, fonts);
                _drawn = true;
                break;
            case CommandKind.Clip when command.Clip is { } clip:
                _counter.Flush();
                _visible = clip;
                Rl.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                break;
            case CommandKind.Clip:
                _counter.Flush();
                _visible = new Rectangle(0, 0, _width, _height);
                Rl.EndScissorMode();
                break;
        }
    }

    private void Quad(in QuadCommand quad)
    {
        var tint = ToRaylib(quad.Tint);
        var dest = new Rectangle(quad.Dest.X, quad.Dest.Y, quad.Dest.Width, quad.Dest.Height);
        if (quad.Picture == null)
        {
            _counter.Draw(Rl.GetShapesTexture().Id);
            Rl.DrawRectanglePro(dest, quad.Origin, quad.Rotation, tint);
            return;
        }
        if (TiledOf(quad) is { } tiled)
        {
            _counter.DrawOwnCalls();
            // Opaque as the picture is, its kept frame may carry a clear surround that must blend. Only the first
            // draw of the frame can take in what was left out under it.
            tiled.Draw(tiled.Pyramid!, quad, _visible, _width, _height, _drawn ? null : _clear, _blendOn ??= () => Blend(true),
                _drawn ? [] : _underlay, _drawUnderlay ??= DrawUnderlay);
            return;
        }
        var (texture, x, y) = RegionOf(quad.Picture);
        _counter.Draw(texture.Id);
        var src = texture.Id == textures.Placeholder.Id
            ? new Rectangle(0, 0, texture.Width, texture.Height)
            : new Rectangle(quad.Source.X + x, quad.Source.Y + y, quad.Source.Width, quad.Source.Height);
        if (quad.NineSlice && quad.Picture.Border is { IsEmpty: false } border && !quad.FlipX && !quad.FlipY)
        {
            DrawNineSlice(texture, src, border, dest, quad.Origin, quad.Rotation, tint);
            return;
        }
        if (quad.FlipX) src.Width = -src.Width;
        if (quad.FlipY) src.Height = -src.Height;
        Rl.DrawTexturePro(texture, src, dest, quad.Origin, quad.Rotation, tint);
    }

    // Corners keep their picture size times the UI scale (as the rest of the UI is scaled), shrunk when the
    // quad is smaller than two corners; edges and centre stretch.
    private void DrawNineSlice(Texture2D texture, Rectangle src, Borders b, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        var scale = uiScale();
        float left = b.Left * scale, right = b.Right * scale, top = b.Top * scale, bottom = b.Bottom * scale;
        var fitX = left + right > dest.Width ? dest.Width / (left + right) : 1f;
        var fitY = top + bottom > dest.Height ? dest.Height / (top + bottom) : 1f;
        left *= fitX; right *= fitX; top *= fitY; bottom *= fitY;

        Span<float> sx = [src.X, src.X + b.Left, src.X + src.Width - b.Right, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + b.Top, src.Y + src.Height - b.Bottom, src.Y + src.Height];
        Span<float> dx = [0, left, dest.Width - right, dest.Width];
        Span<float> dy = [0, top, dest.Height - bottom, dest.Height];

        Rlgl.PushMatrix();
        Rlgl.Translatef(dest.X, dest.Y, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        Rlgl.Translatef(-origin.X, -origin.Y, 0);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (d.Width > 0 && d.Height > 0 && s.Width > 0 && s.Height > 0)
                    Rl.DrawTexturePro(texture, s, d, Vector2.Zero, 0, tint);
            }
        }
        Rlgl.PopMatrix();
    }

    private void Text(in TextCommand text, RaylibFonts fonts)
    {
        var face = fonts.Face(text.Font, text.Bold);
        _counter.Draw(face.Texture.Id);
        Rl.DrawTextPro(face, text.Text, text.Position, Vector2.Zero, text.Rotation, text.Size, 0, ToRaylib(text.Color));
    }

    public void PushClip(RectF screenRect)
    {
        var rect = new Rectangle(screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height);
        if (_clips.Count > 0)
            rect = Intersect(rect, _clips.Peek());
        _clips.Push(rect);
        QueueClip();
    }

    public void PopClip()
    {
        if (_clips.Count > 0)
            _clips.Pop();
        QueueClip();
    }

    private void QueueClip()
    {
        _commands.Add(new Command(CommandKind.Clip, default, default, _clips.Count > 0 ? _clips.Peek() : null));
        _bounds.Add(default);
        _batcher.AddBarrier(_commands.Count - 1);
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            QueueClip();
        }
        textures.Preload(_firstShown);
        _firstShown.Clear();
        var runs = _batcher.RunCount;
        _batcher.Drain(_order);
        _visible = new Rectangle(0, 0, _width, _height);
        _drawn = false;
        Occlude();
        var start = KeptUnderlay();
        var first = start >= 0 ? start : _order.FindIndex(i => i >= 0);
        if (first < 0 || !ReplacesScreen(_order[first]))
            Clear(_clear);
        for (var n = Math.Max(0, start); n < _order.Count; n++)
        {
            if (_order[n] >= 0)
                Send(_order[n]);
        }
        Blend(true);
        LastFrame = _counter.End(runs);
        _order.Clear();
        _commands.Clear();
        _bounds.Clear();
        if (_screenshotFile is { } file)
        {
            _screenshotFile = null;
            var done = _screenshotDone!;
            _screenshotDone = null;
            done(SaveScreen(file));
        }
        Rl.EndDrawing();
        textures.EndFrame();
    }

    private static string? SaveScreen(string file)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } dir)
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the folder for {file}: {e.Message}";
        }
        // Flush batched draws so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        var saved = Rl.ExportImage(image, file);
        Rl.UnloadImage(image);
        return saved ? null : $"cannot write {file}";
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.X + a.Width, b.X + b.Width);
        var yMax = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }

    private TextureRegion RegionOf(Picture picture)
    {
        switch (picture.Handle)
        {
            case TextureRegion ready:
                return ready;
            case Texture2D own:
                return new TextureRegion(own, 0, 0);
        }
        // A large picture reaches here only when it cannot be decoded.
        var region = picture is FilePicture file && !PicturePyramid.IsLarge(file.Width, file.Height)
            ? textures.Get(file.File)
            : new TextureRegion(textures.Placeholder, 0, 0);
        picture.Handle = region;
        return region;
    }

    public static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private enum CommandKind
    {
        Quad,
        Text,
        Clip,
    }

    /// <summary>One queued command: a quad, a text, or the clip from here on (null: none).</summary>
    private readonly record struct Command(CommandKind Kind, QuadCommand Quad, TextCommand Text, Rectangle? Clip);
}

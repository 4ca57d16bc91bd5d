using System.Numerics;
using Brindlecrest.Engine.Resources;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>Draws the engine's frame with Raylib: pictures (plain, flipped, nine-sliced), texts, nested clips.</summary>
internal sealed class RaylibRenderer(RaylibTextures textures, RaylibFonts fonts, ModelViewRenderer models, Func<float> uiScale) : IRenderer
{
    private readonly Stack<Rectangle> _clips = new();
    private string? _screenshotFile;
    private Action<string?>? _screenshotDone;
    private int _width, _height;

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
        Rl.ClearBackground(ToRaylib(clear));
        _clips.Clear();
        (_width, _height) = (width, height);
    }

    public void DrawQuad(in QuadCommand quad)
    {
        var tint = ToRaylib(quad.Tint);
        var dest = new Rectangle(quad.Dest.X, quad.Dest.Y, quad.Dest.Width, quad.Dest.Height);
        if (quad.Picture == null)
        {
            Rl.DrawRectanglePro(dest, quad.Origin, quad.Rotation, tint);
            return;
        }
        if (quad.Picture is FilePicture { File: { } file } large && PicturePyramid.IsLarge(large.Width, large.Height)
            && textures.Tiled(file) is { } tiled)
        {
            tiled.Draw(tiled.Pyramid!, quad, _clips.Count > 0 ? _clips.Peek() : new Rectangle(0, 0, _width, _height));
            return;
        }
        var texture = TextureOf(quad.Picture);
        var src = texture.Id == textures.Placeholder.Id
            ? new Rectangle(0, 0, texture.Width, texture.Height)
            : new Rectangle(quad.Source.X, quad.Source.Y, quad.Source.Width, quad.Source.Height);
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

    public void DrawText(in TextCommand text)
    {
        Rl.DrawTextPro(fonts.Face(text.Font, text.Bold), text.Text, text.Position, Vector2.Zero, text.Rotation, text.Size, 0, ToRaylib(text.Color));
    }

    public void PushClip(RectF screenRect)
    {
        var rect = new Rectangle(screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height);
        if (_clips.Count > 0)
            rect = Intersect(rect, _clips.Peek());
        _clips.Push(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count > 0)
            _clips.Pop();
        ApplyClip();
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rl.EndScissorMode();
        }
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

    private void ApplyClip()
    {
        if (_clips.Count == 0)
        {
            Rl.EndScissorMode();
            return;
        }
        var r = _clips.Peek();
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.X + a.Width, b.X + b.Width);
        var yMax = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }

    private Texture2D TextureOf(Picture picture)
    {
        if (picture.Handle is Texture2D ready)
            return ready;
        // A large picture reaches here only when it cannot be decoded.
        var texture = picture is FilePicture file && !PicturePyramid.IsLarge(file.Width, file.Height)
            ? textures.Get(file.File)
            : textures.Placeholder;
        picture.Handle = texture;
        return texture;
    }

    public static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

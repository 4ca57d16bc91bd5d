using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>What a graphic needs to emit its commands: the renderer and its node's local-to-screen matrix.</summary>
public sealed class DrawContext
{
    internal DrawContext(IRenderer renderer, IFontMetrics metrics)
    {
        Renderer = renderer;
        Metrics = metrics;
    }

    public IRenderer Renderer { get; }

    public IFontMetrics Metrics { get; }

    public Matrix3x2 LocalToScreen { get; internal set; }

    /// <summary>Product of the alphas of the enclosing <see cref="CanvasGroup"/>s.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Draws <paramref name="local"/> (a rect in the node's space, y up) with a picture region or plain colour.</summary>
    public void Quad(Picture? picture, RectF local, Color tint, RectF? source = null, bool nineSlice = false)
    {
        if (local.Width <= 0 || local.Height <= 0)
            return;
        tint = tint.WithAlpha(tint.A * Alpha);
        if (tint.A <= 0)
            return;
        var m = LocalToScreen;
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        var sx = axisX.Length();
        var sy = axisY.Length();
        if (sx <= 0 || sy <= 0)
            return;
        var mirrored = m.M11 * m.M22 - m.M12 * m.M21 > 0;
        var dir = mirrored ? -axisX : axisX;
        var rotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        var pivot = Vector2.Transform(Vector2.Zero, m);
        var origin = new Vector2((mirrored ? local.XMax : -local.XMin) * sx, local.YMax * sy);
        var src = source ?? picture?.Source ?? default;
        Renderer.DrawQuad(new QuadCommand(picture, src, new RectF(pivot.X, pivot.Y, local.Width * sx, local.Height * sy), origin,
            MathF.Abs(rotation) < 0.001f ? 0 : rotation, tint, nineSlice, mirrored, picture?.FlipVertical ?? false, MathF.Min(sx, sy)));
    }

    /// <summary>Draws a run whose top-left is at <paramref name="localTopLeft"/>; <paramref name="size"/> is in local units.</summary>
    public void Text(string text, FontAsset? font, float size, Vector2 localTopLeft, Color color, bool bold)
    {
        color = color.WithAlpha(color.A * Alpha);
        if (text.Length == 0 || color.A <= 0)
            return;
        var m = LocalToScreen;
        var sy = new Vector2(m.M21, m.M22).Length();
        var axisX = new Vector2(m.M11, m.M12);
        var rotation = MathF.Atan2(axisX.Y, axisX.X) * 180f / MathF.PI;
        Renderer.DrawText(new TextCommand(text, font, size * sy, Vector2.Transform(localTopLeft, m), color, bold,
            MathF.Abs(rotation) < 0.001f ? 0 : rotation));
    }

    /// <summary>Screen-space bounds of a local rect.</summary>
    public RectF ScreenBounds(RectF local)
    {
        var m = LocalToScreen;
        Span<Vector2> pts =
        [
            Vector2.Transform(local.Min, m), Vector2.Transform(local.Max, m),
            Vector2.Transform(new Vector2(local.XMin, local.YMax), m), Vector2.Transform(new Vector2(local.XMax, local.YMin), m),
        ];
        return RectF.Bounds(pts);
    }
}

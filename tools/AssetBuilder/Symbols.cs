/*
 * Draws the coin and the experience star with Skia, and builds the star outline they share with
 * the UI kit's score stars. Sizes are fractions of the requested width, so the symbols scale to
 * different resolutions. Layers are painted back to front, which makes the order of the draw calls
 * part of the design.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>The game's own currency symbols: the gold coin and the experience star.</summary>
public static class Symbols
{
    /// <summary>
    /// The caller owns the returned bitmap and has to dispose it; only the canvas is released here.
    /// </summary>
    public static SKBitmap GoldCoin(int size)
    {
        var bitmap = Art.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        DrawGoldCoin(canvas, SKRect.Create(0, 0, size, size));
        return bitmap;
    }

    /// <summary>A thick gold coin: rim, inner ring and an embossed star.</summary>
    public static void DrawGoldCoin(SKCanvas canvas, SKRect r)
    {
        // Vertical offsets use the width too, so the coin keeps its proportions only in a square
        // rectangle.
        var s = r.Width;
        // The edge sits lower than the face, and the strip left uncovered looks like thickness: at
        // width 100 the edge ends at 96 and the face at 90.
        var edge = new SKRect(r.Left + s * 0.08f, r.Top + s * 0.1f, r.Right - s * 0.08f, r.Bottom - s * 0.04f);
        var face = new SKRect(r.Left + s * 0.08f, r.Top + s * 0.05f, r.Right - s * 0.08f, r.Bottom - s * 0.1f);
        var outline = s * 0.035f;
        using (var edgePath = Art.Oval(edge)) Art.Shadow(canvas, edgePath, s * 0.02f, s * 0.02f, 90);
        using (var side = Art.Solid(Art.Hex(0xC77800))) canvas.DrawOval(edge, side);
        using (var ink = Art.Stroke(Palette.Ink, outline)) canvas.DrawOval(edge, ink);
        using (var fill = Art.VerticalGradient(face.Top, face.Bottom, Art.Hex(0xFFEA7A), Art.Hex(0xF5A800))) canvas.DrawOval(face, fill);
        using (var ink = Art.Stroke(Palette.Ink, outline)) canvas.DrawOval(face, ink);
        var ring = SKRect.Inflate(face, -s * 0.1f, -s * 0.1f);
        using (var ringPaint = Art.Stroke(Art.Hex(0xE08E00), s * 0.03f)) canvas.DrawOval(ring, ringPaint);
        using var star = StarPath(ring.MidX, ring.MidY + s * 0.01f, ring.Width * 0.36f, ring.Width * 0.16f);
        // A pale copy goes down slightly higher, then the real star covers all but its upper rim.
        // Save and Restore keep the shift off the star.
        using (var emboss = Art.Solid(Art.Hex(0xFFF6C4))) { canvas.Save(); canvas.Translate(0, -s * 0.012f); canvas.DrawPath(star, emboss); canvas.Restore(); }
        using (var starPaint = Art.VerticalGradient(ring.Top, ring.Bottom, Art.Hex(0xF7B500), Art.Hex(0xE08E00))) canvas.DrawPath(star, starPaint);
        using (var shine = Art.Solid(new SKColor(255, 255, 255, 120)))
            canvas.DrawOval(new SKRect(face.Left + s * 0.14f, face.Top + s * 0.06f, face.Left + s * 0.34f, face.Top + s * 0.18f), shine);
    }

    /// <summary>A blue-violet star lettered "XP": the experience the player earns.</summary>
    public static SKBitmap ExperienceStar(int size, BuildContext context)
    {
        var bitmap = Art.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        var s = (float)size;
        // The centre is below the middle because a star reaches less far down than up: its tips
        // span about 0.06 to 0.91 of the height.
        using var star = StarPath(s / 2, s * 0.53f, s * 0.47f, s * 0.25f);
        Art.Shadow(canvas, star, s * 0.02f, s * 0.025f, 90);
        using (var fill = Art.VerticalGradient(s * 0.05f, s * 0.95f, Art.Hex(0x8FD3FF), Art.Hex(0x6A4CE0))) canvas.DrawPath(star, fill);
        using (var ink = Art.Stroke(Palette.Ink, s * 0.04f)) canvas.DrawPath(star, ink);
        using var font = Art.Font(context, s * 0.3f);
        Art.Lettering(canvas, "XP", s / 2, s * 0.57f, font, Palette.White, Art.Hex(0xE8F2FF), Palette.Ink, s * 0.025f);
        return bitmap;
    }

    /// <summary>A five-pointed star with rounded joints, point up.</summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        using var b = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            // Canvas y grows downward, so -90 degrees points up. Steps of 36 degrees alternate
            // outer and inner corners, starting at (cx, cy - outer).
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        b.Close();
        // Detach hands the finished path to the caller, who disposes it.
        return b.Detach();
    }
}

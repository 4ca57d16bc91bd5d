using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>Drawn buildings and grounds that place icons, shop pieces and storage modules share.</summary>
public static class Scenery
{
    /// <summary>A storage garage seen from the front: roof slab, wall, roll-up door with slats, name plate.</summary>
    public static void Garage(SKCanvas canvas, SKRect r, SKColor roof, bool doorOpen = false)
    {
        var outline = Math.Max(2f, r.Width * 0.025f);
        var wall = new SKRect(r.Left + r.Width * 0.06f, r.Top + r.Height * 0.2f, r.Right - r.Width * 0.06f, r.Bottom);
        using var wallPath = Art.RoundRect(wall, r.Width * 0.03f);
        Art.Shadow(canvas, wallPath, r.Width * 0.03f, r.Height * 0.03f, 70);
        using (var wallPaint = Art.VerticalGradient(wall.Top, wall.Bottom, Art.Hex(0xFFF1D6), Art.Hex(0xF0CFA0)))
            canvas.DrawPath(wallPath, wallPaint);
        using (var ink = Art.Stroke(Palette.Ink, outline)) canvas.DrawPath(wallPath, ink);

        var door = new SKRect(r.Left + r.Width * 0.2f, r.Top + r.Height * 0.46f, r.Right - r.Width * 0.2f, r.Bottom - outline * 0.5f);
        using var doorPath = Art.RoundRect(door, r.Width * 0.02f);
        if (doorOpen)
        {
            using var dark = Art.VerticalGradient(door.Top, door.Bottom, Art.Hex(0x3D2A20), Art.Hex(0x6B4A36));
            canvas.DrawPath(doorPath, dark);
            var rolled = new SKRect(door.Left, door.Top, door.Right, door.Top + door.Height * 0.16f);
            using var rolledPaint = Art.VerticalGradient(rolled.Top, rolled.Bottom, Art.Hex(0xC9D6E3), Art.Hex(0x8CA3BA));
            canvas.DrawRect(rolled, rolledPaint);
        }
        else
        {
            using var metal = Art.VerticalGradient(door.Top, door.Bottom, Art.Hex(0xD8E4EF), Art.Hex(0x93A9C0));
            canvas.DrawPath(doorPath, metal);
            using var slat = Art.Stroke(Art.Hex(0x6F87A0), Math.Max(1.2f, outline * 0.45f));
            var step = door.Height / 6f;
            for (var i = 1; i < 6; i++)
                canvas.DrawLine(door.Left + outline, door.Top + i * step, door.Right - outline, door.Top + i * step, slat);
            using var handle = Art.Solid(Art.Hex(0x4F647A));
            canvas.DrawRoundRect(SKRect.Create(door.MidX - door.Width * 0.1f, door.Bottom - step * 0.75f, door.Width * 0.2f, step * 0.3f),
                outline, outline, handle);
        }
        using (var ink = Art.Stroke(Palette.Ink, outline * 0.8f)) canvas.DrawPath(doorPath, ink);

        var plate = new SKRect(r.MidX - r.Width * 0.2f, r.Top + r.Height * 0.3f, r.MidX + r.Width * 0.2f, r.Top + r.Height * 0.41f);
        using (var platePaint = Art.Solid(Palette.Shade(roof, 0.25f)))
            canvas.DrawRoundRect(plate, outline, outline, platePaint);
        using (var ink = Art.Stroke(Palette.Ink, outline * 0.7f)) canvas.DrawRoundRect(plate, outline, outline, ink);

        using var builder = new SKPathBuilder();
        builder.MoveTo(r.Left + r.Width * 0.12f, r.Top);
        builder.LineTo(r.Right - r.Width * 0.12f, r.Top);
        builder.LineTo(r.Right, r.Top + r.Height * 0.24f);
        builder.LineTo(r.Left, r.Top + r.Height * 0.24f);
        builder.Close();
        using var roofPath = builder.Detach();
        using (var roofPaint = Art.VerticalGradient(r.Top, r.Top + r.Height * 0.24f, Palette.Shade(roof, 0.2f), Palette.Shade(roof, -0.15f)))
            canvas.DrawPath(roofPath, roofPaint);
        using (var ink = Art.Stroke(Palette.Ink, outline)) canvas.DrawPath(roofPath, ink);
    }

    /// <summary>A round island of grass with a paved rim and a soft shadow: the ground every place stands on.</summary>
    public static void Plot(SKCanvas canvas, SKRect r, SKColor grass)
    {
        var outline = Math.Max(2f, r.Width * 0.015f);
        using var rim = Art.Oval(r);
        Art.Shadow(canvas, rim, r.Width * 0.03f, r.Height * 0.12f, 90);
        using (var rimPaint = Art.VerticalGradient(r.Top, r.Bottom, Art.Hex(0xE8D3B0), Art.Hex(0xB99A6E)))
            canvas.DrawOval(r, rimPaint);
        var top = new SKRect(r.Left + r.Width * 0.03f, r.Top + r.Height * 0.04f, r.Right - r.Width * 0.03f, r.Bottom - r.Height * 0.2f);
        using (var grassPaint = Art.VerticalGradient(top.Top, top.Bottom, Palette.Shade(grass, 0.25f), grass))
            canvas.DrawOval(top, grassPaint);
        using var ink = Art.Stroke(Palette.Ink, outline);
        canvas.DrawOval(r, ink);
    }

    /// <summary>A winners' podium: three blocks, the middle one highest, numbered.</summary>
    public static void Podium(SKCanvas canvas, SKRect r, BuildContext context)
    {
        var outline = Math.Max(2f, r.Width * 0.025f);
        var w = r.Width / 3f;
        (float Height, SKColor Color, string Label, int Slot)[] blocks =
            [(0.62f, Art.Hex(0xB0BEC5), "2", 0), (1f, Art.Hex(0xFFC93C), "1", 1), (0.45f, Art.Hex(0xE0915A), "3", 2)];
        using var font = Art.Font(context, w * 0.55f);
        foreach (var (height, color, label, slot) in blocks)
        {
            var block = new SKRect(r.Left + slot * w, r.Bottom - r.Height * height, r.Left + (slot + 1) * w, r.Bottom);
            using var path = Art.RoundRect(block, outline * 1.5f);
            using (var fill = Art.VerticalGradient(block.Top, block.Bottom, Palette.Shade(color, 0.2f), Palette.Shade(color, -0.1f)))
                canvas.DrawPath(path, fill);
            using (var ink = Art.Stroke(Palette.Ink, outline)) canvas.DrawPath(path, ink);
            using var text = Art.Solid(Palette.White);
            Art.Lettering(canvas, label, block.MidX, block.Top + Math.Min(block.Height * 0.45f, w * 0.5f), font,
                Palette.White, Art.Hex(0xFFF0C8), Palette.Ink, outline * 0.9f);
        }
    }

    /// <summary>A flat-roofed building with one wide glass front and its name on the fascia (showroom, cinema).</summary>
    public static void Showroom(SKCanvas canvas, SKRect r, SKColor trim, string label, BuildContext context)
    {
        var outline = Math.Max(2f, r.Width * 0.025f);
        using var body = Art.RoundRect(r, r.Width * 0.04f);
        Art.Shadow(canvas, body, r.Width * 0.03f, r.Height * 0.04f, 70);
        using (var wall = Art.VerticalGradient(r.Top, r.Bottom, Art.Hex(0xFFFFFF), Art.Hex(0xE3E9F0))) canvas.DrawPath(body, wall);
        using (var ink = Art.Stroke(Palette.Ink, outline)) canvas.DrawPath(body, ink);
        var band = new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * 0.24f);
        using (var bandPath = Art.RoundRect(band, r.Width * 0.04f))
        using (var bandPaint = Art.VerticalGradient(band.Top, band.Bottom, Palette.Shade(trim, 0.2f), trim))
        {
            canvas.DrawPath(bandPath, bandPaint);
            using var ink = Art.Stroke(Palette.Ink, outline);
            canvas.DrawPath(bandPath, ink);
            using var font = Art.Font(context, band.Height * 0.72f);
            Art.Lettering(canvas, label, band.MidX, band.MidY, font, Palette.White, Art.Hex(0xFFF0C8), Palette.Ink, outline * 0.8f);
        }
        var glass = new SKRect(r.Left + r.Width * 0.08f, r.Top + r.Height * 0.34f, r.Right - r.Width * 0.08f, r.Bottom - r.Height * 0.08f);
        using (var glassPaint = Art.VerticalGradient(glass.Top, glass.Bottom, Art.Hex(0xA7E3FF), Art.Hex(0x4BA3E3)))
            canvas.DrawRoundRect(glass, outline, outline, glassPaint);
        using (var shine = Art.Stroke(new SKColor(255, 255, 255, 150), outline * 1.4f))
            canvas.DrawLine(glass.Left + glass.Width * 0.15f, glass.Bottom - outline * 2, glass.Left + glass.Width * 0.4f, glass.Top + outline * 2, shine);
        using (var ink = Art.Stroke(Palette.Ink, outline * 0.8f)) canvas.DrawRoundRect(glass, outline, outline, ink);
    }
}

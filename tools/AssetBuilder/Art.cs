/*
 * Gives the drawing code its bitmaps, colours, fonts, paints, paths and text effects on top of
 * SkiaSharp. Font takes its face from Typeface, which looks through the game's own fonts, falls
 * back to DejaVu Sans and caches the result in a static dictionary for the whole process. The text
 * methods measure the glyphs first and then draw around a centre point. Bitmaps, fonts, paints and
 * paths are created anew on each call and belong to the caller, who should dispose them, while
 * typefaces are shared and must not be disposed.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>Small drawing helpers shared by the drawn stages: bitmaps, fonts, soft shadows, outlined lettering.</summary>
public static class Art
{
    /// <summary>
    /// Holds at most two faces, under "bold" and "regular". The key leaves out the assets folder,
    /// so the first context asked for a weight decides its face for the rest of the run.
    /// </summary>
    private static readonly Dictionary<string, SKTypeface> _typefaces = new(StringComparer.Ordinal);

    /// <summary>
    /// Erased explicitly, so drawing starts from fully transparent pixels whatever the new memory
    /// held.
    /// </summary>
    public static SKBitmap NewBitmap(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    /// <summary>
    /// Each cast keeps the low eight bits: 0xFF8040 gives 255, 128 and 64. Bits above the lowest 24
    /// are ignored, as alpha is passed separately.
    /// </summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// The game's lettering face: the bold font the game itself ships in assets/fonts when there is one,
    /// so pictures and screens share one look; otherwise Debian's DejaVu Sans.
    /// </summary>
    public static SKTypeface Typeface(BuildContext context, bool bold = true)
    {
        var key = bold ? "bold" : "regular";
        if (_typefaces.TryGetValue(key, out var cached)) return cached;
        // DejaVu is used only when no game font matches; a matching file that cannot be loaded
        // makes the next step throw instead.
        var file = FindGameFont(context, bold)
            ?? (bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var typeface = SKTypeface.FromFile(file) ?? throw new FileNotFoundException("Cannot load font.", file);
        _typefaces[key] = typeface;
        return typeface;
    }

    private static string? FindGameFont(BuildContext context, bool bold)
    {
        var dir = Path.Combine(context.AssetsDir, "fonts");
        if (!Directory.Exists(dir)) return null;
        // The order in which GetFiles lists files is not guaranteed, so the sort makes each build
        // pick the same font.
        var fonts = Directory.GetFiles(dir, "*.ttf", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(dir, "*.otf", SearchOption.AllDirectories))
            .Where(f => !Path.GetFileName(f).Contains("Italic", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Weights are tried in this order over all files. "Bold" comes last because names ending
        // in "ExtraBold" also end in "Bold": with Foo-Bold and Foo-ExtraBold present,
        // Foo-ExtraBold wins.
        string[] wanted = bold ? ["ExtraBold", "Black", "Bold"] : ["Regular", "Medium"];
        foreach (var weight in wanted)
        {
            var match = fonts.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).EndsWith(weight, StringComparison.OrdinalIgnoreCase));
            if (match != null) return match;
        }
        return null;
    }

    public static SKFont Font(BuildContext context, float size, bool bold = true) =>
        new(Typeface(context, bold), size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Text centred on (cx, baseline-free cy): the glyph box's middle sits on cy.</summary>
    public static void CenteredText(SKCanvas canvas, string text, float cx, float cy, SKFont font, SKPaint paint)
    {
        // The bounds are relative to the baseline start. With a top of −20 and a bottom of 4, MidY
        // is −8, so the baseline lands 8 below cy and the glyph box is centred on it.
        font.MeasureText(text, out var bounds);
        canvas.DrawText(text, cx - bounds.MidX, cy - bounds.MidY, SKTextAlign.Left, font, paint);
    }

    /// <summary>Game lettering: a dark outline, a soft drop shadow and a vertical gradient fill.</summary>
    public static void Lettering(SKCanvas canvas, string text, float cx, float cy, SKFont font,
        SKColor top, SKColor bottom, SKColor outline, float outlineWidth)
    {
        font.MeasureText(text, out var bounds);
        var x = cx - bounds.MidX;
        var y = cy - bounds.MidY;
        // One path serves shadow, outline and fill, so the three layers line up. They must be
        // drawn in that order, each partly covering the one before.
        using var path = font.GetTextPath(text, new SKPoint(x, y));

        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90),
                   ImageFilter = SKImageFilter.CreateBlur(outlineWidth * 0.6f, outlineWidth * 0.6f) })
        {
            // Save and Restore keep the downward shift to the shadow alone.
            canvas.Save();
            canvas.Translate(0, outlineWidth * 0.8f);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        // A stroke is centred on the glyph's edge, so it is twice as wide as asked: for an
        // outlineWidth of 3 it is 6 wide, with 3 showing outside and the inner 3 covered by the
        // fill.
        using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth * 2,
                   StrokeJoin = SKStrokeJoin.Round, Color = outline })
            canvas.DrawPath(path, stroke);
        // The gradient runs over the measured glyph box rather than the font's line height, so the
        // text shows the full range from top to bottom colour.
        using var fill = new SKPaint { IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y + bounds.Top), new SKPoint(0, y + bounds.Bottom),
                [top, bottom], SKShaderTileMode.Clamp) };
        canvas.DrawPath(path, fill);
    }

    /// <summary>Fills a path with a vertical gradient.</summary>
    public static SKPaint VerticalGradient(float top, float bottom, SKColor from, SKColor to) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [from, to], SKShaderTileMode.Clamp),
    };

    public static SKPaint Solid(SKColor color) => new() { IsAntialias = true, Color = color };

    /// <summary>
    /// Round caps reach half the width beyond each end of an open line.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>A blurred dark copy of a shape, offset downwards, under what is drawn next.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float blur, float dy, byte alpha = 80)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 20, 0, alpha),
            ImageFilter = SKImageFilter.CreateBlur(blur, blur) };
        // Call this before drawing the shape itself, or the shadow lies on top of it; the shift is
        // undone afterwards.
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        using var builder = new SKPathBuilder();
        builder.AddRoundRect(new SKRoundRect(rect, radius, radius));
        // Detach hands the finished path to the caller, so it outlives the builder disposed here.
        return builder.Detach();
    }

    public static SKPath Oval(SKRect rect)
    {
        using var builder = new SKPathBuilder();
        builder.AddOval(rect);
        return builder.Detach();
    }
}

/*
 * Renders the digits 1 to 9 as separate pictures of equal size. Run creates a bitmap for each
 * digit, Draw turns the glyph into a path and paints it in layers from the shadow up to the gloss,
 * and ColorsOf picks the gradient: red for 1 to 3, yellow to orange for 4 to 6, green above.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>Cyfra/cyfra_1 … cyfra_9: the auction's last-seconds countdown, big bright outlined digits.</summary>
public static class DigitStage
{
    private const int Width = 208;
    private const int Height = 256;

    public static void Run(BuildContext context)
    {
        context.ClearPictures("Cyfra");
        for (var digit = 1; digit <= 9; digit++)
        {
            using var bitmap = Art.NewBitmap(Width, Height);
            using (var canvas = new SKCanvas(bitmap)) Draw(canvas, digit, context);
            context.SavePicture("Cyfra/cyfra_" + digit, bitmap);
        }
        Console.WriteLine("Cyfra: 9 digits");
    }

    // The last three seconds turn red so the end of the auction is felt.
    private static (SKColor Top, SKColor Bottom) ColorsOf(int digit) => digit switch
    {
        <= 3 => (Art.Hex(0xFF8A7A), Art.Hex(0xE0182D)),
        <= 6 => (Art.Hex(0xFFE45C), Art.Hex(0xFF8A00)),
        _ => (Art.Hex(0xC8F56A), Art.Hex(0x2FAE4A)),
    };

    private static void Draw(SKCanvas canvas, int digit, BuildContext context)
    {
        var text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var font = Art.Font(context, 250);
        font.MeasureText(text, out var bounds);
        // The bounds are measured from the text origin, and the glyph's ink need not start there,
        // so subtracting their middle centres the visible shape. The extra 4 in y lifts it
        // slightly, while the shadow is drawn 8 lower.
        var x = Width / 2f - bounds.MidX;
        var y = Height / 2f - bounds.MidY - 4;
        using var path = font.GetTextPath(text, new SKPoint(x, y));
        var (top, bottom) = ColorsOf(digit);

        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(40, 15, 0, 110),
                   Style = SKPaintStyle.Stroke, StrokeWidth = 34, StrokeJoin = SKStrokeJoin.Round,
                   ImageFilter = SKImageFilter.CreateBlur(6, 6) })
        {
            canvas.Save();
            canvas.Translate(0, 8);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        // Strokes are centred on the outline, so half their width lies outside: 17 for white and
        // 10 for ink, which leaves a white rim of 7. The fill comes after them and covers their
        // inner halves.
        using (var white = Art.Stroke(Palette.White, 34)) canvas.DrawPath(path, white);
        using (var ink = Art.Stroke(Palette.Ink, 20)) canvas.DrawPath(path, ink);
        using (var fill = Art.VerticalGradient(y + bounds.Top, y + bounds.Bottom, top, bottom)) canvas.DrawPath(path, fill);

        // A gloss over the upper half of the glyph.
        canvas.Save();
        // The gloss is a plain rectangle, so the clip is what holds it inside the digit; Restore
        // then removes the clip.
        canvas.ClipPath(path, antialias: true);
        using (var gloss = Art.VerticalGradient(y + bounds.Top, y + bounds.MidY, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)))
            canvas.DrawRect(new SKRect(0, y + bounds.Top, Width, y + bounds.MidY), gloss);
        canvas.Restore();
    }
}

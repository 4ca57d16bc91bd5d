/*
 * Composes the splash logo on one wide canvas: the crest on the left, the name to its right and a
 * ribbon with the subtitle below the name. Run places the three parts by fixed coordinates, so
 * moving or resizing one means checking the others. Emblem builds the crest from a shield path, a
 * smaller copy of it and ready-made drawings, while DisplayLettering paints the name in stacked
 * strokes and fills.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>UI/logo: the splash logo, an emblem (the garage crest) beside the "Brindlecrest" lettering.</summary>
public static class LogoStage
{
    private const int Width = 1200;
    private const int Height = 400;

    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        using var bitmap = Art.NewBitmap(Width, Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            Emblem(canvas, new SKRect(20, 20, 380, 380), emoji);
            // Starts at 150 and shrinks in steps of 2 until the name is at most 780 wide. Centred
            // on x = 790 it then spans about 400 to 1180, and the 15 pixels of outer stroke still
            // clear the crest, which ends at 380, and the picture's edge at 1200.
            using var font = Art.Font(context, 150);
            while (font.MeasureText("Brindlecrest") > 780) font.Size -= 2;
            DisplayLettering(canvas, "Brindlecrest", 790, 165, font);
            // The ribbon's middle, (470 + 1110) / 2 = 790, matches the centre of the lettering.
            PlaceStage.Ribbon(canvas, new SKRect(470, 262, 1110, 340), "Storage Auctions", Art.Hex(0x2E86DE), context);
        }
        context.SavePicture("UI/logo", bitmap);
        Console.WriteLine("Logo done");
    }

    // A gold-ringed crest: the storage garage with a coin above its door, under a small crown of stars.
    private static void Emblem(SKCanvas canvas, SKRect r, Emoji emoji)
    {
        using var b = new SKPathBuilder();
        // Runs from the top centre down the left side to the tip and back up the right. The right
        // half mirrors the left one's fractions in reverse order, so a change on one side needs
        // its twin on the other.
        b.MoveTo(r.MidX, r.Top);
        b.CubicTo(r.Left + r.Width * 0.3f, r.Top + r.Height * 0.08f, r.Left, r.Top + r.Height * 0.06f, r.Left + r.Width * 0.02f, r.Top + r.Height * 0.12f);
        b.LineTo(r.Left + r.Width * 0.04f, r.Top + r.Height * 0.55f);
        b.CubicTo(r.Left + r.Width * 0.08f, r.Top + r.Height * 0.82f, r.MidX - r.Width * 0.1f, r.Bottom - r.Height * 0.06f, r.MidX, r.Bottom);
        b.CubicTo(r.MidX + r.Width * 0.1f, r.Bottom - r.Height * 0.06f, r.Right - r.Width * 0.08f, r.Top + r.Height * 0.82f, r.Right - r.Width * 0.04f, r.Top + r.Height * 0.55f);
        b.LineTo(r.Right - r.Width * 0.02f, r.Top + r.Height * 0.12f);
        b.CubicTo(r.Right, r.Top + r.Height * 0.06f, r.Right - r.Width * 0.3f, r.Top + r.Height * 0.08f, r.MidX, r.Top);
        b.Close();
        using var shield = b.Detach();
        Art.Shadow(canvas, shield, 8, 8, 100);
        using (var gold = Art.VerticalGradient(r.Top, r.Bottom, Art.Hex(0xFFE27A), Palette.GoldDark)) canvas.DrawPath(shield, gold);
        using (var ink = Art.Stroke(Palette.Ink, 7)) canvas.DrawPath(shield, ink);

        // Transform changes a path in place, so the smaller shield is made from a copy.
        using var innerShield = new SKPath(shield);
        // Scales around a point slightly above the middle. In the 360 pixel crest this leaves
        // about 28 pixels of gold at the top and 30 at the bottom.
        var m = SKMatrix.CreateScale(0.84f, 0.84f, r.MidX, r.MidY - r.Height * 0.02f);
        innerShield.Transform(m);
        using (var blue = Art.VerticalGradient(r.Top, r.Bottom, Art.Hex(0x7CCBFF), Art.Hex(0x1D5EA3))) canvas.DrawPath(innerShield, blue);
        using (var ink = Art.Stroke(Palette.Ink, 5)) canvas.DrawPath(innerShield, ink);

        Scenery.Garage(canvas, new SKRect(r.Left + r.Width * 0.2f, r.Top + r.Height * 0.3f, r.Right - r.Width * 0.2f, r.Top + r.Height * 0.78f), Art.Hex(0xFF9F1C));
        var coin = r.Width * 0.3f;
        // Drawn after the garage because they overlap: the coin spans y 38 to 146 and the garage's
        // rectangle starts at 128.
        Symbols.DrawGoldCoin(canvas, SKRect.Create(r.MidX - coin / 2, r.Top + r.Height * 0.05f, coin, coin));
        emoji.Draw(canvas, "sparkles", SKRect.Create(r.Right - r.Width * 0.3f, r.Top + r.Height * 0.08f, r.Width * 0.2f, r.Width * 0.2f));
    }

    // Title lettering: thick white outer stroke, dark outline, warm gradient, gloss on the upper half.
    private static void DisplayLettering(SKCanvas canvas, string text, float cx, float cy, SKFont font)
    {
        font.MeasureText(text, out var bounds);
        // Subtracting the middle of the measured bounds centres the visible letters on (cx, cy),
        // not the text origin.
        var x = cx - bounds.MidX;
        var y = cy - bounds.MidY;
        using var path = font.GetTextPath(text, new SKPoint(x, y));
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(40, 15, 0, 110), Style = SKPaintStyle.Stroke,
                   StrokeWidth = 30, StrokeJoin = SKStrokeJoin.Round, ImageFilter = SKImageFilter.CreateBlur(6, 6) })
        {
            canvas.Save();
            canvas.Translate(0, 8);
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        // The order builds the rim: white reaches 15 pixels outside the letters and ink 8, leaving
        // 7 of white, and the gradient then covers the parts of both strokes that lie inside.
        using (var white = Art.Stroke(Palette.White, 30)) canvas.DrawPath(path, white);
        using (var ink = Art.Stroke(Palette.Ink, 16)) canvas.DrawPath(path, ink);
        using (var fill = Art.VerticalGradient(y + bounds.Top, y + bounds.Bottom, Art.Hex(0xFFE45C), Art.Hex(0xFF7A00))) canvas.DrawPath(path, fill);
        canvas.Save();
        // Limits the gloss rectangle to the letters; it fades to nothing at their middle height,
        // so no edge shows there.
        canvas.ClipPath(path, antialias: true);
        using (var gloss = Art.VerticalGradient(y + bounds.Top, y + bounds.MidY, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)))
            canvas.DrawRect(new SKRect(x + bounds.Left, y + bounds.Top, x + bounds.Right, y + bounds.MidY), gloss);
        canvas.Restore();
    }
}

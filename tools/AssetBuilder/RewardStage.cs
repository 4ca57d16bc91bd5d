/*
 * Draws the level-up prizes, the small pieces for the top bar and the two storage module states.
 * Run pairs each prize name with a drawing callback, paints Burst behind it and saves the result;
 * pocket pieces and modules are saved without a burst. Part turns fractions of a rectangle into
 * pixels and carries most of the layout. StorageModule serves both the warehouse_space prize and
 * the Warehouse pictures, so a change to it shows in both.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>Prize/… (level-up prizes on a golden burst), Pocket/… (the pieces that fly to the top bar), Warehouse/… (storage modules).</summary>
public static class RewardStage
{
    private const int PrizeSize = 256;
    private const int PocketSize = 128;
    private const int ModuleSize = 256;

    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        foreach (var folder in new[] { "Prize", "Pocket", "Warehouse" }) context.ClearPictures(folder);

        (string Name, Action<SKCanvas, SKRect> Draw)[] prizes =
        [
            ("dollars", (c, r) => emoji.Draw(c, "money-bag", r)),
            ("gold", (c, r) => CoinPile(c, r)),
            ("experience", (c, r) => { using var star = Symbols.ExperienceStar((int)r.Width, context); using var image = SKImage.FromBitmap(star); c.DrawImage(image, r, Sampling); }),
            ("unlock_city", (c, r) => { emoji.Draw(c, "cityscape", Part(r, 0, 0, 0.85f, 0.85f)); emoji.Draw(c, "old-key", Part(r, 0.45f, 0.45f, 1, 1)); }),
            ("car", (c, r) => emoji.Draw(c, "automobile", r)),
            ("warehouse_space", (c, r) => StorageModule(c, r, emoji, unlocked: true)),
            ("chest", (c, r) => Chest(c, Part(r, 0.04f, 0.12f, 0.96f, 0.92f))),
            ("gift", (c, r) => emoji.Draw(c, "wrapped-gift", r)),
            ("vip", (c, r) => emoji.Draw(c, "crown", r)),
            ("mystery_box", (c, r) => { emoji.Draw(c, "package", Part(r, 0, 0.1f, 0.9f, 1)); emoji.Draw(c, "red-question-mark", Part(r, 0.5f, 0, 1, 0.55f)); }),
        ];
        // The callbacks run only here, each on its own bitmap, and use the emoji and context
        // captured above.
        foreach (var (name, draw) in prizes)
        {
            using var bitmap = Art.NewBitmap(PrizeSize, PrizeSize);
            using (var canvas = new SKCanvas(bitmap))
            {
                // The burst goes first, since it fills the picture and would otherwise wash over
                // the prize.
                Burst(canvas, PrizeSize);
                // Centres the prize in a 174 pixel square with 41 pixels of burst on each side.
                draw(canvas, SKRect.Create(PrizeSize * 0.16f, PrizeSize * 0.16f, PrizeSize * 0.68f, PrizeSize * 0.68f));
            }
            context.SavePicture("Prize/" + name, bitmap);
        }

        // These come back as finished bitmaps, so no canvas is needed; each using disposes its
        // bitmap after saving.
        using (var dollar = emoji.Render("dollar-banknote", PocketSize)) context.SavePicture("Pocket/dollar", dollar);
        using (var gold = Symbols.GoldCoin(PocketSize)) context.SavePicture("Pocket/gold", gold);
        using (var experience = Symbols.ExperienceStar(PocketSize, context)) context.SavePicture("Pocket/experience", experience);

        foreach (var unlocked in new[] { false, true })
        {
            using var bitmap = Art.NewBitmap(ModuleSize, ModuleSize);
            using (var canvas = new SKCanvas(bitmap))
                StorageModule(canvas, SKRect.Create(8, 8, ModuleSize - 16, ModuleSize - 16), emoji, unlocked);
            context.SavePicture(unlocked ? "Warehouse/unlocked" : "Warehouse/locked", bitmap);
        }
        // The prize count follows the table, but the 3 and the 2 are plain text to be changed by
        // hand.
        Console.WriteLine($"Rewards: {prizes.Length} prizes, 3 pocket pieces, 2 modules");
    }

    /// <summary>
    /// Smooths the experience star, which is rendered at a whole 174 pixels and then drawn into a
    /// square of 174.08.
    /// </summary>
    private static readonly SKSamplingOptions Sampling = new(SKCubicResampler.Mitchell);

    /// <summary>
    /// All four values are edges measured from the top left, not a width and height. For a prize
    /// square at 41 with side 174, a left of 0.45 gives about 119 and a right of 1 gives 215.
    /// </summary>
    private static SKRect Part(SKRect r, float left, float top, float right, float bottom) =>
        new(r.Left + r.Width * left, r.Top + r.Height * top, r.Left + r.Width * right, r.Top + r.Height * bottom);

    // Soft golden rays and glow behind every prize.
    private static void Burst(SKCanvas canvas, float size)
    {
        // Serves as both the centre coordinate and the radius, so the glow just touches the
        // picture's edges.
        var c = size / 2;
        // Opacity falls from 230 to 120 at 0.55 of the radius and to 0 at the rim, so no hard
        // circle shows.
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c,
                   [Art.Hex(0xFFF3B0, 230), Art.Hex(0xFFD54A, 120), Art.Hex(0xFFB000, 0)], [0, 0.55f, 1], SKShaderTileMode.Clamp) })
            canvas.DrawCircle(c, c, c, glow);
        using var ray = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c,
            [Art.Hex(0xFFFFFF, 150), Art.Hex(0xFFFFFF, 0)], SKShaderTileMode.Clamp) };
        for (var i = 0; i < 12; i++)
        {
            var a0 = i * MathF.PI / 6;
            // Rays start every 30 degrees and are about 12.9 wide, leaving gaps of about 17.
            var a1 = a0 + MathF.PI / 14;
            using var b = new SKPathBuilder();
            b.MoveTo(c, c);
            b.LineTo(c + c * MathF.Cos(a0), c + c * MathF.Sin(a0));
            b.LineTo(c + c * MathF.Cos(a1), c + c * MathF.Sin(a1));
            b.Close();
            using var path = b.Detach();
            canvas.DrawPath(path, ray);
        }
    }

    private static void CoinPile(SKCanvas canvas, SKRect r)
    {
        // Two coins of 0.58 of the width overlap by 0.16 in the bottom row. The third is drawn
        // last so that it lies in front of both.
        var w = r.Width * 0.58f;
        Symbols.DrawGoldCoin(canvas, SKRect.Create(r.Left, r.Bottom - w, w, w));
        Symbols.DrawGoldCoin(canvas, SKRect.Create(r.Right - w, r.Bottom - w, w, w));
        Symbols.DrawGoldCoin(canvas, SKRect.Create(r.MidX - w / 2, r.Top + r.Height * 0.08f, w, w));
    }

    /// <summary>A storage module: a closed grey unit with a padlock, or an open orange one full of boxes.</summary>
    public static void StorageModule(SKCanvas canvas, SKRect r, Emoji emoji, bool unlocked)
    {
        var body = Part(r, 0.04f, 0.06f, 0.96f, 0.98f);
        Scenery.Garage(canvas, body, unlocked ? Art.Hex(0xFF9F1C) : Art.Hex(0x8E99A6), doorOpen: unlocked);
        // The doorway is worked out here from the body and not returned by Garage, so these
        // fractions and the door Garage draws have to be kept in step.
        var door = new SKRect(body.Left + body.Width * 0.2f, body.Top + body.Height * 0.46f, body.Right - body.Width * 0.2f, body.Bottom);
        if (unlocked)
        {
            // In the 240 pixel module the door is about 132 wide and a box about 60, so two fit
            // side by side with a gap of about 8.
            var box = door.Height * 0.5f;
            emoji.Draw(canvas, "package", SKRect.Create(door.Left + door.Width * 0.02f, door.Bottom - box - 2, box, box));
            emoji.Draw(canvas, "package", SKRect.Create(door.Right - box - door.Width * 0.02f, door.Bottom - box - 2, box, box));
            // The smaller third box ends 0.65 of a box above the floor, below the tops of the
            // other two. Being drawn last, it looks stacked in front of them.
            emoji.Draw(canvas, "package", SKRect.Create(door.MidX - box * 0.45f, door.Bottom - box * 1.55f, box * 0.9f, box * 0.9f));
        }
        else
        {
            var size = door.Height * 0.62f;
            emoji.Draw(canvas, "locked", SKRect.Create(door.MidX - size / 2, door.MidY - size / 2, size, size));
        }
    }

    /// <summary>A wooden treasure chest with gold bands and a lock plate.</summary>
    private static void Chest(SKCanvas canvas, SKRect r)
    {
        // Line widths and corner radii scale with the chest; at prize size the outline is about 4
        // pixels.
        var outline = r.Width * 0.025f;
        var box = Part(r, 0, 0.42f, 1, 1);
        // The lid reaches down to 0.46 while the box starts at 0.42, so the later-drawn lid covers
        // the box's top edge and no gap opens.
        var lid = Part(r, 0, 0.08f, 1, 0.46f);
        using var ink = Art.Stroke(Palette.Ink, outline);
        using (var boxPath = Art.RoundRect(box, outline * 2))
        {
            Art.Shadow(canvas, boxPath, outline * 2, outline * 2, 90);
            using var wood = Art.VerticalGradient(box.Top, box.Bottom, Art.Hex(0xC9773A), Art.Hex(0x8A4A1E));
            canvas.DrawPath(boxPath, wood);
            canvas.DrawPath(boxPath, ink);
        }
        using (var b = new SKPathBuilder())
        {
            b.MoveTo(lid.Left, lid.Bottom);
            b.LineTo(lid.Left, lid.Top + lid.Height * 0.45f);
            // The control points lie above the lid's top, but the curve only approaches them: its
            // peak is at about 0.04 of the lid's height, just inside the rectangle.
            b.CubicTo(lid.Left, lid.Top - lid.Height * 0.1f, lid.Right, lid.Top - lid.Height * 0.1f, lid.Right, lid.Top + lid.Height * 0.45f);
            b.LineTo(lid.Right, lid.Bottom);
            b.Close();
            using var lidPath = b.Detach();
            using var wood = Art.VerticalGradient(lid.Top, lid.Bottom, Art.Hex(0xE08D4C), Art.Hex(0xA65A26));
            canvas.DrawPath(lidPath, wood);
            canvas.DrawPath(lidPath, ink);
        }
        // The gradient spans the whole chest, so bands and plate share one run of light from top
        // to bottom.
        using var gold = Art.VerticalGradient(r.Top, r.Bottom, Art.Hex(0xFFE066), Art.Hex(0xE0A100));
        foreach (var x in new[] { 0.14f, 0.86f })
        {
            // Each band is 0.12 of the width, centred on x, and crosses lid and box, so both must
            // be painted already.
            var band = Part(r, x - 0.06f, 0.06f, x + 0.06f, 1);
            canvas.DrawRect(band, gold);
            canvas.DrawRect(band, ink);
        }
        // The plate runs from 0.34 to 0.62, across the seam between lid and box.
        var plate = Part(r, 0.4f, 0.34f, 0.6f, 0.62f);
        canvas.DrawRoundRect(plate, outline * 1.5f, outline * 1.5f, gold);
        canvas.DrawRoundRect(plate, outline * 1.5f, outline * 1.5f, ink);
        using var hole = Art.Solid(Palette.Ink);
        // The round part reaches slightly below the plate's middle, where the slot begins, so the
        // two join into one keyhole.
        canvas.DrawCircle(plate.MidX, plate.MidY - plate.Height * 0.08f, plate.Width * 0.14f, hole);
        canvas.DrawRect(plate.MidX - plate.Width * 0.06f, plate.MidY, plate.Width * 0.12f, plate.Height * 0.26f, hole);
    }
}

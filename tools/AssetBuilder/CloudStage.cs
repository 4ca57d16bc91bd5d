/*
 * Paints the drifting clouds and the hint bubbles and hands the bitmaps to the BuildContext. Run
 * clears both target folders, then calls Cloud once per size and seed and Bubble once per
 * direction. Cloud collects circles first, then merges, shades and softens them in one layer.
 * Bubble joins a rounded box and a Triangle into one path and also records slice borders, which
 * have to agree with the picture's size and arrow side; both are computed from the same constants.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>
/// Clouds/…: soft decorative clouds drifting over the map ("wysokie" marks the tall ones);
/// CloudInfo/&lt;Direction&gt;: the hint bubbles, the arrow on the side the Direction names.
/// </summary>
public static class CloudStage
{
    private const int BubbleWidth = 240;
    private const int BubbleHeight = 140;
    private const int Arrow = 36;
    private const int Pad = 10;
    private const int Radius = 44;

    public static void Run(BuildContext context)
    {
        context.ClearPictures("Clouds");
        context.ClearPictures("CloudInfo");
        Cloud(context, "Clouds/chmura_1", 480, 240, 11, tall: false);
        Cloud(context, "Clouds/chmura_2", 400, 210, 23, tall: false);
        Cloud(context, "Clouds/chmura_3", 560, 260, 37, tall: false);
        Cloud(context, "Clouds/chmura_4", 320, 170, 41, tall: false);
        Cloud(context, "Clouds/chmura_wysokie", 300, 440, 53, tall: true);
        Cloud(context, "Clouds/chmura_wysokie_2", 260, 380, 67, tall: true);
        foreach (var direction in new[] { "Up", "Down", "Left", "Right", "None" }) Bubble(context, direction);
        // The counts are plain text, so adding a cloud or a direction means changing them here
        // too.
        Console.WriteLine("Clouds: 6 clouds, 5 bubbles");
    }

    // Puffs laid along a flat base (wide clouds) or stacked into a tower (tall ones), white with a cool underside.
    private static void Cloud(BuildContext context, string path, int width, int height, int seed, bool tall)
    {
        // The fixed seed repeats the same jitter on a rebuild; another seed gives another
        // silhouette at the same size.
        var random = new Random(seed);
        const float margin = 18;
        // The puffs and the base are placed as fractions of this inner area, which leaves a border
        // for the blur to spread into.
        var area = new SKRect(margin, margin, width - margin, height - margin);
        var puffs = new List<(float X, float Y, float R)>();
        if (tall)
        {
            // A billowing tower: a wide base, two middle heaps, a rounded head; each puff jittered a little.
            (float X, float Y, float R)[] tower =
            [
                (0.27f, 0.86f, 0.25f), (0.73f, 0.86f, 0.25f), (0.5f, 0.8f, 0.32f), (0.34f, 0.62f, 0.26f),
                (0.66f, 0.6f, 0.27f), (0.44f, 0.43f, 0.25f), (0.62f, 0.38f, 0.21f), (0.5f, 0.22f, 0.2f),
            ];
            foreach (var (x, y, r) in tower)
            {
                // Scales the radius by a factor from 0.94 to 1.06. Radii are fractions of the
                // area's width, while X and Y are fractions of its width and height.
                var jitter = 1 + ((float)random.NextDouble() - 0.5f) * 0.12f;
                puffs.Add((area.Left + area.Width * x, area.Top + area.Height * y, area.Width * r * jitter));
            }
        }
        else
        {
            var count = 6;
            for (var i = 0; i < count; i++)
            {
                var t = (i + 0.5f) / count;
                // The sine makes the middle puffs larger than the outer ones: before the random
                // factor, i = 0 has t = 0.083 and a radius of 0.27 of the area height, and i = 2
                // has t = 0.417 and 0.41.
                var bump = MathF.Sin(t * MathF.PI);
                var r = area.Height * (0.22f + 0.2f * bump) * (0.9f + (float)random.NextDouble() * 0.2f);
                var x = area.Left + area.Width * (0.12f + 0.76f * t);
                // Larger puffs are also lifted further, by up to a tenth of the area height, so
                // the top arches; the base drawn later fills in below them.
                var y = area.Bottom - r * 0.95f - area.Height * 0.1f * bump;
                puffs.Add((x, y, r));
            }
        }

        using var bitmap = Art.NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            // The whole cloud is a little see-through and soft-edged.
            using var soft = new SKPaint { Color = new SKColor(255, 255, 255, 235), ImageFilter = SKImageFilter.CreateBlur(2.5f, 2.5f) };
            // The shapes go into a separate layer, and the paint's alpha and blur act once on the
            // finished cloud. Applied to the circles one by one, they would leave visible
            // overlaps.
            canvas.SaveLayer(soft);
            using (var body = Art.Solid(Palette.White))
            {
                foreach (var (x, y, r) in puffs) canvas.DrawCircle(x, y, r, body);
                var baseHeight = tall ? area.Height * 0.2f : area.Height * 0.45f;
                // A bar with fully rounded ends closes the gaps between the puffs and gives the
                // flat bottom. For a wide cloud 240 high, the area is 204 high and the bar about
                // 92.
                canvas.DrawRoundRect(new SKRect(area.Left + area.Width * 0.1f, area.Bottom - baseHeight,
                    area.Right - area.Width * 0.1f, area.Bottom), baseHeight / 2, baseHeight / 2, body);
            }
            // Shade the underside: only where the cloud already is.
            using (var shade = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.SrcATop,
                       Shader = SKShader.CreateLinearGradient(new SKPoint(0, area.Top + area.Height * 0.45f), new SKPoint(0, area.Bottom),
                           [new SKColor(255, 255, 255, 0), new SKColor(170, 196, 226, 200)], SKShaderTileMode.Clamp) })
                canvas.DrawRect(new SKRect(0, 0, width, height), shade);
            // Ends the layer, which is when the blur and transparency are applied. The shading has
            // to come before it, because SrcATop needs the layer's own pixels to limit it to the
            // cloud.
            canvas.Restore();
        }
        context.SavePicture(path, bitmap);
    }

    private static void Bubble(BuildContext context, string direction)
    {
        var horizontal = direction is "Left" or "Right";
        var vertical = direction is "Up" or "Down";
        // Only the arrow's axis gets extra room: "Left" gives 240 + 20 + 36 = 296 by 160, and its
        // body starts at x = 46. "None" stays 260 by 160.
        var width = BubbleWidth + Pad * 2 + (horizontal ? Arrow : 0);
        var height = BubbleHeight + Pad * 2 + (vertical ? Arrow : 0);
        var body = SKRect.Create(Pad + (direction == "Left" ? Arrow : 0), Pad + (direction == "Up" ? Arrow : 0), BubbleWidth, BubbleHeight);

        using var builder = new SKPathBuilder();
        builder.AddRoundRect(new SKRoundRect(body, Radius, Radius));
        // Every arrow winds the same way as the body so the two merge into one outline.
        const float half = 24;
        // The arrow's base lies 6 pixels inside the body so the shapes overlap, and its tip stops
        // 4 pixels short of the Arrow allowance. "None" matches no case and keeps the plain box.
        switch (direction)
        {
            case "Up": Triangle(builder, (body.MidX - half, body.Top + 6), (body.MidX, body.Top - Arrow + 4), (body.MidX + half, body.Top + 6)); break;
            case "Down": Triangle(builder, (body.MidX + half, body.Bottom - 6), (body.MidX, body.Bottom + Arrow - 4), (body.MidX - half, body.Bottom - 6)); break;
            case "Left": Triangle(builder, (body.Left + 6, body.MidY + half), (body.Left - Arrow + 4, body.MidY), (body.Left + 6, body.MidY - half)); break;
            case "Right": Triangle(builder, (body.Right - 6, body.MidY - half), (body.Right + Arrow - 4, body.MidY), (body.Right - 6, body.MidY + half)); break;
        }
        using var raw = builder.Detach();
        // Simplify removes the edges inside the overlap, which the ink stroke would otherwise draw
        // across the arrow's base. If it returns null, the unmerged path is used.
        using var shape = raw.Simplify() ?? raw;

        using var bitmap = Art.NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            Art.Shadow(canvas, shape, 4, 4, 70);
            using (var fill = Art.VerticalGradient(body.Top, body.Bottom, Palette.White, Art.Hex(0xFFF1D8))) canvas.DrawPath(shape, fill);
            using (var ink = Art.Stroke(Palette.Ink, 5)) canvas.DrawPath(shape, ink);
        }
        var path = "CloudInfo/" + direction;
        context.SavePicture(path, bitmap);
        // The corners keep their curve; the arrow's side keeps the arrow too.
        var border = Radius + Pad;
        // The borders run left, top, right, bottom. For "Right" they are 54, 54, 90 and 54,
        // leaving 152 of the 296 columns between the two sides.
        context.AddSlice(path,
            border + (direction == "Left" ? Arrow : 0), border + (direction == "Up" ? Arrow : 0),
            border + (direction == "Right" ? Arrow : 0), border + (direction == "Down" ? Arrow : 0));
    }

    /// <summary>
    /// Adds a closed contour of its own; the caller's point order decides its winding.
    /// </summary>
    private static void Triangle(SKPathBuilder builder, (float X, float Y) a, (float X, float Y) b, (float X, float Y) c)
    {
        builder.MoveTo(a.X, a.Y);
        builder.LineTo(b.X, b.Y);
        builder.LineTo(c.X, c.Y);
        builder.Close();
    }
}

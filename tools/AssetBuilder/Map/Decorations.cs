/*
 * Draws the small pictures on the map: landmarks on land, boats and a compass rose at sea.
 * PaintLand first picks random spots inside each region's box and tests them against the land
 * mask, the places, the roads and the spots already taken; then it sorts the accepted ones and
 * hands each to the drawing method for its kind. PaintSea works from a fixed list of spots
 * instead. The drawing methods take a point and a size in map pixels and work in fractions of that
 * size. Both passes of PaintLand share one random generator, so taking more or fewer numbers
 * alters what follows.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder.Map;

/// <summary>Small landmarks scattered by region (mountains, forests, cacti, lakes) and a few things at sea.</summary>
public static class Decorations
{
    /// <summary>
    /// PaintLand's switch has no default, so a kind added here without a case there would take up
    /// room on the map and draw nothing.
    /// </summary>
    private enum Kind { Mountain, Pine, Tree, Palm, Cactus, Lake, Field, Barn }

    /// <summary>
    /// The box is in degrees, with west negative. Count is the number aimed for and may not be
    /// reached; Size is in map pixels, before the random factor of 0.8 to 1.2.
    /// </summary>
    private sealed record Region(Kind Kind, double LonMin, double LonMax, double LatMin, double LatMax, int Count, double Size);

    /// <summary>
    /// Order matters: earlier rows claim their ground first and later ones have to fit round them.
    /// Rows also use up random numbers, so adding, moving or editing one can shift the landmarks of
    /// those after it.
    /// </summary>
    private static readonly Region[] Regions =
    [
        new(Kind.Mountain, -114.5, -105.5, 37.0, 48.5, 26, 100),   // Rockies
        new(Kind.Mountain, -121.5, -118.0, 36.0, 40.5, 7, 85),     // Sierra Nevada
        new(Kind.Mountain, -122.3, -120.8, 42.5, 48.8, 6, 85),     // Cascades
        new(Kind.Mountain, -84.5, -77.5, 35.0, 41.0, 8, 70),       // Appalachians
        new(Kind.Mountain, -155, -140, 60, 68, 8, 85),             // Alaska
        new(Kind.Pine, -124.0, -116.0, 42.0, 49.0, 16, 78),        // Pacific north-west
        new(Kind.Pine, -96.0, -84.0, 43.5, 49.0, 14, 72),          // north woods
        new(Kind.Pine, -75.5, -67.0, 42.5, 47.5, 10, 72),          // New England
        new(Kind.Tree, -92.0, -76.0, 31.0, 40.0, 30, 76),          // south-east woods
        new(Kind.Palm, -82.5, -80.0, 25.5, 29.5, 5, 72),           // Florida
        new(Kind.Palm, -97.5, -88.0, 26.0, 30.2, 4, 66),           // Gulf coast
        new(Kind.Tree, -88.0, -75.0, 39.0, 43.5, 8, 72),           // Ohio valley
        new(Kind.Field, -102.0, -88.0, 37.0, 48.5, 26, 100),       // wheat and corn
        new(Kind.Barn, -101.0, -86.0, 37.5, 46.5, 9, 52),          // farms
        new(Kind.Cactus, -116.5, -103.0, 31.3, 36.8, 22, 40),      // south-west deserts
        new(Kind.Cactus, -104.0, -98.5, 29.0, 32.5, 6, 36),        // west Texas
        new(Kind.Lake, -97.5, -89.5, 44.5, 48.8, 7, 46),           // Minnesota's lakes
        new(Kind.Lake, -81.5, -80.5, 26.6, 27.4, 1, 64),           // Okeechobee
        new(Kind.Lake, -121.0, -114.0, 38.5, 44.5, 3, 44),         // Great Basin lakes
    ];

    public static void PaintLand(SKCanvas canvas, MapScene scene, SeededRandom random)
    {
        // The roads are turned into a list of points once, since they may be checked again on each
        // attempt.
        var roadPoints = scene.Highways.SelectMany(Sample).ToList();
        var placed = new List<(Kind Kind, Point2 At, double Size)>();
        foreach (var region in Regions)
        {
            var wanted = region.Count;
            // At most 40 tries per wanted landmark, so a narrow or crowded box ends with fewer
            // instead of looping for ever. The Rockies row gets 1040 tries for its 26 mountains.
            for (var attempt = 0; attempt < region.Count * 40 && wanted > 0; attempt++)
            {
                // The three random calls come before the tests, so a rejected try makes as many of
                // them as an accepted one.
                var lon = random.Range(region.LonMin, region.LonMax);
                var lat = random.Range(region.LatMin, region.LatMax);
                var size = region.Size * random.Range(0.8, 1.2);
                // Only the Alaska row starts west of 130° W, and the projection covers just the
                // lower 48. AlaskaPoint spreads that row's 155° to 140° W over atlas x 20 to 140
                // and its 68° to 60° N over y 470 to 540.
                var at = region.LonMin < -130 ? AlaskaPoint(scene, lon, lat) : scene.Frame.FromLonLat(lon, lat);
                // Upright shapes stand on the anchor, so the tested circle is centred above it. At
                // size 100 it reaches from 100 pixels above the anchor to 40 below, and 70 to
                // either side.
                if (!scene.Mask.LandAround(at.X, at.Y - size * 0.3, size * 0.7)) continue;
                // Places get the widest berth: a landmark of size 100 keeps its anchor 200 pixels
                // from a place, but only 67 from a road point.
                if (scene.Places.Any(p => Distance(p, at) < 150 + size / 2)) continue;
                if (roadPoints.Any(p => Distance(p, at) < size * 0.55 + 12)) continue;
                // Treats both landmarks as circles as wide as their size: with sizes 100 and 60
                // the anchors must be at least 80 pixels apart. The kind plays no part, so flat
                // fields and lakes keep their distance too.
                if (placed.Any(d => Distance(d.At, at) < (d.Size + size) * 0.5)) continue;
                placed.Add((region.Kind, at, size));
                wanted--;
            }
        }
        // painted top to bottom so nearer things overlap the ones behind them; lakes and fields lie flat underneath
        foreach (var (kind, at, size) in placed.OrderBy(d => d.Kind is Kind.Lake or Kind.Field ? 0 : 1).ThenBy(d => d.At.Y).ThenBy(d => d.At.X))
        {
            switch (kind)
            {
                case Kind.Mountain: Range(canvas, at, size, random.NextDouble()); break;
                case Kind.Pine: Grove(canvas, at, size, Pine); break;
                case Kind.Tree: Grove(canvas, at, size, Tree); break;
                case Kind.Palm: Palm(canvas, at, size); break;
                case Kind.Field: Field(canvas, at, size, random); break;
                case Kind.Barn: Barn(canvas, at, size); break;
                case Kind.Cactus: Cactus(canvas, at, size); break;
                case Kind.Lake: Lake(canvas, at, size, random); break;
            }
        }
    }

    /// <summary>Where the compass rose stands on the atlas plane, and its size in picture pixels.</summary>
    public static readonly Point2 CompassAtlas = new(925, 505);
    /// <summary>
    /// The star's full width from tip to tip. On MapFrame.Usa its centre falls at pixel (3853,
    /// 2038), so the east tip ends at 4003, inside the 4096 wide picture.
    /// </summary>
    public const double CompassSize = 300;

    public static void PaintSea(SKCanvas canvas, MapScene scene, SeededRandom random)
    {
        // Spots are in atlas units, sizes in map pixels. A spot may lie outside the atlas because
        // the frame adds an ocean margin: on MapFrame.Usa an x of -10 becomes 338 - 38 = 300.
        var atlasSpots = new (double X, double Y, double Size, bool Left)[]
        {
            (-10, 240, 160, false), (10, 60, 140, true), (40, 420, 150, true),
            (930, 330, 150, true), (955, 195, 130, false), (640, 590, 140, false), (555, 598, 120, true),
            (385, 470, 130, false),
        };
        foreach (var (x, y, size, left) in atlasSpots)
        {
            var at = scene.Frame.ToMap(new Point2(x, y));
            // A spot too near land is skipped, with no replacement. The tested radius is the
            // boat's full size because its wake reaches 0.9 of that from the centre.
            if (scene.Mask.WaterAround(at.X, at.Y, size)) Boat(canvas, at, size, left);
        }
        Compass(canvas, scene.Frame.ToMap(CompassAtlas), CompassSize);
    }

    // Alaska is an inset, scaled and moved away from its real place: spread its landmarks over the inset's box.
    private static Point2 AlaskaPoint(MapScene scene, double lon, double lat) =>
        scene.Frame.ToMap(new Point2(20 + (lon + 155) / 15 * 120, 470 + (68 - lat) / 8 * 70));

    /// <summary>A main peak with a smaller one beside and behind it, on the left or the right.</summary>
    private static void Range(SKCanvas canvas, Point2 at, double size, double pick)
    {
        // The side peak is drawn first so that the main one overlaps it. At size 100 it is 62 wide
        // and stands 38 pixels to the side and 4 higher up.
        var side = pick < 0.5 ? -1 : 1;
        Mountain(canvas, new Point2(at.X + side * size * 0.38, at.Y - size * 0.04), size * 0.62);
        Mountain(canvas, at, size);
    }

    /// <summary>
    /// The point is the middle of the foot; the size is the width, and the peak rises 0.78 of it.
    /// Two faces meet at the centre line, the lighter one on the left.
    /// </summary>
    private static void Mountain(SKCanvas canvas, Point2 at, double size)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        var top = new SKPoint(x, y - s * 0.78f);
        using var left = Polygon(new SKPoint(x - s / 2, y), top, new SKPoint(x, y));
        using var right = Polygon(new SKPoint(x, y), top, new SKPoint(x + s / 2, y));
        // The cap's side corners lie on the slopes: at 0.52 of the 0.78 height, two thirds of the
        // way up, a slope is a third of 0.5, about 0.17, from the centre line. The last three
        // points make the ragged lower edge.
        using var snow = Polygon(new SKPoint(x - s * 0.17f, y - s * 0.52f), top, new SKPoint(x + s * 0.17f, y - s * 0.52f),
            new SKPoint(x + s * 0.06f, y - s * 0.46f), new SKPoint(x - s * 0.03f, y - s * 0.53f), new SKPoint(x - s * 0.1f, y - s * 0.45f));
        using var outline = Polygon(new SKPoint(x - s / 2, y), top, new SKPoint(x + s / 2, y));
        Fill(canvas, left, new SKColor(0xb7, 0x9b, 0x7e));
        Fill(canvas, right, new SKColor(0x93, 0x78, 0x5f));
        Fill(canvas, snow, new SKColor(0xfd, 0xfd, 0xff));
        Stroke(canvas, outline, new SKColor(0x6e, 0x55, 0x40, 200), 2.5f);
    }

    /// <summary>Three trees in a small clump, the back ones first; <paramref name="size"/> is the clump's width.</summary>
    private static void Grove(SKCanvas canvas, Point2 at, double size, Action<SKCanvas, Point2, double> tree)
    {
        // A grove of size 80 gets trees of 36, 34 and 40. The front one stands lowest and is drawn
        // last, so it overlaps the two behind.
        var each = size * 0.5;
        tree(canvas, new Point2(at.X - size * 0.2, at.Y - size * 0.12), each * 0.9);
        tree(canvas, new Point2(at.X + size * 0.22, at.Y - size * 0.08), each * 0.85);
        tree(canvas, new Point2(at.X, at.Y + size * 0.06), each);
    }

    /// <summary>A rounded patch of farmland with furrows, golden wheat or green crops.</summary>
    private static void Field(SKCanvas canvas, Point2 at, double size, SeededRandom random)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        // Two random calls are made in a fixed order, first for the colour and then for the tilt.
        var golden = random.NextDouble() < 0.6;
        var rect = new SKRect(x - s / 2, y - s * 0.3f, x + s / 2, y + s * 0.3f);
        // Save and Restore keep the tilt to this field; otherwise the shapes drawn after it would
        // be turned as well.
        canvas.Save();
        canvas.RotateDegrees((float)random.Range(-12, 12), x, y);
        using var fill = new SKPaint { Color = golden ? new SKColor(0xee, 0xcb, 0x6c) : new SKColor(0xb6, 0xd6, 0x74), IsAntialias = true };
        using var edge = new SKPaint { Color = MapPainter.Coast.WithAlpha(110), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
        using var furrow = new SKPaint
        {
            Color = golden ? new SKColor(0xd6, 0xa8, 0x48) : new SKColor(0x8c, 0xb8, 0x56), IsAntialias = true,
            Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawRoundRect(rect, s * 0.1f, s * 0.1f, fill);
        // Four furrows cut the height into five equal bands: a field of size 100 is 60 high, so
        // they lie 12 apart.
        for (var k = 1; k < 5; k++)
        {
            var fy = rect.Top + rect.Height * k / 5;
            canvas.DrawLine(rect.Left + s * 0.08f, fy, rect.Right - s * 0.08f, fy, furrow);
        }
        canvas.DrawRoundRect(rect, s * 0.1f, s * 0.1f, edge);
        canvas.Restore();
    }

    /// <summary>A red barn with a white-trimmed door and a silo.</summary>
    private static void Barn(SKCanvas canvas, Point2 at, double size)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        var outline = new SKColor(0x70, 0x30, 0x28, 220);
        // The silo goes first because the roof's overhang covers part of its side.
        using (var silo = new SKPaint { Color = new SKColor(0xd8, 0xd2, 0xc8), IsAntialias = true })
        {
            var tube = new SKRect(x + s * 0.3f, y - s * 0.95f, x + s * 0.58f, y);
            canvas.DrawRoundRect(tube, s * 0.14f, s * 0.14f, silo);
            using var rim = new SKPaint { Color = outline, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            canvas.DrawRoundRect(tube, s * 0.14f, s * 0.14f, rim);
        }
        using var wall = Polygon(new SKPoint(x - s * 0.45f, y), new SKPoint(x + s * 0.3f, y), new SKPoint(x + s * 0.3f, y - s * 0.45f),
            new SKPoint(x - s * 0.075f, y - s * 0.75f), new SKPoint(x - s * 0.45f, y - s * 0.45f));
        Fill(canvas, wall, new SKColor(0xd8, 0x44, 0x3a));
        Stroke(canvas, wall, outline, 2.5f);
        // The roof is a band: three points run along its outer edge and three come back along the
        // inner one, so the wall's gable stays visible beneath it.
        using var roof = Polygon(new SKPoint(x - s * 0.5f, y - s * 0.42f), new SKPoint(x - s * 0.075f, y - s * 0.8f), new SKPoint(x + s * 0.35f, y - s * 0.42f),
            new SKPoint(x + s * 0.3f, y - s * 0.38f), new SKPoint(x - s * 0.075f, y - s * 0.72f), new SKPoint(x - s * 0.45f, y - s * 0.38f));
        Fill(canvas, roof, new SKColor(0x8a, 0x4a, 0x3a));
        var door = new SKRect(x - s * 0.22f, y - s * 0.36f, x + s * 0.07f, y);
        using var trim = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
        canvas.DrawRect(door, trim);
        canvas.DrawLine(door.Left, door.Top, door.Right, door.Bottom, trim);
        canvas.DrawLine(door.Right, door.Top, door.Left, door.Bottom, trim);
    }

    /// <summary>A palm: a curved trunk under a crown of five drooping fronds.</summary>
    private static void Palm(SKCanvas canvas, Point2 at, double size)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        // The crown sits to the right of the foot, while the curve's control point lies slightly
        // left of it, which bends the trunk.
        var top = new SKPoint(x + s * 0.12f, y - s * 0.8f);
        using (var trunk = new SKPaint { Color = new SKColor(0xa0, 0x70, 0x44), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.09f, StrokeCap = SKStrokeCap.Round })
        using (var builder = new SKPathBuilder())
        {
            builder.MoveTo(x, y);
            builder.QuadTo(x - s * 0.02f, y - s * 0.45f, top.X, top.Y);
            using var path = builder.Detach();
            canvas.DrawPath(path, trunk);
        }
        using var frond = new SKPaint { Color = new SKColor(0x4c, 0xa8, 0x58), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0x2a, 0x6a, 0x38, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f };
        // Angles run clockwise from the right because y grows downward, so 270 would be straight
        // up. The five fan out from the left over the top to the right.
        foreach (var angle in new[] { 200f, 245f, 290f, 335f, 20f })
        {
            var a = angle * MathF.PI / 180;
            // Vertical reach is 0.3 against 0.45 sideways, and each tip then drops by 0.12, which
            // makes the fronds droop. At 20 degrees the tip ends about 0.42 of the size to the
            // right of the crown and 0.22 below it.
            var tip = new SKPoint(top.X + MathF.Cos(a) * s * 0.45f, top.Y + MathF.Sin(a) * s * 0.3f + s * 0.12f);
            var mid = new SKPoint((top.X + tip.X) / 2, (top.Y + tip.Y) / 2 - s * 0.1f);
            // The line from crown to tip, turned by a right angle and cut to 0.07 of the size. The
            // outline goes out on one side of the raised midpoint and back on the other; a
            // quadratic curve passes halfway to its control point, so the leaf is about 0.07 wide.
            // None of the five tips falls on the crown while the size is above zero, so the length
            // isn't zero.
            var normal = new SKPoint(-(tip.Y - top.Y), tip.X - top.X);
            var length = MathF.Sqrt(normal.X * normal.X + normal.Y * normal.Y);
            var offset = new SKPoint(normal.X / length * s * 0.07f, normal.Y / length * s * 0.07f);
            using var builder = new SKPathBuilder();
            builder.MoveTo(top);
            builder.QuadTo(new SKPoint(mid.X + offset.X, mid.Y + offset.Y), tip);
            builder.QuadTo(new SKPoint(mid.X - offset.X, mid.Y - offset.Y), top);
            builder.Close();
            using var leaf = builder.Detach();
            canvas.DrawPath(leaf, frond);
            canvas.DrawPath(leaf, edge);
        }
    }

    /// <summary>
    /// The tree is slightly taller than its size: the upper tier starts at 0.15 + 0.32 = 0.47 and
    /// rises another 0.55, which puts the tip at 1.02.
    /// </summary>
    private static void Pine(SKCanvas canvas, Point2 at, double size)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        using (var trunk = new SKPaint { Color = new SKColor(0x8a, 0x5a, 0x36), IsAntialias = true })
            canvas.DrawRect(x - s * 0.07f, y - s * 0.2f, s * 0.14f, s * 0.2f, trunk);
        // The wide lower tier comes first, so the narrower, lighter one covers its tip.
        for (var tier = 0; tier < 2; tier++)
        {
            var baseY = y - s * 0.15f - tier * s * 0.32f;
            var half = s * (0.36f - tier * 0.08f);
            using var layer = Polygon(new SKPoint(x - half, baseY), new SKPoint(x, baseY - s * 0.55f), new SKPoint(x + half, baseY));
            Fill(canvas, layer, tier == 0 ? new SKColor(0x3a, 0x8a, 0x52) : new SKColor(0x4c, 0xa0, 0x60));
            Stroke(canvas, layer, new SKColor(0x2a, 0x60, 0x3a, 180), 1.8f);
        }
    }

    /// <summary>
    /// The crown spans 0.30 to 0.94 of the size above the ground and is drawn after the trunk,
    /// hiding the trunk's top at 0.4.
    /// </summary>
    private static void Tree(SKCanvas canvas, Point2 at, double size)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        using (var trunk = new SKPaint { Color = new SKColor(0x8a, 0x5a, 0x36), IsAntialias = true })
            canvas.DrawRect(x - s * 0.07f, y - s * 0.4f, s * 0.14f, s * 0.4f, trunk);
        using var crown = new SKPaint { Color = new SKColor(0x5c, 0xae, 0x52), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0x35, 0x70, 0x35, 180), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.8f };
        using var light = new SKPaint { Color = new SKColor(0x8c, 0xd0, 0x70), IsAntialias = true };
        canvas.DrawCircle(x, y - s * 0.62f, s * 0.32f, crown);
        canvas.DrawCircle(x, y - s * 0.62f, s * 0.32f, edge);
        canvas.DrawCircle(x - s * 0.1f, y - s * 0.72f, s * 0.1f, light);
    }

    private static void Cactus(SKCanvas canvas, Point2 at, double size)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        using var green = new SKPaint { Color = new SKColor(0x5e, 0xa8, 0x58), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0x38, 0x70, 0x3a, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.8f };
        var w = s * 0.18f;
        // The trunk, then an upright and a crossbar for the left arm, and the same for the right.
        // The crossbars run in to the trunk's centre line, so the rounded corners leave no gap
        // there.
        SKRect[] parts =
        [
            new(x - w / 2, y - s * 0.85f, x + w / 2, y),
            new(x - w * 2.1f, y - s * 0.62f, x - w * 1.1f, y - s * 0.3f),
            new(x - w * 2.1f, y - s * 0.4f, x, y - s * 0.3f + w * 0.2f),
            new(x + w * 1.1f, y - s * 0.72f, x + w * 2.1f, y - s * 0.42f),
            new(x, y - s * 0.52f, x + w * 2.1f, y - s * 0.42f + w * 0.2f),
        ];
        // The outlines all come before the fills. The fills cover the lines where parts meet,
        // leaving the outer half of the strokes as one outline round the whole plant.
        foreach (var r in parts) canvas.DrawRoundRect(r, w / 2, w / 2, edge);
        foreach (var r in parts) canvas.DrawRoundRect(r, w / 2, w / 2, green);
    }

    /// <summary>
    /// The point is the lake's centre, not its foot. The oval is 1.2 by 0.64 of the size, so 60 by
    /// 32 pixels at size 50.
    /// </summary>
    private static void Lake(SKCanvas canvas, Point2 at, double size, SeededRandom random)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        var tilt = (float)random.Range(-20, 20);
        canvas.Save();
        canvas.RotateDegrees(tilt, x, y);
        var oval = new SKRect(x - s * 0.6f, y - s * 0.32f, x + s * 0.6f, y + s * 0.32f);
        using var rim = new SKPaint { Color = new SKColor(0xd8, 0xf2, 0xfb), IsAntialias = true };
        using var water = new SKPaint { Color = new SKColor(0x74, 0xc4, 0xea), IsAntialias = true };
        using var edge = new SKPaint { Color = MapPainter.Coast.WithAlpha(150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
        // The pale oval is 5 pixels larger on each side and lies underneath, so a ring of it shows
        // round the water.
        canvas.DrawOval(SKRect.Inflate(oval, 5, 5), rim);
        canvas.DrawOval(oval, water);
        canvas.DrawOval(oval, edge);
        canvas.Restore();
    }

    private static void Boat(SKCanvas canvas, Point2 at, double size, bool facingLeft)
    {
        var (x, y, s) = ((float)at.X, (float)at.Y, (float)size);
        canvas.Save();
        // The shapes below are drawn heading right. For the other heading the canvas is mirrored
        // about the boat's own x, which keeps it on its spot; this has to happen before the wake
        // is drawn so that it trails on the correct side.
        if (facingLeft) canvas.Scale(-1, 1, x, 0);
        using (var wake = new SKPaint { Color = SKColors.White.WithAlpha(170), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round })
        {
            canvas.DrawLine(x - s * 0.75f, y + s * 0.05f, x - s * 0.5f, y + s * 0.05f, wake);
            canvas.DrawLine(x - s * 0.9f, y + s * 0.14f, x - s * 0.55f, y + s * 0.14f, wake);
        }
        using var hull = Polygon(new SKPoint(x - s * 0.45f, y - s * 0.1f), new SKPoint(x + s * 0.5f, y - s * 0.1f),
            new SKPoint(x + s * 0.32f, y + s * 0.12f), new SKPoint(x - s * 0.35f, y + s * 0.12f));
        Fill(canvas, hull, new SKColor(0xc8, 0x5a, 0x3c));
        Stroke(canvas, hull, new SKColor(0x70, 0x30, 0x20), 2.5f);
        // Both sails start 0.04 of the size away from the mast, so it stays visible between them.
        using (var mast = new SKPaint { Color = new SKColor(0x70, 0x50, 0x38), StrokeWidth = 4, IsAntialias = true })
            canvas.DrawLine(x, y - s * 0.1f, x, y - s * 0.85f, mast);
        using var sail = Polygon(new SKPoint(x + s * 0.04f, y - s * 0.8f), new SKPoint(x + s * 0.04f, y - s * 0.18f), new SKPoint(x + s * 0.42f, y - s * 0.18f));
        Fill(canvas, sail, new SKColor(0xff, 0xfb, 0xf0));
        Stroke(canvas, sail, new SKColor(0x9a, 0x8c, 0x78), 2);
        using var jib = Polygon(new SKPoint(x - s * 0.04f, y - s * 0.7f), new SKPoint(x - s * 0.04f, y - s * 0.18f), new SKPoint(x - s * 0.3f, y - s * 0.18f));
        Fill(canvas, jib, new SKColor(0xf6, 0xe7, 0xc8));
        Stroke(canvas, jib, new SKColor(0x9a, 0x8c, 0x78), 2);
        using var flag = Polygon(new SKPoint(x, y - s * 0.85f), new SKPoint(x + s * 0.14f, y - s * 0.8f), new SKPoint(x, y - s * 0.75f));
        Fill(canvas, flag, new SKColor(0xf2, 0x5c, 0x54));
        canvas.Restore();
    }

    /// <summary>An eight-point compass star, north point red.</summary>
    private static void Compass(SKCanvas canvas, Point2 at, double size)
    {
        var (x, y, r) = ((float)at.X, (float)at.Y, (float)size / 2);
        using var disc = new SKPaint { Color = SKColors.White.WithAlpha(120), IsAntialias = true };
        using var ring = new SKPaint { Color = new SKColor(0x5a, 0x80, 0x98, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        canvas.DrawCircle(x, y, r * 0.78f, disc);
        canvas.DrawCircle(x, y, r * 0.78f, ring);
        canvas.DrawCircle(x, y, r * 0.7f, ring);
        for (var k = 0; k < 8; k++)
        {
            // Starts a quarter turn back because y points down: k = 0 is north, k = 1 north-east,
            // and so on clockwise.
            var angle = k * Math.PI / 4 - Math.PI / 2;
            // Even steps are the four long main points, odd ones the short diagonals. At size 300
            // the tips lie 150 and 82.5 pixels out, so only the long ones pass the rings at 105
            // and 117.
            var length = k % 2 == 0 ? r : r * 0.55f;
            var side = r * (k % 2 == 0 ? 0.16f : 0.12f);
            var tip = new SKPoint(x + (float)Math.Cos(angle) * length, y + (float)Math.Sin(angle) * length);
            // The two side corners lie level with the centre, across the point's direction. Each
            // point is thus a thin triangle split down the middle into a dark and a bright half,
            // which makes it look raised.
            var a = new SKPoint(x + (float)Math.Cos(angle - Math.PI / 2) * side, y + (float)Math.Sin(angle - Math.PI / 2) * side);
            var b = new SKPoint(x + (float)Math.Cos(angle + Math.PI / 2) * side, y + (float)Math.Sin(angle + Math.PI / 2) * side);
            var centre = new SKPoint(x, y);
            using var dark = Polygon(a, tip, centre);
            using var bright = Polygon(centre, tip, b);
            var north = k == 0;
            Fill(canvas, dark, north ? new SKColor(0xc8, 0x3a, 0x34) : new SKColor(0x4a, 0x6a, 0x80));
            Fill(canvas, bright, north ? new SKColor(0xf2, 0x5c, 0x54) : new SKColor(0xf4, 0xf0, 0xe4));
            using var outline = Polygon(a, tip, b, centre);
            Stroke(canvas, outline, new SKColor(0x3a, 0x50, 0x60, 200), 1.8f);
        }
        // Drawn last, over the middle where the eight points meet.
        using var hub = new SKPaint { Color = new SKColor(0xf0, 0xb0, 0x3c), IsAntialias = true };
        canvas.DrawCircle(x, y, r * 0.08f, hub);
    }

    /// <summary>
    /// The outline is closed, so a stroke also runs from the last point back to the first. The
    /// returned path belongs to the caller, which has to dispose it.
    /// </summary>
    private static SKPath Polygon(params SKPoint[] points)
    {
        using var path = new SKPathBuilder();
        path.AddPoly(points, true);
        return path.Detach();
    }

    private static void Fill(SKCanvas canvas, SKPath path, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The line is centred on the outline, so callers fill first and stroke after; the other way
    /// round the fill would cover the inner half.
    /// </summary>
    private static void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, paint);
    }

    private static IEnumerable<Point2> Sample(IReadOnlyList<Point2> line)
    {
        for (var i = 0; i + 1 < line.Count; i++)
        {
            // Steps are at least 10 pixels long: a segment of 35 gives 3 of about 11.7. Below 20
            // there is a single step, so only the segment's start is returned.
            var steps = Math.Max(1, (int)(Distance(line[i], line[i + 1]) / 10));
            // Stops short of the segment's end, which is the next one's start, so corners aren't
            // returned twice.
            for (var s = 0; s < steps; s++)
            {
                var t = (double)s / steps;
                yield return new Point2(line[i].X + (line[i + 1].X - line[i].X) * t, line[i].Y + (line[i + 1].Y - line[i].Y) * t);
            }
        }
    }

    private static double Distance(Point2 a, Point2 b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}

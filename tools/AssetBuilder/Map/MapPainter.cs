/*
 * Paints the whole map picture from a scene whose shapes are already in map pixels. Paint lays
 * down its layers from the back: sea, waves, coast glow, state fills, colour tones, borders,
 * coastline, roads, and finally the landmarks and boats from Decorations. Later layers cover
 * earlier ones, so the order of the calls is part of the picture. One random generator made from
 * the seed serves the waves first and the landmarks after them. PaintSeaStrip is a separate entry
 * point that repeats only the sea's shading.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder.Map;

/// <summary>Everything the painter draws, already in map pixels.</summary>
public sealed record MapScene(
    MapFrame Frame,
    IReadOnlyList<(SKPath Path, SKColor Fill)> States,
    SKPath Land,
    IReadOnlyList<SKPath> Borders,
    IReadOnlyList<IReadOnlyList<Point2>> Highways,
    IReadOnlyList<Point2> Places,
    LandMask Mask);

/// <summary>Paints the stylised map: sea with waves and boats, warm land, dashed borders, roads and small landmarks.</summary>
public static class MapPainter
{
    /// <summary>
    /// The map's sea and the strip behind it are both shaded from this pair, so a change here
    /// reaches both and they keep matching.
    /// </summary>
    private static readonly SKColor SeaTop = new(0x92, 0xd6, 0xf2);
    private static readonly SKColor SeaBottom = new(0x70, 0xc2, 0xe8);
    private static readonly SKColor Shallows = new(0xb9, 0xe8, 0xf8);
    /// <summary>
    /// Decorations uses this colour too, for the edges of fields and lakes.
    /// </summary>
    public static readonly SKColor Coast = new(0x8a, 0x6a, 0x48);

    /// <summary>
    /// The caller receives the bitmap and has to dispose it. The scene's paths are only read and
    /// remain usable afterwards.
    /// </summary>
    public static SKBitmap Paint(MapScene scene, ulong seed)
    {
        var (w, h) = (scene.Frame.Width, scene.Frame.Height);
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var random = new SeededRandom(seed);

        PaintSea(canvas, w, h);
        PaintWaves(canvas, scene, random);
        // Has to come before the state fills: its strokes straddle the coast, and the fills then
        // go over the landward half.
        PaintCoastGlow(canvas, scene.Land);
        foreach (var (path, fill) in scene.States)
        {
            using var paint = new SKPaint { Color = fill, IsAntialias = true };
            canvas.DrawPath(path, paint);
        }
        PaintRegionTones(canvas, scene);
        PaintBorders(canvas, scene);
        // Comes after the tones and borders, so the coastline runs over the ends of borders that
        // reach it.
        using (var coast = new SKPaint { Color = Coast.WithAlpha(200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawPath(scene.Land, coast);
        PaintHighways(canvas, scene.Highways);
        Decorations.PaintLand(canvas, scene, random);
        Decorations.PaintSea(canvas, scene, random);
        return bitmap;
    }

    /// <summary>
    /// A narrow strip of the same sea, <paramref name="margin"/> taller than the map at each end: the game
    /// stretches it behind the map so the view beyond the picture's edges stays one sea.
    /// </summary>
    public static SKBitmap PaintSeaStrip(int width, int mapHeight, int margin)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, mapHeight + 2 * margin, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // The gradient spans only the map's own height, so strip row margin + y has the colour of
        // map row y. Clamp holds the end colours beyond that: with a margin of 500, the first 500
        // rows are plain SeaTop.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, margin), new SKPoint(0, margin + mapHeight), [SeaTop, SeaBottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, width, mapHeight + 2 * margin, paint);
        return bitmap;
    }

    private static void PaintSea(SKCanvas canvas, int w, int h)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [SeaTop, SeaBottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, w, h, paint);
    }

    /// <summary>Small paired wave strokes on a jittered lattice, kept off the coast.</summary>
    private static void PaintWaves(SKCanvas canvas, MapScene scene, SeededRandom random)
    {
        using var paint = new SKPaint
        {
            Color = SKColors.White.WithAlpha(85),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 4,
            StrokeCap = SKStrokeCap.Round,
        };
        const int cell = 130;
        // Rows start at 65 and lie 130 apart. Odd rows are moved half a cell to the right: y = 195
        // gives 195 / 130 % 2 = 1, so x starts at 65 + 65 = 130.
        for (var y = cell / 2; y < scene.Frame.Height; y += cell)
            for (var x = cell / 2 + (y / cell % 2) * cell / 2; x < scene.Frame.Width; x += cell)
            {
                var px = x + random.Range(-40, 40);
                var py = y + random.Range(-35, 35);
                var size = random.Range(16, 26);
                // The random call stands before the mask test, so the coast's shape doesn't change
                // how many calls are made. A radius of 70 covers the pair of strokes, whose right
                // end is at most 1.6 × 26 + 26 = 67.6 pixels away.
                if (random.NextDouble() < 0.35 || !scene.Mask.WaterAround(px, py, 70)) continue;
                using var wave = new SKPathBuilder();
                for (var k = 0; k < 2; k++)
                {
                    // Each stroke is 2 sizes long but the second is moved by only 1.6, so they
                    // overlap: at size 20 they span -20 to 20 and 12 to 52.
                    var ox = px + k * size * 1.6;
                    wave.MoveTo((float)(ox - size), (float)py);
                    wave.QuadTo((float)(ox - size / 2), (float)(py - size * 0.55), (float)ox, (float)py);
                    wave.QuadTo((float)(ox + size / 2), (float)(py + size * 0.55), (float)(ox + size), (float)py);
                }
                using var wavePath = wave.Detach();
                canvas.DrawPath(wavePath, paint);
            }
    }

    /// <summary>Light shallows and a white surf ring hugging the coast, then a soft drop shadow under the land.</summary>
    private static void PaintCoastGlow(SKCanvas canvas, SKPath land)
    {
        // A stroke is centred on the outline, so half its width lies at sea: 45 pixels of
        // shallows, softened by the blur, then 15 of surf on top.
        using (var glow = new SKPaint
        {
            Color = Shallows,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 90,
            StrokeJoin = SKStrokeJoin.Round,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18),
        })
            canvas.DrawPath(land, glow);
        using (var surf = new SKPaint
        {
            Color = SKColors.White.WithAlpha(150),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 30,
            StrokeJoin = SKStrokeJoin.Round,
        })
            canvas.DrawPath(land, surf);
        using var shadow = new SKPaint
        {
            Color = new SKColor(0x2a, 0x4a, 0x60, 90),
            IsAntialias = true,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9),
        };
        // The shift makes the shadow show mainly to the right of the land and below it.
        canvas.Save();
        canvas.Translate(8, 12);
        canvas.DrawPath(land, shadow);
        canvas.Restore();
    }

    /// <summary>Soft blotches of colour over the land (desert orange in the south-west, deep green in the forests).</summary>
    private static void PaintRegionTones(SKCanvas canvas, MapScene scene)
    {
        canvas.Save();
        // The tones are wide circles that can reach past the coast. The clip keeps them off the
        // sea, and the Restore lifts it for the layers that follow.
        canvas.ClipPath(scene.Land, SKClipOperation.Intersect, true);
        (double Lon, double Lat, double Radius, SKColor Color)[] tones =
        [
            (-112.5, 33.5, 420, new SKColor(0xf0, 0xa8, 0x60, 90)),
            (-116.0, 35.5, 260, new SKColor(0xf0, 0xb0, 0x68, 70)),
            (-106.5, 32.5, 300, new SKColor(0xee, 0xae, 0x66, 70)),
            (-101.5, 31.0, 260, new SKColor(0xf0, 0xc0, 0x78, 50)),
            (-122.5, 46.0, 330, new SKColor(0x5f, 0xa8, 0x5a, 60)),
            (-83.0, 35.5, 330, new SKColor(0x6a, 0xb0, 0x5e, 50)),
            (-72.5, 44.0, 300, new SKColor(0x6a, 0xb0, 0x5e, 55)),
            (-89.5, 46.0, 300, new SKColor(0x6a, 0xb0, 0x5e, 45)),
        ];
        foreach (var (lon, lat, radius, color) in tones)
        {
            var c = scene.Frame.FromLonLat(lon, lat);
            // Fades to the same colour at zero alpha right at the circle's rim, so the blotch has
            // no visible edge.
            using var shader = SKShader.CreateRadialGradient(new SKPoint((float)c.X, (float)c.Y), (float)radius,
                [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            canvas.DrawCircle((float)c.X, (float)c.Y, (float)radius, paint);
        }
        canvas.Restore();
    }

    private static void PaintBorders(SKCanvas canvas, MapScene scene)
    {
        using var under = new SKPaint
        {
            Color = Coast.WithAlpha(70),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 6,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        // Round caps add half the line width of 3.5 at both ends, so a dash looks 17.5 long and a
        // gap 6.5.
        using var dashes = SKPathEffect.CreateDash([14, 10], 0);
        using var over = new SKPaint
        {
            Color = SKColors.White.WithAlpha(230),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3.5f,
            StrokeCap = SKStrokeCap.Round,
            PathEffect = dashes,
        };
        // The soft lines are all drawn before the dashes, so where borders meet, one's underlay
        // doesn't dim another's dashes.
        foreach (var border in scene.Borders) canvas.DrawPath(border, under);
        foreach (var border in scene.Borders) canvas.DrawPath(border, over);
    }

    private static void PaintHighways(SKCanvas canvas, IReadOnlyList<IReadOnlyList<Point2>> highways)
    {
        // The list is needed because the paths are walked several times and disposed at the end; a
        // lazy sequence would build new ones on each walk.
        var paths = highways.Select(ToPath).ToList();
        using var edge = new SKPaint
        {
            Color = new SKColor(0x9c, 0x7b, 0x55, 210),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 17,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        using var tarmac = new SKPaint
        {
            Color = new SKColor(0xfb, 0xf4, 0xe2),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 11,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        using var dashes = SKPathEffect.CreateDash([16, 14], 0);
        using var centre = new SKPaint
        {
            Color = new SKColor(0xf0, 0xb0, 0x3c),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            PathEffect = dashes,
        };
        // Painted in whole passes so that crossings join up; road by road, a later edge would cut
        // across an earlier surface. The 17 wide edge under 11 of tarmac leaves 3 pixels showing
        // on each side.
        foreach (var p in paths) canvas.DrawPath(p, edge);
        foreach (var p in paths) canvas.DrawPath(p, tarmac);
        foreach (var p in paths) canvas.DrawPath(p, centre);
        foreach (var p in paths) p.Dispose();
    }

    /// <summary>
    /// Needs at least one point, since an empty line fails on line[0]. The path stays open, and the
    /// caller has to dispose it.
    /// </summary>
    public static SKPath ToPath(IReadOnlyList<Point2> line)
    {
        using var path = new SKPathBuilder();
        path.MoveTo((float)line[0].X, (float)line[0].Y);
        for (var i = 1; i < line.Count; i++) path.LineTo((float)line[i].X, (float)line[i].Y);
        return path.Detach();
    }
}

/*
 * Draws and saves the pictures for the map's places and kinds, taking names, titles, emblems and
 * colours from Places. Run clears the output folders, then walks Places.All and Places.Kinds,
 * handing Save a path, a size and a drawing callback. Save owns the bitmap and canvas, so the
 * drawing methods only paint. They paint back to front, shadow first and outlines or lettering
 * late, so the order of calls inside them decides what covers what. Badge and Ribbon are public
 * and can paint on a canvas supplied by another caller.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>
/// Everything that names a map place: CityIcons (map landmarks and kind icons), CityPanel (round badges) and
/// CityBanner (the sign over the auction garage).
/// </summary>
public static class PlaceStage
{
    /// <summary>
    /// The drawing methods take most positions as fractions of these sizes, but stroke widths and
    /// shadow values are plain pixels. A new size therefore needs those retuned as well.
    /// </summary>
    private const int IconSize = 192;
    private const int KindSize = 96;
    private const int BadgeSize = 256;
    /// <summary>
    /// Banner sets its insets, corner radii, discs and starting font size in pixels, so a different
    /// board size means revisiting them.
    /// </summary>
    private const int BannerWidth = 900;
    private const int BannerHeight = 170;

    private static readonly SKColor Grass = Art.Hex(0x7CC95A);

    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        // Clears once, ahead of both loops, because the two loops write into the same CityIcons
        // and CityPanel folders.
        foreach (var folder in new[] { "CityIcons", "CityPanel", "CityBanner" }) context.ClearPictures(folder);

        foreach (var place in Places.All)
        {
            // The prefix keeps a place's landmark apart from the kind icon of the same name: place
            // Shop gives place_shop, kind Shop gives Shop. Invariant lowering gives the same file
            // names whatever the machine's culture.
            Save(context, "CityIcons/place_" + place.Name.ToLowerInvariant(), IconSize, IconSize, c => PlaceIcon(c, place, emoji, context));
            Save(context, "CityPanel/" + place.Name, BadgeSize, BadgeSize, c => Badge(c, place.Title, place.Emblem, place.Color, emoji, context));
            Save(context, "CityBanner/" + place.Name, BannerWidth, BannerHeight, c => Banner(c, place, emoji, context));
        }
        foreach (var kind in Places.Kinds)
        {
            // All 8 kinds get an icon, but only Singleplayer and Multiplayer match no place name
            // and go on to a badge, making 20 badges with the 18 places. A shared badge shows the
            // place's emblem, so Shop's has convenience-store and not the kind's shopping-cart.
            Save(context, "CityIcons/" + kind.Name, KindSize, KindSize, c => KindIcon(c, kind, emoji));
            // Shop, Cinema and the other special kinds share their badge with the place of the same name.
            if (Places.All.All(p => p.Name != kind.Name))
                Save(context, "CityPanel/" + kind.Name, BadgeSize, BadgeSize, c => Badge(c, kind.Title, kind.Emblem, kind.Color, emoji, context));
        }
        Console.WriteLine($"Places: {Places.All.Length} places, {Places.Kinds.Length} kinds");
    }

    /// <summary>
    /// The callback runs at once, and the canvas is disposed before the bitmap is saved. The path
    /// carries no extension.
    /// </summary>
    private static void Save(BuildContext context, string path, int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = Art.NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap)) draw(canvas);
        context.SavePicture(path, bitmap);
    }

    // A landmark on the map: the place's building on a round plot of grass.
    private static void PlaceIcon(SKCanvas canvas, Places.Place place, Emoji emoji, BuildContext context)
    {
        // The cases match Place.Name exactly and cover the six places that are not cities; the
        // cities, and any name without a case, fall to the default. Cinema, Leaderboard and
        // CarDealer name their emblems here, so changing their Emblem in Places leaves these
        // landmarks as they are.
        const float s = IconSize;
        Scenery.Plot(canvas, new SKRect(s * 0.06f, s * 0.7f, s * 0.94f, s * 0.96f), Grass);
        switch (place.Name)
        {
            case "Shop":
                DrawWithShadow(canvas, emoji, place.Emblem, new SKRect(s * 0.12f, s * 0.1f, s * 0.88f, s * 0.86f));
                // Drawn second so that it overlaps the lower right of the building.
                DrawWithShadow(canvas, emoji, "shopping-bags", new SKRect(s * 0.6f, s * 0.5f, s * 0.92f, s * 0.82f));
                break;
            case "Bank":
                DrawWithShadow(canvas, emoji, place.Emblem, new SKRect(s * 0.12f, s * 0.1f, s * 0.88f, s * 0.86f));
                DrawWithShadow(canvas, emoji, "money-bag", new SKRect(s * 0.62f, s * 0.52f, s * 0.92f, s * 0.84f));
                break;
            case "Museum":
                DrawWithShadow(canvas, emoji, place.Emblem, new SKRect(s * 0.12f, s * 0.1f, s * 0.88f, s * 0.86f));
                DrawWithShadow(canvas, emoji, "amphora", new SKRect(s * 0.64f, s * 0.48f, s * 0.92f, s * 0.84f));
                break;
            case "Cinema":
                Scenery.Showroom(canvas, new SKRect(s * 0.14f, s * 0.18f, s * 0.86f, s * 0.72f), place.Color, "CINEMA", context);
                DrawWithShadow(canvas, emoji, "clapper-board", new SKRect(s * 0.16f, s * 0.44f, s * 0.54f, s * 0.84f));
                DrawWithShadow(canvas, emoji, "popcorn", new SKRect(s * 0.52f, s * 0.44f, s * 0.86f, s * 0.86f));
                break;
            case "Leaderboard":
                Scenery.Podium(canvas, new SKRect(s * 0.18f, s * 0.5f, s * 0.82f, s * 0.83f), context);
                DrawWithShadow(canvas, emoji, "trophy", new SKRect(s * 0.32f, s * 0.1f, s * 0.68f, s * 0.48f));
                break;
            case "CarDealer":
                Scenery.Showroom(canvas, new SKRect(s * 0.14f, s * 0.18f, s * 0.86f, s * 0.72f), place.Color, "CARS", context);
                DrawWithShadow(canvas, emoji, "automobile", new SKRect(s * 0.3f, s * 0.46f, s * 0.78f, s * 0.94f));
                break;
            default:
                // The emblem goes first so the garage stands in front of it. They share the area
                // from 0.44 to 0.68 across and 0.34 to 0.56 down, where the garage wins.
                DrawWithShadow(canvas, emoji, place.Emblem, new SKRect(s * 0.44f, s * 0.02f, s * 0.98f, s * 0.56f));
                Scenery.Garage(canvas, new SKRect(s * 0.1f, s * 0.34f, s * 0.68f, s * 0.84f), place.Color);
                break;
        }
    }

    /// <summary>
    /// Draws the emblem into a separate layer and lets the drop shadow filter act on the whole
    /// layer, so the shadow follows the emblem's outline and not its rectangle. Offset and blur
    /// grow with the height: a 146 pixel emblem gets about 4.4 down and 3.6 of blur.
    /// </summary>
    private static void DrawWithShadow(SKCanvas canvas, Emoji emoji, string name, SKRect rect)
    {
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, rect.Height * 0.03f,
            rect.Height * 0.025f, rect.Height * 0.025f, new SKColor(60, 30, 0, 110)) };
        canvas.SaveLayer(shadow);
        emoji.DrawEmblem(canvas, name, rect);
        // The layer reaches the canvas, with its shadow, only at this call, so each SaveLayer
        // needs its Restore.
        canvas.Restore();
    }

    // A small round kind icon: the kind's colour, a white ring, its emblem.
    private static void KindIcon(SKCanvas canvas, Places.Kind kind, Emoji emoji)
    {
        const float s = KindSize;
        // Both sides come to 0.9 of the size, 86.4 pixels, so the oval is a true circle. It sits
        // slightly high, leaving more room for the shadow below.
        var disc = new SKRect(s * 0.05f, s * 0.04f, s * 0.95f, s * 0.94f);
        using var discPath = Art.Oval(disc);
        Art.Shadow(canvas, discPath, 2.5f, 2.5f, 90);
        using (var white = Art.Solid(Palette.White)) canvas.DrawOval(disc, white);
        // Shrinking by 6.7 pixels a side leaves that much of the white disc showing as the ring.
        var inner = SKRect.Inflate(disc, -s * 0.07f, -s * 0.07f);
        using (var fill = Art.VerticalGradient(inner.Top, inner.Bottom, Palette.Shade(kind.Color, 0.3f), Palette.Shade(kind.Color, -0.1f)))
            canvas.DrawOval(inner, fill);
        using (var ink = Art.Stroke(Palette.Ink, 2.5f)) canvas.DrawOval(disc, ink);
        emoji.DrawEmblem(canvas, kind.Emblem, SKRect.Inflate(inner, -s * 0.1f, -s * 0.1f));
    }

    /// <summary>A round badge: gold ring, coloured disc with the emblem, the name on a ribbon across it.</summary>
    public static void Badge(SKCanvas canvas, string title, string emblem, SKColor color, Emoji emoji, BuildContext context)
    {
        // Positions follow BadgeSize and not the canvas, so a caller needs a 256 pixel canvas or a
        // matching transform.
        const float s = BadgeSize;
        var ring = new SKRect(s * 0.08f, s * 0.04f, s * 0.92f, s * 0.88f);
        using var ringPath = Art.Oval(ring);
        Art.Shadow(canvas, ringPath, 6, 6, 90);
        using (var gold = Art.VerticalGradient(ring.Top, ring.Bottom, Art.Hex(0xFFE27A), Palette.GoldDark)) canvas.DrawOval(ring, gold);
        var disc = SKRect.Inflate(ring, -s * 0.055f, -s * 0.055f);
        // The light centre sits above the middle for a domed look. The radius is about 112 pixels
        // while the disc's bottom is about 121 away, so Clamp fills the last stretch with the dark
        // end colour.
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(
                   new SKPoint(disc.MidX, disc.Top + disc.Height * 0.35f), disc.Width * 0.6f,
                   [Palette.Shade(color, 0.45f), Palette.Shade(color, -0.15f)], SKShaderTileMode.Clamp) })
            canvas.DrawOval(disc, fill);
        using (var ink = Art.Stroke(Palette.Ink, 4)) { canvas.DrawOval(ring, ink); canvas.DrawOval(disc, ink); }
        // Angles run clockwise in degrees from the right-hand side, so 200 plus 80 covers the
        // upper left to just past the top. Passing false keeps the arc open, without lines to the
        // centre.
        using (var shine = Art.Stroke(new SKColor(255, 255, 255, 110), 5))
            canvas.DrawArc(SKRect.Inflate(disc, -8, -8), 200, 80, false, shine);

        // The emblem ends at 0.58 and the ribbon starts at 0.62, so the title does not cover it.
        var mark = new SKRect(s * 0.27f, s * 0.12f, s * 0.73f, s * 0.58f);
        DrawWithShadow(canvas, emoji, emblem, mark);
        Ribbon(canvas, new SKRect(s * 0.02f, s * 0.62f, s * 0.98f, s * 0.8f), title, Art.Hex(0xE8412C), context);
    }

    /// <summary>A red ribbon with folded tails and the title lettered on it, fitted to its width.</summary>
    public static void Ribbon(SKCanvas canvas, SKRect r, string title, SKColor color, BuildContext context)
    {
        // Tail, lift and lettering all scale from the ribbon's height, so it keeps its look at
        // other sizes.
        var tail = r.Height * 0.45f;
        var lift = r.Height * 0.22f;
        using (var tails = Art.Solid(Palette.Shade(color, -0.3f)))
        using (var ink = Art.Stroke(Palette.Ink, 3.5f))
        {
            foreach (var left in new[] { true, false })
            {
                using var b = new SKPathBuilder();
                var x0 = left ? r.Left : r.Right;
                // The tail reaches 1.6 tail lengths inwards while the band starts at 1, so the
                // band hides the tail's inner edge.
                var x1 = left ? r.Left + tail * 1.6f : r.Right - tail * 1.6f;
                b.MoveTo(x0, r.Top + lift);
                b.LineTo(x1, r.Top + lift);
                b.LineTo(x1, r.Bottom + lift);
                b.LineTo(x0, r.Bottom + lift);
                // Pulling this point inwards at mid height cuts the V notch in the tail's end.
                b.LineTo(x0 + (left ? tail * 0.6f : -tail * 0.6f), r.MidY + lift);
                b.Close();
                using var path = b.Detach();
                canvas.DrawPath(path, tails);
                canvas.DrawPath(path, ink);
            }
            var band = new SKRect(r.Left + tail, r.Top, r.Right - tail, r.Bottom);
            using var bandPath = Art.RoundRect(band, r.Height * 0.12f);
            Art.Shadow(canvas, bandPath, 3, 3, 80);
            using (var fill = Art.VerticalGradient(band.Top, band.Bottom, Palette.Shade(color, 0.25f), Palette.Shade(color, -0.1f)))
                canvas.DrawPath(bandPath, fill);
            canvas.DrawPath(bandPath, ink);

            using var font = Art.Font(context, r.Height * 0.62f);
            // Leaves 0.2 of the height free at each end. On a badge the band is about 204 pixels
            // wide, so the title gets about 186; the font starts near 28.6 and drops by half a
            // point until it fits. Shrinking stops once the size is 8 or less, so a very long
            // title can still run wider.
            var maxWidth = band.Width - r.Height * 0.4f;
            while (font.MeasureText(title) > maxWidth && font.Size > 8) font.Size -= 0.5f;
            Art.Lettering(canvas, title, band.MidX, band.MidY, font, Palette.White, Art.Hex(0xFFF0C0), Palette.Ink, r.Height * 0.07f);
        }
    }

    // The sign over the garage at an auction: a painted board in the place's colour, emblems at both ends.
    private static void Banner(SKCanvas canvas, Places.Place place, Emoji emoji, BuildContext context)
    {
        // The bottom margin is 18 against 10 at the top, which leaves space for the shadow.
        var board = new SKRect(12, 10, BannerWidth - 12, BannerHeight - 18);
        using var boardPath = Art.RoundRect(board, 36);
        Art.Shadow(canvas, boardPath, 7, 7, 100);
        using (var fill = Art.VerticalGradient(board.Top, board.Bottom, Palette.Shade(place.Color, 0.3f), Palette.Shade(place.Color, -0.2f)))
            canvas.DrawPath(boardPath, fill);
        using (var trim = Art.Stroke(new SKColor(255, 255, 255, 150), 4))
            canvas.DrawRoundRect(SKRect.Inflate(board, -11, -11), 26, 26, trim);
        using (var ink = Art.Stroke(Palette.Ink, 6)) canvas.DrawPath(boardPath, ink);
        // The white fades out by the board's middle and Clamp keeps it transparent below, so only
        // the upper half shines. It is painted before the discs and title so that it does not tint
        // them.
        using (var gloss = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(
                   new SKPoint(0, board.Top), new SKPoint(0, board.MidY), [new SKColor(255, 255, 255, 90), SKColors.Transparent], SKShaderTileMode.Clamp) })
            canvas.DrawRoundRect(SKRect.Inflate(board, -6, -6), 30, 30, gloss);

        // Disc centres fall at 90 and 810 on the 900 pixel picture, 78 pixels in from each end of
        // the board.
        foreach (var cx in new[] { board.Left + 78f, board.Right - 78f })
        {
            var disc = new SKRect(cx - 56, board.MidY - 56, cx + 56, board.MidY + 56);
            using (var white = Art.Solid(new SKColor(255, 255, 255, 235))) canvas.DrawOval(disc, white);
            using (var ink = Art.Stroke(Palette.Ink, 4)) canvas.DrawOval(disc, ink);
            DrawWithShadow(canvas, emoji, place.Emblem, SKRect.Inflate(disc, -12, -12));
        }

        using var font = Art.Font(context, 84);
        // Each end reserves 160 pixels: 134 to the disc's inner edge and 26 of clearance. That
        // leaves 556 for the title, whose font drops from 84 in whole points, to 20 at the least.
        var maxWidth = board.Width - 2 * 160;
        while (font.MeasureText(place.Title) > maxWidth && font.Size > 20) font.Size -= 1;
        Art.Lettering(canvas, place.Title, board.MidX, board.MidY, font, Palette.White, Art.Hex(0xFFE9A8), Palette.Ink, 6);
    }
}

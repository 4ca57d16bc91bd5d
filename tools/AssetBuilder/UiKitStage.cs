/*
 * Paints the UI widget pictures and saves them under UI/ through the build context. Run is the
 * entry point: it passes a drawing method, a canvas size and optional nine-slice borders to Piece,
 * which makes the bitmap, lets the method paint it, saves it and records the borders. The drawing
 * methods use fixed coordinates that belong to the size and borders given in Run, so a change to
 * one usually needs a change to the other. Within them shapes are layered back to front, commonly
 * shadow, fill, shading and then outline. A few emoji and the coin arrive as finished bitmaps and
 * are saved without Piece.
 */
using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>
/// UI/…: the widget kit (panels, buttons, toggles, fields, bars, badge, round buttons, top-bar icons) and the
/// small game symbols (package, lock, coin, stars). Stretchable pieces get their nine-slice borders.
/// </summary>
public static class UiKitStage
{
    /// <summary>
    /// Outline is a separate colour so that the disabled button can have a softer edge than the
    /// Palette.Ink used by the coloured ones.
    /// </summary>
    private sealed record ButtonColors(SKColor Top, SKColor Bottom, SKColor Lip, SKColor Outline);

    /// <summary>
    /// The name becomes part of the picture path, and one row yields three pictures: "green" gives
    /// button_green, button_green_hover and button_green_pressed. Renaming a row therefore renames
    /// its pictures.
    /// </summary>
    private static readonly (string Name, ButtonColors Colors)[] Buttons =
    [
        ("green", new(Art.Hex(0x9BE86A), Art.Hex(0x3FA83A), Art.Hex(0x2A7727), Palette.Ink)),
        ("blue", new(Art.Hex(0x7CCBFF), Art.Hex(0x2E86DE), Art.Hex(0x1D5EA3), Palette.Ink)),
        ("orange", new(Art.Hex(0xFFCB5C), Art.Hex(0xFF8A00), Art.Hex(0xBF5A00), Palette.Ink)),
        ("red", new(Art.Hex(0xFF8A7A), Art.Hex(0xE0392B), Art.Hex(0xA2221A), Palette.Ink)),
        ("grey", new(Art.Hex(0xEEF1F4), Art.Hex(0xB4BCC6), Art.Hex(0x7F8893), Palette.Ink)),
    ];

    /// <summary>
    /// Kept out of the table because a disabled button gets a single picture, with no hover or
    /// pressed state.
    /// </summary>
    private static readonly ButtonColors Disabled = new(Art.Hex(0xD6D6D6), Art.Hex(0xB9B9B9), Art.Hex(0x9C9C9C), Art.Hex(0x8E8A86));

    public static void Run(BuildContext context)
    {
        // One instance serves the whole run; the lambdas below capture it, which works because
        // Piece calls them before it returns.
        var emoji = new Emoji(context);
        // Clearing has to come before the first save, or it would affect pictures made in this
        // same run.
        context.ClearPictures("UI");

        // The border must reach past the rounded corner, or stretching would distort it. Here the
        // 6 px margin plus the 26 px radius make 32, which fits inside 40.
        Piece(context, "UI/panel", 128, 128, Panel, 40);
        Piece(context, "UI/panel_inner", 96, 96, InnerPanel, 26);
        Piece(context, "UI/panel_popup", 160, 160, PopupPanel, 52);
        // The side borders of 84 hold the tails, whose inner ends lie 78 px from the picture's
        // edges, so only the plain band between them stretches sideways. Top and bottom borders of
        // 44 leave 16 rows to stretch.
        Piece(context, "UI/header_ribbon", 384, 104, HeaderRibbon, 84, 44, 84, 44);

        foreach (var (name, colors) in Buttons)
        {
            // The three states share one size and border, so swapping them does not move the
            // layout. The 30 px border covers the 4 px margin and 24 px corner radius, and leaves
            // 24 rows in the middle to stretch.
            Piece(context, $"UI/button_{name}", 168, 84, c => Button(c, colors, 0f, pressed: false), 30);
            Piece(context, $"UI/button_{name}_hover", 168, 84, c => Button(c, colors, 0.14f, pressed: false), 30);
            Piece(context, $"UI/button_{name}_pressed", 168, 84, c => Button(c, colors, -0.08f, pressed: true), 30);
        }
        Piece(context, "UI/button_disabled", 168, 84, c => Button(c, Disabled, 0f, pressed: false), 30);

        // No border is passed for the toggles, so they get no slice entry and are meant for use at
        // their own proportions.
        Piece(context, "UI/toggle_off", 112, 60, c => Toggle(c, on: false));
        Piece(context, "UI/toggle_on", 112, 60, c => Toggle(c, on: true));
        Piece(context, "UI/checkmark", 64, 64, Checkmark);
        Piece(context, "UI/input_field", 160, 64, c => InputField(c, focused: false), 22);
        Piece(context, "UI/input_field_focused", 160, 64, c => InputField(c, focused: true), 22);
        // The trough is 20 wide, so its round ends have radius 10 and finish at row 12 after the 2
        // px margin. That is why the top and bottom borders are 12 while the sides need only 10.
        Piece(context, "UI/scrollbar", 24, 96, c => Track(c, SKRect.Create(2, 2, 20, 92)), 10, 12, 10, 12);
        Piece(context, "UI/scrollbar_handle", 24, 64, c => Fill(c, SKRect.Create(2, 2, 20, 60), Art.Hex(0xFFC65A), Art.Hex(0xF08A00), stripes: false), 10, 12, 10, 12);
        // A border of 15 is the 2 px margin plus the 13 px end radius of a 26 px high pill. The
        // background and fill use the same rectangle and border so that they line up when
        // stretched.
        Piece(context, "UI/slider_bg", 160, 32, c => Track(c, SKRect.Create(2, 3, 156, 26)), 15);
        Piece(context, "UI/slider_fill", 160, 32, c => Fill(c, SKRect.Create(2, 3, 156, 26), Art.Hex(0xFFD35C), Art.Hex(0xFF8A00), stripes: false), 15);
        Piece(context, "UI/slider_handle", 56, 56, SliderHandle);
        // Same reasoning as the slider: margin 2 plus end radius 15 gives 17, leaving two rows of
        // the 36 to stretch.
        Piece(context, "UI/progress_bg", 160, 36, c => Track(c, SKRect.Create(2, 3, 156, 30)), 17);
        Piece(context, "UI/progress_fill", 160, 36, c => Fill(c, SKRect.Create(2, 3, 156, 30), Art.Hex(0xA8EE6E), Art.Hex(0x3FA83A), stripes: true), 17);
        Piece(context, "UI/badge", 48, 48, Badge);
        Piece(context, "UI/close", 80, 80, c => RoundButton(c, 80, Art.Hex(0xFF8A7A), Art.Hex(0xD8322A), Art.Hex(0x9E1F18), Cross));
        Piece(context, "UI/back", 80, 80, c => RoundButton(c, 80, Art.Hex(0x7CCBFF), Art.Hex(0x2E86DE), Art.Hex(0x1D5EA3), BackArrow));

        (string Name, string Emoji)[] icons =
        [
            ("icon_chat", "speech-balloon"), ("icon_settings", "gear"), ("icon_achievements", "trophy"),
            ("icon_admin", "crown"), ("icon_warehouse", "package"),
        ];
        // The first name is the output picture and the second the emoji to draw. Shrinking the
        // face by 17% on both sides leaves the emoji 66% of its width, clear of the button's
        // outline.
        foreach (var (name, source) in icons)
            Piece(context, "UI/" + name, 96, 96, c => RoundButton(c, 96, Art.Hex(0x8ED6FF), Art.Hex(0x2E86DE), Art.Hex(0x1D5EA3),
                (canvas, face) => emoji.Draw(canvas, source, SKRect.Inflate(face, -face.Width * 0.17f, -face.Height * 0.17f))));

        Piece(context, "UI/garage_cover", 256, 256, c => GarageCover(c, context));
        Piece(context, "UI/slot", 160, 160, Slot, 34);
        Piece(context, "UI/slot_highlight", 176, 176, SlotHighlight, 44);
        Piece(context, "UI/collection_piece", 64, 64, c => CollectionPiece(c, emoji));
        Piece(context, "UI/value_banner", 160, 48, ValueBanner, 22);
        Piece(context, "UI/topbar", 256, 88, TopBar, 40);
        Piece(context, "UI/counter_bg", 160, 56, c => Track(c, SKRect.Create(2, 3, 156, 50)), 26);
        Piece(context, "UI/icon_meme", 96, 96, c => RoundButton(c, 96, Art.Hex(0xFFE3A3), Art.Hex(0xFFB444), Art.Hex(0xC46F00),
            (canvas, face) => emoji.Draw(canvas, "grinning-squinting-face", SKRect.Inflate(face, -face.Width * 0.15f, -face.Height * 0.15f))));
        // These come back as finished bitmaps, so they skip Piece and get no borders. The using
        // blocks release them once they are saved.
        using (var timer = emoji.Render("stopwatch", 96)) context.SavePicture("UI/timer", timer);
        using (var package = emoji.Render("package", 128)) context.SavePicture("UI/package", package);
        using (var padlock = emoji.Render("locked", 128)) context.SavePicture("UI/lock", padlock);
        using (var coin = Symbols.GoldCoin(128)) context.SavePicture("UI/gold_coin", coin);
        Piece(context, "UI/star", 128, 128, c => Star(c, Art.Hex(0xFFE45C), Art.Hex(0xFFA200), Palette.Ink));
        // Drawn by the same method at the same size as the full star, so swapping one for the
        // other changes colour but not shape or position.
        Piece(context, "UI/star_empty", 128, 128, c => Star(c, Art.Hex(0xD5DAE0), Art.Hex(0x9AA3AE), Art.Hex(0x6B6F75)));
        Console.WriteLine("UI kit done");
    }

    /// <summary>
    /// Shorthand for equal borders on the four sides. The default of 0 makes the sum in the full
    /// overload zero, so no slice is recorded.
    /// </summary>
    private static void Piece(BuildContext context, string path, int width, int height, Action<SKCanvas> draw, int slice = 0) =>
        Piece(context, path, width, height, draw, slice, slice, slice, slice);

    /// <summary>
    /// Common path for drawn pieces. The draw callback gets a canvas that lives only for the call
    /// and must not keep it; borders are in pixels of this picture.
    /// </summary>
    private static void Piece(BuildContext context, string path, int width, int height, Action<SKCanvas> draw,
        int left, int top, int right, int bottom)
    {
        using var bitmap = Art.NewBitmap(width, height);
        // The canvas is disposed before the bitmap is saved, so drawing has ended by the time the
        // pixels are read.
        using (var canvas = new SKCanvas(bitmap)) draw(canvas);
        context.SavePicture(path, bitmap);
        // One non-zero border is enough to record a slice; a piece with none is saved as a plain
        // picture.
        if (left + top + right + bottom > 0) context.AddSlice(path, left, top, right, bottom);
    }

    private static void Panel(SKCanvas canvas)
    {
        // The body stops 10 px above the bottom but only 4 below the top, leaving room for the
        // shadow to fall inside the picture.
        var body = new SKRect(6, 4, 122, 118);
        using var path = Art.RoundRect(body, 26);
        Art.Shadow(canvas, path, 4, 4, 80);
        using (var fill = Art.VerticalGradient(body.Top, body.Bottom, Art.Hex(0xFFFAEE), Art.Hex(0xFCE7C3))) canvas.DrawPath(path, fill);
        // The rim is inset by 6 and its radius drops from 26 to 20, so its corners stay concentric
        // with the body's.
        using (var rim = Art.Stroke(new SKColor(255, 255, 255, 200), 3)) canvas.DrawRoundRect(SKRect.Inflate(body, -6, -6), 20, 20, rim);
        using (var ink = Art.Stroke(Art.Hex(0xB86B2B), 4)) canvas.DrawPath(path, ink);
    }

    private static void InnerPanel(SKCanvas canvas)
    {
        var body = new SKRect(3, 3, 93, 93);
        using var path = Art.RoundRect(body, 18);
        using (var fill = Art.VerticalGradient(body.Top, body.Bottom, Art.Hex(0xEFCF9C), Art.Hex(0xF6DFB8))) canvas.DrawPath(path, fill);
        // Inset shade along the top edge reads as a tray sunk into the panel.
        canvas.Save();
        // The clip is set before the shift below, so it stays on the real outline while the shade
        // moves. Without it, the outer half of the blurred stroke would spill past the panel.
        canvas.ClipPath(path, antialias: true);
        using (var inset = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8,
                   Color = new SKColor(150, 90, 30, 70), ImageFilter = SKImageFilter.CreateBlur(3, 3) })
        {
            // Moving the stroke down makes it uneven. Half of its 8 px lies inside the edge; a 3
            // px shift turns that into 7 at the top and 1 at the bottom, before blur.
            canvas.Translate(0, 3);
            canvas.DrawPath(path, inset);
        }
        // Drops both the clip and the shift, so the outline below is drawn in place and at full
        // width.
        canvas.Restore();
        using var ink = Art.Stroke(Art.Hex(0xC88E50), 3);
        canvas.DrawPath(path, ink);
    }

    private static void PopupPanel(SKCanvas canvas)
    {
        var frame = new SKRect(6, 4, 154, 150);
        using var framePath = Art.RoundRect(frame, 36);
        Art.Shadow(canvas, framePath, 5, 5, 100);
        using (var fill = Art.VerticalGradient(frame.Top, frame.Bottom, Art.Hex(0xFFC65A), Art.Hex(0xF08A00))) canvas.DrawPath(framePath, fill);
        using (var ink = Art.Stroke(Palette.Ink, 4)) canvas.DrawPath(framePath, ink);
        // The 13 px left around the cream area shows as the orange frame. Its corners end 44 px
        // from the left edge (6 + 13 + 25), within the 52 px border set in Run.
        var inner = SKRect.Inflate(frame, -13, -13);
        using var innerPath = Art.RoundRect(inner, 25);
        using (var cream = Art.VerticalGradient(inner.Top, inner.Bottom, Art.Hex(0xFFFCF4), Art.Hex(0xFCE9C8))) canvas.DrawPath(innerPath, cream);
        using (var line = Art.Stroke(Art.Hex(0xB9641C), 3)) canvas.DrawPath(innerPath, line);
        // Runs 5 px inside the outer edge, so the highlight falls on the orange frame and not on
        // the cream area.
        using (var shine = Art.Stroke(new SKColor(255, 255, 255, 150), 3)) canvas.DrawRoundRect(SKRect.Inflate(frame, -5, -5), 31, 31, shine);
    }

    private static void HeaderRibbon(SKCanvas canvas)
    {
        var color = Art.Hex(0xE8412C);
        var band = new SKRect(40, 10, 344, 76);
        // One outline paint serves both tails and the band, so it stays alive until the method
        // ends.
        using var ink = Art.Stroke(Palette.Ink, 4);
        using (var tails = Art.Solid(Palette.Shade(color, -0.3f)))
        {
            // The tails are drawn before the band so that it hides their inner ends: the left one
            // runs to 78 while the band starts at 40.
            foreach (var left in new[] { true, false })
            {
                using var b = new SKPathBuilder();
                // The two sides mirror each other across the 384 px width: 4 pairs with 380, and
                // 78 with 306.
                var x0 = left ? 4f : 380f;
                var x1 = left ? 78f : 306f;
                b.MoveTo(x0, 30);
                b.LineTo(x1, 30);
                b.LineTo(x1, 96);
                b.LineTo(x0, 96);
                // Cuts the swallowtail notch. Its point sits at 63, halfway between 30 and 96, and
                // 22 px in from the outer end, at x = 26 on the left and 358 on the right.
                b.LineTo(left ? x0 + 22 : x0 - 22, 63);
                b.Close();
                using var path = b.Detach();
                canvas.DrawPath(path, tails);
                canvas.DrawPath(path, ink);
            }
        }
        using var bandPath = Art.RoundRect(band, 12);
        Art.Shadow(canvas, bandPath, 4, 4, 90);
        using (var fill = Art.VerticalGradient(band.Top, band.Bottom, Palette.Shade(color, 0.25f), Palette.Shade(color, -0.1f)))
            canvas.DrawPath(bandPath, fill);
        using (var shine = Art.Stroke(new SKColor(255, 255, 255, 120), 3))
            canvas.DrawLine(band.Left + 14, band.Top + 9, band.Right - 14, band.Top + 9, shine);
        // Outlined last, so that the fill does not cover the inner half of the stroke.
        canvas.DrawPath(bandPath, ink);
    }

    // A chunky button: a darker lip under the face; pressing sinks the face onto the lip.
    private static void Button(SKCanvas canvas, ButtonColors colors, float light, bool pressed)
    {
        var lip = new SKRect(4, 10, 164, 80);
        // Unpressed, the face ends at 72 and shows 8 px of lip below it. Pressed, it ends level
        // with the lip at 80, and a 4 px strip of lip shows above it instead.
        var face = pressed ? new SKRect(4, 14, 164, 80) : new SKRect(4, 4, 164, 72);
        const float radius = 24;
        using var lipPath = Art.RoundRect(lip, radius);
        Art.Shadow(canvas, lipPath, 2.5f, pressed ? 1 : 2.5f, 90);
        // The same shade amount goes to the lip and both face colours, so a state changes the
        // whole button evenly; the outline is left as it is.
        using (var lipPaint = Art.Solid(Palette.Shade(colors.Lip, light))) canvas.DrawPath(lipPath, lipPaint);
        using (var ink = Art.Stroke(colors.Outline, 4)) canvas.DrawPath(lipPath, ink);

        using var facePath = Art.RoundRect(face, radius);
        using (var fill = Art.VerticalGradient(face.Top, face.Bottom, Palette.Shade(colors.Top, light), Palette.Shade(colors.Bottom, light)))
            canvas.DrawPath(facePath, fill);
        // The gloss covers only the upper half and fades as it goes down; on an unpressed face it
        // runs from row 10 to row 38.
        var gloss = new SKRect(face.Left + 10, face.Top + 6, face.Right - 10, face.MidY);
        using (var glossPaint = Art.VerticalGradient(gloss.Top, gloss.Bottom, new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 20)))
            canvas.DrawRoundRect(gloss, 14, 14, glossPaint);
        using (var ink = Art.Stroke(colors.Outline, 4)) canvas.DrawPath(facePath, ink);
    }

    private static void Toggle(SKCanvas canvas, bool on)
    {
        var track = new SKRect(4, 6, 108, 54);
        using var trackPath = Art.RoundRect(track, 24);
        using (var fill = on
                   ? Art.VerticalGradient(track.Top, track.Bottom, Art.Hex(0x4DB845), Art.Hex(0x8EE063))
                   : Art.VerticalGradient(track.Top, track.Bottom, Art.Hex(0xA8A29A), Art.Hex(0xD3CEC6)))
            canvas.DrawPath(trackPath, fill);
        using (var ink = Art.Stroke(Palette.Ink, 3.5f)) canvas.DrawPath(trackPath, ink);
        // The knob centre is one end radius (24) in from the track's end, so it is concentric with
        // the round end: x = 84 when on and 28 when off. Its radius of 19 leaves an even 5 px gap.
        var cx = on ? track.Right - 24 : track.Left + 24;
        var knob = new SKRect(cx - 19, track.MidY - 19, cx + 19, track.MidY + 19);
        using var knobPath = Art.Oval(knob);
        Art.Shadow(canvas, knobPath, 2, 2, 90);
        using (var white = Art.VerticalGradient(knob.Top, knob.Bottom, Palette.White, Art.Hex(0xE9E4DC))) canvas.DrawOval(knob, white);
        using (var ink = Art.Stroke(Palette.Ink, 3)) canvas.DrawOval(knob, ink);
    }

    private static void Checkmark(SKCanvas canvas)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(12, 34);
        b.LineTo(26, 48);
        b.LineTo(53, 16);
        using var tick = b.Detach();
        // The same tick is stroked repeatedly, widest first. This blurred stroke is 20 wide, the
        // ink 18 and the green 10, so 4 px of ink remain visible along both sides of the green.
        using (var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 20, StrokeCap = SKStrokeCap.Round,
                   StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(40, 20, 0, 80), ImageFilter = SKImageFilter.CreateBlur(2, 2) })
        {
            canvas.Save();
            canvas.Translate(0, 3);
            canvas.DrawPath(tick, shadow);
            canvas.Restore();
        }
        using (var ink = Art.Stroke(Palette.Ink, 18)) canvas.DrawPath(tick, ink);
        using (var green = Art.Stroke(Art.Hex(0x5CCB3C), 10)) canvas.DrawPath(tick, green);
        using (var shine = Art.Stroke(new SKColor(255, 255, 255, 120), 3))
        {
            // The highlight is nudged up and left to suggest light from above; Restore ends the
            // shift.
            canvas.Save();
            canvas.Translate(-1, -2);
            canvas.DrawPath(tick, shine);
            canvas.Restore();
        }
    }

    private static void InputField(SKCanvas canvas, bool focused)
    {
        var body = new SKRect(5, 5, 155, 59);
        using var path = Art.RoundRect(body, 16);
        // The glow goes under the white fill, which hides its inner half. About 3.5 px plus the
        // blur remain outside the edge, where the body leaves a 5 px margin.
        if (focused)
        {
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = Art.Hex(0x53B3FF, 150),
                ImageFilter = SKImageFilter.CreateBlur(2, 2) };
            canvas.DrawPath(path, glow);
        }
        using (var fill = Art.Solid(Palette.White)) canvas.DrawPath(path, fill);
        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        // Half of the 6 px stroke lies inside the edge. Shifted down by 3, it shades 6 px at the
        // top and almost nothing at the bottom, which makes the field look sunken.
        using (var inset = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6,
                   Color = new SKColor(120, 80, 40, 55), ImageFilter = SKImageFilter.CreateBlur(2.5f, 2.5f) })
        {
            canvas.Translate(0, 3);
            canvas.DrawPath(path, inset);
        }
        canvas.Restore();
        // Focus changes the outline's colour and thickness as well as adding the glow; the body
        // keeps its size, so text does not need to move.
        using var ink = Art.Stroke(focused ? Art.Hex(0x2E86DE) : Art.Hex(0xC88E50), focused ? 4 : 3);
        canvas.DrawPath(path, ink);
    }

    // A sunken pill that bars and sliders run in.
    private static void Track(SKCanvas canvas, SKRect r)
    {
        // Half the shorter side gives full semicircles in either direction: the upright 20 by 92
        // scrollbar gets 10, the 156 by 26 slider gets 13.
        var radius = Math.Min(r.Width, r.Height) / 2;
        using var path = Art.RoundRect(r, radius);
        using (var fill = Art.VerticalGradient(r.Top, r.Bottom, Art.Hex(0x9C6B3C), Art.Hex(0xC4925A))) canvas.DrawPath(path, fill);
        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        using (var inset = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5,
                   Color = new SKColor(60, 30, 0, 90), ImageFilter = SKImageFilter.CreateBlur(2, 2) })
        {
            // The shift comes after the clip, so only the shade moves: 4.5 px of it show at the
            // top and 0.5 at the bottom, before blur.
            canvas.Translate(0, 2);
            canvas.DrawPath(path, inset);
        }
        canvas.Restore();
        using var ink = Art.Stroke(Palette.Ink, 2.5f);
        canvas.DrawPath(path, ink);
    }

    private static void Fill(SKCanvas canvas, SKRect r, SKColor top, SKColor bottom, bool stripes)
    {
        // Uses the same formula as Track, so a fill given the same rectangle as its trough has
        // matching ends.
        var radius = Math.Min(r.Width, r.Height) / 2;
        using var path = Art.RoundRect(r, radius);
        using (var fill = Art.VerticalGradient(r.Top, r.Bottom, top, bottom)) canvas.DrawPath(path, fill);
        canvas.Save();
        // Stripes and gloss are drawn larger than the pill or with different corners, and the clip
        // trims them to its outline.
        canvas.ClipPath(path, antialias: true);
        if (stripes)
        {
            // Stripes repeat every 20 px so the stretched middle of the nine-slice keeps their rhythm.
            using var stripe = Art.Stroke(new SKColor(255, 255, 255, 45), 7);
            // Each stripe rises by the height over an equal width, so it leans at 45 degrees.
            // Starting one height to the left fills the lower left corner: for the 30 px progress
            // bar x runs from -28 to 172 in 11 lines.
            for (var x = r.Left - r.Height; x < r.Right + r.Height; x += 20)
                canvas.DrawLine(x, r.Bottom, x + r.Height, r.Top, stripe);
        }
        using (var gloss = Art.VerticalGradient(r.Top, r.MidY, new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 10)))
            canvas.DrawRoundRect(new SKRect(r.Left + radius * 0.5f, r.Top + 3, r.Right - radius * 0.5f, r.MidY), radius * 0.5f, radius * 0.5f, gloss);
        // The clip has to end before the outline is drawn, or the outer half of the stroke would
        // be cut off.
        canvas.Restore();
        using var ink = Art.Stroke(Palette.Ink, 2.5f);
        canvas.DrawPath(path, ink);
    }

    private static void SliderHandle(SKCanvas canvas)
    {
        var knob = new SKRect(6, 4, 50, 48);
        using var path = Art.Oval(knob);
        Art.Shadow(canvas, path, 2.5f, 3, 100);
        using (var fill = Art.VerticalGradient(knob.Top, knob.Bottom, Palette.White, Art.Hex(0xF1E3CC))) canvas.DrawOval(knob, fill);
        using (var ink = Art.Stroke(Palette.Ink, 3.5f)) canvas.DrawOval(knob, ink);
        // The gradient's limits are canvas rows, not positions within the dot, which spans 17 to
        // 35. Moving the knob means moving these numbers too.
        using var dot = Art.VerticalGradient(18, 36, Art.Hex(0xFFC65A), Art.Hex(0xF08A00));
        canvas.DrawCircle(knob.MidX, knob.MidY, 9, dot);
    }

    private static void Badge(SKCanvas canvas)
    {
        var disc = new SKRect(4, 3, 44, 43);
        using var path = Art.Oval(disc);
        Art.Shadow(canvas, path, 1.5f, 1.5f, 90);
        using (var white = Art.Solid(Palette.White)) canvas.DrawOval(disc, white);
        // The 4 px inset leaves a white ring around the red; the outline drawn last covers a
        // little of its outer edge.
        var inner = SKRect.Inflate(disc, -4, -4);
        using (var red = Art.VerticalGradient(inner.Top, inner.Bottom, Art.Hex(0xFF6B5E), Art.Hex(0xD91E2A))) canvas.DrawOval(inner, red);
        using (var shine = Art.Solid(new SKColor(255, 255, 255, 90)))
            canvas.DrawOval(new SKRect(inner.Left + 6, inner.Top + 3, inner.Right - 6, inner.MidY - 2), shine);
        using var ink = Art.Stroke(Palette.Ink, 2.5f);
        canvas.DrawOval(disc, ink);
    }

    // A round button with a lip, like the wide ones, and a symbol drawn onto its face.
    private static void RoundButton(SKCanvas canvas, int size, SKColor top, SKColor bottom, SKColor lip, Action<SKCanvas, SKRect> symbol)
    {
        // The lip's visible depth scales with the button. At size 80 it is 5.6 px: the face ends
        // at 69.6 and the lip at 75.2. The size should match the picture's, since positions are
        // measured from the canvas origin.
        var depth = size * 0.07f;
        var lipRect = new SKRect(size * 0.06f, size * 0.06f + depth, size * 0.94f, size * 0.94f);
        var face = new SKRect(size * 0.06f, size * 0.05f, size * 0.94f, size * 0.94f - depth);
        using var lipPath = Art.Oval(lipRect);
        Art.Shadow(canvas, lipPath, 2, 2.5f, 90);
        using (var lipPaint = Art.Solid(lip)) canvas.DrawOval(lipRect, lipPaint);
        using (var ink = Art.Stroke(Palette.Ink, 3.5f)) canvas.DrawOval(lipRect, ink);
        using (var fill = Art.VerticalGradient(face.Top, face.Bottom, top, bottom)) canvas.DrawOval(face, fill);
        using (var gloss = Art.VerticalGradient(face.Top, face.MidY, new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 10)))
            canvas.DrawOval(new SKRect(face.Left + face.Width * 0.16f, face.Top + face.Height * 0.06f, face.Right - face.Width * 0.16f, face.MidY), gloss);
        using (var ink = Art.Stroke(Palette.Ink, 3.5f)) canvas.DrawOval(face, ink);
        // The symbol comes last, over the gloss and outline, and gets the face rectangle so it can
        // centre and scale itself. It is not clipped, so it must stay inside the face on its own.
        symbol(canvas, face);
    }

    private static void Cross(SKCanvas canvas, SKRect face)
    {
        var d = face.Width * 0.2f;
        // Both dark strokes are drawn before the white ones. Finishing one diagonal at a time
        // would let the second dark stroke cut across the first white one. On a 70.4 px face the
        // widths are about 16.9 and 9.9.
        foreach (var (width, color) in new[] { (face.Width * 0.24f, Palette.Ink), (face.Width * 0.14f, Palette.White) })
        {
            using var paint = Art.Stroke(color, width);
            canvas.DrawLine(face.MidX - d, face.MidY - d, face.MidX + d, face.MidY + d, paint);
            canvas.DrawLine(face.MidX + d, face.MidY - d, face.MidX - d, face.MidY + d, paint);
        }
    }

    private static void BackArrow(SKCanvas canvas, SKRect face)
    {
        var d = face.Width * 0.2f;
        using var b = new SKPathBuilder();
        b.MoveTo(face.MidX + d * 0.15f, face.MidY - d);
        b.LineTo(face.MidX - d, face.MidY);
        b.LineTo(face.MidX + d * 0.15f, face.MidY + d);
        // The second MoveTo starts the shaft as a separate line in the same path. Head and shaft
        // then get their ink together, and the white pass joins them without a dark seam.
        b.MoveTo(face.MidX - d * 0.9f, face.MidY);
        b.LineTo(face.MidX + d * 1.1f, face.MidY);
        using var arrow = b.Detach();
        using (var ink = Art.Stroke(Palette.Ink, face.Width * 0.24f)) canvas.DrawPath(arrow, ink);
        using (var white = Art.Stroke(Palette.White, face.Width * 0.13f)) canvas.DrawPath(arrow, white);
    }

    // The roll-up door over an item the player has not seen yet, with a question mark painted on.
    private static void GarageCover(SKCanvas canvas, BuildContext context)
    {
        var door = new SKRect(4, 4, 252, 252);
        using var path = Art.RoundRect(door, 18);
        using (var metal = Art.VerticalGradient(door.Top, door.Bottom, Art.Hex(0xDCE6F0), Art.Hex(0x8FA5BC))) canvas.DrawPath(path, metal);
        canvas.Save();
        // The slats are drawn from edge to edge, so the clip keeps them within the door.
        canvas.ClipPath(path, antialias: true);
        using (var slat = Art.Stroke(Art.Hex(0x6F87A0), 3))
        using (var light = Art.Stroke(new SKColor(255, 255, 255, 120), 2))
        {
            for (var y = door.Top + 28; y < door.Bottom; y += 28)
            {
                canvas.DrawLine(door.Left, y, door.Right, y, slat);
                canvas.DrawLine(door.Left, y + 3, door.Right, y + 3, light);
            }
        }
        canvas.Restore();
        // Drawn after the slats, so it covers the middle of the last one, at row 228.
        using (var handle = Art.Solid(Art.Hex(0x4F647A))) canvas.DrawRoundRect(SKRect.Create(98, 222, 60, 12), 5, 5, handle);
        using (var ink = Art.Stroke(Palette.Ink, 6)) canvas.DrawPath(path, ink);
        // An 88 px disc, centred across the door but above its middle, which keeps it clear of the
        // handle. The lettering below takes its position from this rectangle.
        var mark = new SKRect(84, 64, 172, 152);
        using (var disc = Art.Solid(new SKColor(255, 255, 255, 220))) canvas.DrawOval(mark, disc);
        using (var ink = Art.Stroke(Palette.Ink, 4)) canvas.DrawOval(mark, ink);
        using var font = Art.Font(context, 72);
        Art.Lettering(canvas, "?", mark.MidX, mark.MidY, font, Art.Hex(0xFFB444), Art.Hex(0xE86A00), Palette.Ink, 3);
    }

    // The tile an item picture sits on in grids and carts.
    private static void Slot(SKCanvas canvas)
    {
        var tile = new SKRect(5, 4, 155, 154);
        using var path = Art.RoundRect(tile, 24);
        Art.Shadow(canvas, path, 3, 3, 70);
        // The light centre sits at (80, 70), a little above the tile's middle at 79. Clamp carries
        // the cream colour on beyond the 100 px radius, which the lower corners just pass.
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(80, 70), 100,
                   [Palette.White, Art.Hex(0xFCEBD0)], SKShaderTileMode.Clamp) })
            canvas.DrawPath(path, fill);
        using var ink = Art.Stroke(Art.Hex(0xC88E50), 3.5f);
        canvas.DrawPath(path, ink);
    }

    // A golden glowing frame laid over a slot whose item belongs to a collection.
    private static void SlotHighlight(SKCanvas canvas)
    {
        // The 12 px margin gives the glow room to fade out. The frame measures 152 px, close to
        // the slot's 150 px tile, so the picture is larger than the slot's by that extra margin.
        var frame = new SKRect(12, 12, 164, 164);
        using var path = Art.RoundRect(frame, 26);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = Art.Hex(0xFFD23F, 200),
                   ImageFilter = SKImageFilter.CreateBlur(5, 5) })
            canvas.DrawPath(path, glow);
        // Strokes of 12, 6 and 2 px follow the same path, wide to narrow, so the frame brightens
        // towards its centre line. Nothing fills the middle, so the slot below stays visible.
        using (var gold = Art.Stroke(Art.Hex(0xFFC21A), 6)) canvas.DrawPath(path, gold);
        using var shine = Art.Stroke(Art.Hex(0xFFF4B0), 2);
        canvas.DrawPath(path, shine);
    }

    private static void CollectionPiece(SKCanvas canvas, Emoji emoji)
    {
        var disc = new SKRect(3, 2, 61, 60);
        using var path = Art.Oval(disc);
        Art.Shadow(canvas, path, 2, 2, 90);
        using (var gold = Art.VerticalGradient(disc.Top, disc.Bottom, Art.Hex(0xFFE27A), Palette.GoldDark)) canvas.DrawOval(disc, gold);
        var inner = SKRect.Inflate(disc, -5, -5);
        using (var white = Art.Solid(Palette.White)) canvas.DrawOval(inner, white);
        // Both rings are drawn after the fills, so the white disc cannot cover the inner half of
        // its own outline.
        using (var ink = Art.Stroke(Palette.Ink, 3)) { canvas.DrawOval(disc, ink); canvas.DrawOval(inner, ink); }
        // An inset of 10 leaves a 38 px square for the emoji, centred in the 48 px white disc.
        emoji.Draw(canvas, "puzzle-piece", SKRect.Inflate(disc, -10, -10));
    }

    // The green label under an item that carries its dollar value.
    private static void ValueBanner(SKCanvas canvas)
    {
        var band = new SKRect(3, 3, 157, 43);
        using var path = Art.RoundRect(band, 14);
        Art.Shadow(canvas, path, 2, 2, 80);
        using (var fill = Art.VerticalGradient(band.Top, band.Bottom, Art.Hex(0x7FD957), Art.Hex(0x2E9E3A))) canvas.DrawPath(path, fill);
        // Fades to fully transparent at the band's middle, so the gloss has no visible lower edge.
        using (var gloss = Art.VerticalGradient(band.Top, band.MidY, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)))
            canvas.DrawRoundRect(new SKRect(band.Left + 8, band.Top + 3, band.Right - 8, band.MidY), 8, 8, gloss);
        using var ink = Art.Stroke(Palette.Ink, 3);
        canvas.DrawPath(path, ink);
    }

    // The strip along the top of the screen that holds the wallet and the menu buttons.
    private static void TopBar(SKCanvas canvas)
    {
        // The bottom border of 40 set in Run is used up exactly: 10 px of shadow room below the
        // bar plus the 30 px corner radius. A larger radius or a higher bar would need a larger
        // border.
        var bar = new SKRect(4, 2, 252, 78);
        using var path = Art.RoundRect(bar, 30);
        Art.Shadow(canvas, path, 4, 4, 100);
        using (var wood = Art.VerticalGradient(bar.Top, bar.Bottom, Art.Hex(0xB8743A), Art.Hex(0x7E4520))) canvas.DrawPath(path, wood);
        using (var rim = Art.Stroke(new SKColor(255, 220, 170, 120), 3)) canvas.DrawRoundRect(SKRect.Inflate(bar, -6, -6), 24, 24, rim);
        using var ink = Art.Stroke(Palette.Ink, 4);
        canvas.DrawPath(path, ink);
    }

    // A plump rounded star; the empty one is the same silhouette in grey, so a row of five reads as a score.
    private static void Star(SKCanvas canvas, SKColor top, SKColor bottom, SKColor outline)
    {
        // The top point is at 68 - 58 = 10, the row where the fill and gloss gradients below
        // begin.
        using var sharp = Symbols.StarPath(64, 68, 58, 29);
        using var corner = SKPathEffect.CreateCorner(10);
        using var roundPaint = new SKPaint { PathEffect = corner };
        using var builder = new SKPathBuilder();
        // Turns the corner effect into real geometry. The shadow, clip and outline below need the
        // rounded shape itself, since an effect on a single paint would round only what that paint
        // draws.
        roundPaint.GetFillPath(sharp, builder);
        using var star = builder.Detach();
        Art.Shadow(canvas, star, 3, 4, 90);
        using (var fill = Art.VerticalGradient(10, 120, top, bottom)) canvas.DrawPath(star, fill);
        canvas.Save();
        // The gloss is a plain rectangle across the upper part of the picture; the clip cuts it to
        // the star.
        canvas.ClipPath(star, antialias: true);
        using (var gloss = Art.VerticalGradient(10, 64, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)))
            canvas.DrawRect(new SKRect(0, 0, 128, 62), gloss);
        canvas.Restore();
        using var ink = Art.Stroke(outline, 6);
        canvas.DrawPath(star, ink);
    }
}

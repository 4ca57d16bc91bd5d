using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>Backdrops behind whole screens: the shop interior, the auction garage, a plain warm screen background.</summary>
public static class SceneStage
{
    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        Save(context, "UI/shop_scene", 1280, 720, c => ShopInterior(c, emoji));
        Save(context, "UI/garage_interior", 1024, 640, GarageInterior);
        Save(context, "UI/screen_bg", 960, 540, ScreenBackground);
        Console.WriteLine("Scenes: 3 backdrops");
    }

    private static void Save(BuildContext context, string path, int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = Art.NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap)) draw(canvas);
        context.SavePicture(path, bitmap);
    }

    // The player's store: striped wallpaper, a window with an awning, shelves, a counter, a plank floor.
    // The middle of the floor and the wall stay open for the upgrade pieces placed over it.
    private static void ShopInterior(SKCanvas canvas, Emoji emoji)
    {
        const float w = 1280, h = 720, floorY = 470;
        using (var wall = Art.VerticalGradient(0, floorY, Art.Hex(0xFFF1D6), Art.Hex(0xF8DDB2))) canvas.DrawRect(0, 0, w, floorY, wall);
        using (var stripe = Art.Solid(new SKColor(230, 170, 100, 40)))
            for (var x = 0f; x < w; x += 64) canvas.DrawRect(x, 0, 28, floorY, stripe);
        using (var molding = Art.VerticalGradient(30, 58, Art.Hex(0xE0A060), Art.Hex(0xB5733A))) canvas.DrawRect(0, 30, w, 26, molding);
        using (var ink = Art.Stroke(Palette.Ink, 3)) { canvas.DrawLine(0, 30, w, 30, ink); canvas.DrawLine(0, 56, w, 56, ink); }

        using (var planks = Art.VerticalGradient(floorY, h, Art.Hex(0xDDA46A), Art.Hex(0xB0703A))) canvas.DrawRect(0, floorY, w, h - floorY, planks);
        using (var seam = Art.Stroke(new SKColor(120, 60, 20, 110), 3))
        {
            var row = 0;
            for (var y = floorY + 40; y < h; y += 48, row++)
            {
                canvas.DrawLine(0, y, w, y, seam);
                for (var x = (row % 2) * 110f; x < w; x += 220) canvas.DrawLine(x, y - 48, x, y, seam);
            }
        }
        using (var skirting = Art.VerticalGradient(floorY - 16, floorY + 6, Art.Hex(0x9A5A2A), Art.Hex(0x6E3A18))) canvas.DrawRect(0, floorY - 16, w, 22, skirting);
        using (var ink = Art.Stroke(Palette.Ink, 3)) canvas.DrawLine(0, floorY - 16, w, floorY - 16, ink);

        // Window and awning.
        var window = new SKRect(80, 120, 420, 380);
        using (var sky = Art.VerticalGradient(window.Top, window.Bottom, Art.Hex(0x8FD8FF), Art.Hex(0xD8F2FF))) canvas.DrawRect(window, sky);
        canvas.Save();
        canvas.ClipRect(window);
        using (var hill = Art.Solid(Art.Hex(0x8ED36A))) canvas.DrawOval(new SKRect(40, 310, 360, 470), hill);
        using (var hill2 = Art.Solid(Art.Hex(0x6CBF4E))) canvas.DrawOval(new SKRect(220, 320, 560, 480), hill2);
        using (var cloud = Art.Solid(new SKColor(255, 255, 255, 230)))
        {
            canvas.DrawCircle(180, 190, 26, cloud); canvas.DrawCircle(210, 178, 32, cloud); canvas.DrawCircle(244, 192, 24, cloud);
        }
        canvas.Restore();
        using (var frame = Art.Stroke(Palette.White, 14)) { canvas.DrawRect(window, frame); canvas.DrawLine(window.MidX, window.Top, window.MidX, window.Bottom, frame); canvas.DrawLine(window.Left, window.MidY, window.Right, window.MidY, frame); }
        using (var ink = Art.Stroke(Palette.Ink, 4)) canvas.DrawRect(SKRect.Inflate(window, 7, 7), ink);
        for (var i = 0; i < 7; i++)
        {
            var x0 = 60 + i * 54.3f;
            using var b = new SKPathBuilder();
            b.MoveTo(x0, 82);
            b.LineTo(x0 + 54.3f, 82);
            b.LineTo(x0 + 54.3f, 130);
            b.ArcTo(new SKRect(x0, 112, x0 + 54.3f, 148), 0, 180, false);
            b.Close();
            using var scallop = b.Detach();
            using var fill = Art.Solid(i % 2 == 0 ? Art.Hex(0xE8412C) : Palette.White);
            canvas.DrawPath(scallop, fill);
            using var ink = Art.Stroke(Palette.Ink, 3);
            canvas.DrawPath(scallop, ink);
        }

        // Shelves with a few goods.
        using (var board = Art.VerticalGradient(0, 1, Art.Hex(0xC98247), Art.Hex(0x9A5A2A)))
        using (var ink = Art.Stroke(Palette.Ink, 3))
        {
            foreach (var y in new[] { 230f, 380f })
            {
                var shelf = new SKRect(860, y, 1200, y + 18);
                using var plank = Art.VerticalGradient(shelf.Top, shelf.Bottom, Art.Hex(0xD8965A), Art.Hex(0x9A5A2A));
                canvas.DrawRoundRect(shelf, 4, 4, plank);
                canvas.DrawRoundRect(shelf, 4, 4, ink);
            }
        }
        (string Emoji, float X, float Y, float Size)[] goods =
        [
            ("books", 880, 140, 92), ("teapot", 990, 150, 82), ("radio", 1090, 146, 90),
            ("amphora", 890, 290, 92), ("potted-plant", 1000, 284, 98), ("framed-picture", 1100, 292, 86),
        ];
        foreach (var (name, x, y, size) in goods) emoji.Draw(canvas, name, SKRect.Create(x, y, size, size));
        using (var cord = Art.Stroke(Palette.Ink, 3)) canvas.DrawLine(640, 56, 640, 168, cord);
        // The bulb hangs from its cord, screw cap up.
        canvas.Save();
        canvas.RotateDegrees(180, 640, 200);
        emoji.Draw(canvas, "light-bulb", SKRect.Create(600, 160, 80, 80));
        canvas.Restore();
    }

    // A storage unit seen from inside with the door rolled up: ribbed walls, a concrete floor, hazard edge.
    private static void GarageInterior(SKCanvas canvas)
    {
        const float w = 1024, h = 640, floorY = 430;
        using (var wall = Art.VerticalGradient(0, floorY, Art.Hex(0xCBD3DA), Art.Hex(0xA9B4BF))) canvas.DrawRect(0, 0, w, floorY, wall);
        using (var rib = Art.Stroke(new SKColor(80, 95, 110, 70), 6))
        using (var shine = Art.Stroke(new SKColor(255, 255, 255, 80), 3))
            for (var x = 16f; x < w; x += 40) { canvas.DrawLine(x, 60, x, floorY, rib); canvas.DrawLine(x + 6, 60, x + 6, floorY, shine); }
        using (var floor = Art.VerticalGradient(floorY, h, Art.Hex(0xB9AE9E), Art.Hex(0x8E8372))) canvas.DrawRect(0, floorY, w, h - floorY, floor);
        using (var crack = Art.Stroke(new SKColor(90, 80, 65, 60), 3)) { canvas.DrawLine(0, 520, w, 520, crack); canvas.DrawLine(340, floorY, 260, h, crack); canvas.DrawLine(690, floorY, 770, h, crack); }

        // Hazard stripe where the wall meets the floor.
        canvas.Save();
        canvas.ClipRect(new SKRect(0, floorY - 14, w, floorY + 10));
        using (var yellow = Art.Solid(Art.Hex(0xFFC93C))) canvas.DrawRect(0, floorY - 14, w, 24, yellow);
        using (var black = Art.Solid(Art.Hex(0x3A2A20)))
            for (var x = -24f; x < w; x += 48)
            {
                using var b = new SKPathBuilder();
                b.MoveTo(x, floorY + 10); b.LineTo(x + 24, floorY - 14); b.LineTo(x + 48, floorY - 14); b.LineTo(x + 24, floorY + 10); b.Close();
                using var band = b.Detach();
                canvas.DrawPath(band, black);
            }
        canvas.Restore();
        using (var ink = Art.Stroke(Palette.Ink, 3)) { canvas.DrawLine(0, floorY - 14, w, floorY - 14, ink); canvas.DrawLine(0, floorY + 10, w, floorY + 10, ink); }

        // The rolled-up door along the top, and the lamp.
        using (var door = Art.VerticalGradient(0, 64, Art.Hex(0xDCE6F0), Art.Hex(0x8FA5BC))) canvas.DrawRect(0, 0, w, 64, door);
        using (var slat = Art.Stroke(Art.Hex(0x6F87A0), 3)) for (var y = 16f; y < 64; y += 16) canvas.DrawLine(0, y, w, y, slat);
        using (var ink = Art.Stroke(Palette.Ink, 4)) canvas.DrawLine(0, 64, w, 64, ink);
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, 90), 420,
                   [new SKColor(255, 240, 200, 150), new SKColor(255, 240, 200, 0)], SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 64, w, h - 64, glow);
        using (var lamp = Art.VerticalGradient(70, 96, Art.Hex(0xFFF7D6), Art.Hex(0xFFD86B))) canvas.DrawRoundRect(new SKRect(w / 2 - 90, 72, w / 2 + 90, 94), 10, 10, lamp);
        using (var ink = Art.Stroke(Palette.Ink, 3)) canvas.DrawRoundRect(new SKRect(w / 2 - 90, 72, w / 2 + 90, 94), 10, 10, ink);
    }

    // Warm cream to peach, with faint rows of dots.
    private static void ScreenBackground(SKCanvas canvas)
    {
        const float w = 960, h = 540;
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h * 0.4f), w * 0.7f,
                   [Art.Hex(0xFFF6E3), Art.Hex(0xFFD9A8)], SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, w, h, fill);
        using var dot = Art.Solid(new SKColor(230, 150, 70, 38));
        for (var row = 0; row * 36 < h + 36; row++)
            for (var x = (row % 2) * 18f; x < w + 18; x += 36)
                canvas.DrawCircle(x, row * 36, 5, dot);
    }
}

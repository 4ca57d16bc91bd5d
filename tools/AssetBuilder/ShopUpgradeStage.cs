using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>ShopUpgrades/&lt;image&gt;: the eleven upgrades as objects standing in the shop scene, each on a soft floor shadow.</summary>
public static class ShopUpgradeStage
{
    private const int Size = 256;

    public static void Run(BuildContext context)
    {
        var emoji = new Emoji(context);
        context.ClearPictures("ShopUpgrades");
        (string Name, Action<SKCanvas> Draw)[] upgrades =
        [
            ("parking", c => { ParkingSign(c, context); emoji.Draw(c, "automobile", R(0.36f, 0.42f, 0.98f, 1.04f)); }),
            ("credit_payment", c => { Counter(c); emoji.Draw(c, "credit-card", R(0.18f, 0.12f, 0.82f, 0.76f)); }),
            ("home_delivery", c => { emoji.Draw(c, "delivery-truck", R(0.02f, 0.22f, 0.86f, 1.06f)); emoji.Draw(c, "package", R(0.62f, 0.5f, 0.98f, 0.86f)); }),
            ("camera_survailance", c => { WallBracket(c); emoji.Draw(c, "video-camera", R(0.22f, 0.1f, 0.86f, 0.74f)); }),
            ("loyality_program", c => LoyaltyCard(c)),
            ("renovation", c => { emoji.Draw(c, "brick", R(0.06f, 0.4f, 0.56f, 0.9f)); emoji.Draw(c, "hammer-and-wrench", R(0.36f, 0.12f, 0.96f, 0.72f)); }),
            ("advertising", c => { emoji.Draw(c, "megaphone", R(0.1f, 0.14f, 0.9f, 0.94f)); }),
            ("hire_purchase", c => { emoji.Draw(c, "receipt", R(0.06f, 0.06f, 0.64f, 0.64f)); emoji.Draw(c, "handshake", R(0.34f, 0.36f, 0.96f, 0.98f)); }),
            ("online_store", c => { emoji.Draw(c, "laptop", R(0.04f, 0.12f, 0.84f, 0.92f)); emoji.Draw(c, "shopping-cart", R(0.56f, 0.5f, 0.98f, 0.92f)); }),
            ("garagge", c => Scenery.Garage(c, R(0.1f, 0.14f, 0.9f, 0.9f), Art.Hex(0xFF9F1C))),
            ("car", c => emoji.Draw(c, "pickup-truck", R(0.02f, 0.1f, 0.98f, 1.06f))),
        ];
        foreach (var (name, draw) in upgrades)
        {
            using var bitmap = Art.NewBitmap(Size, Size);
            using (var canvas = new SKCanvas(bitmap))
            {
                FloorShadow(canvas);
                draw(canvas);
            }
            context.SavePicture("ShopUpgrades/" + name, bitmap);
        }
        Console.WriteLine($"Shop upgrades: {upgrades.Length} pictures");
    }

    private static SKRect R(float left, float top, float right, float bottom) =>
        new(left * Size, top * Size, right * Size, bottom * Size);

    private static void FloorShadow(SKCanvas canvas)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(60, 30, 0, 70), ImageFilter = SKImageFilter.CreateBlur(8, 5) };
        canvas.DrawOval(R(0.14f, 0.84f, 0.86f, 0.96f), shadow);
    }

    private static void ParkingSign(SKCanvas canvas, BuildContext context)
    {
        using var ink = Art.Stroke(Palette.Ink, 5);
        using (var pole = Art.VerticalGradient(0, Size, Art.Hex(0xCFD8DC), Art.Hex(0x8A9BA5)))
        {
            var p = R(0.2f, 0.3f, 0.26f, 0.9f);
            canvas.DrawRect(p, pole);
            canvas.DrawRect(p, ink);
        }
        var sign = R(0.06f, 0.04f, 0.4f, 0.38f);
        using var signPath = Art.RoundRect(sign, 14);
        Art.Shadow(canvas, signPath, 4, 4, 80);
        using (var blue = Art.VerticalGradient(sign.Top, sign.Bottom, Art.Hex(0x4FA8FF), Art.Hex(0x1E63C8))) canvas.DrawPath(signPath, blue);
        using (var rim = Art.Stroke(Palette.White, 5)) canvas.DrawRoundRect(SKRect.Inflate(sign, -7, -7), 9, 9, rim);
        canvas.DrawPath(signPath, ink);
        using var font = Art.Font(context, sign.Height * 0.7f);
        using var white = Art.Solid(Palette.White);
        Art.CenteredText(canvas, "P", sign.MidX, sign.MidY, font, white);
    }

    // A small shop counter the card terminal sits on.
    private static void Counter(SKCanvas canvas)
    {
        using var ink = Art.Stroke(Palette.Ink, 5);
        var top = R(0.1f, 0.62f, 0.9f, 0.7f);
        var front = R(0.14f, 0.68f, 0.86f, 0.9f);
        using (var wood = Art.VerticalGradient(front.Top, front.Bottom, Art.Hex(0xD99155), Art.Hex(0xA9622D)))
        {
            canvas.DrawRoundRect(front, 6, 6, wood);
            canvas.DrawRoundRect(front, 6, 6, ink);
        }
        using var plank = Art.VerticalGradient(top.Top, top.Bottom, Art.Hex(0xF2B877), Art.Hex(0xD08A4B));
        canvas.DrawRoundRect(top, 6, 6, plank);
        canvas.DrawRoundRect(top, 6, 6, ink);
    }

    private static void WallBracket(SKCanvas canvas)
    {
        using var ink = Art.Stroke(Palette.Ink, 5);
        using var metal = Art.VerticalGradient(0, Size, Art.Hex(0xB0BEC5), Art.Hex(0x78909C));
        var plate = R(0.06f, 0.3f, 0.2f, 0.62f);
        canvas.DrawRoundRect(plate, 6, 6, metal);
        canvas.DrawRoundRect(plate, 6, 6, ink);
        var arm = R(0.18f, 0.42f, 0.42f, 0.5f);
        canvas.DrawRect(arm, metal);
        canvas.DrawRect(arm, ink);
    }

    // A gold membership card with a row of stamped stars.
    private static void LoyaltyCard(SKCanvas canvas)
    {
        var card = R(0.08f, 0.24f, 0.92f, 0.78f);
        using var path = Art.RoundRect(card, 18);
        Art.Shadow(canvas, path, 5, 5, 90);
        using (var gold = Art.VerticalGradient(card.Top, card.Bottom, Art.Hex(0xFFE98A), Art.Hex(0xF2A900))) canvas.DrawPath(path, gold);
        using (var stripe = Art.Solid(Art.Hex(0xB86B00, 200))) canvas.DrawRect(new SKRect(card.Left, card.Top + card.Height * 0.18f, card.Right, card.Top + card.Height * 0.34f), stripe);
        using (var ink = Art.Stroke(Palette.Ink, 5)) canvas.DrawPath(path, ink);
        for (var i = 0; i < 5; i++)
        {
            var cx = card.Left + card.Width * (0.16f + i * 0.17f);
            using var star = Symbols.StarPath(cx, card.Top + card.Height * 0.66f, card.Width * 0.075f, card.Width * 0.034f);
            using var fill = Art.Solid(i < 3 ? Art.Hex(0xE8412C) : new SKColor(255, 255, 255, 170));
            canvas.DrawPath(star, fill);
            using var ink = Art.Stroke(Palette.Ink, 3);
            canvas.DrawPath(star, ink);
        }
    }
}

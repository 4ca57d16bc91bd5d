using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>The warm colours every drawn picture shares.</summary>
public static class Palette
{
    public static readonly SKColor Ink = Art.Hex(0x5A2E12);        // outlines and dark lettering
    public static readonly SKColor Cream = Art.Hex(0xFFF6E3);
    public static readonly SKColor CreamDark = Art.Hex(0xF6DDB4);
    public static readonly SKColor Orange = Art.Hex(0xFF9F1C);
    public static readonly SKColor OrangeDark = Art.Hex(0xD9700A);
    public static readonly SKColor Gold = Art.Hex(0xFFD23F);
    public static readonly SKColor GoldDark = Art.Hex(0xE59A00);
    public static readonly SKColor White = Art.Hex(0xFFFFFF);

    /// <summary>A colour moved towards white (amount > 0) or black (amount < 0).</summary>
    public static SKColor Shade(SKColor color, float amount)
    {
        byte Mix(byte c) => amount >= 0
            ? (byte)Math.Round(c + (255 - c) * amount)
            : (byte)Math.Round(c * (1 + amount));
        return new SKColor(Mix(color.Red), Mix(color.Green), Mix(color.Blue), color.Alpha);
    }
}

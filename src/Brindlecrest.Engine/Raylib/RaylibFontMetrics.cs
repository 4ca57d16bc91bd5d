using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>Measures texts with the real glyphs, so wrapping and alignment match what is drawn.</summary>
internal sealed class RaylibFontMetrics(RaylibFonts fonts) : IFontMetrics
{
    // Baseline-to-baseline distance as a share of the size; the engine's layout counts lines with it.
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(FontAsset? font, string text, float size, bool bold) =>
        text.Length == 0 ? 0 : Rl.MeasureTextEx(fonts.Face(font, bold), text, size, 0).X;

    public float LineHeight(FontAsset? font, float size) => size * LineSpacing;
}

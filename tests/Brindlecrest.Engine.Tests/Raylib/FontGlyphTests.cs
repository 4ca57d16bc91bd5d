/*
 * Loads each shipped font through raylib and compares the rendered pixels of its glyphs. The
 * codepoints are laid out as Polish letters, their base letters, three symbols and one character
 * the font lacks, and the glyphs come back in that order. Index i + Polish.Length is therefore the
 * base of letter i, and the last glyph shows what a missing one looks like.
 */
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Tests.Raylib;

/// <summary>The shipped fonts draw every letter the game's texts use; a missing glyph would show as a box or a gap.</summary>
public class FontGlyphTests
{
    private const string Polish = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";
    /// <summary>
    /// Matches Polish position by position, 18 characters each; z stands twice because both ź and ż
    /// are built on it.
    /// </summary>
    private const string Bases = "acelnoszzACELNOSZZ";

    [Theory]
    [InlineData("Quicksand-Medium.ttf")]
    [InlineData("Quicksand-Bold.ttf")]
    public unsafe void Every_polish_letter_and_symbol_has_its_own_glyph(string fontFile)
    {
        var file = Path.Combine(AssetLocator.Find()!, "fonts", fontFile);
        var letters = (Polish + Bases + "•€…").Select(c => (int)c).ToList();
        letters.Add(0x4E00); // a CJK ideograph the font lacks: what a missing glyph looks like
        var codepoints = letters.ToArray();
        Assert.All(codepoints[..^1], c => Assert.Contains(c, RaylibFonts.Codepoints()));

        var data = File.ReadAllBytes(file);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(bytes, data.Length, 48, cps, codepoints.Length, FontType.Default);
        try
        {
            var missing = Pixels(glyphs[codepoints.Length - 1]);
            for (var i = 0; i < Polish.Length; i++)
            {
                var letter = Pixels(glyphs[i]);
                Assert.True(letter.Any(p => p > 0), $"{Polish[i]} has no ink in {fontFile}");
                Assert.False(letter.SequenceEqual(Pixels(glyphs[Polish.Length + i])), $"{Polish[i]} looks like {Bases[i]} in {fontFile}");
                Assert.False(letter.SequenceEqual(missing), $"{Polish[i]} is the missing-glyph shape in {fontFile}");
            }
            // The symbols follow the 2 × 18 letters, at indexes 36 to 38; the lacking character at
            // 39 is left out.
            for (var i = Polish.Length * 2; i < codepoints.Length - 1; i++)
                Assert.True(Pixels(glyphs[i]).Any(p => p > 0), $"U+{codepoints[i]:X4} has no ink in {fontFile}");
        }
        finally
        {
            // The glyphs live in native memory that the garbage collector does not free, so they
            // are released even when an assertion fails.
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static unsafe byte[] Pixels(GlyphInfo glyph)
    {
        var image = glyph.Image;
        // A glyph without an image gives an empty array, which the callers see as having no ink.
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return [];
        // One byte per pixel, copied out of native memory so that the array does not depend on the
        // glyph data.
        return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
    }
}

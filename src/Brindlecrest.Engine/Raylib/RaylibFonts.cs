using Raylib_cs;
using RFont = Raylib_cs.Font;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>The game's two font faces, rasterised once at a large size and scaled down when drawn.</summary>
internal sealed class RaylibFonts : IDisposable
{
    // Large enough that headline text is drawn downscaled (sharp), with mipmaps so small text stays smooth.
    public const int BaseSize = 72;

    /// <summary>Empty pixels around each glyph on its sheet, as Raylib's own fonts have, so filtering reads no neighbour.</summary>
    public const int Padding = 4;

    public RFont Regular { get; }
    public RFont Bold { get; }

    public RaylibFonts(string fontsDir, Action<string> log)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(fontsDir, "Quicksand-Medium.ttf"), codepoints, log);
        Bold = Load(Path.Combine(fontsDir, "Quicksand-Bold.ttf"), codepoints, log);
    }

    public RFont Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The face a text asks for: its font's own (bold) handle when it has one, else the game's font.</summary>
    public RFont Face(FontAsset? font, bool bold) =>
        (bold ? font?.Bold?.Handle ?? font?.Handle : font?.Handle) is RFont own ? own : Face(bold);

    /// <summary>ASCII, Latin-1, Latin Extended-A (all Polish letters) and the few symbols the texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return [.. list];
    }

    /// <summary>
    /// The characters of <paramref name="text"/> that the face in <paramref name="fontFile"/> would not draw: those the
    /// game does not load (<see cref="Codepoints"/>), and those the font has no glyph for, which Raylib renders as the
    /// font's missing-glyph shape or as nothing. Reads the file itself, so no window is needed.
    /// </summary>
    internal static unsafe IReadOnlyList<string> MissingGlyphs(string fontFile, string text)
    {
        var letters = new List<int>();
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var c = char.ConvertToUtf32(text, i);
            if (!char.IsWhiteSpace(text, i) && !letters.Contains(c))
                letters.Add(c);
        }
        var loaded = Codepoints();
        var missing = letters.Where(c => !loaded.Contains(c)).Select(char.ConvertFromUtf32).ToList();
        // A private-use character no font of ours has: what a missing glyph comes out as.
        int[] codepoints = [.. letters, 0xE000];
        var data = File.ReadAllBytes(fontFile);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(bytes, data.Length, 32, cps, codepoints.Length, FontType.Default);
        try
        {
            var notdef = Ink(glyphs[letters.Count]);
            for (var i = 0; i < letters.Count; i++)
            {
                var ink = Ink(glyphs[i]);
                if ((ink.Length == 0 || ink.SequenceEqual(notdef)) && !missing.Contains(char.ConvertFromUtf32(letters[i])))
                    missing.Add(char.ConvertFromUtf32(letters[i]));
            }
        }
        finally
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
        return missing;
    }

    // The glyph's pixels, or nothing when it has no ink at all.
    private static unsafe byte[] Ink(GlyphInfo glyph)
    {
        var image = glyph.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return [];
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        return pixels.IndexOfAnyExcept((byte)0) < 0 ? [] : pixels.ToArray();
    }

    private static unsafe RFont Load(string file, int[] codepoints, Action<string> log)
    {
        if (!File.Exists(file))
        {
            log($"Font {file} is missing; texts use the built-in font.");
            return Rl.GetFontDefault();
        }
        var data = File.ReadAllBytes(file);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(bytes, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            log($"Font {file} could not be read; texts use the built-in font.");
            return Rl.GetFontDefault();
        }
        // A sheet of the glyphs' own size, with mipmaps made on the CPU (see MipChain): quicker at start-up on software OpenGL.
        var (sheet, places) = GlyphSheet.Build(glyphs, codepoints.Length, Padding);
        // The glyphs' own pictures are on the sheet now: drawing reads only their offsets and advances.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Rl.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        var texture = MipChain.Upload(sheet);
        NativeHeap.FreeLarge(sheet.Data);
        EngineLog.Debug($"{Path.GetFileName(file)}: {codepoints.Length} glyphs at {BaseSize} px on a {sheet.Width}×{sheet.Height} sheet.");
        if (!Rl.IsTextureValid(texture))
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
            log($"Font {file} could not be made a texture; texts use the built-in font.");
            return Rl.GetFontDefault();
        }
        // Raylib frees the places with the font (UnloadFont), so they live in its memory.
        var recs = (Rectangle*)Rl.MemAlloc((uint)(places.Length * sizeof(Rectangle)));
        places.CopyTo(new Span<Rectangle>(recs, places.Length));
        return new RFont
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Dispose()
    {
        foreach (var font in new[] { Regular, Bold })
        {
            if (font.Texture.Id != Rl.GetFontDefault().Texture.Id)
                Rl.UnloadFont(font);
        }
    }
}

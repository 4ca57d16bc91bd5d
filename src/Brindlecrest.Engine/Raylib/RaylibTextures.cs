using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// GPU textures by file, loaded on first draw: the small pictures first drawn in one frame together on atlas pages
/// (<see cref="PictureAtlas"/>), larger ones a texture each. A file that will not load draws as the placeholder.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly Dictionary<string, TextureRegion> _byFile = [];
    private readonly List<Texture2D> _pages = [];
    private readonly Dictionary<string, TiledTexture> _tiled = [];
    private readonly HashSet<string> _opaque = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private Texture2D? _placeholder;

    public RaylibTextures(Action<string> log) => _log = log;

    public TextureRegion Get(string? file)
    {
        if (file == null)
            return new TextureRegion(Placeholder, 0, 0);
        if (!_byFile.ContainsKey(file))
            Preload([file]);
        return _byFile[file];
    }

    /// <summary>
    /// Decodes the files not yet loaded side by side on worker threads, then makes their textures: a screen opening
    /// with many new pictures waits for the slowest decoding rather than for all of them in a row.
    /// </summary>
    public unsafe void Preload(IReadOnlyCollection<string> files)
    {
        var missing = files.Where(f => !_byFile.ContainsKey(f)).ToArray();
        if (missing.Length == 0)
            return;
        var images = new Raylib_cs.Image[missing.Length];
        if (missing.Length == 1)
            images[0] = Rl.LoadImage(missing[0]);
        else
            Parallel.For(0, missing.Length, i => images[i] = Rl.LoadImage(missing[i]));
        var packed = new List<int>();
        for (var i = 0; i < missing.Length; i++)
        {
            var small = images[i].Data != null && PictureAtlas.Fits(images[i].Width, images[i].Height);
            if (small)
                Rl.ImageFormat(ref images[i], PixelFormat.UncompressedR8G8B8A8);
            // A compressed format cannot be converted: it makes a texture of its own.
            if (small && images[i].Format == PixelFormat.UncompressedR8G8B8A8)
            {
                NoteOpaque(missing[i], images[i]);
                packed.Add(i);
            }
            else
                _byFile[missing[i]] = new TextureRegion(Upload(missing[i], images[i]), 0, 0);
        }
        if (packed.Count > 0)
        {
            var (pages, regions) = PictureAtlas.Build(packed.Select(i => images[i]).ToArray());
            _pages.AddRange(pages);
            for (var n = 0; n < packed.Count; n++)
            {
                var file = missing[packed[n]];
                _byFile[file] = Rl.IsTextureValid(regions[n].Texture) ? regions[n] : Unreadable(file);
                Rl.UnloadImage(images[packed[n]]);
            }
        }
    }

    private unsafe void NoteOpaque(string file, Raylib_cs.Image image)
    {
        var opaque = image.Data != null && image.Format switch
        {
            PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR8G8B8 => true,
            PixelFormat.UncompressedR8G8B8A8 => PicturePyramid.AllOpaque((byte*)image.Data, (long)image.Width * image.Height),
            _ => false,
        };
        if (opaque)
            _opaque.Add(file);
    }

    // Makes the texture of a decoded image and lets go of the image.
    private Texture2D Upload(string file, Raylib_cs.Image image)
    {
        NoteOpaque(file, image);
        var texture = MipChain.Upload(image);
        Rl.UnloadImage(image);
        return Rl.IsTextureValid(texture) ? texture : Unreadable(file).Texture;
    }

    private TextureRegion Unreadable(string file)
    {
        _log($"Picture file {file} cannot be decoded; showing a placeholder.");
        return new TextureRegion(Placeholder, 0, 0);
    }

    /// <summary>Whether the loaded picture of <paramref name="file"/> has no transparent pixel at all.</summary>
    public bool IsOpaque(string file) => _opaque.Contains(file);

    /// <summary>
    /// The tiles of a picture too big for one texture (<see cref="PicturePyramid.IsLarge"/>); null when its file
    /// cannot be decoded (logged once), and it draws as the placeholder.
    /// </summary>
    public TiledTexture? Tiled(string file)
    {
        if (!_tiled.TryGetValue(file, out var tiled))
        {
            _tiled[file] = tiled = new TiledTexture(PicturePyramid.Prepare(file));
            if (tiled.Pyramid == null)
                _log($"Picture file {file} cannot be decoded; showing a placeholder.");
        }
        return tiled.Pyramid == null ? null : tiled;
    }

    /// <summary>After each frame: tiled pictures let go of tiles out of view past their budget.</summary>
    public void EndFrame()
    {
        foreach (var tiled in _tiled.Values)
            tiled.EndFrame();
        NativeHeap.TrimIfAsked();
    }

    /// <summary>A neutral grey checker with a question mark: visibly "something is missing here".</summary>
    public Texture2D Placeholder => _placeholder ??= MakePlaceholder();

    private static Texture2D MakePlaceholder()
    {
        const int size = 64;
        var image = Rl.GenImageChecked(size, size, size / 4, size / 4, new RColor(150, 150, 150, 255), new RColor(190, 190, 190, 255));
        var mark = Rl.MeasureText("?", 40);
        Rl.ImageDrawText(ref image, "?", (size - mark) / 2, 12, 40, new RColor(70, 70, 70, 255));
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        // Crisp squares when stretched: a blurred checker reads as a broken picture rather than a missing one.
        Rl.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _byFile.Values.Select(r => r.Texture).Concat(_pages).DistinctBy(t => t.Id))
        {
            if (_placeholder is not { } p || p.Id != texture.Id)
                Rl.UnloadTexture(texture);
        }
        _byFile.Clear();
        _pages.Clear();
        foreach (var tiled in _tiled.Values)
            tiled.Dispose();
        _tiled.Clear();
        if (_placeholder is { } placeholder)
            Rl.UnloadTexture(placeholder);
        _placeholder = null;
    }
}

/// <summary>Where a picture's pixels are: its texture (an atlas page, or its own) and the offset of its top-left there.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, int X, int Y);

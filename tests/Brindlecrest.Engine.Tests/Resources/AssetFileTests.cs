/*
 * Tests reading of asset files from disk: picture sizes from PNG headers, slice borders from the
 * manifest, and the search for the assets folder. Each test writes what it needs into a temporary
 * folder through Write or WriteText. xUnit makes a new instance per test, so every test has its
 * own folder, and Dispose deletes it afterwards. Bad input is expected to give null or an empty
 * manifest, not an exception.
 */
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine.Tests.Resources;

public sealed class AssetFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-assets-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var file = Path.Combine(_dir, name);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    private string WriteText(string name, string text) => Write(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Builds just the start of a PNG: 16 fixed bytes, then width at offset 16 and height at 20,
    /// both big-endian. The rest stays zero and there is no picture data, so a size can come from
    /// the header alone.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        byte[] start = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        start.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Fact]
    public void Png_size_comes_from_the_header()
    {
        Assert.Equal((300, 7), PngInfo.ReadSize(Write("a.png", PngHeader(300, 7))));
    }

    [Fact]
    public void Unreadable_pngs_have_no_size()
    {
        var notPng = PngHeader(10, 10);
        notPng[1] = (byte)'J';
        Assert.Null(PngInfo.ReadSize(Write("jpeg.png", notPng)));
        // Twenty bytes end right before the height.
        Assert.Null(PngInfo.ReadSize(Write("short.png", PngHeader(10, 10)[..20])));
        Assert.Null(PngInfo.ReadSize(Write("zero.png", PngHeader(0, 10))));
        Assert.Null(PngInfo.ReadSize(Path.Combine(_dir, "missing.png")));
    }

    [Fact]
    public void Manifest_gives_slices_of_picture_entries_only()
    {
        // The entries after the first two are each unusable in one way: three numbers, a negative
        // number, a kind other than picture, and no object at all. They are skipped without
        // logging and don't spoil the good entry.
        var file = WriteText("manifest.json", """
            {"entries": [
              {"path": "UI/panel", "file": "UI/panel.png", "kind": "picture", "width": 256, "height": 256, "slice": [32, 30, 28, 26]},
              {"path": "UI/plain", "file": "UI/plain.png", "kind": "picture"},
              {"path": "UI/bad", "kind": "picture", "slice": [1, 2, 3]},
              {"path": "UI/negative", "kind": "picture", "slice": [1, -2, 3, 4]},
              {"path": "Sounds/tap", "kind": "sound", "slice": [1, 1, 1, 1]},
              "not an object"
            ]}
            """);
        var log = new List<string>();
        var manifest = AssetManifest.Load(file, log.Add);

        Assert.Equal(new SliceBorder(32, 30, 28, 26), manifest.SliceOf("UI/panel"));
        Assert.Null(manifest.SliceOf("UI/plain"));
        Assert.Null(manifest.SliceOf("UI/bad"));
        Assert.Null(manifest.SliceOf("UI/negative"));
        Assert.Null(manifest.SliceOf("Sounds/tap"));
        Assert.Empty(log);
    }

    [Fact]
    public void Missing_manifest_is_empty_and_a_broken_one_is_logged_once()
    {
        var log = new List<string>();
        // A file that isn't there counts as an empty manifest and logs nothing; the same log then
        // serves the broken file, so Single counts both loads.
        Assert.Null(AssetManifest.Load(Path.Combine(_dir, "none.json"), log.Add).SliceOf("UI/panel"));
        Assert.Empty(log);

        Assert.Null(AssetManifest.Load(WriteText("broken.json", "{\"entries\": [{"), log.Add).SliceOf("UI/panel"));
        Assert.Single(log);
        Assert.Contains("broken.json", log[0]);
    }

    [Fact]
    public void Search_walks_up_to_an_assets_folder_with_fonts_and_otherwise_finds_nothing()
    {
        var nested = Directory.CreateDirectory(Path.Combine(_dir, "game", "bin", "Release")).FullName;
        // An unrelated "assets" folder on the way up is passed by.
        Directory.CreateDirectory(Path.Combine(_dir, "game", "bin", "assets"));
        Assert.Null(AssetLocator.Search([nested]));

        var ours = Directory.CreateDirectory(Path.Combine(_dir, "game", "assets", "fonts")).Parent!.FullName;
        // The first start finds nothing, so the search moves on to the second. From Release it
        // climbs past bin, whose assets folder has no fonts, and stops at game.
        Assert.Equal(ours, AssetLocator.Search([Path.Combine(_dir, "elsewhere"), nested]));

        // Find takes no start folder and must reach the real assets from wherever the tests run.
        Assert.True(File.Exists(Path.Combine(AssetLocator.Find()!, "fonts", "Quicksand-Medium.ttf")));
    }
}

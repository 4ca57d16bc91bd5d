/*
 * Exercises ResourceLibrary against a small assets folder written to a temporary directory:
 * pictures, models and sounds are looked up by a path without extension, and the result is
 * compared with the files on disk. Lookups that fail must still return a usable object, marked as
 * placeholder, missing or broken, and leave a line in the log. The library's log callback appends
 * to a list, so the tests can count those lines as well as read them.
 */
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine.Tests.Resources;

public sealed class ResourceLibraryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-lib-").FullName;
    private readonly List<string> _log = [];

    /// <summary>
    /// xUnit creates a new instance of the class for every test, so the folder and the log start
    /// fresh each time, and Dispose deletes the folder afterwards.
    /// </summary>
    public ResourceLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "Items"));
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "UI"));
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "Cars", "Model"));
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "Sounds"));
        WritePng("assets/Items/guitar.png", 256, 200);
        WritePng("assets/UI/panel.png", 128, 96);
        // Lies beside the assets folder, not in it. A path that climbed out with ".." would find
        // this real picture and the placeholder check would fail.
        WritePng("secret.png", 8, 8);
        File.WriteAllText(Path.Combine(_dir, "assets", "Cars", "Model", "pickup.obj"), "v 0 0 0\n");
        File.WriteAllText(Path.Combine(_dir, "assets", "Sounds", "tap.wav"), "RIFF");
        File.WriteAllText(Path.Combine(_dir, "assets", "manifest.json"),
            """{"entries": [{"path": "UI/panel", "file": "UI/panel.png", "kind": "picture", "slice": [20, 16, 20, 24]}]}""");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private ResourceLibrary Library() => new(Path.Combine(_dir, "assets"), _log.Add);

    /// <summary>
    /// Writes just the first 24 bytes of a PNG: the signature, the IHDR chunk's length and type,
    /// then width at offset 16 and height at 20, both big-endian. There is no pixel data, so the
    /// library has to take the size from the header alone.
    /// </summary>
    private void WritePng(string name, int width, int height)
    {
        var bytes = new byte[24];
        byte[] start = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        start.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(_dir, name), bytes);
    }

    [Fact]
    public void Pictures_have_their_file_size_and_manifest_border_and_are_cached()
    {
        var library = Library();

        var guitar = Assert.IsType<FilePicture>(library.Picture("Items/guitar"));
        Assert.Equal((256, 200), (guitar.Width, guitar.Height));
        Assert.Equal(Path.Combine(_dir, "assets", "Items", "guitar.png"), guitar.File);
        Assert.True(guitar.Border.IsEmpty);
        Assert.Same(guitar, library.Picture("Items/guitar"));

        // This border comes from the manifest's slice for UI/panel; the guitar has no manifest
        // entry and so has an empty one.
        Assert.Equal(new Borders(20, 16, 20, 24), library.Picture("UI/panel").Border);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_missing_picture_is_a_placeholder_logged_once()
    {
        var library = Library();

        var first = Assert.IsType<FilePicture>(library.Picture("Items/unicorn"));
        var again = library.Picture("Items/unicorn");

        Assert.True(first.IsPlaceholder);
        Assert.Equal((ResourceLibrary.PlaceholderSize, ResourceLibrary.PlaceholderSize), (first.Width, first.Height));
        Assert.Same(first, again);
        // Two lookups but one line: the placeholder is cached like a found picture, so the second
        // request does not log again.
        var line = Assert.Single(_log);
        Assert.Contains("Items/unicorn", line);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Items/../../secret")]
    [InlineData("")]
    public void Paths_never_leave_the_assets_folder(string path)
    {
        Assert.True(((FilePicture)Library().Picture(path)).IsPlaceholder);
    }

    [Fact]
    public void Models_fall_back_to_obj_and_sounds_are_wav()
    {
        var library = Library();

        Assert.EndsWith("pickup.obj", library.Model("Cars/Model/pickup").File);
        Assert.True(library.Model("Cars/Model/tank").IsMissing);
        Assert.EndsWith("tap.wav", library.Sound("Sounds/tap").File);
        Assert.True(library.Sound("Sounds/boom").IsMissing);

        // The two lines belong to tank and boom. Finding pickup as .obj, with no .glb beside it,
        // counts as success and logs nothing.
        Assert.Equal(2, _log.Count);
    }

    // A binary glTF is checked as far as its JSON: a broken one is known before any window tries to draw it.
    [Theory]
    [InlineData("", "shorter than its header")]
    [InlineData("PK\u0003\u0004 a zip file, not a model..", "signature")]
    [InlineData("glTF|1|len|20|JSON{}", "version 1")]
    [InlineData("glTF|2|999|20|JSON{}", "says 999 bytes")]
    [InlineData("glTF|2|len|20|BIN\u0000{}", "not JSON")]
    [InlineData("glTF|2|len|900|JSON{}", "runs past the end")]
    [InlineData("glTF|2|len|20|JSON{\"meshes\": [", "does not parse")]
    [InlineData("glTF|2|len|20|JSON{\"meshes\": []}", "no meshes")]
    [InlineData("glTF|2|len|20|JSON{\"meshes\": [{}]}", null)]
    public void A_glb_that_cannot_hold_a_model_is_broken_and_logged_once(string layout, string? problem)
    {
        File.WriteAllBytes(Path.Combine(_dir, "assets", "Cars", "Model", "van.glb"), Glb(layout));
        var library = Library();

        var model = library.Model("Cars/Model/van");
        // The second lookup is there for the log: a broken model must not be reported again.
        library.Model("Cars/Model/van");

        // Broken and missing are separate states: the file exists here, whatever it holds.
        Assert.False(model.IsMissing);
        Assert.Equal(problem != null, model.IsBroken);
        Assert.Equal(problem == null, model.IsDrawable);
        if (problem == null)
            Assert.Empty(_log);
        else
            Assert.Contains(problem, Assert.Single(_log));
    }

    // "glTF|version|length|chunk length|TYPEjson": the header's fields as numbers ("len": the file's own length),
    // the chunk's type and its text; anything else is written as it stands.
    private static byte[] Glb(string layout)
    {
        var parts = layout.Split('|');
        // Text without exactly four bars goes to disk as it is. The zip case is 30 bytes, longer
        // than the 20 written before the JSON, so it gets past the length check and fails on its
        // signature.
        if (parts.Length != 5)
            return System.Text.Encoding.Latin1.GetBytes(layout);
        var json = System.Text.Encoding.UTF8.GetBytes(parts[4][4..]);
        var bytes = new byte[20 + json.Length];
        System.Text.Encoding.ASCII.GetBytes("glTF").CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), uint.Parse(parts[1]));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), parts[2] == "len" ? (uint)bytes.Length : uint.Parse(parts[2]));
        // Here "20" means the real length of the JSON, while another number is written literally.
        // For {"meshes": []} the chunk length becomes 14 and the file 34 bytes; "900" claims more
        // than the file holds.
        var chunk = parts[3] == "20" ? (uint)json.Length : uint.Parse(parts[3]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), chunk);
        System.Text.Encoding.Latin1.GetBytes(parts[4][..4]).CopyTo(bytes, 16);
        json.CopyTo(bytes, 20);
        return bytes;
    }

    /// <summary>
    /// Runs on the game's own assets folder instead of the temporary one. The file name is passed
    /// as the assertion message, so a failure tells which model is damaged.
    /// </summary>
    [Fact]
    public void The_games_car_models_are_whole()
    {
        var library = new ResourceLibrary(AssetLocator.Find(), _log.Add);
        foreach (var file in Directory.GetFiles(Path.Combine(library.AssetsDir!, "Cars", "Model"), "*.glb"))
            Assert.True(library.Model("Cars/Model/" + Path.GetFileNameWithoutExtension(file)).IsDrawable, file);
        Assert.Empty(_log);
    }

    [Fact]
    public void Without_an_assets_folder_everything_is_a_placeholder()
    {
        var library = new ResourceLibrary(null, _log.Add);

        // With a null folder, lookups still return objects and log one line apiece, so callers
        // need no null check.
        Assert.True(((FilePicture)library.Picture("Items/guitar")).IsPlaceholder);
        Assert.True(library.Model("Cars/Model/pickup").IsMissing);
        Assert.Equal(2, _log.Count);
    }
}

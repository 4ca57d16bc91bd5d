namespace Brindlecrest.Engine.Resources;

/// <summary>
/// Pictures, models, sounds and fonts by resource path under one assets folder, each loaded once.
/// A missing path gives a neutral placeholder and one log line, never an exception: a forgotten picture
/// must not stop a screen from opening. Only sizes are read here; textures are made by the window, lazily.
/// </summary>
public sealed class ResourceLibrary
{
    /// <summary>Size of the placeholder picture, in pixels.</summary>
    public const int PlaceholderSize = 64;

    private readonly Dictionary<string, FilePicture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ModelAsset> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly AssetManifest _manifest;
    private readonly Action<string> _log;

    /// <param name="assetsDir">The assets folder; null when none was found (everything is then a placeholder).</param>
    /// <param name="log">Receives one line per missing or unreadable resource.</param>
    public ResourceLibrary(string? assetsDir, Action<string>? log = null)
    {
        AssetsDir = assetsDir;
        _log = log ?? EngineLog.Warning;
        _manifest = assetsDir == null ? AssetManifest.Empty : AssetManifest.Load(Path.Combine(assetsDir, "manifest.json"), _log);
        Font = new FontAsset("Quicksand") { Bold = new FontAsset("Quicksand Bold") };
    }

    public string? AssetsDir { get; }

    /// <summary>The game's font (regular, with its bold face); the window backend attaches the real glyphs.</summary>
    public FontAsset Font { get; }

    public string? FontsDir => AssetsDir == null ? null : Path.Combine(AssetsDir, "fonts");

    /// <summary>"Items/guitar" → assets/Items/guitar.png, with its nine-slice border from the manifest.</summary>
    public Picture Picture(string path)
    {
        path = Normalise(path);
        if (_pictures.TryGetValue(path, out var cached))
            return cached;
        FilePicture picture;
        var file = Locate(path, ".png");
        if (file != null && PngInfo.ReadSize(file) is var (width, height))
        {
            var border = _manifest.SliceOf(path) is { } s ? new Borders(s.Left, s.Top, s.Right, s.Bottom) : Borders.None;
            picture = new FilePicture(path, file, width, height) { Border = border };
        }
        else
        {
            Report(path, file == null ? $"Picture \"{path}\" is missing ({path}.png); showing a placeholder."
                : $"Picture \"{path}\" ({file}) is not a readable PNG; showing a placeholder.");
            picture = new FilePicture(path, null, PlaceholderSize, PlaceholderSize);
        }
        _pictures[path] = picture;
        return picture;
    }

    /// <summary>"Cars/Model/pickup" → assets/Cars/Model/pickup.glb, else .obj. A .glb whose structure is broken is marked so.</summary>
    public ModelAsset Model(string path)
    {
        path = Normalise(path);
        if (_models.TryGetValue(path, out var cached))
            return cached;
        var file = Locate(path, ".glb") ?? Locate(path, ".obj");
        var model = new ModelAsset(path, file);
        if (file == null)
            Report(path, $"Model \"{path}\" is missing ({path}.glb or .obj); nothing is drawn for it.");
        else if (file.EndsWith(".glb", StringComparison.Ordinal) && GlbCheck.Problem(file) is { } problem)
        {
            Report(path, $"Model \"{path}\" ({file}) is not a readable binary glTF: {problem}; nothing is drawn for it.");
            model.IsBroken = true;
        }
        return _models[path] = model;
    }

    /// <summary>"Sounds/tap" → assets/Sounds/tap.wav.</summary>
    public Sound Sound(string path)
    {
        path = Normalise(path);
        if (_sounds.TryGetValue(path, out var cached))
            return cached;
        var file = Locate(path, ".wav");
        if (file == null)
            Report(path, $"Sound \"{path}\" is missing ({path}.wav); it plays nothing.");
        return _sounds[path] = new Sound(path, file);
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim().Trim('/');

    // Resource paths come from server data ("Items/" + image_name): never let one leave the assets folder.
    private string? Locate(string path, string extension)
    {
        if (AssetsDir == null || path.Length == 0)
            return null;
        var root = Path.GetFullPath(AssetsDir) + Path.DirectorySeparatorChar;
        var file = Path.GetFullPath(Path.Combine(root, path + extension));
        return file.StartsWith(root, StringComparison.Ordinal) && File.Exists(file) ? file : null;
    }

    private void Report(string path, string message)
    {
        if (_reported.Add(path))
            _log(message);
    }
}

using SkiaSharp;

namespace Brindlecrest.AssetBuilder;

/// <summary>Where the builder reads its sources and writes its output, plus what stages tell the manifest.</summary>
public sealed class BuildContext
{
    private readonly Dictionary<string, ItemInfo> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> _slices = new(StringComparer.Ordinal);

    private BuildContext(string repoRoot, string nodeModules)
    {
        RepoRoot = repoRoot;
        NodeModules = nodeModules;
        AssetsDir = Path.Combine(repoRoot, "assets");
        DocsDir = Path.Combine(repoRoot, "docs");
    }

    public string RepoRoot { get; }
    public string NodeModules { get; }
    public string AssetsDir { get; }
    public string DocsDir { get; }

    public IReadOnlyDictionary<string, ItemInfo> Items => _items;
    public IReadOnlyDictionary<string, int[]> Slices => _slices;

    public static BuildContext FromArgs(string[] args)
    {
        var repoRoot = FindRepoRoot();
        var nodeModules = Path.Combine(repoRoot, "tools", "AssetBuilder", "node_modules");
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--node-modules" && i + 1 < args.Length)
                nodeModules = Path.GetFullPath(args[++i]);
            else
                throw new ArgumentException($"Unknown argument '{args[i]}'. Usage: AssetBuilder [--node-modules DIR]");
        }
        if (!Directory.Exists(nodeModules))
            throw new DirectoryNotFoundException(
                $"No npm sources at {nodeModules}: run 'npm ci' in tools/AssetBuilder (or tools/AssetBuilder/build.sh).");
        return new BuildContext(repoRoot, nodeModules);
    }

    /// <summary>Absolute path of a file in node_modules, e.g. ("fluentui-emoji", "icons/modern/guitar.svg").</summary>
    public string NpmFile(string package, string relative) => Path.Combine(NodeModules, package, relative);

    /// <summary>Writes a picture as assets/&lt;path&gt;.png. Skia's PNG encoder writes no time chunk, so equal pixels give equal bytes.</summary>
    public void SavePicture(string path, SKBitmap bitmap) => SavePng(Path.Combine(AssetsDir, path + ".png"), bitmap);

    public static void SavePng(string file, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>Removes the PNGs a stage owns in one folder (not its subfolders) so renamed pictures leave nothing stale.</summary>
    public void ClearPictures(string folder)
    {
        var dir = Path.Combine(AssetsDir, folder);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "*.png", SearchOption.TopDirectoryOnly))
            File.Delete(file);
    }

    public void AddItem(string path, ItemInfo info) => _items[path] = info;

    /// <summary>Marks a stretchable picture: borders in pixels (left, top, right, bottom) that keep their size.</summary>
    public void AddSlice(string path, int left, int top, int right, int bottom) => _slices[path] = [left, top, right, bottom];

    private static string FindRepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                    return dir.FullName;
        }
        throw new DirectoryNotFoundException("Run the builder inside the Brindlecrest repository.");
    }
}

/// <summary>What the manifest says of one item picture.</summary>
public sealed record ItemInfo(string Category, string Title);

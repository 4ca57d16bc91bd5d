/*
 * Locates the assets folder by walking up from the test binaries to Brindlecrest.slnx, then parses
 * manifest.json there and offers its entries as a list or by path.
 */
using System.Text.Json;

namespace Brindlecrest.Assets.Tests;

/// <summary>The repository's assets/ folder and its manifest, read once for all tests.</summary>
public static class AssetFolder
{
    public static string Root { get; } = Find();

    /// <summary>
    /// Must stay below Root, since static initialisers run in textual order.
    /// </summary>
    public static JsonDocument Manifest { get; } = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, "manifest.json")));

    public static IEnumerable<JsonElement> Entries => Manifest.RootElement.GetProperty("entries").EnumerateArray();

    /// <summary>
    /// Built anew on each access, so callers keep it in a local. A duplicate path throws here.
    /// </summary>
    public static Dictionary<string, JsonElement> ByPath => Entries.ToDictionary(e => e.GetProperty("path").GetString()!, StringComparer.Ordinal);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("No Brindlecrest.slnx above the test folder.");
    }
}

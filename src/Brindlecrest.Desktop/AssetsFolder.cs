using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Desktop;

/// <summary>
/// The assets folder the game plays with, or the one line that says why there is none. A named folder
/// must exist: falling back to another one would hide the mistake behind different pictures.
/// </summary>
public static class AssetsFolder
{
    /// <param name="option">The folder given with --assets, if any.</param>
    /// <param name="environment">The value of BRINDLECREST_ASSETS, if any.</param>
    /// <param name="searchStarts">Where an unnamed folder is looked for (and above).</param>
    public static (string? Dir, string? Error) Resolve(string? option, string? environment, IReadOnlyList<string> searchStarts)
    {
        if (!string.IsNullOrWhiteSpace(option))
            return Named(option, "--assets");
        if (!string.IsNullOrWhiteSpace(environment))
            return Named(environment, AssetLocator.EnvironmentVariable);
        if (AssetLocator.Search(searchStarts) is { } found)
            return (found, null);
        var looked = string.Join(", ", searchStarts.Select(s => Path.TrimEndingDirectorySeparator(Path.GetFullPath(s))).Distinct());
        return (null, $"No assets folder was found in {looked} or a folder above them; name one with --assets DIR or {AssetLocator.EnvironmentVariable}.");
    }

    private static (string?, string?) Named(string dir, string source) =>
        Directory.Exists(dir)
            ? (Path.GetFullPath(dir), null)
            : (null, $"The assets folder {Path.GetFullPath(dir)} (from {source}) does not exist.");
}

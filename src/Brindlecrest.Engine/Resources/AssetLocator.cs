namespace Brindlecrest.Engine.Resources;

/// <summary>Finds the assets folder: the one named in the environment, else the first found by walking up.</summary>
public static class AssetLocator
{
    public const string EnvironmentVariable = "BRINDLECREST_ASSETS";

    /// <summary>Where the search for an unnamed assets folder starts: the executable's folder, then the working directory.</summary>
    public static IReadOnlyList<string> SearchStarts() => [AppContext.BaseDirectory, Directory.GetCurrentDirectory()];

    /// <summary>
    /// $BRINDLECREST_ASSETS when it is set (null when that folder does not exist), else the first
    /// <see cref="Search"/> result from <see cref="SearchStarts"/>, so `dotnet run`, the built program
    /// and the tests all find the repository's assets. Null when there is none.
    /// </summary>
    public static string? Find()
    {
        var named = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named))
            return Directory.Exists(named) ? Path.GetFullPath(named) : null;
        return Search(SearchStarts());
    }

    /// <summary>The first "assets" folder in one of <paramref name="starts"/> or a folder above it; null when none.</summary>
    public static string? Search(IEnumerable<string> starts)
    {
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var assets = Path.Combine(dir.FullName, "assets");
                // The fonts folder tells our assets apart from any unrelated "assets" folder on the way up.
                if (Directory.Exists(Path.Combine(assets, "fonts")))
                    return assets;
            }
        }
        return null;
    }
}

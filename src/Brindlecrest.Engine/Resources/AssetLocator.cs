namespace Brindlecrest.Engine.Resources;

/// <summary>Finds the assets folder: an explicit choice, then the environment, then by walking up.</summary>
public static class AssetLocator
{
    public const string EnvironmentVariable = "BRINDLECREST_ASSETS";

    /// <summary>
    /// The first existing folder among: <paramref name="explicitDir"/>, $BRINDLECREST_ASSETS, and an
    /// "assets" folder beside the executable, the working directory or any of their parents
    /// (so `dotnet run`, the built program and the tests all find the repository's assets).
    /// Null when none exists.
    /// </summary>
    public static string? Find(string? explicitDir = null)
    {
        foreach (var candidate in new[] { explicitDir, Environment.GetEnvironmentVariable(EnvironmentVariable) })
        {
            if (!string.IsNullOrWhiteSpace(candidate) && Directory.Exists(candidate))
                return Path.GetFullPath(candidate);
        }
        return WalkUp(AppContext.BaseDirectory) ?? WalkUp(Directory.GetCurrentDirectory());
    }

    private static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            // The fonts folder tells our assets apart from any unrelated "assets" folder on the way up.
            if (Directory.Exists(Path.Combine(assets, "fonts")))
                return assets;
        }
        return null;
    }
}

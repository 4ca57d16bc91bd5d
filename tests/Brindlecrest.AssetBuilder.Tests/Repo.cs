/*
 * Walks up from the test binaries to the folder holding Brindlecrest.slnx and builds paths below
 * its assets folder, so tests find the committed files whatever the working directory is.
 */
namespace Brindlecrest.AssetBuilder.Tests;

/// <summary>The committed assets folder of this checkout.</summary>
internal static class Repo
{
    public static string Assets { get; } = Path.Combine(Root(), "assets");

    public static string Asset(string relative) => Path.Combine(Assets, relative);

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Tests run inside the Brindlecrest repository.");
    }
}

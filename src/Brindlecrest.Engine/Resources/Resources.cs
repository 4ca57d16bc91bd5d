namespace Brindlecrest.Engine.Resources;

/// <summary>The game's resources by path: <c>Resources.Picture("Items/guitar")</c>. The program installs the library at start.</summary>
public static class Resources
{
    private static ResourceLibrary? _library;

    /// <summary>The installed library; until one is installed, one over the assets folder found from here.</summary>
    public static ResourceLibrary Library
    {
        get => _library ??= new ResourceLibrary(AssetLocator.Find());
        set => _library = value;
    }

    public static Picture Picture(string path) => Library.Picture(path);

    public static ModelAsset Model(string path) => Library.Model(path);

    public static Sound Sound(string path) => Library.Sound(path);

    public static FontAsset Font => Library.Font;
}

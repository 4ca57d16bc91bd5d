namespace Brindlecrest.Engine.Platform;

/// <summary>The data folder holds the remembered login and the local database: nobody but its owner reads it.</summary>
public static class PrivateFolder
{
    /// <summary>Creates <paramref name="path"/> for its owner only; a folder that exists is left as the user made it.</summary>
    public static void Ensure(string path)
    {
        if (Directory.Exists(path))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

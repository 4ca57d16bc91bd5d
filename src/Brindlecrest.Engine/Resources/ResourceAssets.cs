namespace Brindlecrest.Engine.Resources;

/// <summary>A picture loaded from assets/; <see cref="File"/> is null for the placeholder of a missing path.</summary>
public sealed class FilePicture : Picture
{
    internal FilePicture(string path, string? file, int width, int height)
        : base(path, width, height)
    {
        File = file;
    }

    public string? File { get; }

    public bool IsPlaceholder => File == null;
}

/// <summary>A 3D model by resource path (.glb, or .obj); <see cref="File"/> is null when missing, and nothing is drawn.</summary>
public sealed class ModelAsset
{
    internal ModelAsset(string path, string? file)
    {
        Path = path;
        File = file;
    }

    public string Path { get; }

    public string? File { get; }

    public bool IsMissing => File == null;

    /// <summary>
    /// The file is there but holds no model that can be drawn: found when the library reads its header, or when the
    /// window first tries to load it. Nothing is drawn for it; a screen shows something else in its place.
    /// </summary>
    public bool IsBroken { get; internal set; }

    /// <summary>Whether there is a model to draw: a file not known to be broken.</summary>
    public bool IsDrawable => File != null && !IsBroken;

    public override string ToString() => Path;
}

/// <summary>A sound by resource path (an effect or a music); the loop's <see cref="AudioPlayer"/> plays it.</summary>
public sealed class Sound
{
    internal Sound(string path, string? file)
    {
        Path = path;
        File = file;
    }

    public string Path { get; }

    /// <summary>The .wav file, or null when the resource is missing (it then plays nothing).</summary>
    public string? File { get; }

    public bool IsMissing => File == null;

    public override string ToString() => Path;
}

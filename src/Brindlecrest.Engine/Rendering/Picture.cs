namespace Brindlecrest.Engine;

/// <summary>
/// A picture the renderer can draw: its size in pixels, nine-slice borders, and the backend's own texture object in
/// <see cref="Handle"/> (null in headless runs). <see cref="Source"/> selects a region when several pictures share a texture.
/// </summary>
public class Picture(string name, int width, int height, object? handle = null)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public object? Handle { get; set; } = handle;

    public Borders Border { get; init; }

    public RectF Source { get; init; } = new(0, 0, width, height);

    /// <summary>Stored upside down (render textures); the renderer flips it when drawing.</summary>
    public bool FlipVertical { get; init; }

    public override string ToString() => Name;
}

/// <summary>A font the renderer and the font metrics know; <see cref="Handle"/> is the backend's object.</summary>
public class FontAsset(string name, object? handle = null)
{
    public string Name { get; } = name;

    public object? Handle { get; set; } = handle;

    /// <summary>The bold face used for &lt;b&gt; runs, when the backend has one.</summary>
    public FontAsset? Bold { get; set; }

    public override string ToString() => Name;
}

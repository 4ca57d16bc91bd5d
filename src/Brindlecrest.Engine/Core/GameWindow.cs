namespace Brindlecrest.Engine;

/// <summary>The window the game is shown in, as far as the game may change it.</summary>
public interface IGameWindow
{
    /// <summary>Whether the window covers the whole screen; setting it applies at once.</summary>
    bool Fullscreen { get; set; }

    /// <summary>The window's size in pixels when it is not fullscreen (while fullscreen: the size it returns to).</summary>
    (int Width, int Height) WindowedSize { get; }
}

/// <summary>The window of a headless run: it only remembers what it was asked.</summary>
public sealed class HeadlessWindow(int width, int height) : IGameWindow
{
    public bool Fullscreen { get; set; }

    public (int Width, int Height) WindowedSize { get; set; } = (width, height);
}

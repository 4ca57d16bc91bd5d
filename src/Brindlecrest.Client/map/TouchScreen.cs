using System.Numerics;

namespace Brindlecrest.Client.Map;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on a touch screen this frame: where it is, how far it moved since the last frame, its phase.</summary>
public readonly record struct Touch(Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// The fingers on the screen this frame. A desktop window has none; a touch backend (or a test) installs a source.
/// </summary>
public static class TouchScreen
{
    public static Func<IReadOnlyList<Touch>> Source { get; set; } = () => [];

    public static IReadOnlyList<Touch> Touches => Source();
}

namespace Brindlecrest.Engine.Gestures;

public enum PanState
{
    /// <summary>No pan: idle, or pressed and not yet travelled far enough.</summary>
    Possible,
    Began,
    Changed,
    Ended,
}

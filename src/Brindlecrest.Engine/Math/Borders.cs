namespace Brindlecrest.Engine;

/// <summary>Widths of the four edges of a nine-slice picture, in picture pixels.</summary>
public readonly record struct Borders(float Left, float Top, float Right, float Bottom)
{
    public static readonly Borders None = default;
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}

/*
 * Holds a rectangle as minimum corner plus size; FromMinMax does not sort its corners, so swapped
 * ones give a negative size.
 */
using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>An axis-aligned rectangle: X/Y is the minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Strict comparisons: rects that only share an edge do not overlap, though Contains accepts
    /// points on it.
    /// </summary>
    public bool Overlaps(RectF o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public RectF Intersect(RectF o)
    {
        var min = Vector2.Max(Min, o.Min);
        // Lifting max to min leaves disjoint rects with a zero size: x 0..10 and 20..30 give width
        // 0 at 20.
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return FromMinMax(min, max);
    }

    /// <summary>The bounds of the given points.</summary>
    public static RectF Bounds(ReadOnlySpan<Vector2> points)
    {
        // Needs at least one point; an empty span throws here.
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return FromMinMax(min, max);
    }
}

/*
 * Makes point lists and derives new ones from them, leaving the list passed in unchanged. Inset
 * shifts the edges and intersects them again, Clip cuts along a straight line, and Window chains
 * both to get a smaller opening from a cabin outline. The last point joins the first by index
 * wrap-around, so an outline must not repeat its first point at the end.
 */
using System.Numerics;

namespace Brindlecrest.AssetBuilder.Cars;

/// <summary>Convex side outlines (x forward, y up, counter-clockwise) and the few operations the car parts need.</summary>
public static class Profiles
{
    public static List<Vector2> Of(params float[] xy)
    {
        var points = new List<Vector2>();
        for (var i = 0; i + 1 < xy.Length; i += 2) points.Add(new Vector2(xy[i], xy[i + 1]));
        return points;
    }

    public static List<Vector2> Rect(float x0, float y0, float x1, float y1) => Of(x0, y0, x1, y0, x1, y1, x0, y1);

    /// <summary>The outline moved inwards by <paramref name="distance"/> on every edge.</summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> profile, float distance)
    {
        var n = profile.Count;
        var lines = new (Vector2 Point, Vector2 Direction)[n];
        for (var i = 0; i < n; i++)
        {
            var d = Vector2.Normalize(profile[(i + 1) % n] - profile[i]);
            // A left turn from the edge direction points inside only for a counter-clockwise
            // outline; with the other winding the shape would grow.
            var inward = new Vector2(-d.Y, d.X);
            lines[i] = (profile[i] + inward * distance, d);
        }
        var result = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            // Corner i is where the shifted edges before and after it cross: Rect(0, 0, 4, 4)
            // inset by 1 moves corner (0, 0) to (1, 1). Parallel neighbours have no single
            // crossing, so the shifted start point is used.
            var (p, r) = lines[(i + n - 1) % n];
            var (q, s) = lines[i];
            var cross = r.X * s.Y - r.Y * s.X;
            if (Math.Abs(cross) < 1e-6f) { result.Add(q); continue; }
            var t = ((q.X - p.X) * s.Y - (q.Y - p.Y) * s.X) / cross;
            result.Add(p + r * t);
        }
        return result;
    }

    /// <summary>The part of the outline where <c>axis · point ≥ limit</c> (one half-plane clip).</summary>
    public static List<Vector2> Clip(IReadOnlyList<Vector2> profile, Vector2 axis, float limit)
    {
        var result = new List<Vector2>();
        for (var i = 0; i < profile.Count; i++)
        {
            var (a, b) = (profile[i], profile[(i + 1) % profile.Count]);
            var (da, db) = (Vector2.Dot(axis, a) - limit, Vector2.Dot(axis, b) - limit);
            if (da >= 0) result.Add(a);
            // With signed distances 2 at a and -1 at b, the crossing lies 2 / 3 of the way along
            // the edge.
            if (da >= 0 != db >= 0) result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }

    public static List<Vector2> Window(IReadOnlyList<Vector2> cabin, float frame, float minY, float minX, float maxX)
    {
        var w = Clip(Inset(cabin, frame), Vector2.UnitY, minY);
        w = Clip(w, Vector2.UnitX, minX);
        // Clip only keeps values above a limit, so x ≤ maxX is passed as -x ≥ -maxX.
        return Clip(w, -Vector2.UnitX, -maxX);
    }
}

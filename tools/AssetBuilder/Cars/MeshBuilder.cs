using System.Numerics;

namespace Brindlecrest.AssetBuilder.Cars;

/// <summary>An RGBA colour in bytes.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public Rgba Shaded(float shade) =>
        new((byte)Math.Clamp(R * shade, 0, 255), (byte)Math.Clamp(G * shade, 0, 255), (byte)Math.Clamp(B * shade, 0, 255), A);
}

/// <summary>
/// Collects a flat-shaded, vertex-coloured triangle mesh. Light is baked into the colours (tops bright,
/// sides a little darker, ends darker still) so the model reads as solid even under an unlit shader.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Rgba> _colours = [];
    private readonly List<ushort> _indices = [];

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Rgba> Colours => _colours;
    public IReadOnlyList<ushort> Indices => _indices;

    public static float Shade(Vector3 n) =>
        0.74f + 0.26f * Math.Max(n.Y, 0) + 0.12f * Math.Abs(n.Z) - 0.18f * Math.Max(-n.Y, 0);

    /// <summary>A flat convex polygon; its points are turned so the front face looks along <paramref name="normal"/>.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Vector3 normal, Rgba colour)
    {
        normal = Vector3.Normalize(normal);
        var winding = Vector3.Dot(Vector3.Cross(points[1] - points[0], points[2] - points[0]), normal);
        if (points.Count > 3 && Math.Abs(winding) < 1e-9f)
            winding = Vector3.Dot(Vector3.Cross(points[2] - points[0], points[3] - points[0]), normal);
        var ordered = winding >= 0 ? points : points.Reverse().ToList();
        var start = _positions.Count;
        if (start + ordered.Count > ushort.MaxValue) throw new InvalidOperationException("Mesh too large for 16-bit indices.");
        var shaded = colour.Shaded(Shade(normal));
        foreach (var p in ordered)
        {
            _positions.Add(p);
            _normals.Add(normal);
            _colours.Add(shaded);
        }
        for (var i = 1; i + 1 < ordered.Count; i++)
        {
            _indices.Add((ushort)start);
            _indices.Add((ushort)(start + i));
            _indices.Add((ushort)(start + i + 1));
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Rgba colour) =>
        Polygon([a, b, c, d], normal, colour);

    /// <summary>
    /// A side profile (convex, counter-clockwise in x–y) pushed out across z0..z1, its edges chamfered
    /// by <paramref name="bevel"/> on both sides.
    /// </summary>
    public void Prism(IReadOnlyList<Vector2> profile, float z0, float z1, float bevel, Rgba colour)
    {
        var inner = bevel > 0 ? Profiles.Inset(profile, bevel) : profile;
        var n = profile.Count;
        Polygon(inner.Select(p => new Vector3(p, z1)).ToList(), Vector3.UnitZ, colour);
        Polygon(inner.Select(p => new Vector3(p, z0)).ToList(), -Vector3.UnitZ, colour);
        for (var i = 0; i < n; i++)
        {
            var (p, q) = (profile[i], profile[(i + 1) % n]);
            var (pi, qi) = (inner[i], inner[(i + 1) % n]);
            var edge = Vector2.Normalize(q - p);
            var outward = new Vector3(edge.Y, -edge.X, 0);
            Quad(new Vector3(p, z0 + bevel), new Vector3(q, z0 + bevel), new Vector3(q, z1 - bevel), new Vector3(p, z1 - bevel), outward, colour);
            if (bevel <= 0) continue;
            Quad(new Vector3(p, z1 - bevel), new Vector3(q, z1 - bevel), new Vector3(qi, z1), new Vector3(pi, z1), outward + Vector3.UnitZ, colour);
            Quad(new Vector3(p, z0 + bevel), new Vector3(q, z0 + bevel), new Vector3(qi, z0), new Vector3(pi, z0), outward - Vector3.UnitZ, colour);
        }
    }

    public void Box(Vector3 min, Vector3 max, Rgba colour, float bevel = 0) =>
        Prism(Profiles.Rect(min.X, min.Y, max.X, max.Y), min.Z, max.Z, bevel, colour);

    /// <summary>A flat convex patch lying on a side of the body (z = <paramref name="z"/>), facing out of that side.</summary>
    public void SidePatch(IReadOnlyList<Vector2> outline, float z, Rgba colour)
    {
        var side = Math.Sign(z);
        Polygon(outline.Select(p => new Vector3(p, z)).ToList(), new Vector3(0, 0, side), colour);
    }

    /// <summary>A patch on the band face of a profile edge (windscreens), inset along the edge and across z.</summary>
    public void EdgePatch(IReadOnlyList<Vector2> profile, int edgeIndex, float halfWidth, float insetAlong, float insetAcross, Rgba colour, float lift = 0.006f)
    {
        var (p, q) = (profile[edgeIndex], profile[(edgeIndex + 1) % profile.Count]);
        var edge = Vector2.Normalize(q - p);
        var outward = new Vector2(edge.Y, -edge.X);
        var a = p + edge * insetAlong + outward * lift;
        var b = q - edge * insetAlong + outward * lift;
        var z = halfWidth - insetAcross;
        Quad(new Vector3(a, -z), new Vector3(b, -z), new Vector3(b, z), new Vector3(a, z), new Vector3(outward, 0), colour);
    }

    /// <summary>A cylinder along z (a wheel), smooth-shaded round its tread, with flat ends; one corner sits straight below the centre so a wheel touches the ground.</summary>
    public void Cylinder(Vector2 centre, float radius, float z0, float z1, int segments, Rgba tread, Rgba ends)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments - MathF.PI / 2;
            var a1 = MathF.Tau * (i + 1) / segments - MathF.PI / 2;
            var n0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var n1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            var p0 = centre + new Vector2(n0.X, n0.Y) * radius;
            var p1 = centre + new Vector2(n1.X, n1.Y) * radius;
            SmoothQuad(
                [new Vector3(p0, z0), new Vector3(p1, z0), new Vector3(p1, z1), new Vector3(p0, z1)],
                [n0, n1, n1, n0], tread);
        }
        var ring = Enumerable.Range(0, segments)
            .Select(i => MathF.Tau * i / segments - MathF.PI / 2)
            .Select(a => centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius)
            .ToList();
        Polygon(ring.Select(p => new Vector3(p, z1)).ToList(), Vector3.UnitZ, ends);
        Polygon(ring.Select(p => new Vector3(p, z0)).ToList(), -Vector3.UnitZ, ends);
    }

    private void SmoothQuad(Vector3[] points, Vector3[] normals, Rgba colour)
    {
        var start = _positions.Count;
        var face = Vector3.Normalize(normals[0] + normals[1]);
        var flip = Vector3.Dot(Vector3.Cross(points[1] - points[0], points[2] - points[0]), face) < 0;
        for (var i = 0; i < 4; i++)
        {
            _positions.Add(points[i]);
            _normals.Add(normals[i]);
            _colours.Add(colour.Shaded(Shade(normals[i])));
        }
        ushort[] order = flip ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        foreach (var k in order) _indices.Add((ushort)(start + k));
    }
}

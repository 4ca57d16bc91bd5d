/*
 * Models each dealer car by hand from prisms, boxes, cylinders and flat patches. CarModelStage
 * walks Names and hands each one to Build, which picks a design method; that method fills a new
 * MeshBuilder and returns it for GlbWriter to encode. The designs share only the palette and the
 * helpers for side glass, wheels, lamps and mirrors, which add to the builder they are given.
 * Parts are sunk into their neighbours or lifted a few thousandths off a face, so when one part
 * moves, those resting on it must move too.
 */
using System.Numerics;

namespace Brindlecrest.AssetBuilder.Cars;

/// <summary>
/// The eight cars, modelled after their emoji pictures. Units are metres-ish: y up, wheels standing on
/// y = 0, the car centred on x and z, its front towards +x. Real lengths are squeezed (a lorry is about
/// twice a hatchback) so every model frames well on the dealer's turntable.
/// </summary>
public static class CarDesigns
{
    /// <summary>
    /// Each entry needs its own arm in Build, or the model stage stops with an exception, and it
    /// becomes the name of a .glb file. Names and order match CarStage.Cars, which saves the
    /// pictures under the same names.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["hatchback", "taxi", "suv", "pickup", "minibus", "van", "bus", "lorry"];

    /// <summary>
    /// These are base tones with alpha 255, so even glass is opaque. MeshBuilder multiplies them by
    /// a shade for the direction a face looks in: the red byte 0x58 (88) here becomes 75 on a car's
    /// side, where the shade is 0.86.
    /// </summary>
    private static readonly Rgba Glass = Rgba.Hex(0x58c4f2);
    private static readonly Rgba GlassDark = Rgba.Hex(0x3a8fdc);
    private static readonly Rgba Tyre = Rgba.Hex(0x3b2d4d);
    private static readonly Rgba Hub = Rgba.Hex(0xdccbf2);
    private static readonly Rgba Trim = Rgba.Hex(0xa99cc4);
    private static readonly Rgba Dark = Rgba.Hex(0x35294a);
    private static readonly Rgba HeadLight = Rgba.Hex(0xffd84a);
    private static readonly Rgba TailLight = Rgba.Hex(0xf0286a);

    /// <summary>
    /// The match is exact and case-sensitive, and each call builds a new mesh.
    /// </summary>
    public static MeshBuilder Build(string name) => name switch
    {
        "hatchback" => Hatchback(),
        "taxi" => Taxi(),
        "suv" => Suv(),
        "pickup" => Pickup(),
        "minibus" => Minibus(),
        "van" => Van(),
        "bus" => Bus(),
        "lorry" => Lorry(),
        _ => throw new ArgumentException($"No car design named '{name}'."),
    };

    private static MeshBuilder Hatchback()
    {
        var m = new MeshBuilder();
        const float w = 0.88f; // half width
        var red = Rgba.Hex(0xe8354b);
        // Outlines are x, y pairs running counter-clockwise. Prism derives the outward side of
        // each edge from that order, so a clockwise outline would turn its rim faces inwards, and
        // Polygon fans from the first point, so the outline must also be convex.
        m.Prism(Profiles.Of(-1.8f, 0.3f, 1.8f, 0.3f, 1.85f, 0.72f, 1.7f, 0.9f, -1.78f, 0.96f, -1.85f, 0.8f), -w, w, 0.09f, red);
        m.Box(new Vector3(-1.75f, 0.2f, -w + 0.05f), new Vector3(1.75f, 0.42f, w - 0.05f), Trim, 0.05f);
        // The cabin starts at y 0.9, at or just below the body's top edge (0.9 at the front, 0.96
        // at the back), so no gap shows between them.
        var cabin = Profiles.Of(-1.76f, 0.9f, 0.62f, 0.9f, -0.02f, 1.58f, -1.5f, 1.58f);
        m.Prism(cabin, -w + 0.06f, w - 0.06f, 0.08f, red);
        // The half width must be the one given to the cabin's Prism, here w - 0.06, since the
        // panes are placed relative to it; a smaller value would bury them in the cabin.
        SideWindows(m, cabin, w - 0.06f, 0.1f, 1.0f, [(-0.52f, 0.7f), (-1.7f, -0.66f)]);
        // Edge i runs from point i to point i + 1. Edge 1 is therefore the slope from (0.62, 0.9)
        // up to (-0.02, 1.58), the windscreen, and edge 3 below is the rear slope. Adding or
        // removing a profile point shifts these numbers.
        m.EdgePatch(cabin, 1, w - 0.06f, 0.1f, 0.12f, Glass);
        m.EdgePatch(cabin, 3, w - 0.06f, 0.1f, 0.14f, GlassDark);
        Wheels(m, [-1.15f, 1.15f], 0.38f, w);
        Lights(m, 1.85f, -1.85f, 0.55f, 0.72f, w);
        Mirrors(m, 0.5f, 1.0f, w);
        return m;
    }

    private static MeshBuilder Taxi()
    {
        var m = new MeshBuilder();
        const float w = 0.92f;
        var yellow = Rgba.Hex(0xffc83a);
        var lower = Rgba.Hex(0xffad3c);
        m.Prism(Profiles.Of(-2.15f, 0.28f, 2.15f, 0.28f, 2.2f, 0.62f, 2.05f, 0.9f, -2.05f, 0.92f, -2.2f, 0.64f), -w, w, 0.1f, yellow);
        m.Box(new Vector3(-2.1f, 0.22f, -w + 0.04f), new Vector3(2.1f, 0.5f, w - 0.04f), lower, 0.06f);
        var cabin = Profiles.Of(-1.45f, 0.88f, 0.95f, 0.88f, 0.3f, 1.5f, -1.0f, 1.5f);
        m.Prism(cabin, -w + 0.07f, w - 0.07f, 0.08f, yellow);
        SideWindows(m, cabin, w - 0.07f, 0.1f, 0.97f, [(-0.3f, 0.95f), (-1.45f, -0.42f)]);
        m.EdgePatch(cabin, 1, w - 0.07f, 0.1f, 0.12f, Glass);
        m.EdgePatch(cabin, 3, w - 0.07f, 0.1f, 0.12f, GlassDark);
        // the roof sign and the chequered band of the taxi
        m.Box(new Vector3(-0.55f, 1.5f, -0.28f), new Vector3(-0.1f, 1.7f, 0.28f), Rgba.Hex(0xfff4c8), 0.04f);
        // Stands on the sign, whose top is at y 1.7, as the sign stands on the roof at 1.5.
        m.Box(new Vector3(-0.42f, 1.7f, -0.12f), new Vector3(-0.23f, 1.76f, 0.12f), Rgba.Hex(0xf08a2a));
        foreach (var side in new[] { -1f, 1f })
            for (var row = 0; row < 2; row++)
                for (var column = row; column < 10; column += 2)
                {
                    // Starting the column at the row number and stepping by two gives the
                    // chequers: row 0 fills columns 0, 2, 4, 6, 8 and row 1 fills 1, 3, 5, 7, 9.
                    // The squares touch only at corners and span x -0.75 to 0.75.
                    var (x, y) = (-0.75f + column * 0.15f, 0.58f + row * 0.14f);
                    m.SidePatch(Profiles.Rect(x, y, x + 0.15f, y + 0.14f), side * (w + 0.004f), Dark);
                }
        Wheels(m, [-1.35f, 1.35f], 0.38f, w);
        Lights(m, 2.2f, -2.2f, 0.52f, 0.7f, w);
        Mirrors(m, 0.8f, 0.98f, w);
        return m;
    }

    private static MeshBuilder Suv()
    {
        var m = new MeshBuilder();
        const float w = 0.98f;
        var blue = Rgba.Hex(0x3f7ee0);
        m.Prism(Profiles.Of(-2.2f, 0.42f, 2.2f, 0.42f, 2.3f, 0.78f, 2.2f, 1.08f, -2.2f, 1.1f, -2.3f, 0.9f), -w, w, 0.1f, blue);
        m.Box(new Vector3(-2.25f, 0.3f, -w + 0.03f), new Vector3(2.25f, 0.55f, w - 0.03f), Trim, 0.06f);
        var cabin = Profiles.Of(-2.15f, 1.05f, 1.05f, 1.05f, 0.45f, 1.95f, -2.05f, 1.95f);
        m.Prism(cabin, -w + 0.04f, w - 0.04f, 0.08f, blue);
        SideWindows(m, cabin, w - 0.04f, 0.11f, 1.18f, [(-0.35f, 1.05f), (-1.3f, -0.48f), (-2.05f, -1.42f)]);
        m.EdgePatch(cabin, 1, w - 0.04f, 0.1f, 0.12f, Glass);
        m.EdgePatch(cabin, 3, w - 0.04f, 0.14f, 0.14f, GlassDark);
        // roof rack and the spare wheel on the tailgate
        m.Box(new Vector3(-1.9f, 1.95f, -0.8f), new Vector3(0.3f, 2.0f, 0.8f), Dark);
        foreach (var z in new[] { -0.78f, 0.78f })
            m.Box(new Vector3(-1.95f, 1.95f, z - 0.05f), new Vector3(0.35f, 2.12f, z + 0.05f), Dark);
        // The five cross bars start at x -1.8, -1.3, -0.8, -0.3 and 0.2. Their tops at y 2.12 are
        // level with the side rails.
        for (var i = 0; i < 5; i++)
            m.Box(new Vector3(-1.8f + i * 0.5f, 2.08f, -0.8f), new Vector3(-1.7f + i * 0.5f, 2.12f, 0.8f), Dark);
        // Begins where the body ends, at x -2.3, and makes the car reach back to -2.42.
        m.Box(new Vector3(-2.42f, 0.8f, -0.34f), new Vector3(-2.3f, 1.36f, 0.34f), Dark, 0.04f);
        Wheels(m, [-1.45f, 1.45f], 0.46f, w);
        Lights(m, 2.3f, -2.3f, 0.78f, 0.98f, w);
        Mirrors(m, 0.9f, 1.2f, w);
        return m;
    }

    private static MeshBuilder Pickup()
    {
        var m = new MeshBuilder();
        const float w = 0.95f;
        var red = Rgba.Hex(0xe0303e);
        m.Prism(Profiles.Of(-2.45f, 0.32f, 2.45f, 0.32f, 2.5f, 0.72f, 2.35f, 0.98f, -2.45f, 1.0f, -2.5f, 0.8f), -w, w, 0.09f, red);
        // Only the front half carries a cabin; edge 3 is its back wall, so the dark pane looks out
        // over the bed.
        var cabin = Profiles.Of(-0.45f, 0.95f, 1.2f, 0.95f, 0.6f, 1.75f, -0.35f, 1.75f);
        m.Prism(cabin, -w + 0.05f, w - 0.05f, 0.08f, red);
        SideWindows(m, cabin, w - 0.05f, 0.1f, 1.06f, [(-0.3f, 1.2f)]);
        m.EdgePatch(cabin, 1, w - 0.05f, 0.1f, 0.12f, Glass);
        m.EdgePatch(cabin, 3, w - 0.05f, 0.12f, 0.14f, GlassDark);
        // open bed: a dark floor between raised walls capped with a dark rail
        m.Box(new Vector3(-2.4f, 1.0f, -w + 0.12f), new Vector3(-0.5f, 1.01f, w - 0.12f), Rgba.Hex(0x6a2430));
        // The body below is solid, so the bed is made by standing walls on it around a thin floor
        // plate. Each wall is centred 0.06 inside the body's side and is 0.12 thick, which makes
        // its outer face flush with the body at w.
        foreach (var z in new[] { -w + 0.06f, w - 0.06f })
            m.Box(new Vector3(-2.45f, 0.95f, z - 0.06f), new Vector3(-0.45f, 1.28f, z + 0.06f), red, 0.02f);
        m.Box(new Vector3(-2.5f, 0.95f, -w + 0.02f), new Vector3(-2.38f, 1.28f, w - 0.02f), red, 0.02f);
        foreach (var z in new[] { -w + 0.06f, w - 0.06f })
            m.Box(new Vector3(-2.5f, 1.28f, z - 0.07f), new Vector3(-0.45f, 1.34f, z + 0.07f), Dark);
        Wheels(m, [-1.6f, 1.5f], 0.42f, w);
        Lights(m, 2.5f, -2.5f, 0.6f, 0.8f, w);
        Mirrors(m, 1.05f, 1.08f, w);
        return m;
    }

    private static MeshBuilder Minibus()
    {
        var m = new MeshBuilder();
        const float w = 1.0f;
        var white = Rgba.Hex(0xf1ecf7);
        // Body and cabin are one outline here, so the windows use the full half width w. The extra
        // nose point makes the windscreen edge 2, from (2.62, 0.9) to (1.75, 2.05).
        var body = Profiles.Of(-2.6f, 0.32f, 2.5f, 0.32f, 2.62f, 0.9f, 1.75f, 2.05f, -2.5f, 2.1f, -2.6f, 1.9f);
        m.Prism(body, -w, w, 0.14f, white);
        SideWindows(m, body, w, 0.16f, 1.3f, [(0.9f, 2.1f), (-0.5f, 0.7f), (-2.35f, -0.7f)]);
        m.EdgePatch(body, 2, w, 0.12f, 0.14f, Glass);
        m.EdgePatch(body, 4, w, 0.28f, 0.16f, GlassDark);
        foreach (var side in new[] { -1f, 1f })
            m.SidePatch(Profiles.Rect(-2.5f, 1.02f, 2.48f, 1.16f), side * (w + 0.004f), Rgba.Hex(0x9c74d8));
        m.Box(new Vector3(-2.58f, 0.24f, -w + 0.04f), new Vector3(2.58f, 0.45f, w - 0.04f), Rgba.Hex(0xc9bedc), 0.05f);
        Wheels(m, [-1.6f, 1.55f], 0.42f, w);
        Lights(m, 2.62f, -2.6f, 0.62f, 0.82f, w);
        Mirrors(m, 1.75f, 1.35f, w);
        return m;
    }

    private static MeshBuilder Van()
    {
        var m = new MeshBuilder();
        const float w = 1.05f;
        var orange = Rgba.Hex(0xf4642e);
        var cabWhite = Rgba.Hex(0xeee8f5);
        var cargo = Rgba.Hex(0xe6b63e);
        m.Prism(Profiles.Of(-2.8f, 0.36f, 2.8f, 0.36f, 2.85f, 1.15f, -2.85f, 1.15f), -w, w, 0.1f, orange);
        // Edge 1 is the short upright nose below the glass, so the windscreen is edge 2.
        var cab = Profiles.Of(1.05f, 1.1f, 2.8f, 1.1f, 2.8f, 1.4f, 2.15f, 2.2f, 1.05f, 2.2f);
        m.Prism(cab, -w + 0.04f, w - 0.04f, 0.09f, cabWhite);
        SideWindows(m, cab, w - 0.04f, 0.12f, 1.42f, [(1.2f, 2.6f)]);
        m.EdgePatch(cab, 2, w - 0.04f, 0.1f, 0.12f, Glass);
        // The cargo box is 0.02 wider than the body on each side and ends at x 0.95, which leaves
        // a gap of 0.1 before the cab at 1.05.
        m.Prism(Profiles.Rect(-2.85f, 1.1f, 0.95f, 2.85f), -w - 0.02f, w + 0.02f, 0.16f, cargo);
        Wheels(m, [-1.75f, 1.8f], 0.46f, w);
        Lights(m, 2.85f, -2.85f, 0.72f, 0.95f, w);
        Mirrors(m, 2.1f, 1.5f, w);
        return m;
    }

    private static MeshBuilder Bus()
    {
        var m = new MeshBuilder();
        const float w = 1.15f;
        var orange = Rgba.Hex(0xffa43a);
        var upper = Rgba.Hex(0xf3eef7);
        m.Prism(Profiles.Rect(-3.75f, 0.38f, 3.75f, 1.35f), -w, w, 0.12f, orange);
        var top = Profiles.Of(-3.75f, 1.3f, 3.75f, 1.3f, 3.75f, 2.75f, 3.55f, 2.95f, -3.55f, 2.95f, -3.75f, 2.75f);
        m.Prism(top, -w, w, 0.14f, upper);
        SideWindows(m, top, w, 0.16f, 1.5f, [(2.25f, 3.35f), (0.75f, 2.05f), (-0.75f, 0.55f), (-2.25f, -0.95f), (-3.5f, -2.45f)]);
        m.EdgePatch(top, 1, w, 0.15f, 0.12f, Glass);
        // Edge 5 is the last one and wraps round to point 0, giving the upright back wall from y
        // 2.75 down to 1.3. An inset of 0.3 at both ends leaves glass from 2.45 to 1.6.
        m.EdgePatch(top, 5, w, 0.3f, 0.16f, GlassDark);
        foreach (var side in new[] { -1f, 1f })
            m.SidePatch(Profiles.Rect(3.4f, 0.55f, 3.62f, 2.6f), side * (w + 0.004f), Dark);
        m.Box(new Vector3(-3.7f, 0.28f, -w + 0.05f), new Vector3(3.7f, 0.5f, w - 0.05f), Trim, 0.05f);
        Wheels(m, [-2.35f, 2.35f], 0.5f, w);
        Lights(m, 3.75f, -3.75f, 0.72f, 1.0f, w);
        Mirrors(m, 3.6f, 2.2f, w);
        return m;
    }

    private static MeshBuilder Lorry()
    {
        var m = new MeshBuilder();
        const float w = 1.15f;
        var green = Rgba.Hex(0x3ccb6a);
        var trailer = Rgba.Hex(0xdcd7e2);
        var rib = Rgba.Hex(0xc4bccd);
        // tractor unit at the front
        m.Prism(Profiles.Rect(2.0f, 0.5f, 4.25f, 1.35f), -w + 0.05f, w - 0.05f, 0.1f, green);
        var cab = Profiles.Of(2.35f, 1.3f, 4.25f, 1.3f, 4.25f, 1.75f, 4.05f, 2.65f, 2.35f, 2.65f);
        m.Prism(cab, -w + 0.05f, w - 0.05f, 0.12f, green);
        SideWindows(m, cab, w - 0.05f, 0.14f, 1.72f, [(3.35f, 4.2f)]);
        m.EdgePatch(cab, 2, w - 0.05f, 0.1f, 0.14f, Glass);
        // A wedge on the cab roof, its base at y 2.6 sunk 0.05 into the roof at 2.65.
        m.Prism(Profiles.Of(2.35f, 2.6f, 3.95f, 2.6f, 3.3f, 3.05f, 2.35f, 3.1f), -w + 0.15f, w - 0.15f, 0.08f, Rgba.Hex(0x1f8a4a));
        // The chassis beam reaches x 2.1, past the tractor's rear end at 2.0, and so joins it to
        // the trailer.
        m.Box(new Vector3(-4.25f, 0.55f, -0.3f), new Vector3(2.1f, 0.75f, 0.3f), Dark);
        // box trailer with ribs
        m.Prism(Profiles.Rect(-4.3f, 0.95f, 2.15f, 3.35f), -w - 0.02f, w + 0.02f, 0.14f, trailer);
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 5; i++)
            {
                var x = -3.75f + i * 1.2f;
                // The trailer's side is at w + 0.02, so the ribs need w + 0.024 to lie in front of
                // it. They start at x -3.75, -2.55, -1.35, -0.15 and 1.05.
                m.SidePatch(Profiles.Rect(x, 1.2f, x + 0.34f, 3.1f), side * (w + 0.024f), rib);
            }
        // The two rear axles are 1.05 apart and the wheels 1.0 across, which leaves 0.05 between
        // the tyres.
        Wheels(m, [-3.4f, -2.35f, 3.3f], 0.5f, w);
        Lights(m, 4.25f, -4.3f, 0.8f, 1.1f, w);
        Mirrors(m, 4.1f, 2.1f, w);
        return m;
    }

    /// <summary>Glass on both sides of a cabin, one pane per x range, above <paramref name="sill"/>.</summary>
    private static void SideWindows(MeshBuilder m, List<Vector2> cabin, float halfWidth, float frame, float sill, (float From, float To)[] panes)
    {
        foreach (var side in new[] { -1f, 1f })
            foreach (var (from, to) in panes)
            {
                // A range may run past the cabin, as the hatchback's 0.7 passes its lower front
                // corner at 0.62, so the outline goes along with it.
                var pane = Profiles.Window(cabin, frame, sill, from, to);
                // Polygon needs three points to find a facing, so a smaller result is skipped. The
                // 0.004 keeps the glass from sharing a plane with the cabin side, where the two
                // would flicker.
                if (pane.Count >= 3) m.SidePatch(pane, side * (halfWidth + 0.004f), Glass);
            }
    }

    private static void Wheels(MeshBuilder m, float[] axles, float radius, float halfWidth)
    {
        foreach (var x in axles)
            foreach (var side in new[] { -1f, 1f })
            {
                var (inner, outer) = (halfWidth - 0.28f, halfWidth + 0.04f);
                // Cylinder faces its z1 end towards +z and its z0 end towards -z, so z0 must be
                // the smaller value on both sides. With a half width of 0.88 the tyres span 0.60
                // to 0.92 and -0.92 to -0.60.
                var (z0, z1) = side > 0 ? (inner, outer) : (-outer, -inner);
                // The centre sits one radius up and the cylinder has a corner straight below it,
                // so the tyre touches y = 0.
                m.Cylinder(new Vector2(x, radius), radius, z0, z1, 18, Tyre, Tyre);
                var (h0, h1) = side > 0 ? (outer, outer + 0.02f) : (-outer - 0.02f, -outer);
                m.Cylinder(new Vector2(x, radius), radius * 0.5f, h0, h1, 14, Hub, Hub);
            }
    }

    private static void Lights(MeshBuilder m, float front, float back, float y0, float y1, float halfWidth)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var (z0, z1) = (side * (halfWidth - 0.38f), side * (halfWidth - 0.1f));
            // On the -1 side the products come out in falling order, for example -0.5 and -0.78 at
            // half width 0.88; sorting them gives Box a proper minimum and maximum.
            var (lo, hi) = (Math.Min(z0, z1), Math.Max(z0, z1));
            // The lamp sticks out 0.03 beyond the given x and reaches 0.04 behind it, so front and
            // back should be the ends of the body.
            m.Box(new Vector3(front - 0.04f, y0, lo), new Vector3(front + 0.03f, y1, hi), HeadLight);
            m.Box(new Vector3(back - 0.03f, y0, lo), new Vector3(back + 0.04f, y1, hi), TailLight);
        }
    }

    private static void Mirrors(MeshBuilder m, float x, float y, float halfWidth)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Spans from 0.02 inside the half width to 0.14 outside it, so on the bus (1.15) from
            // 1.13 to 1.29. The y passed in is the mirror's lower edge.
            var (z0, z1) = side > 0 ? (halfWidth - 0.02f, halfWidth + 0.14f) : (-halfWidth - 0.14f, -halfWidth + 0.02f);
            m.Box(new Vector3(x - 0.08f, y, z0), new Vector3(x + 0.04f, y + 0.16f, z1), Dark);
        }
    }
}

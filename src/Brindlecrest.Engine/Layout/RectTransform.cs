using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// Rect layout of a node, y up. The anchors pick a point or area of the parent's rect (0..1 on each axis); the
/// node's pivot sits at the anchor point (interpolated by the pivot inside an anchor area) plus
/// <see cref="AnchoredPosition"/>; the size is the anchor area's size plus <see cref="SizeDelta"/>.
/// A parent without a rect counts as a zero-size rect at its origin.
/// </summary>
public sealed class RectTransform
{
    private readonly Node _node;

    internal RectTransform(Node node, Vector2 anchoredPosition)
    {
        _node = node;
        AnchoredPosition = anchoredPosition;
        // 100 reference pixels in the UI; one unit in the world, where units are much larger.
        if (node.Root is { RootOf: { } scene } root && root == scene.WorldRoot)
            SizeDelta = Vector2.One;
    }

    public Node Node => _node;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchor area; a new rect is 100 × 100 (1 × 1 under the world root).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition { get; set; }

    internal RectTransform CopyFor(Node node) => new(node, AnchoredPosition)
    {
        AnchorMin = AnchorMin,
        AnchorMax = AnchorMax,
        Pivot = Pivot,
        SizeDelta = SizeDelta,
    };

    /// <summary>The parent's rect in the parent's local space.</summary>
    public RectF ParentRect => _node.Parent is { HasRect: true } p ? p.Rect.Rect : default;

    /// <summary>Current size in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return pr.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    public float Width
    {
        get => Size.X;
        set => SizeDelta = new Vector2(value - ParentRect.Width * (AnchorMax.X - AnchorMin.X), SizeDelta.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => SizeDelta = new Vector2(SizeDelta.X, value - ParentRect.Height * (AnchorMax.Y - AnchorMin.Y));
    }

    /// <summary>The rect in the node's own local space (the pivot is the origin).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot would be with a zero anchored position, in the parent's local space.</summary>
    internal Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var min = pr.Min + pr.Size * AnchorMin;
        var max = pr.Min + pr.Size * AnchorMax;
        return min + (max - min) * Pivot;
    }

    internal Vector2 PivotPositionInParent() => AnchorReference() + AnchoredPosition;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Anchors to a point of the parent: pivot and anchors at <paramref name="anchor"/>, given size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = _node.LocalToWorld;
        return
        [
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        ];
    }
}

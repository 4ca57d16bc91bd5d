namespace Brindlecrest.Engine;

/// <summary>Overrides the sizes a layout group reads from a child; -1 leaves a value to the child's own content.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>Something that reports its own sizes to layout groups and fitters (a group, a text).</summary>
public interface ILayoutSource
{
    float MinSize(int axis);

    float PreferredSize(int axis);

    float FlexibleSize(int axis);
}

/// <summary>Reads the sizes a node offers to layout, axis 0 = width, 1 = height.</summary>
public static class LayoutSizes
{
    public static float Min(Node node, int axis) => Read(node, axis, 0);

    public static float Preferred(Node node, int axis) => System.Math.Max(Min(node, axis), Read(node, axis, 1));

    public static float Flexible(Node node, int axis) => Read(node, axis, 2);

    public static bool Ignores(Node node) => node.GetComponent<LayoutElement>() is { IgnoreLayout: true, IsActiveAndEnabled: true };

    private static float Read(Node node, int axis, int kind)
    {
        var value = 0f;
        foreach (var c in node.ComponentList)
        {
            if (c is ILayoutSource source && c.IsActiveAndEnabled)
            {
                var v = kind switch { 0 => source.MinSize(axis), 1 => source.PreferredSize(axis), _ => source.FlexibleSize(axis) };
                value = System.Math.Max(value, Finite(v));
            }
        }
        if (node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e)
        {
            var v = (kind, axis) switch
            {
                (0, 0) => e.MinWidth,
                (0, _) => e.MinHeight,
                (1, 0) => e.PreferredWidth,
                (1, _) => e.PreferredHeight,
                (_, 0) => e.FlexibleWidth,
                _ => e.FlexibleHeight,
            };
            if (v >= 0)
                value = Finite(v);
        }
        return value;
    }

    // Infinite or undefined sizes (a division by zero upstream) count as zero so one bad value cannot stop the frame.
    internal static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

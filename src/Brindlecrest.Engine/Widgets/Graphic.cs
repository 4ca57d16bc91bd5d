namespace Brindlecrest.Engine;

/// <summary>A component that draws in its node's rect and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    protected internal override bool NeedsRect => true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so stop clicks from reaching what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    // Tint applied by a Selectable's state (hover, press, disabled); multiplies Color when drawing.
    internal Color StateTint { get; set; } = Color.White;

    public Color DrawColor => Color * StateTint;

    public RectF LocalRect => Node.HasRect ? Node.Rect.Rect : default;

    public abstract void Draw(DrawContext ctx);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        StateTint = Color.White;
    }
}

/// <summary>A component that draws on top of its node's children (an input field's caret).</summary>
public interface IDrawOver
{
    void DrawOver(DrawContext ctx);
}

/// <summary>Multiplies the alpha of everything below it; can stop the subtree from taking the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;
}

/// <summary>Clips its node's descendants to its rect (the viewport of a scroll view).</summary>
public sealed class RectMask : Component
{
    protected internal override bool NeedsRect => true;
}

/*
 * Turns presses and drags along the widget's width into a number, and keeps the fill and handle
 * nodes in line with it. Each pointer event goes through SetFromPointer to NormalizedValue, then
 * Value and Set, which clamps, rounds, stores, moves the anchors and notifies, in that order. Set
 * stops early when the number is unchanged, so listeners hear only of real changes.
 */
using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> picked by pressing or dragging along the slider's
/// width (left to right). <see cref="FillRect"/> stretches to the value, <see cref="HandleRect"/> sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;
    private Node? _fill;
    private Node? _handle;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public Node? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    public Node? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    [NotCloned]
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    [NotCloned]
    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they read as 0.
        get => Max == Min ? 0 : (_value - Min) / (Max - Min);
        // Goes through Value, so clamping, rounding and listeners apply: with Min 10, Max 20 and
        // WholeNumbers on, 0.25 gives 12.5, is stored as 13 and reads back as 0.3.
        set => Value = Min + (Max - Min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // Min may lie above Max, which makes the slider count down from left to right; Math.Clamp
        // throws when its bounds are reversed, so they are sorted first.
        var v = System.Math.Clamp(value, System.Math.Min(Min, Max), System.Math.Max(Min, Max));
        if (WholeNumbers)
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == _value)
            return;
        _value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = System.Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect != null)
        {
            FillRect.Rect.AnchorMin = new Vector2(0, FillRect.Rect.AnchorMin.Y);
            FillRect.Rect.AnchorMax = new Vector2(n, FillRect.Rect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.Rect.AnchorMin = new Vector2(n, HandleRect.Rect.AnchorMin.Y);
            HandleRect.Rect.AnchorMax = new Vector2(n, HandleRect.Rect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(PointerEvent e)
    {
        if (!IsInteractable || !Node.HasRect)
            return;
        var r = Node.Rect.Rect;
        var local = e.LocalPosition(Node);
        NormalizedValue = r.Width <= 0 ? 0 : System.Math.Clamp((local.X - r.XMin) / r.Width, 0f, 1f);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e);

    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    public void OnEndDrag(PointerEvent e) { }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        // Written straight to the field, so the copy takes the source's value without calling
        // listeners.
        _value = ((Slider)source)._value;
        UpdateVisuals();
    }
}

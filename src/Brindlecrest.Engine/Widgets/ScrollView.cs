using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// Shows a part of <see cref="Content"/> through <see cref="Viewport"/> (which clips with a <see cref="RectMask"/>),
/// moved by dragging and the mouse wheel and kept inside the viewport. Normalised positions: vertical 1 is the top,
/// horizontal 0 the left edge. Content smaller than the viewport sits at the top-left.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    protected internal override bool NeedsRect => true;

    private bool _dragging;
    private Vector2 _velocity;
    private Vector2 _frameDrag;
    private Node? _viewport;
    private Scrollbar? _scrollbar;

    public Node? Content { get; set; }

    /// <summary>The clipping area; the scroll view's own node when not set.</summary>
    public Node? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public Scrollbar? VerticalScrollbar
    {
        get => _scrollbar;
        set
        {
            _scrollbar?.OnValueChanged.RemoveListener(OnScrollbarMoved);
            _scrollbar = value;
            _scrollbar?.OnValueChanged.AddListener(OnScrollbarMoved);
        }
    }

    private void OnScrollbarMoved(float value) => VerticalNormalizedPosition = value;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;

    private Node View => Viewport ?? Node;

    // The viewport clips; a mask is added when the scene did not give it one.
    private void EnsureMask()
    {
        if (Node != null && View.GetComponent<RectMask>() == null)
            View.AddComponent<RectMask>();
    }

    private RectF ViewBounds => View.HasRect ? View.Rect.Rect : default;

    private RectF ContentBounds
    {
        get
        {
            if (Content is not { HasRect: true } content)
                return default;
            var r = content.Rect.Rect;
            var m = content.LocalToWorld * View.WorldToLocal;
            Span<Vector2> pts =
            [
                Vector2.Transform(r.Min, m), Vector2.Transform(r.Max, m),
                Vector2.Transform(new Vector2(r.XMin, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
            ];
            return RectF.Bounds(pts);
        }
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var view = ViewBounds;
            var content = ContentBounds;
            var hidden = content.Height - view.Height;
            return hidden <= 0.001f ? 1f : System.Math.Clamp((view.YMin - content.YMin) / hidden, 0f, 1f);
        }
        set
        {
            var view = ViewBounds;
            var content = ContentBounds;
            var hidden = content.Height - view.Height;
            if (hidden <= 0)
                return;
            var target = view.YMin - System.Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(new Vector2(0, target - content.YMin));
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>0 shows the left edge of the content, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var view = ViewBounds;
            var content = ContentBounds;
            var hidden = content.Width - view.Width;
            return hidden <= 0.001f ? 0f : System.Math.Clamp((view.XMin - content.XMin) / hidden, 0f, 1f);
        }
        set
        {
            var view = ViewBounds;
            var content = ContentBounds;
            var hidden = content.Width - view.Width;
            if (hidden <= 0)
                return;
            var target = view.XMin - System.Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(new Vector2(target - content.XMin, 0));
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Moves the content by a vector in the viewport's space.</summary>
    private void MoveContent(Vector2 viewDelta)
    {
        if (Content is not { } content || viewDelta == Vector2.Zero)
            return;
        var parent = content.Parent ?? View;
        var toParent = View.LocalToWorld * parent.WorldToLocal;
        var delta = Vector2.TransformNormal(viewDelta, toParent);
        content.Rect.AnchoredPosition += delta;
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    /// <summary>How far the content must move (in the viewport's space) to sit inside the viewport.</summary>
    private Vector2 ClampOffset()
    {
        var view = ViewBounds;
        var content = ContentBounds;
        var offset = Vector2.Zero;
        if (content.Height <= view.Height)
            offset.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax)
            offset.Y = view.YMax - content.YMax;
        else if (content.YMin > view.YMin)
            offset.Y = view.YMin - content.YMin;
        if (content.Width <= view.Width)
            offset.X = view.XMin - content.XMin;
        else if (content.XMin > view.XMin)
            offset.X = view.XMin - content.XMin;
        else if (content.XMax < view.XMax)
            offset.X = view.XMax - content.XMax;
        // Only the axes that scroll are kept in range; the other stays where the layout put it.
        return Allowed(offset);
    }

    private Vector2 Allowed(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    protected internal override void LateUpdate(float dt)
    {
        EnsureMask();
        if (Content == null)
            return;
        if (_dragging)
            TrackVelocity(dt);
        else if (Inertia && _velocity != Vector2.Zero)
        {
            MoveContent(_velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 1f)
                _velocity = Vector2.Zero;
        }
        var fix = ClampOffset();
        if (fix != Vector2.Zero)
        {
            MoveContent(fix);
            if (fix.X != 0)
                _velocity.X = 0;
            if (fix.Y != 0)
                _velocity.Y = 0;
        }
        if (VerticalScrollbar != null)
        {
            var view = ViewBounds.Height;
            var content = ContentBounds.Height;
            VerticalScrollbar.SetWithoutNotify(VerticalNormalizedPosition, content <= 0 ? 1 : System.Math.Clamp(view / content, 0.05f, 1f));
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _frameDrag = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        var delta = Allowed(e.LocalDelta(View));
        MoveContent(delta);
        var fix = ClampOffset();
        if (fix != Vector2.Zero)
            MoveContent(fix);
        _frameDrag += delta;
    }

    public void OnEndDrag(PointerEvent e)
    {
        TrackVelocity(Time.UnscaledDeltaTime);
        _dragging = false;
    }

    // Velocity follows the drag of each frame so a release keeps the content coasting.
    private void TrackVelocity(float dt)
    {
        if (dt > 0)
            _velocity = Vector2.Lerp(_velocity, _frameDrag / dt, 0.5f);
        _frameDrag = Vector2.Zero;
    }

    public void OnScroll(PointerEvent e)
    {
        var step = -e.ScrollDelta * ScrollSensitivity;
        MoveContent(Vertical ? new Vector2(0, step) : Horizontal ? new Vector2(-step, 0) : Vector2.Zero);
        _velocity = Vector2.Zero;
        var fix = ClampOffset();
        if (fix != Vector2.Zero)
            MoveContent(fix);
    }
}

/// <summary>A vertical bar whose <see cref="Handle"/> shows and sets a position from 0 (bottom) to 1 (top).</summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float _value = 1f;
    private float _size = 0.2f;

    public Node? Handle { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    [NotCloned]
    public float Value
    {
        get => _value;
        set
        {
            var v = System.Math.Clamp(value, 0f, 1f);
            if (v == _value)
                return;
            _value = v;
            UpdateHandle();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The handle's share of the bar, 0..1.</summary>
    public float Size => _size;

    public void SetWithoutNotify(float value, float size)
    {
        _value = System.Math.Clamp(value, 0f, 1f);
        _size = System.Math.Clamp(size, 0f, 1f);
        UpdateHandle();
    }

    private void UpdateHandle()
    {
        if (Handle == null)
            return;
        var bottom = _value * (1 - _size);
        Handle.Rect.AnchorMin = new Vector2(0, bottom);
        Handle.Rect.AnchorMax = new Vector2(1, bottom + _size);
        Handle.Rect.SizeDelta = Vector2.Zero;
        Handle.Rect.AnchoredPosition = Vector2.Zero;
    }

    private void SetFromPointer(PointerEvent e)
    {
        if (!IsInteractable || !Node.HasRect)
            return;
        var r = Node.Rect.Rect;
        var travel = r.Height * (1 - _size);
        if (travel <= 0)
            return;
        var y = e.LocalPosition(Node).Y - r.YMin - r.Height * _size / 2;
        Value = y / travel;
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
        var other = (Scrollbar)source;
        _value = other._value;
        _size = other._size;
    }
}

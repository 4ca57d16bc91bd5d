namespace Brindlecrest.Engine;

public enum Transition
{
    None,
    /// <summary>Multiplies the target graphic's colour by the state's tint.</summary>
    ColorTint,
    /// <summary>Shows another picture on the target image while hovered, pressed or disabled.</summary>
    PictureSwap,
}

/// <summary>
/// Base of the interactive widgets: interactable flag, hover/press/disabled look on <see cref="TargetGraphic"/>
/// (the Image on the same node unless set).
/// </summary>
public abstract class Selectable : Component, IInteractable, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    protected internal override bool NeedsRect => true;

    private bool _hovered;
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Picture? HighlightedPicture { get; set; }

    public Picture? PressedPicture { get; set; }

    public Picture? DisabledPicture { get; set; }

    /// <summary>Interactable here and not switched off by an enclosing <see cref="CanvasGroup"/>.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable)
                return false;
            for (var n = Node; n != null; n = n.Parent)
                if (n.GetComponent<CanvasGroup>() is { Interactable: false, Enabled: true })
                    return false;
            return true;
        }
    }

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;


    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ApplyState();
    }

    protected internal override void LateUpdate(float dt) => ApplyState();

    public void OnPointerEnter(PointerEvent e) => _hovered = true;

    public void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        _pressed = false;
    }

    public virtual void OnPointerDown(PointerEvent e) => _pressed = true;

    public virtual void OnPointerUp(PointerEvent e) => _pressed = false;

    private void ApplyState()
    {
        // The picture may be added after the widget; take it when it turns up.
        var g = TargetGraphic ??= Node.GetComponent<Image>();
        if (g == null)
            return;
        var interactable = IsInteractable;
        g.StateTint = Transition != Transition.ColorTint ? Color.White
            : !interactable ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
        if (g is Image image)
            image.StatePicture = Transition != Transition.PictureSwap ? null
                : !interactable ? DisabledPicture : _pressed ? PressedPicture ?? HighlightedPicture : _hovered ? HighlightedPicture : null;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _hovered = false;
        _pressed = false;
    }
}

/// <summary>A list of listeners, invoked in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
            l();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
            l(value);
    }
}

using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>A pointer event as a handler receives it; positions are screen pixels (origin top-left, y down).</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }

    public Vector2 Delta { get; init; }

    public Vector2 PressPosition { get; init; }

    public PointerButton Button { get; init; }

    /// <summary>Wheel steps, positive away from the user (scroll up).</summary>
    public float ScrollDelta { get; init; }

    /// <summary>The graphic the pointer hit, if any.</summary>
    public Graphic? Target { get; init; }

    public required Scene Scene { get; init; }

    /// <summary>The pointer in the local space of <paramref name="node"/>.</summary>
    public Vector2 LocalPosition(Node node) => Scene.ScreenToLocal(node, Position);

    /// <summary>The movement in the local space of <paramref name="node"/>.</summary>
    public Vector2 LocalDelta(Node node) => Scene.ScreenToLocal(node, Position) - Scene.ScreenToLocal(node, Position - Delta);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Press and release over the same handler without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>Takes the keyboard while focused (one at a time).</summary>
public interface IKeyboardFocusable
{
    /// <summary>Whether Tab may move the focus here now.</summary>
    bool CanFocus { get; }

    void OnFocusGained();

    void OnFocusLost();

    void OnKey(Key key, KeyModifiers modifiers);

    void OnChar(char c);
}

/// <summary>Lets an element refuse pointer events (a non-interactable button still blocks what lies beneath).</summary>
public interface IInteractable
{
    bool IsInteractable { get; }
}

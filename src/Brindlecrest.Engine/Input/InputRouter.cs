/*
 * Turns queued device events into polled state and into calls on the components of the scene. The
 * injection methods only enqueue; Dispatch drains the queue through Handle, which updates held,
 * pressed and released state and then runs the pointer, wheel, key or text step. A left press
 * fixes the targets of the whole gesture, and later moves and the release work from those stored
 * targets. EndFrame drops the one-frame state, so polling has to happen between Dispatch and
 * EndFrame.
 */
using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>
/// Input of one loop. Backends and tests inject events at any time; they are dispatched at the start of the next
/// frame, in order. The topmost raycast-target graphic under the pointer (later siblings on top, UI over world)
/// decides who hears the pointer: the nearest active component up its chain that handles the event. An element
/// that reports itself non-interactable swallows the event, so nothing beneath it hears it either.
/// </summary>
public sealed class InputRouter
{
    /// <summary>Screen pixels the pointer must travel while pressed before a drag starts (and the click is dropped).</summary>
    public const float DragThreshold = 10f;

    private readonly GameLoop _loop;
    private readonly Queue<InputEventData> _queue = new();
    /// <summary>
    /// Keys now down, kept across frames. The pressed and released sets beside it last one frame
    /// only.
    /// </summary>
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    /// <summary>
    /// Indexed by the PointerButton value, so a button must map to 0, 1 or 2; index 0 is the one
    /// that drives dragging.
    /// </summary>
    private readonly bool[] _buttonsHeld = new bool[3];
    private readonly bool[] _buttonsPressed = new bool[3];
    private readonly bool[] _buttonsReleased = new bool[3];
    /// <summary>
    /// Handlers entered at the last hover update, nearest node first; the next update compares
    /// against it to choose who gets exit and enter calls.
    /// </summary>
    private readonly List<IPointerEnterHandler> _hovered = [];
    private readonly System.Text.StringBuilder _typed = new();
    /// <summary>
    /// Press fills this and the two targets below; Release clears them. Each may belong to a
    /// different node up the chain of the graphic that was hit.
    /// </summary>
    private IPointerUpHandler? _upTarget;
    private IPointerClickHandler? _clickTarget;
    private IDragHandler? _dragCandidate;
    private bool _dragging;
    private Vector2 _pressPosition;
    /// <summary>
    /// Stays the Target of drag events even after the pointer has left the graphic.
    /// </summary>
    private Graphic? _pressGraphic;

    internal InputRouter(GameLoop loop) => _loop = loop;

    private enum InputKind
    {
        PointerMove,
        PointerDown,
        PointerUp,
        Wheel,
        KeyDown,
        KeyUp,
        Char,
    }

    /// <summary>
    /// One record serves all kinds; only the fields its kind uses carry meaning, the rest hold
    /// defaults.
    /// </summary>
    private readonly record struct InputEventData(InputKind Kind, Vector2 Position, PointerButton Button, float Amount, Key Key, char Char);

    // ---- injection (any time; dispatched next frame) ----

    public void PointerMove(Vector2 screen) => _queue.Enqueue(new InputEventData(InputKind.PointerMove, screen, default, 0, default, default));

    /// <summary>
    /// Carries no position: the press lands wherever the moves queued before it have left the
    /// pointer.
    /// </summary>
    public void PointerDown(PointerButton button = PointerButton.Left) => _queue.Enqueue(new InputEventData(InputKind.PointerDown, default, button, 0, default, default));

    public void PointerUp(PointerButton button = PointerButton.Left) => _queue.Enqueue(new InputEventData(InputKind.PointerUp, default, button, 0, default, default));

    /// <summary>Wheel steps, positive to scroll up.</summary>
    public void Wheel(float steps) => _queue.Enqueue(new InputEventData(InputKind.Wheel, default, default, steps, default, default));

    public void KeyDown(Key key) => _queue.Enqueue(new InputEventData(InputKind.KeyDown, default, default, 0, key, default));

    public void KeyUp(Key key) => _queue.Enqueue(new InputEventData(InputKind.KeyUp, default, default, 0, key, default));

    /// <summary>
    /// Text and keys are separate streams, so this marks no key as pressed.
    /// </summary>
    public void TypeChar(char c) => _queue.Enqueue(new InputEventData(InputKind.Char, default, default, 0, default, c));

    public void TypeText(string text)
    {
        foreach (var c in text)
            TypeChar(c);
    }

    /// <summary>Press and release a key.</summary>
    public void Tap(Key key)
    {
        // Both events normally drain in one dispatch, so a poller then sees the key pressed and
        // released in that frame but not held.
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Move to <paramref name="screen"/>, press and release there.</summary>
    public void Click(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        PointerMove(screen);
        PointerDown(button);
        PointerUp(button);
    }

    // ---- polling (valid during the frame) ----

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    public bool IsPointerHeld(PointerButton button = PointerButton.Left) => _buttonsHeld[(int)button];

    public bool WasPointerPressed(PointerButton button = PointerButton.Left) => _buttonsPressed[(int)button];

    public bool WasPointerReleased(PointerButton button = PointerButton.Left) => _buttonsReleased[(int)button];

    /// <summary>Wheel steps of this frame.</summary>
    public float WheelDelta { get; private set; }

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public bool WasKeyReleased(Key key) => _released.Contains(key);

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => _typed.ToString();

    /// <summary>
    /// Read from the held keys at the moment of the call, so during dispatch only key events
    /// already handled count.
    /// </summary>
    public KeyModifiers Modifiers =>
        (IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift) ? KeyModifiers.Shift : 0)
        | (IsKeyHeld(Key.LeftControl) || IsKeyHeld(Key.RightControl) ? KeyModifiers.Control : 0)
        | (IsKeyHeld(Key.LeftAlt) || IsKeyHeld(Key.RightAlt) ? KeyModifiers.Alt : 0);

    /// <summary>Whether the pointer is over a UI element that takes the pointer.</summary>
    public bool IsPointerOverUI => RaycastUI(PointerPosition) != null;

    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>Moves the keyboard focus (null clears it).</summary>
    public void Focus(IKeyboardFocusable? target)
    {
        if (target == Focused)
            return;
        var old = Focused;
        // Set before the callbacks, so both the old and the new element already see the new focus.
        Focused = target;
        old?.OnFocusLost();
        target?.OnFocusGained();
    }

    // ---- raycasts ----

    /// <summary>The topmost UI graphic under a screen point that takes the pointer.</summary>
    public Graphic? RaycastUI(Vector2 screen)
    {
        Graphic? hit = null;
        Raycast(_loop.Scene.UiRoot, _loop.Scene.UiViewMatrix, screen, ref hit);
        return hit;
    }

    /// <summary>The topmost world graphic under a screen point, through the camera.</summary>
    public Graphic? RaycastWorld(Vector2 screen)
    {
        Graphic? hit = null;
        Raycast(_loop.Scene.WorldRoot, _loop.Scene.Camera.ViewMatrix, screen, ref hit);
        return hit;
    }

    /// <summary>UI first; the world only when no UI element is under the point.</summary>
    public Graphic? Raycast(Vector2 screen) => RaycastUI(screen) ?? RaycastWorld(screen);

    /// <summary>
    /// Walks the subtree depth first, parents before children, overwriting the hit with each match,
    /// so the last one drawn wins. A return skips the node's whole subtree but keeps a hit found
    /// earlier elsewhere.
    /// </summary>
    private static void Raycast(Node node, Matrix3x2 parentToScreen, Vector2 screen, ref Graphic? hit)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
            return;
        // Local space to parent space to screen; its inverse brings the screen point into this
        // node's own coordinates for the rect tests.
        var m = node.LocalMatrix * parentToScreen;
        var local = Vector2.Transform(screen, Transform2D.Inverse(m));
        var components = node.Components;
        // A separate pass before any hit is recorded, so a blocking group or mask counts wherever
        // it stands in the component list.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed)
                continue;
            if (c is CanvasGroup { BlocksRaycasts: false })
                return;
            // Without this clip, children reaching outside the mask could be hit, since children
            // are not otherwise limited to their parent's rect.
            if (c is RectMask && node.HasRect && !node.Rect.Rect.Contains(local))
                return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false } g && node.HasRect && node.Rect.Rect.Contains(local))
                hit = g;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Raycast(children[i], m, screen, ref hit);
    }

    /// <summary>The nearest component up the chain of <paramref name="hit"/> that handles T; null when none or when it is not interactable.</summary>
    public static T? FindHandler<T>(Graphic? hit) where T : class
    {
        for (var n = hit?.Node; n != null; n = n.Parent)
        {
            foreach (var c in n.ComponentList)
            {
                // A disabled handler is passed over and the search climbs on, while an active but
                // non-interactable one ends it with null.
                if (c is T handler && c.IsActiveAndEnabled)
                    return c is IInteractable { IsInteractable: false } ? null : handler;
            }
        }
        return null;
    }

    // ---- dispatch ----

    internal void Dispatch()
    {
        var moved = false;
        // Runs until the queue is empty, so events that a handler injects are dispatched in this
        // same pass. The catch is per event: one failing handler does not cost the events behind
        // it.
        while (_queue.TryDequeue(out var e))
        {
            moved |= e.Kind == InputKind.PointerMove;
            try
            {
                Handle(e);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Input handler");
            }
        }
        // What lies under a still pointer changes when screens open and close.
        if (!moved)
        {
            try
            {
                UpdateHover();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Input handler");
            }
        }
    }

    internal void EndFrame()
    {
        // Held keys and buttons are left alone; they change only with down and up events.
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        WheelDelta = 0;
        _typed.Clear();
    }

    private PointerEvent Event(Graphic? target, Vector2 delta = default, float scroll = 0, PointerButton button = PointerButton.Left) => new()
    {
        Scene = _loop.Scene,
        Position = PointerPosition,
        Delta = delta,
        PressPosition = _pressPosition,
        ScrollDelta = scroll,
        Button = button,
        Target = target,
    };

    private void Handle(InputEventData e)
    {
        switch (e.Kind)
        {
            case InputKind.PointerMove:
                Move(e.Position);
                break;
            case InputKind.PointerDown:
                _buttonsHeld[(int)e.Button] = true;
                _buttonsPressed[(int)e.Button] = true;
                // Other buttons can be polled but start no press, click or drag.
                if (e.Button == PointerButton.Left)
                    Press();
                break;
            case InputKind.PointerUp:
                _buttonsHeld[(int)e.Button] = false;
                _buttonsReleased[(int)e.Button] = true;
                if (e.Button == PointerButton.Left)
                    Release();
                break;
            case InputKind.Wheel:
                // Sums the frame while the handler gets each event's own amount: steps of 1 and 2
                // give two OnScroll calls and a WheelDelta of 3.
                WheelDelta += e.Amount;
                var hit = Raycast(PointerPosition);
                FindHandler<IScrollHandler>(hit)?.OnScroll(Event(hit, scroll: e.Amount));
                break;
            case InputKind.KeyDown:
                // False when the key was already down, which is how a repeat is told from a first
                // press.
                var fresh = _held.Add(e.Key);
                // The window's own keys switch fullscreen (once per press, not per repeat) and reach no screen or field.
                if (e.Key == Key.F11 || (e.Key == Key.Enter && (Modifiers & KeyModifiers.Alt) != 0))
                {
                    if (fresh)
                        _loop.Window.Fullscreen = !_loop.Window.Fullscreen;
                    break;
                }
                // Repeats get here too, so a held key that repeats counts as pressed again and
                // reaches the focused element each time.
                _pressed.Add(e.Key);
                KeyPress(e.Key);
                break;
            case InputKind.KeyUp:
                _held.Remove(e.Key);
                _released.Add(e.Key);
                break;
            case InputKind.Char:
                _typed.Append(e.Char);
                // Control characters stay in TypedText but are not sent to the focused element.
                if (!char.IsControl(e.Char))
                    Focused?.OnChar(e.Char);
                break;
        }
    }

    private void Move(Vector2 position)
    {
        var delta = position - PointerPosition;
        PointerPosition = position;
        if (_buttonsHeld[0] && _dragCandidate != null)
        {
            // Needs more than the threshold: pressed at x 100, a move to 106 does nothing, and one
            // to 112 calls OnBeginDrag and OnDrag, both with a delta of 6, not 12.
            if (!_dragging && Vector2.Distance(position, _pressPosition) > DragThreshold)
            {
                _dragging = true;
                // Dropped only when something can be dragged; otherwise a click survives any
                // travel that ends on the same handler.
                _clickTarget = null;
                _dragCandidate.OnBeginDrag(Event(_pressGraphic, delta));
            }
            if (_dragging)
                _dragCandidate.OnDrag(Event(_pressGraphic, delta));
        }
        UpdateHover();
    }

    private void UpdateHover()
    {
        var hit = Raycast(PointerPosition);
        // Collects the whole chain rather than the nearest handler, so a parent stays hovered,
        // with no calls, while the pointer passes between its children.
        var now = new List<IPointerEnterHandler>();
        for (var n = hit?.Node; n != null; n = n.Parent)
            foreach (var c in n.ComponentList)
                if (c is IPointerEnterHandler h && c.IsActiveAndEnabled)
                    now.Add(h);
        foreach (var old in _hovered.ToArray())
            if (!now.Contains(old))
                (old as IPointerExitHandler)?.OnPointerExit(Event(hit));
        foreach (var h in now)
            if (!_hovered.Contains(h))
                h.OnPointerEnter(Event(hit));
        _hovered.Clear();
        _hovered.AddRange(now);
    }

    private void Press()
    {
        _pressPosition = PointerPosition;
        var hit = Raycast(PointerPosition);
        _pressGraphic = hit;
        _dragging = false;
        // All targets are resolved before OnPointerDown runs, so a handler that changes the tree
        // cannot change who hears this gesture.
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _upTarget = FindHandler<IPointerUpHandler>(hit);
        _dragCandidate = FindHandler<IDragHandler>(hit);
        var focusable = FindHandler<IKeyboardFocusable>(hit);
        // Pressing anything but the focused element clears the focus; this step does not hand it
        // to the new one.
        if (focusable != Focused)
            Focus(null);
        FindHandler<IPointerDownHandler>(hit)?.OnPointerDown(Event(hit));
    }

    private void Release()
    {
        var hit = Raycast(PointerPosition);
        // Copied and cleared before any handler is called, so an exception in one leaves no stale
        // target or drag behind.
        var up = _upTarget;
        var click = _clickTarget;
        var drag = _dragging ? _dragCandidate : null;
        _upTarget = null;
        _clickTarget = null;
        _dragCandidate = null;
        _dragging = false;
        up?.OnPointerUp(Event(hit));
        // A drag ends without a click. A click needs the release to resolve to the handler that
        // was pressed, though the graphic may differ, such as another child of the same button.
        if (drag != null)
            drag.OnEndDrag(Event(_pressGraphic));
        else if (click != null && FindHandler<IPointerClickHandler>(hit) == click)
            click.OnPointerClick(Event(hit));
        _pressGraphic = null;
    }

    private void KeyPress(Key key)
    {
        if (key == Key.Tab && Focused != null)
        {
            var current = Focused;
            current.OnKey(key, Modifiers);
            // The element hears Tab first; if it moved the focus itself, the default step is
            // skipped.
            if (Focused == current)
                MoveFocus((Modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
            return;
        }
        Focused?.OnKey(key, Modifiers);
    }

    /// <summary>Moves the focus to the next (or previous) focusable element in tree order.</summary>
    public void MoveFocus(int direction)
    {
        // The focused element is kept even if it can no longer take focus, so the step still
        // starts from its place in the order.
        var all = _loop.Scene.FindComponents<IKeyboardFocusable>().Where(f => f == Focused || f.CanFocus).ToList();
        if (all.Count == 0)
            return;
        var index = Focused == null ? -1 : all.IndexOf(Focused);
        // With no current place, forward starts at the first and backward at the last. Adding the
        // count handles the negative remainder: from 0 of 3 going back, -1 % 3 is -1, plus 3 gives
        // 2.
        var next = index < 0 ? (direction > 0 ? 0 : all.Count - 1) : ((index + direction) % all.Count + all.Count) % all.Count;
        Focus(all[next]);
    }
}

using System.Numerics;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>
/// Base of every screen and manager: show, hide, clear and back, with an optional fly-in and fly-out of
/// the screen's "Panel". Screens are created once and only switched on and off afterwards.
/// </summary>
public abstract class Singleton : Component
{
    /// <summary>Height of the panel's hop when it flies in or out, in UI world units
    /// (<see cref="Scene.UiPixelsPerUnit"/> reference pixels each, so 260 reference pixels).</summary>
    public const float JumpHeight = 2.6f;

    public const float JumpDuration = 0.35f;

    public const float ShowScaleDuration = 0.6f;

    public const float HideScaleDuration = 0.3f;

    public bool has_animation;

    /// <summary>World position of the panel when shown.</summary>
    public Vector3 startPos;

    /// <summary>World position the panel is parked at when hidden: two screen heights below <see cref="startPos"/>.</summary>
    public Vector3 hidePos;

    /// <summary>The child "Panel", found at creation when <see cref="has_animation"/> is set.</summary>
    public Node? panel;

    // The panel's place as the layout gives it; positions are worked out from it again at every show and
    // hide so that they follow the window's size.
    private Vector2 _startAnchored;
    private int _shows;

    protected override void OnCreate()
    {
        if (has_animation)
        {
            panel = Node.Find("Panel");
            if (panel is null)
                EngineLog.Error($"{GetType().Name} flies its panel in and out but has no child \"Panel\"; it is switched on and off instead.");
        }
        if (panel is not null)
        {
            _startAnchored = panel.Rect.AnchoredPosition;
            UpdatePositions();
            panel.LocalScale = Vector3.Zero;
            panel.Position = hidePos;
        }
        RegisterInstance();
    }

    /// <summary>Shows (<paramref name="state"/> true) or hides the screen. <paramref name="is_back"/> changes nothing.</summary>
    public virtual void Show(bool state, bool is_back)
    {
        if (state)
            Node.SetActive(true);
        if (!has_animation || panel is null)
        {
            Node.SetActive(state);
            return;
        }
        UpdatePositions();
        IsLeaving = !state;
        // Earlier tweens keep running; the newest one is applied last in each frame, so it wins.
        if (state)
        {
            _shows++;
            panel.TweenJump(startPos, JumpHeight, 1, JumpDuration);
            panel.TweenScale(1f, ShowScaleDuration);
        }
        else
        {
            int showsBefore = _shows;
            panel.TweenJump(hidePos, JumpHeight, 1, JumpDuration).OnComplete(() =>
            {
                // A show that came while the panel was flying out keeps the screen on.
                if (_shows == showsBefore)
                    Hide();
            });
            panel.TweenScale(0f, HideScaleDuration);
        }
    }

    /// <summary>Switches the screen object off at once.</summary>
    public virtual void Hide()
    {
        IsLeaving = false;
        Node.SetActive(false);
    }

    /// <summary>Whether the panel is flying out: still drawn, but on its way off, so it takes no keys.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>Destroys every direct child of <paramref name="content"/> (a list before it is refilled).</summary>
    public virtual void Clear(Node content) => content.DestroyChildren();

    /// <summary>What a back or close button does.</summary>
    public virtual void Back() => Show(false, false);

    /// <summary>
    /// The button that Escape presses while this is the topmost screen that takes keys: its back or close button.
    /// A screen with neither key button lets the keys pass to the screens below it.
    /// </summary>
    public virtual Button? EscapeButton => null;

    /// <summary>The one primary button that Enter presses while this is the topmost screen that takes keys.</summary>
    public virtual Button? EnterButton => null;

    /// <summary>Whether Escape and Enter stop at this screen while it shows (a modal dialog takes them even without buttons).</summary>
    public virtual bool TakesKeys => EscapeButton != null || EnterButton != null;

    private protected abstract void RegisterInstance();

    private void UpdatePositions()
    {
        var local = panel!.LocalPosition;
        var place = new Vector2(local.X, local.Y) - panel.Rect.AnchoredPosition + _startAnchored;
        var world = panel.Parent?.TransformPoint(place) ?? place;
        startPos = new Vector3(world, panel.Position.Z);
        float screenHeight = (Node.Scene?.CanvasSize.Y ?? 1080f) / Scene.UiPixelsPerUnit;
        hidePos = startPos - 2 * screenHeight * Vector3.UnitY;
    }
}

/// <summary>A <see cref="Singleton"/> whose one live object is reachable through <see cref="Instance"/>.</summary>
public abstract class Singleton<T> : Singleton where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>
    /// The live object of this type: the one registered at its creation while it is alive, otherwise the first
    /// active one in the scene. Every screen and manager is in the scene from the start, so a missing one is a
    /// broken scene and fails with a clear message.
    /// </summary>
    public static T Instance => Find() ?? throw new InvalidOperationException($"No {typeof(T).Name} is active in the scene.");

    /// <summary>Whether <see cref="Instance"/> would find an object.</summary>
    public static bool HasInstance => Find() is not null;

    private protected sealed override void RegisterInstance() => _instance = (T)this;

    private static T? Find()
    {
        var scene = GameLoop.Current?.Scene;
        if (_instance is { IsDestroyed: false, Node.IsDestroyed: false } alive && alive.Node.Scene == scene)
            return alive;
        _instance = scene?.FindComponent<T>();
        return _instance;
    }
}

using System.Numerics;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Turns mouse and touch input into taps, swipes and pinches, pans and zooms the map camera with them, and keeps
/// the view inside a rectangle of the map. Gestures that start over an untagged UI element are left to the UI.
/// </summary>
public sealed class CameraHandler : Component, IDragHandler
{
    public const string Untagged = "Untagged";

    /// <summary>Smallest orthographic size pinching can reach.</summary>
    public const float MinOrthographicSize = 12f;

    /// <summary>Squared length under which a movement counts as none.</summary>
    public const float StillSquared = 9.9999994e-11f;

    /// <summary>Arrow keys pan this share of the visible height per second.</summary>
    public const float KeyPanRate = 0.8f;

    public float maxDistanceForTap = 40f;
    public float maxDurationForTap = 0.4f;
    public bool useMouse = true;
    public float mouseScrollSpeed = 2f;
    public bool controlCamera = true;
    public WorldCamera? cam;
    public bool ignoreUI;
    public bool useBounds;
    public float boundMinX = -150f;
    public float boundMaxX = 150f;
    public float boundMinY = -150f;
    public float boundMaxY = 150f;

    public Vector2 touch0StartPosition;
    public Vector2 touch0LastPosition;
    public float touch0StartTime;
    public bool cameraControlEnabled = true;
    public bool canUseMouse;

    public event Action<Vector2>? onStartTouch;
    public event Action<Vector2>? onEndTouch;
    public event Action<Vector2>? onTap;
    public event Action<Vector2>? onSwipe;
    public event Action<float, float>? onPinch;

    public bool isTouching { get; private set; }

    public Vector2 touchPosition => touch0LastPosition;

    /// <summary>Swipes and pinches stop moving the camera until the gesture ends.</summary>
    public void CancelCamera() => cameraControlEnabled = false;

    protected override void OnCreate()
    {
        // A desktop window always has a pointer; phones and tablets are driven by touch.
        canUseMouse = !OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS();
    }

    protected override void Update(float dt)
    {
        if (useMouse && canUseMouse)
        {
            MousePath();
            KeyboardPath(dt);
        }
        else
        {
            TouchPath();
        }
    }

    protected override void LateUpdate(float dt) => BoundsStep();

    private static InputRouter Input => GameLoop.Require().Input;

    private static float Now => (float)Time.Elapsed;

    private WorldCamera? Camera => cam ??= Node.Scene?.Camera;

    /// <summary>Whether the pointer is over an element of the UI that keeps gestures to itself (an untagged one).</summary>
    public static bool IsPointerOverUI(Vector2 screen)
    {
        var hit = Input.RaycastUI(screen);
        return hit != null && IsUntagged(hit.Node.Tag);
    }

    private static bool IsUntagged(string tag) => tag.Length == 0 || tag == Untagged;

    private void MousePath()
    {
        var input = Input;
        var mouse = input.PointerPosition;
        if (input.WasPointerPressed() && (ignoreUI || !IsPointerOverUI(mouse)))
        {
            touch0StartPosition = touch0LastPosition = mouse;
            touch0StartTime = Now;
            isTouching = true;
            onStartTouch?.Invoke(mouse);
        }
        if (input.IsPointerHeld() && isTouching)
        {
            var delta = mouse - touch0LastPosition;
            touch0LastPosition = mouse;
            if (delta.LengthSquared() >= StillSquared)
                Swipe(delta);
        }
        if (input.WasPointerReleased() && isTouching)
        {
            if (Now - touch0StartTime <= maxDurationForTap && Vector2.Distance(touch0StartPosition, mouse) <= maxDistanceForTap)
                Tap(mouse);
            onEndTouch?.Invoke(mouse);
            isTouching = false;
            cameraControlEnabled = true;
        }
        var wheel = input.WheelDelta;
        if (wheel != 0 && (ignoreUI || !IsPointerOverUI(mouse)))
            Pinch(1f, wheel > 0 ? mouseScrollSpeed : 1f / mouseScrollSpeed);
    }

    // Arrows pan and +/- zoom while nothing has the keyboard.
    private void KeyboardPath(float dt)
    {
        var input = Input;
        if (input.Focused != null || Camera is not { } camera)
            return;
        var pan = new Vector2(
            (input.IsKeyHeld(Key.Right) ? 1 : 0) - (input.IsKeyHeld(Key.Left) ? 1 : 0),
            (input.IsKeyHeld(Key.Up) ? 1 : 0) - (input.IsKeyHeld(Key.Down) ? 1 : 0));
        if (pan != Vector2.Zero && controlCamera)
            camera.Position += pan * (KeyPanRate * 2 * camera.OrthographicSize * dt);
        foreach (char c in input.TypedText)
        {
            if (c is '+' or '=')
                Pinch(1f, mouseScrollSpeed);
            else if (c == '-')
                Pinch(1f, 1f / mouseScrollSpeed);
        }
    }

    private void TouchPath()
    {
        var touches = TouchScreen.Touches;
        if (touches.Count == 2)
        {
            var (a, b) = (touches[0], touches[1]);
            if (a.phase == TouchPhase.Ended || b.phase == TouchPhase.Ended)
                return;
            isTouching = true;
            float old = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
            float now = Vector2.Distance(a.position, b.position);
            if (old != now)
                Pinch(old, now);
        }
        else if (touches.Count == 1)
        {
            var touch = touches[0];
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    if (ignoreUI || !IsPointerOverUI(touch.position))
                    {
                        touch0StartPosition = touch0LastPosition = touch.position;
                        touch0StartTime = Now;
                        isTouching = true;
                        onStartTouch?.Invoke(touch.position);
                    }
                    break;
                case TouchPhase.Moved:
                    touch0LastPosition = touch.position;
                    if (touch.deltaPosition.LengthSquared() >= StillSquared && isTouching)
                        Swipe(touch.deltaPosition);
                    break;
                case TouchPhase.Ended:
                    if (Now - touch0StartTime <= maxDurationForTap
                        && Vector2.Distance(touch0StartPosition, touch.position) <= maxDistanceForTap && isTouching)
                        Tap(touch.position);
                    onEndTouch?.Invoke(touch.position);
                    isTouching = false;
                    cameraControlEnabled = true;
                    break;
            }
        }
        else
        {
            if (isTouching)
            {
                onEndTouch?.Invoke(touch0LastPosition);
                isTouching = false;
            }
            cameraControlEnabled = true;
        }
    }

    private void Tap(Vector2 point)
    {
        if (onTap != null && (ignoreUI || !IsPointerOverUI(point)))
            onTap(point);
    }

    private void Swipe(Vector2 delta)
    {
        onSwipe?.Invoke(delta);
        if (controlCamera && cameraControlEnabled && Camera is { } camera)
            camera.Position -= camera.ScreenToWorld(delta) - camera.ScreenToWorld(Vector2.Zero);
    }

    private void Pinch(float oldDistance, float newDistance)
    {
        onPinch?.Invoke(oldDistance, newDistance);
        if (controlCamera && cameraControlEnabled && Camera is { } camera)
            camera.OrthographicSize = MathF.Max(MinOrthographicSize, camera.OrthographicSize * oldDistance / newDistance);
    }

    private void BoundsStep()
    {
        if (!controlCamera || !useBounds || Camera is not { } camera)
            return;
        var screen = camera.ViewportSize;
        float size = MathF.Min(camera.OrthographicSize, (boundMaxY - boundMinY) * 0.5f - 0.001f);
        size = MathF.Min(size, (boundMaxX - boundMinX) * screen.Y / (2 * screen.X) - 0.001f);
        camera.OrthographicSize = size;
        var half = camera.ScreenToWorld(screen / 2) - camera.ScreenToWorld(Vector2.Zero);
        half = new Vector2(MathF.Abs(half.X), MathF.Abs(half.Y));
        var p = camera.Position;
        camera.Position = new Vector2(
            Clamp(p.X, boundMinX + half.X, boundMaxX - half.X),
            Clamp(p.Y, boundMinY + half.Y, boundMaxY - half.Y));
    }

    // Rounding can leave the lower limit a hair above the upper one; the lower one wins then.
    private static float Clamp(float value, float min, float max) => MathF.Max(min, MathF.Min(max, value));

    // Being a drag handler over the map makes the engine drop the click of a press that turned into a pan,
    // so panning from a place does not open it. The camera itself moves from the polled pointer above.
    public void OnBeginDrag(PointerEvent e)
    {
    }

    public void OnDrag(PointerEvent e)
    {
    }

    public void OnEndDrag(PointerEvent e)
    {
    }
}

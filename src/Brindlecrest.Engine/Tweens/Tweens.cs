using System.Numerics;

namespace Brindlecrest.Engine;

/// <summary>Creates tweens on the current loop. Every tween starts playing at once with the default ease-out quad.</summary>
public static class Tweens
{
    private static TweenManager Manager => GameLoop.Require().Tweens;

    public static Sequence Sequence() => Manager.Add(new Sequence(Manager));

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="set"/> each frame.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> set, object? target = null) =>
        Manager.Add(new ValueTween(target, duration, () => { }, e => set(from + (to - from) * e)));

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of frame time.</summary>
    public static Tween Delay(float seconds, Action action, object? target = null) =>
        Manager.Add(new ValueTween(target, seconds, () => { }, _ => { })).OnComplete(action);

    /// <summary>Stops every tween of <paramref name="target"/> where it stands (a node also stops the tweens of its components).</summary>
    public static int Kill(object target, bool complete = false) => GameLoop.Current?.Tweens.Kill(target, complete) ?? 0;

    public static bool IsTweening(object target) => GameLoop.Current?.Tweens.IsTweening(target) ?? false;

    internal static Tween Value<T>(object target, float duration, Func<T> get, Action<T> set, T end, Func<T, T, float, T> lerp)
    {
        var start = default(T)!;
        return Manager.Add(new ValueTween(target, duration, () => start = get(), e => set(lerp(start, end, e))));
    }

    // ---- node tweens ----

    public static Tween TweenMove(this Node node, Vector3 end, float duration) =>
        Value(node, duration, () => node.Position, v => node.Position = v, end, Vector3.Lerp);

    public static Tween TweenLocalMove(this Node node, Vector3 end, float duration) =>
        Value(node, duration, () => node.LocalPosition, v => node.LocalPosition = v, end, Vector3.Lerp);

    /// <summary>Moves to <paramref name="end"/> (world) while hopping <paramref name="jumps"/> times <paramref name="height"/> units up; lands exactly on the end.</summary>
    public static Tween TweenJump(this Node node, Vector3 end, float height, int jumps, float duration) =>
        Jump(node, duration, () => node.Position, v => node.Position = v, end, height, jumps);

    /// <summary>A jump arc in the parent's space (up is the parent's +y).</summary>
    public static Tween TweenLocalJump(this Node node, Vector3 end, float height, int jumps, float duration) =>
        Jump(node, duration, () => node.LocalPosition, v => node.LocalPosition = v, end, height, jumps);

    private static Tween Jump(Node node, float duration, Func<Vector3> get, Action<Vector3> set, Vector3 end, float height, int jumps)
    {
        var start = Vector3.Zero;
        jumps = System.Math.Max(1, jumps);
        var tween = new ValueTween(node, duration, () => start = get(), e =>
        {
            // The line follows the easing; the hops follow the eased progress too so they end with it.
            var f = e >= 1f ? 0f : e * jumps % 1f;
            set(Vector3.Lerp(start, end, e) + new Vector3(0, height * 4f * f * (1f - f), 0));
        });
        return Manager.Add(tween);
    }

    public static Tween TweenScale(this Node node, Vector3 end, float duration) =>
        Value(node, duration, () => node.LocalScale, v => node.LocalScale = v, end, Vector3.Lerp);

    public static Tween TweenScale(this Node node, float end, float duration) => node.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Turns the local rotation to <paramref name="degrees"/>: through every degree in between, or with
    /// <paramref name="shortestWay"/> by the shorter direction (at most half a turn) to the same final angle.
    /// </summary>
    public static Tween TweenRotate(this Node node, float degrees, float duration, bool shortestWay = false)
    {
        var start = 0f;
        var end = degrees;
        return Manager.Add(new ValueTween(node, duration, () =>
        {
            start = node.LocalRotation;
            if (shortestWay)
            {
                var delta = ((degrees - start) % 360f + 540f) % 360f - 180f;
                end = start + delta;
            }
        }, e => node.LocalRotation = e >= 1f && shortestWay ? degrees : start + (end - start) * e));
    }

    public static Tween TweenAnchoredPosition(this Node node, Vector2 end, float duration) =>
        Value(node, duration, () => node.Rect.AnchoredPosition, v => node.Rect.AnchoredPosition = v, end, Vector2.Lerp);

    // ---- colour ----

    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Value(graphic, duration, () => graphic.Color, v => graphic.Color = v, end, Color.Lerp);

    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        Value(graphic, duration, () => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, (a, b, t) => a + (b - a) * t);

    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Value(group, duration, () => group.Alpha, v => group.Alpha = v, alpha, (a, b, t) => a + (b - a) * t);
}

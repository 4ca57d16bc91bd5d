namespace Brindlecrest.Engine;

public enum LoopType
{
    /// <summary>Each repetition starts again from the values captured at the first start.</summary>
    Restart,
    /// <summary>Every other repetition runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change. It starts playing when created (on the next tween step), waits <see cref="Delay"/>, captures its
/// start values, runs <see cref="Duration"/> seconds per loop on frame time, then calls its completion action.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _elapsed;
    private bool _begun;
    private int _completedLoops;

    public object? Target { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Number of loops; -1 repeats without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsPlaying => !IsKilled && !IsComplete;

    internal Sequence? Owner { get; set; }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = System.Math.Max(0, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs after the last loop (not when killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it jumps to the end first and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
            return;
        if (complete && Loops >= 0)
        {
            Advance(float.MaxValue);
            return;
        }
        IsKilled = true;
    }

    /// <summary>Whether this tween (or one inside it) changes <paramref name="target"/>; a node also matches tweens of its components.</summary>
    public virtual bool Affects(object target) =>
        Target != null && (ReferenceEquals(Target, target) || (target is Node n && Target is Component c && c.Node == n));

    internal bool IsTargetGone => Target is Node { IsDestroyed: true } || Target is Component { IsDestroyed: true };

    /// <summary>Moves time on; returns true when the tween has finished (completed or killed).</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying)
            return true;
        if (IsTargetGone)
        {
            IsKilled = true;
            return true;
        }
        _elapsed = float.IsPositiveInfinity(dt) || dt >= float.MaxValue / 2 ? float.MaxValue : _elapsed + dt;
        var t = _elapsed - Delay;
        if (t < 0)
            return false;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        var d = Duration;
        if (d <= 0)
        {
            Render(1f);
            return Finish();
        }
        var loopsDone = (int)System.Math.Min(t / d, int.MaxValue);
        while (_completedLoops < loopsDone && (Loops < 0 || _completedLoops < Loops))
        {
            // Close the loop that just ended, then rewind for the next one.
            Render(LoopType == LoopType.Yoyo && _completedLoops % 2 == 1 ? 0f : 1f);
            _completedLoops++;
            if (IsKilled)
                return true;
            if (Loops >= 0 && _completedLoops >= Loops)
                return Finish();
            Rewind();
            if (Loops < 0 && loopsDone - _completedLoops > 1000)
                _completedLoops = loopsDone; // a huge step: skip whole loops
        }
        var u = (t - _completedLoops * d) / d;
        var backwards = LoopType == LoopType.Yoyo && _completedLoops % 2 == 1;
        Render(backwards ? 1f - u : u);
        return false;
    }

    private bool Finish()
    {
        IsComplete = true;
        OnFinished();
        if (_onComplete != null)
        {
            try
            {
                _onComplete();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Tween completion");
            }
        }
        return true;
    }

    /// <summary>Back to before the start so a parent sequence can replay it.</summary>
    internal void ResetForReplay()
    {
        _elapsed = 0;
        _completedLoops = 0;
        IsComplete = false;
        if (_begun)
            Rewind();
    }

    internal bool HasBegun => _begun;

    /// <summary>Captures start values (once, when the delay is over).</summary>
    protected abstract void Begin();

    /// <summary>Shows the state at raw progress <paramref name="t"/> (0..1) of one loop; easing is applied here.</summary>
    protected abstract void Render(float t);

    /// <summary>Puts the state back to the start of a loop.</summary>
    protected virtual void Rewind() => Render(0f);

    protected virtual void OnFinished() { }
}

/// <summary>A tween of one value, driven by start capture and apply functions.</summary>
public sealed class ValueTween : Tween
{
    private readonly float _duration;
    private readonly Action _begin;
    private readonly Action<float> _apply;

    internal ValueTween(object? target, float duration, Action begin, Action<float> apply)
    {
        Target = target;
        _duration = System.Math.Max(0, duration);
        _begin = begin;
        _apply = apply;
    }

    public override float Duration => _duration;

    protected override void Begin() => _begin();

    /// <param name="t">Raw progress; the apply function receives it eased.</param>
    protected override void Render(float t) => _apply(Easing.Evaluate(Ease, t));
}

/// <summary>A zero-length step that runs an action when reached.</summary>
internal sealed class CallbackTween(Action action) : Tween
{
    private bool _fired;

    public override float Duration => 0f;

    protected override void Begin() { }

    protected override void Render(float t)
    {
        if (_fired || t < 1f)
            return;
        _fired = true;
        action();
    }

    protected override void Rewind() => _fired = false;
}

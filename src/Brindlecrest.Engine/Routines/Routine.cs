using System.Collections;

namespace Brindlecrest.Engine;

/// <summary>Waits until the end of the current frame (after drawing).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits the given seconds of scaled frame time, counted from the next frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>
/// A step-wise routine: a C# iterator that yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitForEndOfFrame"/>, another iterator (run to its end first) or another
/// <see cref="Routine"/> (wait for it).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private long _waitFrame;
    private float _remaining;

    internal Routine(IEnumerator steps, Component? owner)
    {
        _stack.Push(steps);
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    public void Stop() => IsRunning = false;

    internal bool Ready(long frame, float dt, bool endOfFrame)
    {
        switch (_wait)
        {
            case WaitForEndOfFrame:
                return endOfFrame;
            case null:
                return !endOfFrame && frame > _waitFrame;
            case WaitForSeconds:
                if (endOfFrame || frame <= _waitFrame)
                    return false;
                _remaining -= dt;
                // Frame times rarely sum exactly; a microsecond short counts as done.
                return _remaining <= 1e-6f;
            case WaitUntil until:
                return !endOfFrame && until.Condition();
            case Routine other:
                return !endOfFrame && !other.IsRunning;
            default:
                return !endOfFrame && frame > _waitFrame;
        }
    }

    /// <summary>Runs until the next wait; false when finished.</summary>
    internal bool Step(long frame)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"Routine of {Owner?.GetType().Name ?? "nobody"}");
                IsRunning = false;
                break;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _wait = top.Current;
            _waitFrame = frame;
            if (_wait is WaitForSeconds s)
                _remaining = s.Seconds;
            return true;
        }
        IsRunning = false;
        return false;
    }
}

namespace Brindlecrest.Client.Core;

/// <summary>
/// Asks again for a list whose reply could not be read, but never at once: after a second, then after twice the
/// pause before, up to half a minute, so that a broken reply cannot hammer the server. A readable reply starts the
/// pauses over. The owner ticks it with its frame time, so nothing is asked again while the owner is off.
/// </summary>
public sealed class RetryPacer
{
    public const float FirstPause = 1f;
    public const float LongestPause = 30f;

    private float _pause;
    private float _left;
    private Action? _retry;

    /// <summary>The pause before the repeat now waiting, or the last one; 0 once a readable reply came.</summary>
    public float Pause => _pause;

    /// <summary>Runs <paramref name="retry"/> after the next, longer pause.</summary>
    public void Schedule(Action retry)
    {
        _pause = _pause <= 0 ? FirstPause : MathF.Min(_pause * 2, LongestPause);
        _left = _pause;
        _retry = retry;
    }

    /// <summary>A reply was read: no repeat waits, and the next one starts from the first pause.</summary>
    public void Readable()
    {
        _pause = 0;
        _retry = null;
    }

    /// <summary>The request was sent anew by other means: the waiting repeat is dropped, the pause kept.</summary>
    public void Cancel() => _retry = null;

    public void Tick(float dt)
    {
        if (_retry == null)
            return;
        _left -= dt;
        if (_left > 0)
            return;
        var retry = _retry;
        _retry = null;
        retry();
    }
}

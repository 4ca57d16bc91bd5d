using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

public static class TransformExtensions
{
    public const float PulseScale = 1.05f;

    public const float PulseHalfDuration = 0.75f;

    /// <summary>
    /// Starts an endless pulse that marks the button to press: up to 1.05 and back to 1 over 0.75 s each,
    /// restarting from the beginning. Every call adds one more pulse.
    /// </summary>
    public static void PingPong(this Node trans)
    {
        Tweens.Sequence()
            .Append(trans.TweenScale(PulseScale, PulseHalfDuration))
            .Append(trans.TweenScale(1f, PulseHalfDuration))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Starts the pulse, or with <paramref name="active"/> false stops every tween of
    /// <paramref name="trans"/> where it stands.</summary>
    public static void PingPong(this Node trans, bool active)
    {
        if (active)
            trans.PingPong();
        else
            Tweens.Kill(trans);
    }
}

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Brings work back to the main thread, always in a frame after the one that asked for it. The game
/// loop runs posted work within the frame, so work posted early in frame N would otherwise still run in N;
/// a hop that lands in the frame it started from is posted once more.
/// </summary>
public sealed class FrameDispatch
{
    private readonly Action<Action> _post;
    private readonly Func<long> _frame;

    /// <param name="post">Queues an action on the main thread; safe from any thread. Work posted while the
    /// queue runs must wait for the next frame.</param>
    /// <param name="frame">The current frame number, read on the main thread.</param>
    public FrameDispatch(Action<Action> post, Func<long> frame)
    {
        _post = post;
        _frame = frame;
    }

    public static FrameDispatch For(GameLoop loop) => new(loop.Post, () => loop.FrameCount);

    /// <summary>The current frame; call on the main thread.</summary>
    public long Frame => _frame();

    /// <summary>Runs <paramref name="action"/> on the main thread in a frame after <paramref name="askedInFrame"/>.
    /// Safe from any thread.</summary>
    public void After(long askedInFrame, Action action) =>
        _post(() =>
        {
            if (_frame() > askedInFrame)
                action();
            else
                After(askedInFrame, action);
        });

    /// <summary>Runs <paramref name="action"/> in the next frame; call on the main thread.</summary>
    public void NextFrame(Action action) => After(Frame, action);

    /// <summary>Runs <paramref name="action"/> <paramref name="frames"/> frames from now (at least one);
    /// call on the main thread.</summary>
    public void InFrames(int frames, Action action) => After(Frame + Math.Max(1, frames) - 1, action);
}

namespace Brindlecrest.Engine;

/// <summary>
/// Counts what the backend's batch does with a frame's draws, as they are sent: a draw with another texture than the
/// one before switches texture and starts a draw call; a clip change ends the call in progress. A large picture's
/// tiles count as one call of their own.
/// </summary>
internal sealed class DrawCounter
{
    private const uint OwnCalls = uint.MaxValue;

    private uint _texture;
    private bool _open;
    private int _calls;
    private int _switches;

    public void Draw(uint texture)
    {
        if (texture != _texture)
        {
            _switches++;
            _texture = texture;
            _open = false;
        }
        if (!_open)
        {
            _calls++;
            _open = true;
        }
    }

    /// <summary>A draw that binds textures of its own (the tiles of a large picture).</summary>
    public void DrawOwnCalls()
    {
        Draw(OwnCalls);
        _open = false;
    }

    /// <summary>The batch is sent here (a clip change): the next draw starts a call even with the same texture.</summary>
    public void Flush() => _open = false;

    /// <summary>The frame's figures; starts counting the next one.</summary>
    public FrameDraws End(int runs)
    {
        var frame = new FrameDraws(runs, _calls, _switches);
        (_texture, _open, _calls, _switches) = (0, false, 0, 0);
        return frame;
    }
}

/// <summary>One frame's runs of one texture as ordered, and the draw calls and texture switches they came to.</summary>
public readonly record struct FrameDraws(int Runs, int DrawCalls, int TextureSwitches);

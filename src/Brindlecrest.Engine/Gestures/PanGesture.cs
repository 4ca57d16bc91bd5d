using System.Numerics;

namespace Brindlecrest.Engine.Gestures;

/// <summary>
/// Recognises a one-pointer pan from press, move and release reports (screen pixels, times in seconds).
/// The pan begins once the pointer has travelled <see cref="MinimumTravel"/> from where it was pressed; a press
/// released before that is a tap. Every report carries the movement since the previous one (the first: since the
/// press), so the deltas add up to <see cref="Translation"/>.
/// </summary>
public sealed class PanGesture
{
    // Velocity is measured over the most recent stretch of movement, so a pause before release reads as still.
    private const double VelocityWindow = 0.1;

    private readonly Queue<(Vector2 Position, double Time)> _samples = new();
    private bool _pressed;

    /// <summary>Travel in pixels from the press before the pan begins.</summary>
    public float MinimumTravel { get; set; } = 10f;

    public PanState State { get; private set; }

    public bool IsPanning => State is PanState.Began or PanState.Changed;

    public Vector2 StartPosition { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous report.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Movement since the press.</summary>
    public Vector2 Translation { get; private set; }

    /// <summary>Pixels per second over the last tenth of a second of movement.</summary>
    public Vector2 Velocity { get; private set; }

    public event Action<PanGesture>? Began;

    public event Action<PanGesture>? Changed;

    public event Action<PanGesture>? Ended;

    /// <summary>A press released without travelling the minimum; reports the release position.</summary>
    public event Action<Vector2>? Tapped;

    /// <summary>Centimetres on screen to pixels at a display density.</summary>
    public static float CentimetresToPixels(float centimetres, float dotsPerInch) => centimetres / 2.54f * dotsPerInch;

    /// <summary>
    /// Feeds this frame's left-button pointer state from the engine's input, anywhere on the screen; call once
    /// per frame from an update.
    /// </summary>
    public void Poll(InputRouter input, double time)
    {
        var position = input.PointerPosition;
        if (input.WasPointerPressed())
            Press(position, time);
        else if (input.IsPointerHeld())
            Move(position, time);
        if (input.WasPointerReleased())
            Release(position, time);
    }

    public void Press(Vector2 position, double time)
    {
        if (IsPanning)
            Finish(Position, time);
        _pressed = true;
        State = PanState.Possible;
        StartPosition = position;
        Position = position;
        Delta = Vector2.Zero;
        Translation = Vector2.Zero;
        Velocity = Vector2.Zero;
        _samples.Clear();
        _samples.Enqueue((position, time));
    }

    public void Move(Vector2 position, double time)
    {
        if (!_pressed || position == Position)
            return;
        Sample(position, time);
        if (IsPanning)
        {
            Report(position);
            State = PanState.Changed;
            Changed?.Invoke(this);
            return;
        }
        if (Vector2.Distance(position, StartPosition) < MinimumTravel)
            return;
        Report(position);
        State = PanState.Began;
        Began?.Invoke(this);
    }

    public void Release(Vector2 position, double time)
    {
        if (!_pressed)
            return;
        if (IsPanning)
        {
            Finish(position, time);
            return;
        }
        Move(position, time);
        if (IsPanning)
        {
            Finish(position, time);
            return;
        }
        _pressed = false;
        State = PanState.Possible;
        Tapped?.Invoke(position);
    }

    /// <summary>Drops the gesture (pointer lost, screen hidden): a running pan ends where it stands, a pending tap is forgotten.</summary>
    public void Cancel()
    {
        if (IsPanning)
        {
            Delta = Vector2.Zero;
            Velocity = Vector2.Zero;
            State = PanState.Ended;
            Ended?.Invoke(this);
        }
        _pressed = false;
        State = PanState.Possible;
    }

    private void Finish(Vector2 position, double time)
    {
        Sample(position, time);
        Report(position);
        _pressed = false;
        State = PanState.Ended;
        Ended?.Invoke(this);
        State = PanState.Possible;
    }

    private void Report(Vector2 position)
    {
        Delta = position - Position;
        Translation += Delta;
        Position = position;
    }

    private void Sample(Vector2 position, double time)
    {
        _samples.Enqueue((position, time));
        while (_samples.Count > 2 && time - _samples.Peek().Time > VelocityWindow)
            _samples.Dequeue();
        var (oldPosition, oldTime) = _samples.Peek();
        var span = time - oldTime;
        Velocity = span > 0 ? (position - oldPosition) / (float)span : Vector2.Zero;
    }
}

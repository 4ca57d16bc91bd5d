using Brindlecrest.Engine;
using Brindlecrest.Engine.Gestures;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The dealer's turntable, on the pivot the car's model hangs from: one full turn every <see cref="rotationTime"/>
/// seconds, and while the player drags sideways anywhere on the screen the model follows the drag instead, against
/// the way it turns by itself. Every model under the pivot shows the turntable's yaw.
/// </summary>
public sealed class RotateModel : Component
{
    /// <summary>Degrees of yaw per screen point dragged to the right.</summary>
    public const float DragDegreesPerPoint = -0.5f;

    /// <summary>How far the pointer travels before a press becomes a drag.</summary>
    public const float MinimumTravelCentimetres = 0.5f;

    /// <summary>A desktop screen's points are its pixels, at 96 to the inch.</summary>
    public const float PointsPerInch = 96f;

    /// <summary>Seconds per full turn.</summary>
    public float rotationTime = 8f;

    /// <summary>True while the player drags: the automatic turn waits.</summary>
    public bool blockRotate;

    /// <summary>The turn about the vertical axis, in degrees, from 0 up to 360.</summary>
    public float yaw;

    private readonly PanGesture _pan = new() { MinimumTravel = PanGesture.CentimetresToPixels(MinimumTravelCentimetres, PointsPerInch) };

    protected override void OnCreate()
    {
        _pan.Began += Drag;
        _pan.Changed += Drag;
        // The release's own movement still turns the model, so the turn adds up to the whole drag.
        _pan.Ended += pan =>
        {
            Drag(pan);
            blockRotate = false;
        };
    }

    // A drag cut off by the dealer closing must not keep the turn blocked for the next visit.
    protected override void OnDisable() => _pan.Cancel();

    protected override void Update(float dt)
    {
        if (GameLoop.Current?.Input is { } input)
            _pan.Poll(input, Time.Elapsed);
        if (!blockRotate)
            Turn(dt * 360f / rotationTime);
        foreach (var child in Node.Children)
        {
            if (child.GetComponent<ModelView>() is { } view)
                view.Yaw = yaw;
        }
    }

    private void Drag(PanGesture pan)
    {
        blockRotate = true;
        Turn(pan.Delta.X * DragDegreesPerPoint);
    }

    private void Turn(float degrees) => yaw = ((yaw + degrees) % 360f + 360f) % 360f;
}

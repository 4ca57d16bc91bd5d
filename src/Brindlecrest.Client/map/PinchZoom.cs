/*
 * Turns the change in distance between two touches into the item's scale on each update, and
 * switches the scroll view off meanwhile.
 */
using System.Numerics;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>Lets two fingers scale the content of a scroll view between its normal size and double size.</summary>
public sealed class PinchZoom : Component
{
    public const float MaxScale = 2f;

    public ScrollView? scroll;
    public Node? item;
    public float orthoZoomSpeed = 0.01f;
    public Vector3 startScale = Vector3.One;

    protected override void OnEnable()
    {
        if (item != null)
            item.LocalScale = Vector3.One;
    }

    protected override void Update(float dt)
    {
        var touches = TouchScreen.Touches;
        if (touches.Count == 2 && item != null)
        {
            var (a, b) = (touches[0], touches[1]);
            float previous = ((a.position - a.deltaPosition) - (b.position - b.deltaPosition)).Length();
            float current = (a.position - b.position).Length();
            // Negative when the fingers spread, so subtracting it enlarges: 100 to 150 apart gives
            // −50, which at the default speed and start scale takes 1 to 1.5.
            float shrink = previous - current;
            var scale = item.LocalScale - shrink * startScale * orthoZoomSpeed;
            // The lower bound is applied last, so startScale wins if it exceeds MaxScale.
            item.LocalScale = new Vector3(
                MathF.Max(MathF.Min(MaxScale, scale.X), startScale.X),
                MathF.Max(MathF.Min(MaxScale, scale.Y), startScale.Y),
                1f);
        }
        // Outside the pinch branch, so scrolling returns once fewer than two touches remain.
        if (scroll != null)
            scroll.Enabled = touches.Count < 2;
    }
}

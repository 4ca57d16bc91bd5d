using System.Numerics;

namespace Brindlecrest.Engine.Navigation;

/// <summary>Keeps the <see cref="PathAgent"/> of its node heading for <see cref="Target"/>'s world position.</summary>
public sealed class DestinationSetter : Component
{
    public Node? Target { get; set; }

    protected internal override void Update(float dt)
    {
        if (Target is not { IsDestroyed: false } target || GetComponent<PathAgent>() is not { } agent)
            return;
        var position = target.Position;
        agent.Destination = new Vector2(position.X, position.Y);
    }
}

using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// The map car's look and the end of its trip: the 3D model turns to the way the car drives (the node itself
/// stays upright, so the model keeps its three-quarter view), and the car is removed once it has arrived, or at
/// once when no road leads to its target.
/// </summary>
public sealed class MapCarView : Component
{
    private PathAgent _agent = null!;

    protected override void OnCreate() => _agent = Node.Require<PathAgent>();

    protected override void LateUpdate(float dt)
    {
        if (_agent.ReachedEndOfPath || (_agent.Destination != null && !_agent.HasPath))
        {
            if (!_agent.HasPath)
                EngineLog.Warning($"{Node.Name} finds no road to its target; the trip is called off.");
            Node.Destroy(Node);
            return;
        }
        foreach (var child in Node.Children)
        {
            if (child.ActiveSelf && child.GetComponent<ModelView>() is { } view)
                view.Yaw = _agent.Heading;
        }
    }
}

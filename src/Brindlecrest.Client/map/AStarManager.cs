using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Navigation;

namespace Brindlecrest.Client.Map;

/// <summary>Keeps the map's path graph up to date: a full scan every frame (nearly free while the grid is unchanged).</summary>
public sealed class AStarManager : Component
{
    private GridGraph _graph = null!;

    public GridGraph Graph => _graph;

    protected override void OnCreate() => _graph = Node.Require<GridGraph>();

    protected override void Update(float dt) => _graph.Scan();
}

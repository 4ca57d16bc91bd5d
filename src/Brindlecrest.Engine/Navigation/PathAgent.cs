using System.Numerics;

namespace Brindlecrest.Engine.Navigation;

/// <summary>
/// Drives its node along a grid path to <see cref="Destination"/> at <see cref="MaxSpeed"/> on frame time,
/// turned to face the way it goes. The path is searched again every <see cref="RepathInterval"/> seconds and
/// whenever the destination changes; <see cref="SearchingPath"/> is raised just before each search, while the
/// previous path can still be read. A repeat search for the same destination on an unchanged graph, with the
/// node where the agent left it, keeps the rest of the current path: searching again from a point part-way
/// along a smoothed line can pick an equally good other line, and the car would swerve. It moves after the
/// frame's updates, so a destination set by any update is driven to in the same frame.
/// </summary>
public sealed class PathAgent : Component
{
    private readonly List<Vector2> _path = [];
    private Vector2? _destination;
    private bool _destinationChanged;
    private float _sinceSearch;
    private int _next;
    private GridGraph? _searchedGraph;
    private int _searchedRevision;
    private Vector2 _placed;

    /// <summary>World units per second.</summary>
    public float MaxSpeed { get; set; } = 100f;

    /// <summary>Seconds between searches while a destination is set.</summary>
    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>Turn the node to <see cref="Heading"/> as it moves.</summary>
    public bool RotateToHeading { get; set; } = true;

    /// <summary>Cells one search may expand before it gives up; 0 lets it cover the whole grid.</summary>
    public int MaxSearchExpansions { get; set; }

    /// <summary>The graph to search on; when none, the first graph of the scene.</summary>
    public GridGraph? Graph { get; set; }

    /// <summary>Where to go, in world space; none stops the agent and drops its path.</summary>
    public Vector2? Destination
    {
        get => _destination;
        set
        {
            if (_destination == value)
                return;
            _destination = value;
            _destinationChanged = true;
            if (value == null)
                _path.Clear();
        }
    }

    /// <summary>Direction of travel in degrees, counter-clockwise from +x (the engine's rotation).</summary>
    public float Heading { get; private set; }

    public IReadOnlyList<Vector2> Path => _path;

    public bool HasPath => _path.Count > 0;

    public bool ReachedEndOfPath => HasPath && _next >= _path.Count;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (ReachedEndOfPath || !HasPath)
                return 0;
            var position = Here;
            var sum = Vector2.Distance(position, _path[_next]);
            for (var i = _next + 1; i < _path.Count; i++)
                sum += Vector2.Distance(_path[i - 1], _path[i]);
            return sum;
        }
    }

    public event Action? SearchingPath;

    private Vector2 Here => new(Node.Position.X, Node.Position.Y);

    /// <summary>Searches a path from where the node stands to the destination now.</summary>
    public void SearchPath()
    {
        SearchingPath?.Invoke();
        _sinceSearch = 0;
        var graph = Graph ?? Node.Scene?.FindComponent<GridGraph>();
        var changed = _destinationChanged;
        _destinationChanged = false;
        if (_destination is not { } destination || graph == null)
        {
            _path.Clear();
            return;
        }
        var here = Here;
        if (!changed && HasPath && graph == _searchedGraph && graph.Revision == _searchedRevision && here == _placed)
        {
            _path.RemoveRange(0, _next - 1);
            _path[0] = here;
            _next = 1;
            return;
        }
        graph.FindPath(here, destination, _path, MaxSearchExpansions);
        _next = 1;
        _searchedGraph = graph;
        _searchedRevision = graph.Revision;
        _placed = here;
    }

    protected internal override void LateUpdate(float dt)
    {
        if (_destination == null)
            return;
        _sinceSearch += dt;
        if (_destinationChanged || _sinceSearch >= RepathInterval)
            SearchPath();
        Advance(MaxSpeed * dt);
    }

    private void Advance(float step)
    {
        if (!HasPath || ReachedEndOfPath || step <= 0)
            return;
        var position = Here;
        while (step > 0 && _next < _path.Count)
        {
            var toNext = _path[_next] - position;
            var distance = toNext.Length();
            if (distance > 0)
                Heading = MathF.Atan2(toNext.Y, toNext.X) * 180f / MathF.PI;
            if (distance <= step)
            {
                position = _path[_next++];
                step -= distance;
            }
            else
            {
                position += toNext * (step / distance);
                step = 0;
            }
        }
        Node.Position = new Vector3(position, Node.Position.Z);
        _placed = Here;
        if (RotateToHeading)
            Node.Rotation = Heading;
    }
}

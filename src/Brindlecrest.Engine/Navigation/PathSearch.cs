using System.Numerics;

namespace Brindlecrest.Engine.Navigation;

/// <summary>
/// A* over a <see cref="GridGraph"/>: 8 neighbours, no diagonal step past a blocked side cell, octile estimate
/// scaled by the cheapest cell. A step costs its length times the mean cost of the two cells, which is what a
/// straight line through them adds up to, so smoothing can compare a shortcut with the stretch it replaces.
/// Buffers are kept between searches; stamps mark which entries belong to the current search.
/// </summary>
internal sealed class PathSearch(GridGraph graph)
{
    private static readonly (int Dx, int Dy)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<Vector2> _raw = [];
    private readonly List<float> _rawCost = [];
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;

    public void Find(Vector2 from, Vector2 to, List<Vector2> path, int maxExpansions)
    {
        path.Clear();
        if (graph.NearestWalkable(from) is not { } start || graph.NearestWalkable(to) is not { } goal
            || !graph.AreConnected(start, goal))
            return;
        if (!Search(start, goal, maxExpansions))
            return;

        // The raw line runs through cell centres; the real start and end points join it where they lie on their cells.
        _raw.Clear();
        var fromCell = graph.ToCellSpace(from);
        var toCell = graph.ToCellSpace(to);
        var startOnGrid = graph.CellAt(from) == start;
        var goalOnGrid = graph.CellAt(to) == goal;
        if (startOnGrid)
            _raw.Add(fromCell);
        AddCentres(start, goal);
        if (goalOnGrid)
            _raw.Add(toCell);

        if (!startOnGrid)
            path.Add(from);
        Smooth(path);
    }

    private bool Search(GridCell start, GridCell goal, int maxExpansions)
    {
        var w = graph.Width;
        var count = w * graph.Height;
        if (_g.Length != count)
        {
            _g = new float[count];
            _parent = new int[count];
            _seen = new int[count];
            _closed = new int[count];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _open.Clear();
        var startIndex = start.Y * w + start.X;
        var goalIndex = goal.Y * w + goal.X;
        _g[startIndex] = 0;
        _parent[startIndex] = -1;
        _seen[startIndex] = _stamp;
        _open.Enqueue(startIndex, Estimate(start.X, start.Y, goal));
        var expansions = 0;
        while (_open.TryDequeue(out var current, out _))
        {
            if (_closed[current] == _stamp)
                continue;
            if (current == goalIndex)
                return true;
            if (++expansions > maxExpansions)
                return false;
            _closed[current] = _stamp;
            var (x, y) = (current % w, current / w);
            var here = graph.CostAt(x, y);
            foreach (var (dx, dy) in Steps)
            {
                var (nx, ny) = (x + dx, y + dy);
                if (!graph.IsWalkable(nx, ny) || (dx != 0 && dy != 0 && (!graph.IsWalkable(x + dx, y) || !graph.IsWalkable(x, y + dy))))
                    continue;
                var next = ny * w + nx;
                if (_closed[next] == _stamp)
                    continue;
                var g = _g[current] + GridGraph.StepLength(dx, dy) * (here + graph.CostAt(nx, ny)) * 0.5f;
                if (_seen[next] == _stamp && g >= _g[next])
                    continue;
                _seen[next] = _stamp;
                _g[next] = g;
                _parent[next] = current;
                _open.Enqueue(next, g + Estimate(nx, ny, goal));
            }
        }
        return false;
    }

    private float Estimate(int x, int y, GridCell goal)
    {
        var dx = Math.Abs(goal.X - x);
        var dy = Math.Abs(goal.Y - y);
        return (Math.Max(dx, dy) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dy)) * graph.MinCost;
    }

    private void AddCentres(GridCell start, GridCell goal)
    {
        var first = _raw.Count;
        var w = graph.Width;
        for (var i = goal.Y * w + goal.X; i >= 0; i = _parent[i])
            _raw.Add(new Vector2(i % w + 0.5f, i / w + 0.5f));
        _raw.Reverse(first, _raw.Count - first);
    }

    // Greedy string pulling: from each kept point, jump to the farthest later point that a straight line reaches
    // over open cells at no more cost than the stretch of raw path it replaces, so shortcuts never leave a road
    // for dearer land.
    private void Smooth(List<Vector2> path)
    {
        _rawCost.Clear();
        _rawCost.Add(0);
        for (var i = 1; i < _raw.Count; i++)
        {
            graph.TryTraverse(_raw[i - 1], _raw[i], out var step);
            _rawCost.Add(_rawCost[i - 1] + step);
        }
        var anchor = 0;
        path.Add(graph.ToWorld(_raw[0]));
        while (anchor < _raw.Count - 1)
        {
            var reach = anchor + 1;
            while (reach + 1 < _raw.Count && IsShortcut(anchor, reach + 1))
                reach++;
            path.Add(graph.ToWorld(_raw[reach]));
            anchor = reach;
        }
    }

    private bool IsShortcut(int from, int to)
    {
        var budget = _rawCost[to] - _rawCost[from];
        return graph.TryTraverse(_raw[from], _raw[to], out var cost) && cost <= budget * 1.0001f + 1e-4f;
    }
}

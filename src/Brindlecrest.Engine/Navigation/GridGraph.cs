using System.Numerics;

namespace Brindlecrest.Engine.Navigation;

/// <summary>
/// A grid of walkable cells that paths are searched on, scanned from a <see cref="GridCells"/> source. As a
/// component it marks the graph of a scene, which agents without a graph of their own search on. Cells are square; "cell space" measures in cells from the outer corner of cell (0, 0), so cell (x, y) covers
/// [x, x + 1) × [y, y + 1) and its centre is (x + 0.5, y + 0.5).
/// </summary>
public sealed class GridGraph : Component
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private GridCells? _scannedSource;
    private int _scannedVersion;
    private bool[] _walkable = [];
    private float[] _cost = [];
    private int[] _region = [];
    private PathSearch? _search;

    public GridCells? Source { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float CellSize { get; private set; } = 1f;

    public Vector2 Origin { get; private set; }

    public bool RowsDown { get; private set; }

    /// <summary>Lowest cost of any walkable cell: what the search's distance estimate is scaled by.</summary>
    public float MinCost { get; private set; } = 1f;

    /// <summary>Counts the rebuilds; equal values mean the same cells.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// Brings the graph in line with its source. Called every frame, so a scan of an unchanged source only
    /// compares the source and its version.
    /// </summary>
    public void Scan()
    {
        var source = Source;
        if (source == _scannedSource && (source == null || source.Version == _scannedVersion))
            return;
        _scannedSource = source;
        _scannedVersion = source?.Version ?? 0;
        Rebuild(source);
        Revision++;
    }

    private void Rebuild(GridCells? source)
    {
        Width = source?.Width ?? 0;
        Height = source?.Height ?? 0;
        CellSize = source?.CellSize ?? 1f;
        Origin = source?.Origin ?? default;
        RowsDown = source?.RowsDown ?? false;
        var count = Width * Height;
        if (_walkable.Length != count)
        {
            _walkable = new bool[count];
            _cost = new float[count];
            _region = new int[count];
        }
        source?.WalkableCells.CopyTo(_walkable);
        source?.CostCells.CopyTo(_cost);
        var min = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            if (_walkable[i])
                min = MathF.Min(min, _cost[i]);
        }
        MinCost = min == float.MaxValue ? 1f : min;
        LabelRegions();
    }

    // Diagonal steps need both side cells open, so 8-neighbour reachability equals 4-neighbour reachability.
    private void LabelRegions()
    {
        Array.Fill(_region, -1);
        var stack = new Stack<int>();
        var next = 0;
        for (var start = 0; start < _region.Length; start++)
        {
            if (!_walkable[start] || _region[start] >= 0)
                continue;
            _region[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                var (x, y) = (i % Width, i / Width);
                Visit(x - 1, y);
                Visit(x + 1, y);
                Visit(x, y - 1);
                Visit(x, y + 1);
            }
            next++;
        }

        void Visit(int x, int y)
        {
            if (!IsWalkable(x, y))
                return;
            var i = y * Width + x;
            if (_region[i] >= 0)
                return;
            _region[i] = next;
            stack.Push(i);
        }
    }

    public bool IsInside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>Whether a cell can be driven on; cells outside the grid cannot.</summary>
    public bool IsWalkable(int x, int y) => IsInside(x, y) && _walkable[y * Width + x];

    public bool IsWalkable(GridCell cell) => IsWalkable(cell.X, cell.Y);

    public float CostAt(int x, int y) => _cost[y * Width + x];

    /// <summary>Whether a path can join two walkable cells at all.</summary>
    public bool AreConnected(GridCell a, GridCell b) =>
        IsWalkable(a) && IsWalkable(b) && _region[a.Y * Width + a.X] == _region[b.Y * Width + b.X];

    public Vector2 ToCellSpace(Vector2 world)
    {
        var d = (world - Origin) / CellSize;
        return RowsDown ? new Vector2(d.X, -d.Y) : d;
    }

    public Vector2 ToWorld(Vector2 cellSpace) =>
        Origin + (RowsDown ? new Vector2(cellSpace.X, -cellSpace.Y) : cellSpace) * CellSize;

    public Vector2 CellCentre(GridCell cell) => ToWorld(new Vector2(cell.X + 0.5f, cell.Y + 0.5f));

    /// <summary>The cell under a world point; it may lie outside the grid.</summary>
    public GridCell CellAt(Vector2 world)
    {
        var p = ToCellSpace(world);
        return new GridCell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    /// <summary>The walkable cell whose centre is nearest to a world point; null when no cell is walkable.</summary>
    public GridCell? NearestWalkable(Vector2 world)
    {
        if (Width == 0)
            return null;
        var p = ToCellSpace(world);
        var home = new GridCell(Math.Clamp((int)MathF.Floor(p.X), 0, Width - 1), Math.Clamp((int)MathF.Floor(p.Y), 0, Height - 1));
        if (IsWalkable(home) && home == CellAt(world))
            return home;
        // Ring r holds the cells r steps from home; none of them is closer than r - 0.5 - (p's distance from home's centre).
        var off = MathF.Max(MathF.Abs(p.X - home.X - 0.5f), MathF.Abs(p.Y - home.Y - 0.5f));
        GridCell? best = null;
        var bestDistance = float.MaxValue;
        var maxRing = Math.Max(Width, Height);
        for (var r = 0; r <= maxRing; r++)
        {
            var bound = r - 0.5f - off;
            if (best != null && bound > 0 && bound * bound > bestDistance)
                break;
            for (var y = home.Y - r; y <= home.Y + r; y++)
            {
                var edgeRow = y == home.Y - r || y == home.Y + r;
                for (var x = home.X - r; x <= home.X + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if (!IsWalkable(x, y))
                        continue;
                    var d = Vector2.DistanceSquared(p, new Vector2(x + 0.5f, y + 0.5f));
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = new GridCell(x, y);
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Searches a path between two world points and writes its world waypoints into <paramref name="path"/>
    /// (cleared first): the start, the turns, the end. Points off the walkable cells are taken to their nearest
    /// walkable cell. Leaves the list empty when no path exists or the search would expand more than
    /// <paramref name="maxExpansions"/> cells (0: as many as the grid has).
    /// </summary>
    public void FindPath(Vector2 from, Vector2 to, List<Vector2> path, int maxExpansions = 0)
    {
        _search ??= new PathSearch(this);
        _search.Find(from, to, path, maxExpansions > 0 ? maxExpansions : Width * Height);
    }

    /// <summary>
    /// Follows a straight segment in cell space and adds up length × cost of each cell it crosses. False when it
    /// enters a blocked cell or squeezes diagonally between two cells through a corner where either side is blocked.
    /// </summary>
    public bool TryTraverse(Vector2 a, Vector2 b, out float weightedLength)
    {
        weightedLength = 0;
        var x = (int)MathF.Floor(a.X);
        var y = (int)MathF.Floor(a.Y);
        var d = b - a;
        var length = d.Length();
        var stepX = Math.Sign(d.X);
        var stepY = Math.Sign(d.Y);
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaY = stepY != 0 ? 1f / MathF.Abs(d.Y) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - a.X) * tDeltaX : stepX < 0 ? (a.X - x) * tDeltaX : float.PositiveInfinity;
        var tMaxY = stepY > 0 ? (y + 1 - a.Y) * tDeltaY : stepY < 0 ? (a.Y - y) * tDeltaY : float.PositiveInfinity;
        var t = 0f;
        const float cornerTolerance = 1e-5f;
        while (true)
        {
            if (!IsWalkable(x, y))
                return false;
            var tNext = MathF.Min(1f, MathF.Min(tMaxX, tMaxY));
            weightedLength += (tNext - t) * length * _cost[y * Width + x];
            if (tNext >= 1f)
                return true;
            t = tNext;
            if (MathF.Abs(tMaxX - tMaxY) <= cornerTolerance)
            {
                if (!IsWalkable(x + stepX, y) || !IsWalkable(x, y + stepY))
                    return false;
                x += stepX;
                y += stepY;
                tMaxX += tDeltaX;
                tMaxY += tDeltaY;
            }
            else if (tMaxX < tMaxY)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                y += stepY;
                tMaxY += tDeltaY;
            }
        }
    }

    internal static float StepLength(int dx, int dy) => dx != 0 && dy != 0 ? Sqrt2 : 1f;
}

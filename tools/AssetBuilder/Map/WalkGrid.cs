namespace Brindlecrest.AssetBuilder.Map;

/// <summary>
/// The map car's grid: square cells over the map picture, each water, land or road. Roads are found
/// here too, as cheapest land routes between two places that keep away from the coast.
/// </summary>
public sealed class WalkGrid
{
    public const char Water = '.';
    public const char Land = '#';
    public const char Road = '=';

    private readonly char[] _cells;
    private readonly float[] _coverage;

    /// <param name="coverage">Land share of each cell, 0 to 1, row by row from the top-left.</param>
    public WalkGrid(int cellSize, int columns, int rows, float[] coverage)
    {
        if (coverage.Length != columns * rows) throw new ArgumentException("One coverage value per cell is needed.");
        CellSize = cellSize;
        Columns = columns;
        Rows = rows;
        _coverage = coverage;
        _cells = coverage.Select(c => c >= 0.5f ? Land : Water).ToArray();
    }

    public int CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }

    public char this[int column, int row] => _cells[row * Columns + column];

    public bool Walkable(int column, int row) => Inside(column, row) && this[column, row] != Water;

    public (int Column, int Row) CellAt(Point2 p) =>
        (Math.Clamp((int)(p.X / CellSize), 0, Columns - 1), Math.Clamp((int)(p.Y / CellSize), 0, Rows - 1));

    public Point2 CentreOf(int column, int row) => new((column + 0.5) * CellSize, (row + 0.5) * CellSize);

    /// <summary>A place stands on land even where the coast is ragged (a harbour city's cell may be mostly water).</summary>
    public void MakeWalkable(Point2 p)
    {
        var (c, r) = CellAt(p);
        if (_cells[r * Columns + c] == Water) _cells[r * Columns + c] = Land;
    }

    /// <summary>Marks every cell a polyline passes through as road.</summary>
    public void MarkRoad(IReadOnlyList<Point2> line)
    {
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var (a, b) = (line[i], line[i + 1]);
            var steps = Math.Max(1, (int)Math.Ceiling(Distance(a, b) / (CellSize / 4.0)));
            for (var s = 0; s <= steps; s++)
            {
                var t = (double)s / steps;
                var (c, r) = CellAt(new Point2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t));
                _cells[r * Columns + c] = Road;
            }
        }
    }

    /// <summary>
    /// Cheapest eight-way route over land between the cells of two points, as cell centres from start to
    /// end, or null when water parts them. Cells near the coast cost more, so roads run inland.
    /// </summary>
    public List<Point2>? Route(Point2 from, Point2 to)
    {
        var start = CellAt(from);
        var goal = CellAt(to);
        var count = Columns * Rows;
        var cost = new double[count];
        Array.Fill(cost, double.PositiveInfinity);
        var previous = new int[count];
        Array.Fill(previous, -1);
        var open = new PriorityQueue<int, double>();
        var startIndex = start.Row * Columns + start.Column;
        var goalIndex = goal.Row * Columns + goal.Column;
        cost[startIndex] = 0;
        open.Enqueue(startIndex, Heuristic(start, goal));
        while (open.TryDequeue(out var current, out _))
        {
            if (current == goalIndex) break;
            var (cc, cr) = (current % Columns, current / Columns);
            for (var dr = -1; dr <= 1; dr++)
                for (var dc = -1; dc <= 1; dc++)
                {
                    if (dc == 0 && dr == 0) continue;
                    var (nc, nr) = (cc + dc, cr + dr);
                    if (!Walkable(nc, nr)) continue;
                    // no corner cutting between two water cells
                    if (dc != 0 && dr != 0 && !Walkable(cc + dc, cr) && !Walkable(cc, cr + dr)) continue;
                    var next = nr * Columns + nc;
                    var step = (dc != 0 && dr != 0 ? Math.Sqrt(2) : 1) * StepCost(nc, nr);
                    if (cost[current] + step >= cost[next]) continue;
                    cost[next] = cost[current] + step;
                    previous[next] = current;
                    open.Enqueue(next, cost[next] + Heuristic((nc, nr), goal));
                }
        }
        if (double.IsPositiveInfinity(cost[goalIndex])) return null;
        var cells = new List<Point2>();
        for (var i = goalIndex; i != -1; i = previous[i])
            cells.Add(CentreOf(i % Columns, i / Columns));
        cells.Reverse();
        return cells;
    }

    /// <summary>Rows of cell characters, top row first: the walkable-grid file's body.</summary>
    public IEnumerable<string> RowStrings()
    {
        for (var r = 0; r < Rows; r++)
            yield return new string(_cells, r * Columns, Columns);
    }

    private double StepCost(int column, int row)
    {
        var coast = 0;
        for (var dr = -2; dr <= 2; dr++)
            for (var dc = -2; dc <= 2; dc++)
                if (!Inside(column + dc, row + dr) || _coverage[(row + dr) * Columns + column + dc] < 0.5f)
                    coast++;
        return 1 + coast * 0.6;
    }

    private bool Inside(int column, int row) => column >= 0 && row >= 0 && column < Columns && row < Rows;

    private static double Heuristic((int Column, int Row) a, (int Column, int Row) b)
    {
        var dx = Math.Abs(a.Column - b.Column);
        var dy = Math.Abs(a.Row - b.Row);
        return Math.Max(dx, dy) + (Math.Sqrt(2) - 1) * Math.Min(dx, dy);
    }

    private static double Distance(Point2 a, Point2 b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}

using System.Numerics;

namespace Brindlecrest.Engine.Navigation;

/// <summary>
/// The editable source of a <see cref="GridGraph"/>: square cells, each walkable or not, with a travel cost per
/// unit of length (roads cheaper than open land). Every edit bumps <see cref="Version"/>, which is how a graph
/// knows whether a scan has anything to rebuild.
/// </summary>
public sealed class GridCells
{
    private readonly bool[] _walkable;
    private readonly float[] _cost;

    /// <param name="origin">World position of the outer corner of cell (0, 0).</param>
    /// <param name="rowsDown">Rows run towards −y in the world, as in a picture whose first row is its top.</param>
    public GridCells(int width, int height, float cellSize, Vector2 origin = default, bool rowsDown = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        Width = width;
        Height = height;
        CellSize = cellSize;
        Origin = origin;
        RowsDown = rowsDown;
        _walkable = new bool[width * height];
        _cost = new float[width * height];
        Array.Fill(_cost, 1f);
    }

    public int Width { get; }

    public int Height { get; }

    public float CellSize { get; }

    public Vector2 Origin { get; }

    public bool RowsDown { get; }

    public int Version { get; private set; }

    public bool IsWalkable(int x, int y) => _walkable[Index(x, y)];

    public float CostAt(int x, int y) => _cost[Index(x, y)];

    internal ReadOnlySpan<bool> WalkableCells => _walkable;

    internal ReadOnlySpan<float> CostCells => _cost;

    /// <param name="cost">Travel cost per unit of length; must be positive so that the search stays admissible.</param>
    public void Set(int x, int y, bool walkable, float cost = 1f)
    {
        if (!(cost > 0) || float.IsInfinity(cost))
            throw new ArgumentOutOfRangeException(nameof(cost), cost, "A cell's cost must be a positive finite number.");
        var i = Index(x, y);
        _walkable[i] = walkable;
        _cost[i] = cost;
        Version++;
    }

    /// <summary>
    /// Cells from text rows, the first row first: <paramref name="costs"/> maps a walkable character to its cost;
    /// any other character is blocked. Rows shorter than the widest are blocked past their end.
    /// </summary>
    public static GridCells FromRows(IReadOnlyList<string> rows, IReadOnlyDictionary<char, float> costs, float cellSize,
        Vector2 origin = default, bool rowsDown = false)
    {
        if (rows.Count == 0)
            throw new ArgumentException("A grid needs at least one row.", nameof(rows));
        var width = rows.Max(r => r.Length);
        var cells = new GridCells(width, rows.Count, cellSize, origin, rowsDown);
        for (var y = 0; y < rows.Count; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                if (costs.TryGetValue(rows[y][x], out var cost))
                    cells.Set(x, y, true, cost);
            }
        }
        return cells;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the {Width}×{Height} grid.");
        return y * Width + x;
    }
}

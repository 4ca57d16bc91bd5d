using System.Numerics;
using Brindlecrest.Engine.Navigation;

namespace Brindlecrest.Engine.Tests.Navigation;

/// <summary>Small grids drawn as text: '.' blocked, '#' land (cost 3), '=' road (cost 1); one world unit per cell, y = row.</summary>
internal static class GridFixtures
{
    public static GridGraph Graph(params string[] rows) => Graph(Cells(rows));

    public static GridGraph Graph(GridCells cells)
    {
        var graph = new GridGraph { Source = cells };
        graph.Scan();
        return graph;
    }

    public static GridCells Cells(params string[] rows) =>
        GridCells.FromRows(rows, new Dictionary<char, float> { ['#'] = 3f, ['='] = 1f }, cellSize: 1f);

    public static Vector2 Centre(int x, int y) => new(x + 0.5f, y + 0.5f);

    public static List<Vector2> Path(GridGraph graph, Vector2 from, Vector2 to, int maxExpansions = 0)
    {
        var path = new List<Vector2>();
        graph.FindPath(from, to, path, maxExpansions);
        return path;
    }

    /// <summary>
    /// Walks every segment densely, a hair to either side of the line, and fails on any point over a cell that
    /// is not in <paramref name="allowed"/>: catches walls crossed, corners squeezed through, roads left.
    /// </summary>
    public static void AssertStaysOn(string[] rows, IReadOnlyList<Vector2> path, string allowed = "#=", float side = 0.01f)
    {
        for (var i = 1; i < path.Count; i++)
        {
            var (a, b) = (path[i - 1], path[i]);
            var along = b - a;
            if (along == Vector2.Zero)
                continue;
            var offset = Vector2.Normalize(new Vector2(-along.Y, along.X)) * side;
            for (var s = 0; s <= 400; s++)
            {
                var p = a + along * (s / 400f);
                foreach (var q in new[] { p + offset, p - offset })
                {
                    var (x, y) = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y));
                    var c = y >= 0 && y < rows.Length && x >= 0 && x < rows[y].Length ? rows[y][x] : '.';
                    Assert.True(allowed.Contains(c), $"segment {a} → {b} crosses '{c}' at ({x}, {y})");
                }
            }
        }
    }

    public static float Length(IReadOnlyList<Vector2> path)
    {
        var sum = 0f;
        for (var i = 1; i < path.Count; i++)
            sum += Vector2.Distance(path[i - 1], path[i]);
        return sum;
    }
}

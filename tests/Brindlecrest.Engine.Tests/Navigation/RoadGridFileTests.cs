/*
 * Checks how road grid text becomes cells with costs and a place in the world. One test parses a
 * small valid grid and follows it through to a scanned graph, and the other feeds in broken grids
 * that must be refused.
 */
using System.Numerics;
using Brindlecrest.Engine.Navigation;

namespace Brindlecrest.Engine.Tests.Navigation;

public sealed class RoadGridFileTests
{
    private const string Small = """
        { "cellSize": 32, "columns": 3, "rows": 2,
          "cells": [ ".#=", "==#" ], "highways": [] }
        """;

    [Fact]
    public void Cells_take_water_land_and_highway_from_the_rows_top_first()
    {
        var cells = RoadGridFile.Parse(Small, new Vector2(10, 20), worldUnitsPerPixel: 0.5f);

        // The cell size is scaled to world units: 32 pixels at 0.5 give 16.
        Assert.Equal((3, 2, 16f, true), (cells.Width, cells.Height, cells.CellSize, cells.RowsDown));
        Assert.False(cells.IsWalkable(0, 0));
        Assert.Equal(RoadGridFile.DefaultLandCost, cells.CostAt(1, 0));
        Assert.Equal(1f, cells.CostAt(2, 0));
        Assert.Equal(1f, cells.CostAt(0, 1));

        var graph = new GridGraph { Source = cells };
        graph.Scan();
        // Picture pixel (40, 40) lands at world (10 + 20, 20 - 20): the second cell of the second row.
        Assert.Equal(new GridCell(1, 1), graph.CellAt(new Vector2(30, 0)));
    }

    /// <summary>
    /// Not JSON, no cell size, a short row, fewer rows than declared, a cell size of zero, and no
    /// cells at all. The assertion accepts only the exact exception type, so a JSON parser's own
    /// exception must not escape.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "columns": 3, "rows": 2, "cells": [ "...", "..." ] }""")]
    [InlineData("""{ "cellSize": 32, "columns": 3, "rows": 2, "cells": [ "...", ".." ] }""")]
    [InlineData("""{ "cellSize": 32, "columns": 3, "rows": 3, "cells": [ "...", "..." ] }""")]
    [InlineData("""{ "cellSize": 0, "columns": 3, "rows": 1, "cells": [ "..." ] }""")]
    [InlineData("""{ "cellSize": 32, "columns": 3, "rows": 1 }""")]
    public void Malformed_grids_are_refused_with_a_reason(string json)
    {
        Assert.Throws<InvalidDataException>(() => RoadGridFile.Parse(json));
    }
}

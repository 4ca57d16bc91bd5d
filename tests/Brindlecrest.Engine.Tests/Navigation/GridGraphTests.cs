/*
 * Checks how a scanned grid answers nearest-cell queries and when changes to its cells take
 * effect. The tests draw small grids as text through the static fixture helpers, which build and
 * scan the graph. Edits to the cells, or a new source, reach path searches only through a later
 * scan, so the order of edit, scan and search matters here.
 */
using System.Numerics;
using Brindlecrest.Engine.Navigation;
using static Brindlecrest.Engine.Tests.Navigation.GridFixtures;

namespace Brindlecrest.Engine.Tests.Navigation;

public sealed class GridGraphTests
{
    [Theory]
    [InlineData(2.5f, 1.5f, 2, 1)] // on a walkable cell: that cell
    [InlineData(0.9f, 0.5f, 2, 0)] // in a blocked cell: the nearest centre, not the first found
    [InlineData(4.6f, 2.9f, 4, 2)]
    [InlineData(-7f, 1.4f, 2, 1)] // off the grid: clamped in, then searched
    [InlineData(30f, 30f, 4, 2)]
    public void Nearest_walkable_cell_of_a_point(float x, float y, int cellX, int cellY)
    {
        // The point (0.9, 0.5) lies 1.6 from the centre of (2, 0) but about 1.89 from that of (2,
        // 1), so the upper cell wins.
        var graph = Graph("..###", "..#..", "....#");
        Assert.Equal(new GridCell(cellX, cellY), graph.NearestWalkable(new Vector2(x, y)));
    }

    [Fact]
    public void A_scan_of_an_unchanged_source_keeps_the_graph()
    {
        var cells = Cells("###", "###");
        var graph = Graph(cells);
        var revision = graph.Revision;

        graph.Scan();
        graph.Scan();

        Assert.Equal(revision, graph.Revision);
    }

    [Fact]
    public void A_scan_picks_up_an_edited_source_and_paths_follow_it()
    {
        var cells = Cells("#####", "#####", "#####");
        var graph = Graph(cells);
        Assert.Equal(2, Path(graph, Centre(0, 1), Centre(4, 1)).Count);

        // Blocks column 2 in rows 0 and 1, leaving row 2 as the only crossing.
        for (var y = 0; y < 2; y++)
            cells.Set(2, y, walkable: false);
        Assert.Equal(2, Path(graph, Centre(0, 1), Centre(4, 1)).Count); // not until the next scan
        graph.Scan();

        var path = Path(graph, Centre(0, 1), Centre(4, 1));
        AssertStaysOn(["##.##", "##.##", "#####"], path);
        Assert.True(path.Count > 2);
    }

    [Fact]
    public void A_scan_picks_up_a_new_source()
    {
        var graph = Graph("###");
        graph.Source = Cells("#.#");
        graph.Scan();
        Assert.Empty(Path(graph, Centre(0, 0), Centre(2, 0)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Cells_refuse_costs_the_search_cannot_use(float cost)
    {
        // NaN fails ordered comparisons, so a bare test for zero or less would let it through.
        var cells = new GridCells(2, 2, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cells.Set(0, 0, true, cost));
    }
}

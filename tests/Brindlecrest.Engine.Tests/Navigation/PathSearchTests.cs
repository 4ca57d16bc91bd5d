/*
 * Pins down what a path search returns: where the path begins and ends, which cells it may cross,
 * how few points remain after smoothing, and when the result is empty. Each test draws a grid,
 * scans it into a graph and asks for one or more paths through the fixture helper, which collects
 * the waypoints in a new list. Shapes are checked by walking the segments over the same text rows,
 * or by point count and length, so that small changes in where a path turns do not fail a test.
 */
using System.Numerics;
using Brindlecrest.Engine.Navigation;
using static Brindlecrest.Engine.Tests.Navigation.GridFixtures;

namespace Brindlecrest.Engine.Tests.Navigation;

public sealed class PathSearchTests
{
    [Fact]
    public void Path_goes_round_a_wall_through_its_gap()
    {
        string[] rows =
        [
            "####.####",
            "#########",
            "####.####",
            "####.####",
            "####.####",
            "####.####",
            "####.####",
        ];
        var from = Centre(1, 4);
        var to = Centre(7, 4);
        var path = Path(Graph(rows), from, to);

        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        AssertStaysOn(rows, path);
        // The wall's only gap is at (4, 1), so the path holds its two ends and two turns at the
        // gap.
        Assert.Equal(4, path.Count);
    }

    [Fact]
    public void Open_ground_gives_one_straight_line()
    {
        var graph = Graph("##########", "##########", "##########", "##########", "##########");
        var from = new Vector2(0.2f, 0.3f);
        var to = new Vector2(9.7f, 4.6f);

        // The ends lie off the cell centres and must come back unchanged, with no cell centres
        // left between them.
        Assert.Equal([from, to], Path(graph, from, to));
    }

    [Fact]
    public void Smoothing_keeps_the_corner_of_a_bend_and_stays_inside()
    {
        string[] rows =
        [
            "###.......",
            "###.......",
            "###.......",
            "##########",
            "##########",
        ];
        var path = Path(Graph(rows), Centre(1, 0), Centre(9, 4));

        // Two points would be a straight line, which at x = 3 is only at y = 1.25 and so enters
        // blocked cells. At least one turn has to stay; the fourth point leaves room for a second
        // one.
        Assert.InRange(path.Count, 3, 4);
        AssertStaysOn(rows, path);
    }

    [Fact]
    public void Cars_keep_to_a_road_rather_than_cut_across_dearer_land()
    {
        string[] rows =
        [
            "==========",
            "=########=",
            "=########=",
            "=########=",
            "=########=",
            "=########=",
            "==========",
        ];
        // By road the way is 15 steps at cost 1. Straight across is only about 11.5 cells long,
        // but nearly all of that is land at cost 3.
        var path = Path(Graph(rows), Centre(0, 6), Centre(9, 0));

        // A diagonal step from road to road may touch the corner of a land cell; nothing more.
        AssertStaysOn(rows, path, allowed: "=", side: 0f);
        Assert.InRange(path.Count, 3, 4);
    }

    [Fact]
    public void Land_is_crossed_when_the_road_detour_costs_more()
    {
        // Six cells of land (cost 18) straight up, or some ninety cells round by road.
        var road = "#" + new string('=', 41);
        // Column 0 is land from top to bottom. The right-hand column closes the loop, so the road
        // detour does exist and is turned down for its cost.
        var rows = new[] { road }.Concat(Enumerable.Repeat("#" + new string('.', 40) + "#", 5)).Append(road).ToArray();
        var path = Path(Graph(rows), Centre(0, 6), Centre(0, 0));

        // Exactly six units means the path runs straight up column 0 without a sidestep.
        Assert.Equal(6f, Length(path), 3);
    }

    [Fact]
    public void Diagonal_steps_never_squeeze_between_two_blocked_cells()
    {
        string[] rows =
        [
            "###.####",
            "##.#####",
            "########",
        ];
        // (2,0) and (3,1) touch only at a corner whose side cells are both blocked: the path must go round.
        var path = Path(Graph(rows), Centre(2, 0), Centre(3, 1));

        AssertStaysOn(rows, path);
        // Squeezing through the corner would measure only √2, about 1.41.
        Assert.True(Length(path) > 2f);
    }

    [Theory]
    [InlineData("##.##|##.##|##.##")] // a wall across
    [InlineData("#.###|.####|#####")] // the start boxed in, open only through a corner
    public void Unreachable_targets_give_no_path(string grid)
    {
        var graph = Graph(grid.Split('|'));
        Assert.Empty(Path(graph, Centre(0, 0), Centre(4, 2)));
    }

    [Fact]
    public void A_grid_without_walkable_cells_gives_no_path()
    {
        // Both ends lie on blocked cells and there is no walkable cell to move them to, so the
        // search has nowhere to start.
        Assert.Empty(Path(Graph("...", "..."), Centre(0, 0), Centre(2, 1)));
    }

    [Fact]
    public void Points_off_the_walkable_cells_start_and_end_at_the_nearest_ones()
    {
        string[] rows = ["......", ".####.", "......"];
        var from = new Vector2(-3f, 1.5f);
        var to = new Vector2(5.5f, 0.5f);
        // The two ends are treated differently. The start is kept as given, followed by the centre
        // of its nearest walkable cell, while the target is replaced by the centre of its own:
        // (5.5, 0.5) becomes (4.5, 1.5).
        var path = Path(Graph(rows), from, to);

        Assert.Equal(from, path[0]);
        Assert.Equal(Centre(1, 1), path[1]);
        Assert.Equal(Centre(4, 1), path[^1]);
    }

    [Fact]
    public void A_search_that_would_expand_too_many_cells_gives_up_empty()
    {
        var graph = Graph(Enumerable.Repeat(new string('#', 60), 60).ToArray());
        // Reaching the far corner takes at least 59 diagonal steps, more than 20 expansions allow.
        // The second search passes the helper's default of 0, which does not act as a limit of
        // zero cells.
        Assert.Empty(Path(graph, Centre(0, 0), Centre(59, 59), maxExpansions: 20));
        Assert.NotEmpty(Path(graph, Centre(0, 0), Centre(59, 59)));
    }

    [Fact]
    public void Repeated_searches_on_one_graph_stay_independent()
    {
        string[] rows = ["#####", "#...#", "#####"];
        var graph = Graph(rows);
        var first = Path(graph, Centre(0, 1), Centre(4, 1));
        // A search between two others must leave nothing behind that alters the next. Over and
        // under the block are equally long here, so the equality below also requires the same
        // choice between them.
        Path(graph, Centre(0, 0), Centre(0, 2));
        Assert.Equal(first, Path(graph, Centre(0, 1), Centre(4, 1)));
    }

    [Fact]
    public void Waypoints_are_in_world_space_for_a_picture_grid()
    {
        // A picture placed with its top-left at (100, 50), rows running down the screen (towards −y), 10 units a cell.
        var cells = GridCells.FromRows(["#.", "##"], new Dictionary<char, float> { ['#'] = 1f }, 10f,
            new Vector2(100, 50), rowsDown: true);
        var graph = Graph(cells);
        var top = new Vector2(105, 45);
        var right = new Vector2(115, 35);

        var path = Path(graph, top, right);

        // Cell (1, 0) is blocked, so the path may not cut its corner and turns at (105, 35), the
        // centre of cell (0, 1).
        Assert.Equal([top, new Vector2(105, 35), right], path);
        Assert.Equal(new GridCell(1, 1), graph.CellAt(right));
    }
}

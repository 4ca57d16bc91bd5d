/*
 * Checks the map's calculations on small cases with known answers. `AlbersUsa.Project` takes
 * longitude, then latitude, and is tested for position, direction and scale; `WalkGrid` is tested
 * for finding routes and marking roads on tiny hand-made grids, where 0 is water and 1 is land.
 */
using Brindlecrest.AssetBuilder.Map;

namespace Brindlecrest.AssetBuilder.Tests;

public sealed class MapGeometryTests
{
    [Fact]
    public void Projection_puts_its_centre_on_the_translate_point()
    {
        var centre = AlbersUsa.Project(-96.6, 38.7);
        Assert.Equal(487.5, centre.X, 6);
        Assert.Equal(305, centre.Y, 6);
    }

    [Fact]
    public void Projection_keeps_the_central_meridian_straight_with_north_up_and_east_right()
    {
        // The upright meridian is -96, not the centre's -96.6. Y grows downwards, so north has the
        // smaller value.
        var south = AlbersUsa.Project(-96, 30);
        var north = AlbersUsa.Project(-96, 48);
        Assert.Equal(south.X, north.X, 6);
        Assert.True(north.Y < south.Y);
        Assert.True(AlbersUsa.Project(-80, 40).X > AlbersUsa.Project(-110, 40).X);
    }

    [Fact]
    public void Projection_scale_matches_the_earth_at_the_standard_parallels()
    {
        // on a standard parallel the conic is true to scale: one degree of longitude is 1300 · cos φ · π/180 units
        var a = AlbersUsa.Project(-96.5, 29.5);
        var b = AlbersUsa.Project(-95.5, 29.5);
        var length = Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
        // About 19.75 units. The straight line between the points is a trace shorter than the
        // curved parallel, so two decimals are compared.
        Assert.Equal(1300 * Math.Cos(29.5 * Math.PI / 180) * Math.PI / 180, length, 2);
    }

    [Fact]
    public void Routes_go_round_water_and_fail_across_it()
    {
        // 6×3 cells: a lake fills column 2 on rows 0-1, so the way from left to right runs through row 2
        float[] withLake =
        [
            1, 1, 0, 1, 1, 1,
            1, 1, 0, 1, 1, 1,
            1, 1, 1, 1, 1, 1,
        ];
        var grid = new WalkGrid(10, 6, 3, withLake);
        var route = grid.Route(new Point2(5, 5), new Point2(55, 5));
        Assert.NotNull(route);
        Assert.All(route, p => Assert.True(grid.Walkable((int)(p.X / 10), (int)(p.Y / 10))));
        // Row 2 starts at Y = 20, so a point below that proves the detour.
        Assert.Contains(route, p => p.Y > 20);

        var cut = (float[])withLake.Clone();
        // Index 14 is row 2, column 2 (2 · 6 + 2), the only gap below the lake; closing it leaves
        // no way across.
        cut[14] = 0;
        Assert.Null(new WalkGrid(10, 6, 3, cut).Route(new Point2(5, 5), new Point2(55, 5)));
    }

    [Fact]
    public void Roads_mark_every_cell_they_cross_and_make_them_walkable()
    {
        // Only the end cells hold a road point; the two water cells between are marked because the
        // line crosses them.
        var grid = new WalkGrid(10, 4, 1, [1, 0, 0, 1]);
        grid.MarkRoad([new Point2(5, 5), new Point2(35, 5)]);
        Assert.Equal("====", grid.RowStrings().Single());
    }
}

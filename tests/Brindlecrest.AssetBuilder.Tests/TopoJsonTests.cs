/*
 * Checks the TopoJSON reader on one small hand-made topology. The tests follow the reader's steps:
 * parsing turns delta-coded arcs into points, Shapes joins arcs into closed rings, and SharedArcs
 * picks out the borders between shapes.
 */
using Brindlecrest.AssetBuilder.Map;

namespace Brindlecrest.AssetBuilder.Tests;

public sealed class TopoJsonTests
{
    // Two unit squares side by side on a quantized grid (scale 2, translate 10/20). Arc 0 is their shared
    // edge, walked forwards by the left square and backwards (~0 = -1) by the right one.
    private const string TwoSquares = """
        {"type":"Topology","transform":{"scale":[2,2],"translate":[10,20]},
         "objects":{"squares":{"type":"GeometryCollection","geometries":[
           {"type":"Polygon","id":"L","properties":{"name":"Left"},"arcs":[[0,1]]},
           {"type":"MultiPolygon","id":"R","properties":{"name":"Right"},"arcs":[[[2,-1]]]},
           {"type":"LineString","arcs":[0]}]}},
         "arcs":[[[1,0],[0,1]],[[1,1],[-1,0],[0,-1],[1,0]],[[1,0],[1,0],[0,1],[-1,0]]]}
        """;

    [Fact]
    public void Arcs_are_delta_decoded_and_transformed()
    {
        var topology = TopoJson.Parse(TwoSquares);
        // Arc 0 holds the deltas (1,0) and (0,1), so its grid points are (1,0) and (1,1); times 2
        // plus (10,20) gives (12,20) and (12,22).
        Assert.Equal([new Point2(12, 20), new Point2(12, 22)], topology.Arcs[0]);
        Assert.Equal(new Point2(10, 20), topology.Arcs[1][^2]);
    }

    [Fact]
    public void Rings_join_arcs_once_at_each_seam_and_walk_negative_arcs_backwards()
    {
        var shapes = TopoJson.Parse(TwoSquares).Shapes("squares");

        Assert.Equal(["Left", "Right"], shapes.Select(s => s.Name));
        Assert.Equal([new Point2(12, 20), new Point2(12, 22), new Point2(10, 22), new Point2(10, 20), new Point2(12, 20)],
            shapes[0].Polygons.Single().Rings.Single());
        // Arc 2 ends at (12,22), where reversed arc 0 begins; that point appears once, and the
        // ring closes on its first point.
        Assert.Equal([new Point2(12, 20), new Point2(14, 20), new Point2(14, 22), new Point2(12, 22), new Point2(12, 20)],
            shapes[1].Polygons.Single().Rings.Single());
    }

    [Fact]
    public void Only_arcs_of_two_shapes_are_borders()
    {
        var shapes = TopoJson.Parse(TwoSquares).Shapes("squares");
        Assert.Equal([0], TopoJson.SharedArcs(shapes));
    }
}

/*
 * Drives the real map data through the path search instead of a drawn grid. The test loads the
 * road grid twice, once as raw text rows and once as a scanned graph, then searches from the Shop
 * to each other place. Each path is converted to cell space so that it can be checked against the
 * text rows, first for blocked cells and then for its share of road.
 */
using System.Numerics;
using System.Text.Json;
using Brindlecrest.Engine.Navigation;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine.Tests.Navigation;

/// <summary>The committed map grid: the car can drive from the Shop to every place, mostly on highways.</summary>
public sealed class MapGridTests
{
    private static readonly string Assets = AssetLocator.Find() ?? throw new InvalidOperationException("No assets folder.");

    [Fact]
    public void Every_place_is_reachable_from_the_shop_along_highways()
    {
        var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Map", "roads.json"))).RootElement
            .GetProperty("cells").EnumerateArray().Select(r => r.GetString()!).ToArray();
        var graph = new GridGraph { Source = RoadGridFile.Load(Path.Combine(Assets, "Map", "roads.json")) };
        graph.Scan();
        // World y runs up while the file's y runs down, hence the negated y.
        var places = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Map", "places.json"))).RootElement
            .GetProperty("places").EnumerateArray()
            .ToDictionary(p => p.GetProperty("name").GetString()!,
                p => new Vector2(p.GetProperty("x").GetSingle(), -p.GetProperty("y").GetSingle()));
        var shop = places["Shop"];
        var path = new List<Vector2>();

        foreach (var (name, place) in places.Where(p => p.Key != "Shop"))
        {
            graph.FindPath(shop, place, path);

            Assert.True(path.Count >= 2, $"no path to {name}");
            Assert.Equal(place, path[^1]);
            var cells = path.Select(graph.ToCellSpace).ToList();
            GridFixtures.AssertStaysOn(rows, cells);
            Assert.True(RoadShare(rows, cells) > 0.8f, $"the way to {name} keeps off the highways");
        }
    }

    /// <summary>
    /// Returns the part of the path's length that lies on road, from 0 to 1. It needs at least two
    /// points: with fewer, nothing is sampled and 0 / 0 gives NaN.
    /// </summary>
    private static float RoadShare(string[] rows, List<Vector2> cells)
    {
        var (road, all) = (0, 0);
        for (var i = 1; i < cells.Count; i++)
        {
            // About twenty samples per cell, so long segments weigh more than short ones: 2.5
            // cells give 51. The added one keeps a zero-length segment from having no steps.
            var steps = (int)(Vector2.Distance(cells[i - 1], cells[i]) * 20) + 1;
            for (var s = 0; s < steps; s++)
            {
                var p = Vector2.Lerp(cells[i - 1], cells[i], (s + 0.5f) / steps);
                all++;
                if (rows[(int)p.Y][(int)p.X] == RoadGridFile.Road)
                    road++;
            }
        }
        return (float)road / all;
    }
}

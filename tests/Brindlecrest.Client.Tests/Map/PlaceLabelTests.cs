/*
 * Checks that the names of the places can be read and that they mark where the player can bid.
 * Sizes are taken in screen pixels through the scene's transform; the mark is read from the ink
 * colour and a running tween on the label.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Map;

[Collection("Scene")]
public sealed class PlaceLabelTests
{
    /// <summary>
    /// Layout gives the font size actually used, in the node's own units. The length of the
    /// transform's first row is how many pixels one unit along x covers, also under rotation; a
    /// size of 20 at 0.7 pixels per unit gives 14.
    /// </summary>
    private static float ScreenFontSize(ClientHarness client, CityPlaceIdx slot)
    {
        var name = client.Node(PlaceLayout.PathOf(slot) + "/" + PlaceLayout.Label + "/" + PlaceLayout.Text).Require<Text>();
        name.Layout(out var size);
        var toScreen = client.Loop.Scene.LocalToScreen(name.Node);
        return size * new Vector2(toScreen.M11, toScreen.M12).Length();
    }

    [Fact]
    public void Every_place_name_is_at_least_14_px_with_the_whole_map_in_a_1280x720_window()
    {
        using var map = new MapFixture();
        map.Client.Frames(3);
        foreach (var slot in Enum.GetValues<CityPlaceIdx>())
            Assert.True(ScreenFontSize(map.Client, slot) >= 14, $"{slot}: {ScreenFontSize(map.Client, slot):0.0} px");
    }

    [Fact]
    public void The_clouds_drift_under_the_places()
    {
        using var map = new MapFixture();
        var clouds = map.Node(MapLayout.Name + "/CloudManager");
        // Siblings are drawn in order, so the lower index puts the clouds beneath the places.
        Assert.True(clouds.SiblingIndex < map.Node(MapLayout.CitiesPath).SiblingIndex);
    }

    // Only an open auction city is marked; a place that stops being one loses the mark and its bounce.
    [Theory]
    [InlineData(CityPlaceIdx.Chicago, 1, 1, true)]
    [InlineData(CityPlaceIdx.Chicago, 0, 1, false)]
    [InlineData(CityPlaceIdx.Chicago, 1, 0, false)]
    [InlineData(CityPlaceIdx.Shop, 1, 1, false)]
    public void Places_the_player_can_bid_in_now_are_marked(CityPlaceIdx slot, int unlocked, int enable, bool marked)
    {
        using var map = new MapFixture();
        var place = map.Place(slot);
        var label = map.Node(PlaceLayout.PathOf(slot) + "/" + PlaceLayout.Label);
        // The place must be unlocked and enabled, and even then the Shop slot gets no mark.
        place.Set(City(slot, unlocked: unlocked, enable: enable));
        Assert.Equal(marked, place.Playable);
        Assert.Equal(marked ? PlaceLayout.PlayableInk : PlaceLayout.LabelInk, label.Require<Text>(PlaceLayout.Text).Color);
        Assert.Equal(marked, map.Client.Loop.Tweens.IsAnimated(label));

        place.Set(City(slot, unlocked: 0));
        Assert.False(place.Playable);
        Assert.Equal(PlaceLayout.LabelInk, label.Require<Text>(PlaceLayout.Text).Color);
        // Colour and Playable change at once, but the tween is checked after a frame. The label
        // must then be back at its resting scale, not stuck partway through a bounce.
        map.Client.Frames(1);
        Assert.False(map.Client.Loop.Tweens.IsAnimated(label));
        Assert.Equal(PlaceLayout.LabelScale, label.LocalScale.X, 3);
    }
}

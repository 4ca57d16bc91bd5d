/*
 * Builds the two layers and wires their components. The wallet layer gets three fixed targets from
 * the top bar, while the item layer is given its target with each call. Both hold the same kind of
 * template piece, which the layer's OnCreate switches off, so item must be set before that runs.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>The two flight layers: each a full-screen node holding a hidden template piece in its middle.</summary>
public static class PocketAnimationLayout
{
    public static Node Build(Node parent, Node topBar)
    {
        var layer = Layer("PocketAnimation", parent);
        var animation = layer.AddComponent<PocketAnimation>();
        animation.item = Piece(layer);
        // The top bar must already hold these nodes, as they are looked up once here and kept.
        animation.dollarPlace = topBar.Require(TopBarScreenLayout.DollarTarget);
        animation.goldPlace = topBar.Require(TopBarScreenLayout.GoldTarget);
        animation.expPlace = topBar.Require(TopBarScreenLayout.ExpTarget);
        return layer;
    }

    public static Node BuildItems(Node parent)
    {
        var layer = Layer("ItemPocketAnimation", parent);
        layer.AddComponent<ItemPocketAnimation>().item = Piece(layer);
        return layer;
    }

    private static Node Layer(string name, Node parent)
    {
        var layer = new Node(name, parent);
        layer.Rect.Stretch();
        return layer;
    }

    private static Node Piece(Node layer)
    {
        var piece = new Node("Item", layer);
        piece.Rect.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(110, 110));
        var image = piece.AddComponent<Image>();
        image.PreserveAspect = true;
        // A piece in flight must not take clicks meant for what lies under it.
        image.RaycastTarget = false;
        var item = piece.AddComponent<PocketAnimationItem>();
        item.dollarSprite = Resources.Picture("Pocket/dollar");
        item.goldSprite = Resources.Picture("Pocket/gold");
        item.expSprite = Resources.Picture("Pocket/experience");
        return piece;
    }
}

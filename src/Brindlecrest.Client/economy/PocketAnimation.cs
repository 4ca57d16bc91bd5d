/*
 * Compares two wallet states and, for each amount that grew, clones the template piece several
 * times under this layer. Each clone gets its picture and target through PocketAnimationItem,
 * which then flies and destroys itself, so no list of pieces is kept here. Callers with a picture
 * and target of their own go through SetCustom instead.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>Bursts of coins, gold pieces or stars that fly into the top bar when the wallet grows.</summary>
public class PocketAnimation : Singleton<PocketAnimation>
{
    public Node item = null!;
    public Node dollarPlace = null!;
    public Node goldPlace = null!;
    public Node expPlace = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        item.SetActive(false);
    }

    public void Set(Pocket old, Pocket current)
    {
        if (current.dollars - old.dollars > 0)
            Anim(BurstSize(), PocketAnimationType.Dollars);
        if (current.gold - old.gold > 0)
            Anim(BurstSize(), PocketAnimationType.Gold);
        if (current.experience - old.experience > 0)
            Anim(BurstSize(), PocketAnimationType.Exp);
    }

    public void Anim(int count, PocketAnimationType type)
    {
        // A piece made in a switched-off layer would never fly nor go away.
        if (!Node.ActiveInHierarchy)
            return;
        // k + 1 is handed on as the flight time, so pieces land one after another: time / 3 + 0.75
        // gives about 1.08 for the first and 2.75 for the sixth.
        for (var k = 0; k < count; k++)
            Spawn(item).Set(type, k + 1);
    }

    public void SetCustom(Picture image, Node to, int count)
    {
        if (count > 0)
            AnimCustom(count, to, image);
    }

    public void AnimCustom(int count, Node to, Picture image)
    {
        if (!Node.ActiveInHierarchy)
            return;
        for (var k = 0; k < count; k++)
            Spawn(item).SetCustom(image, to, k + 1);
    }

    public Node PlaceOf(PocketAnimationType type) => type switch
    {
        PocketAnimationType.Gold => goldPlace,
        PocketAnimationType.Exp => expPlace,
        _ => dollarPlace,
    };

    internal PocketAnimationItem Spawn(Node template)
    {
        var piece = Node.Clone(template, Node);
        piece.SetActive(true);
        return piece.Require<PocketAnimationItem>();
    }

    /// <summary>
    /// The upper bound is exclusive, so a burst has 6 to 13 pieces, however large the gain.
    /// </summary>
    private static int BurstSize() => GameLoop.Require().Random.Next(6, 14);
}

using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>The same flight for won items: their pictures fly from the win screen to a place on the map.</summary>
public class ItemPocketAnimation : Singleton<ItemPocketAnimation>
{
    public Node item = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        item.SetActive(false);
    }

    public void SetCustom(Picture image, Node to, int count)
    {
        if (count > 0)
            AnimCustom(count, to, image);
    }

    public void AnimCustom(int count, Node to, Picture image)
    {
        // A piece made in a switched-off layer would never fly nor go away.
        if (!Node.ActiveInHierarchy)
            return;
        for (var k = 0; k < count; k++)
        {
            var piece = Node.Clone(item, Node);
            piece.SetActive(true);
            piece.Require<PocketAnimationItem>().SetCustom(image, to, k + 1);
        }
    }
}

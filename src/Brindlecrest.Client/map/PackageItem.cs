using System.Globalization;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// On a place's package container: shows at most <see cref="limit"/> icons, and the badge with the count
/// once there are that many.
/// </summary>
public class PackageItem : Component
{
    public const int DefaultLimit = 21;

    public int limit = DefaultLimit;
    public int childCount;

    /// <summary>The place's count badge, as its layout built it.</summary>
    internal PlaceLayout.PackagesView view = null!;

    protected override void Update(float dt)
    {
        int count = CityItem.CountIcons(Node);
        if (count > 0 && count != childCount)
        {
            childCount = count;
            view.Count.Value = count.ToString(CultureInfo.InvariantCulture);
            int i = 0;
            foreach (var icon in Node.Children)
            {
                if (icon.IsDestroyed)
                    continue;
                icon.SetActive(i < limit);
                i++;
            }
        }
        view.Badge.SetActive(childCount >= limit);
    }
}

using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>Makes the info clouds: one per element, reused while it lasts.</summary>
public sealed class CloudInfoScreen : Singleton<CloudInfoScreen>
{
    public const string CloudName = "Cloud";

    /// <summary>The nodes the layout built for this screen.</summary>
    internal CloudInfoScreenLayout.View view = null!;

    /// <summary>Shows a cloud as <paramref name="cloud"/> describes it, attached to its element.</summary>
    public CloudItem Show(CloudOptions cloud)
    {
        var item = cloud.Parent.Find(CloudName)?.GetComponent<CloudItem>();
        if (item == null)
        {
            var copy = Node.Clone(view.InfoCloud, Node);
            copy.Name = CloudName;
            item = copy.Require<CloudItem>();
        }
        item.Set(cloud);
        return item;
    }
}

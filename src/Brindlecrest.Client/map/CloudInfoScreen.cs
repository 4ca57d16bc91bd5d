using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>Makes the info clouds: one per element, reused while it lasts.</summary>
public sealed class CloudInfoScreen : Singleton<CloudInfoScreen>
{
    public const string CloudName = "Cloud";

    /// <summary>The template of one info cloud; it must be active so that its parts are found in every copy.</summary>
    public Node? infoCloudTemplate;

    /// <summary>
    /// Shows <paramref name="str"/> in a cloud attached to <paramref name="parentObject"/>. <paramref name="value"/> is
    /// the number on the gold button (−1: no button); <paramref name="timer"/> the lifetime in seconds (−1: none).
    /// <paramref name="state"/>, <paramref name="is_back"/> and <paramref name="forcedSibling"/> are not used.
    /// </summary>
    public CloudItem? Show(bool state, bool is_back, string str, int value, Direction direction, Node parentObject,
        Action<CloudItem>? action, float timer, Node? forcedSibling, bool changeSibling, string? animation)
    {
        var item = parentObject.Find(CloudName)?.GetComponent<CloudItem>();
        if (item == null)
        {
            if (infoCloudTemplate == null)
            {
                EngineLog.Error("CloudInfoScreen has no info-cloud template; the cloud is not shown.");
                return null;
            }
            var cloud = Node.Clone(infoCloudTemplate, Node);
            cloud.Name = CloudName;
            item = cloud.GetComponent<CloudItem>();
            if (item == null)
                return null;
        }
        item.Set(str, value, direction, parentObject, action, timer, forcedSibling, changeSibling, animation);
        return item;
    }
}

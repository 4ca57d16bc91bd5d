using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>Makes the info clouds: one per element, reused while it lasts.</summary>
public sealed class CloudInfoScreen : Singleton<CloudInfoScreen>
{
    public const string CloudName = "Cloud";

    /// <summary>The template of one info cloud; it must be active so that its parts are found in every copy.</summary>
    public Node? infoCloudTemplate;

    /// <summary>Shows a cloud as <paramref name="cloud"/> describes it, attached to its element.</summary>
    public CloudItem? Show(CloudOptions cloud)
    {
        var parentObject = cloud.Parent;
        var item = parentObject.Find(CloudName)?.GetComponent<CloudItem>();
        if (item == null)
        {
            if (infoCloudTemplate == null)
            {
                EngineLog.Error("CloudInfoScreen has no info-cloud template; the cloud is not shown.");
                return null;
            }
            var copy = Node.Clone(infoCloudTemplate, Node);
            copy.Name = CloudName;
            item = copy.Require<CloudItem>();
        }
        item.Set(cloud);
        return item;
    }
}

/// <summary>
/// One info cloud: its text on <see cref="Parent"/>, on the side <see cref="Direction"/>. <see cref="Value"/> is the
/// number on the gold button (−1: no button), which runs <see cref="Action"/>; <see cref="Timer"/> the lifetime in
/// seconds (−1: none); <see cref="Animation"/> the element's pulse or blink while the cloud shows.
/// </summary>
public sealed record CloudOptions(string Text, Direction Direction, Node Parent)
{
    public int Value { get; init; } = -1;
    public Action<CloudItem>? Action { get; init; }
    public float Timer { get; init; } = -1;
    public bool ChangeSibling { get; init; }
    public string? Animation { get; init; }
}

using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// The info cloud a locked place shows: text, gold price (−1: no button) and the unlock action, pointing down
/// at the place for five seconds with the place drawn on top. Tests read it here.
/// </summary>
public static class PlaceCloud
{
    public static Action<Node, string, int, Action?> Show { get; set; } = OnCloudScreen;

    private static void OnCloudScreen(Node place, string text, int value, Action? action) =>
        CloudInfoScreen.Instance.Show(true, false, text, value, Direction.Down, place, action == null ? null : _ => action(),
            CityItem.CloudLifetime, null, true, "");
}

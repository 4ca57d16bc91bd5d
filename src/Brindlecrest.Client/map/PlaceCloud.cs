using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// The info cloud a locked place shows: text, gold price (−1: no button) and the unlock action.
/// Until the info-cloud screen is part of the build this logs the cloud instead; tests read it here.
/// </summary>
public static class PlaceCloud
{
    public static Action<Node, string, int, Action?> Show { get; set; } = LogOnly;

    private static void LogOnly(Node place, string text, int value, Action? action) =>
        EngineLog.Info($"Info cloud on {place.Name}: \"{text}\" ({value})");
}

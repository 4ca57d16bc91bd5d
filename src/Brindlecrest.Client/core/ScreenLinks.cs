using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>
/// Opens screens by their scene name, for the links to screens that may not be in the scene yet:
/// a missing screen does nothing and is logged once.
/// </summary>
public static class ScreenLinks
{
    private static readonly HashSet<string> Reported = [];

    /// <summary>Shows the screen, or hides it when <paramref name="toggle"/> is set and it is showing.</summary>
    public static void Show(string screenName, bool toggle = false)
    {
        var screen = Find(screenName);
        if (screen == null)
        {
            if (Reported.Add(screenName))
                EngineLog.Info($"{screenName} is not in this build; nothing to open");
            return;
        }
        screen.Show(!toggle || !screen.Node.ActiveInHierarchy, false);
    }

    private static Singleton? Find(string screenName) =>
        UIManager.HasInstance ? UIManager.Instance.Node.Find(screenName)?.GetComponent<Singleton>() : null;
}

using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>
/// Where a place or a button leads: a screen of the scene, named by its type, or a screen that a coming update
/// brings, which tells the player so instead of doing nothing.
/// </summary>
public sealed class ScreenRoute
{
    /// <summary>The key of the notice for a screen still to come: "{0} opens in a coming update."</summary>
    public const string ComingSoon = "route_coming_soon";

    private ScreenRoute(Type? screen, string name)
    {
        Screen = screen;
        Name = name;
    }

    /// <summary>The screen's type; null for a screen still to come.</summary>
    public Type? Screen { get; }

    /// <summary>The screen's type name, or the localisation key of what the player reads of a screen still to come.</summary>
    public string Name { get; }

    public static ScreenRoute To<T>() where T : Singleton<T> => new(typeof(T), typeof(T).Name);

    public static ScreenRoute NotYet(string name) => new(null, name);

    /// <summary>
    /// Shows the screen, or hides it when <paramref name="toggle"/> is set and it is showing. A screen still to come
    /// says so in a notice when the player asked for it, and only in the log when the game did.
    /// </summary>
    public void Open(bool toggle = false, bool byPlayer = true)
    {
        if (Screen == null)
        {
            if (byPlayer)
                PopupScreen.Instance.Show(PopupMessage.Notice(Notice));
            else
                EngineLog.Info(Notice);
            return;
        }
        var screen = Find(Screen) ?? throw new SceneWiringException($"No {Screen.Name} among the screens of UIManager.");
        screen.Show(!toggle || !screen.Node.ActiveInHierarchy, false);
    }

    /// <summary>The screen of type <paramref name="type"/> among the UI root's children, on or off.</summary>
    public static Singleton? Find(Type type)
    {
        if (!UIManager.HasInstance)
            return null;
        foreach (var child in UIManager.Instance.Node.Children)
        {
            if (child.GetComponent<Singleton>() is { } screen && screen.GetType() == type)
                return screen;
        }
        return null;
    }

    /// <summary>What the player is told of a screen still to come, in the player's language.</summary>
    public string Notice => UiKit.Label(ComingSoon, UiKit.Label(Name));

    public override string ToString() => Name;
}

using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>
/// The root of the user interface. Every screen is one of its direct children; it switches them all on once
/// so each registers itself, then starts the game with the splash screen, the login screen and the wallet
/// animation layer, and returns to that state on logout. Build its screens first and attach it to the scene
/// last: it is created, and finds its children, the moment it becomes active in the scene.
/// </summary>
public sealed class UIManager : Singleton<UIManager>, IScreen
{
    /// <summary>The children shown at start and after logout, in this order; names from the scene contract.</summary>
    public static IReadOnlyList<string> StartScreens { get; } = ["SplashScreen", "LoginScreen", "PocketAnimation"];

    /// <summary>
    /// How the UI root registers its listener with the connectivity watcher: a function that adds the given
    /// listener to the watcher's change notification. The scene builder sets it before the UI root enters the
    /// scene, for example <c>UIManager.ConnectionWatcher = l => ConnectionManager.onConnectionChanged += l;</c>.
    /// </summary>
    public static Action<Action<bool>>? ConnectionWatcher { get; set; }

    private bool _started;

    protected override void OnCreate()
    {
        base.OnCreate();
        SetChildren(true);
        if (GameLoop.Current is { } loop)
            loop.TargetFrameRate = 60;
        ConnectionWatcher?.Invoke(ConnectionChanged);
    }

    protected override void Update(float dt)
    {
        if (_started)
            return;
        _started = true;
        ShowStartScreens();
    }

    /// <summary>Switches every direct child on or off.</summary>
    public void SetChildren(bool state)
    {
        foreach (var child in Node.Children.ToArray())
            child.SetActive(state);
    }

    /// <summary>Shows the login screen again and asks the rate-the-app prompt to show itself.</summary>
    public void Init()
    {
        ShowChild("LoginScreen");
        PlatformServices.Current?.RatePrompt.RequestShow();
    }

    /// <summary>Back to the start: every screen off, then the start screens on.</summary>
    public void Logout() => ShowStartScreens();

    /// <summary>Listener of the connectivity watcher; the UI root needs nothing from it.</summary>
    public void ConnectionChanged(bool status)
    {
    }

    private void ShowStartScreens()
    {
        SetChildren(false);
        foreach (string name in StartScreens)
            ShowChild(name);
    }

    private void ShowChild(string name)
    {
        var screen = Node.Find(name)?.GetComponent<Singleton>();
        if (screen is null)
            EngineLog.Warning($"UIManager has no screen \"{name}\" among its children.");
        else
            screen.Show(true, false);
    }
}

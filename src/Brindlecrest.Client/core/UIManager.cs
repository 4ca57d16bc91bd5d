using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>
/// The root of the user interface. Every screen is one of its direct children; it switches them all on once
/// so each registers itself, then starts the game with its start screens, and returns to that state on logout.
/// It also hands Escape and Enter to the topmost screen that takes keys. Build its screens first and attach it to
/// the scene last: it is created, and finds its children, the moment it becomes active in the scene.
/// </summary>
public sealed class UIManager : Singleton<UIManager>, IScreen
{
    /// <summary>The screens shown at start and after logout, in this order.</summary>
    public IReadOnlyList<Type> StartScreens { get; set; } = [];

    /// <summary>The screen <see cref="Init"/> shows again: the way into the game.</summary>
    public Type? EntryScreen { get; set; }

    private bool _started;

    protected override void OnCreate()
    {
        base.OnCreate();
        SetChildren(true);
        if (GameLoop.Current is { } loop)
            loop.TargetFrameRate = 60;
    }

    protected override void Update(float dt)
    {
        if (!_started)
        {
            _started = true;
            ShowStartScreens();
            return;
        }
        // A screen that is flying out still holds the keys but presses nothing: a quick second key neither runs its
        // button again nor falls through to the screen beneath.
        if (GameLoop.Current?.Input is not { } input)
            return;
        bool escape = input.WasKeyPressed(Key.Escape);
        if ((escape || input.WasKeyPressed(Key.Enter)) && KeyTarget() is { IsClosing: false } target)
            Press(escape ? target.EscapeButton : target.EnterButton);
    }

    /// <summary>The topmost active screen with a key button: the last such child, as the last is drawn on top.</summary>
    public Singleton? KeyTarget()
    {
        var children = Node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].ActiveInHierarchy && children[i].GetComponent<Singleton>() is { TakesKeys: true } screen)
                return screen;
        }
        return null;
    }

    /// <summary>Whether a screen marked with <typeparamref name="TMarker"/> is on.</summary>
    public bool AnyShown<TMarker>()
    {
        foreach (var screen in Node.Children)
        {
            if (screen.ActiveInHierarchy && screen.GetComponent<Singleton>() is TMarker)
                return true;
        }
        return false;
    }

    /// <summary>Switches every direct child on or off.</summary>
    public void SetChildren(bool state)
    {
        foreach (var child in Node.Children.ToArray())
            child.SetActive(state);
    }

    /// <summary>
    /// Shows the login screen again, so its show steps run once more, and asks the rate-the-app prompt to show itself.
    /// Only while the player is still on the login screen: a player already on the way in (the splash, the
    /// registration) is not pulled back.
    /// </summary>
    public void Init()
    {
        if (EntryScreen != null && ScreenRoute.Find(EntryScreen) is { IsClosing: false, Node.ActiveSelf: true } entry)
            entry.Show(true, false);
        PlatformServices.Current?.RatePrompt.RequestShow();
    }

    /// <summary>
    /// Back to the start: the player is forgotten with every request and dialog of theirs still pending, every screen
    /// goes off and the start screens come on.
    /// </summary>
    public void Logout()
    {
        if (ServerManager.HasInstance)
            ServerManager.Instance.NewSession();
        if (UserManager.HasInstance)
            UserManager.Instance.Forget();
        if (PopupScreen.HasInstance)
            PopupScreen.Instance.ClearWaiting();
        ShowStartScreens();
    }

    // A key presses the button as a click would: only when the player could click it.
    private static void Press(Button? button)
    {
        if (button != null && button.Node.ActiveInHierarchy && button.IsInteractable)
            button.Press();
    }

    private void ShowStartScreens()
    {
        SetChildren(false);
        foreach (var type in StartScreens)
            Show(type);
    }

    private static void Show(Type type)
    {
        var screen = ScreenRoute.Find(type) ?? throw new SceneWiringException($"UIManager has no {type.Name} among its children.");
        screen.Show(true, false);
    }
}

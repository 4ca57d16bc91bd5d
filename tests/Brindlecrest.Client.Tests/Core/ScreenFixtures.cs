using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Core;

/// <summary>Shows of every recording screen, in order.</summary>
public static class ShowJournal
{
    public static List<string> Entries { get; } = [];
}

/// <summary>A screen that records the shows it receives.</summary>
public abstract class RecordingScreen<T> : Singleton<T> where T : RecordingScreen<T>
{
    public List<bool> Shows { get; } = [];

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        Shows.Add(state);
        ShowJournal.Entries.Add($"{Node.Name} {state}");
    }
}

public sealed class SplashStub : RecordingScreen<SplashStub>;

public sealed class LoginStub : RecordingScreen<LoginStub>;

public sealed class PocketStub : RecordingScreen<PocketStub>;

public sealed class PlainStub : Singleton<PlainStub>;

public sealed class AnimatedStub : Singleton<AnimatedStub>
{
    /// <summary>The close button Escape presses, when a test gives it one.</summary>
    public Button? Close { get; set; }

    public override Button? EscapeButton => Close;
}

/// <summary>A headless loop with a UI root whose children are screens, built like the game builds its scene.</summary>
public sealed class ScreenScene
{
    public const float Frame = 1 / 60f;

    public ScreenScene(Action<Node>? addScreens = null, int targetFrameRate = 60)
    {
        ShowJournal.Entries.Clear();
        Loop = new GameLoop { TargetFrameRate = targetFrameRate };
        // The root goes into the scene last, once its screens exist, so that it finds them all at creation.
        var root = new Node("UIManager");
        root.Rect.Stretch();
        Screen<SplashStub>(root, "SplashScreen");
        Screen<LoginStub>(root, "LoginScreen");
        Screen<PocketStub>(root, "PocketAnimation");
        Screen<PlainStub>(root, "PlainScreen");
        var animated = Screen<AnimatedStub>(root, "AnimatedScreen");
        animated.has_animation = true;
        var panel = new Node("Panel", animated.Node);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 600));
        addScreens?.Invoke(root);
        Manager = root.AddComponent<UIManager>();
        Manager.StartScreens = [typeof(SplashStub), typeof(LoginStub), typeof(PocketStub)];
        Manager.EntryScreen = typeof(LoginStub);
        root.SetParent(Loop.Scene.UiRoot);
    }

    public GameLoop Loop { get; }

    public UIManager Manager { get; }

    public static T Screen<T>(Node root, string name) where T : Component, new()
    {
        var node = new Node(name, root);
        node.Rect.Stretch();
        node.SetActive(false);
        return node.AddComponent<T>();
    }

    public void Run(float seconds)
    {
        for (int frames = (int)MathF.Round(seconds / Frame); frames > 0; frames--)
            Loop.Tick(Frame);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Loop.Tick(Frame);
    }
}

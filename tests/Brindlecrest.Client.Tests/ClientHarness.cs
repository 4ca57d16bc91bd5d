using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Tests;

/// <summary>Scene tests share the loop, the platform bundle and the screens' instances: one at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;

/// <summary>The whole client, headless, over a temporary data dir, with a scripted server or a real one.</summary>
internal sealed class ClientHarness : IDisposable
{
    public const float FrameTime = 1 / 60f;

    /// <summary>A panel's show tween (the longest of its jump and scale), with a few frames to spare.</summary>
    public const float PanelSettleSeconds = Singleton<PopupScreen>.ShowScaleDuration + 0.1f;

    private readonly TempDir? _ownDir;

    public ClientHarness(string? dataDir = null, string serverUrl = "http://127.0.0.1:9/api", bool scripted = true, ClientSettings? settings = null)
    {
        if (dataDir == null)
            _ownDir = new TempDir();
        DataDir = dataDir ?? _ownDir!.Path;
        Loop = new GameLoop(width: 1280, height: 720);
        Loop.MakeCurrent();
        var main = FrameDispatch.For(Loop);
        Http = scripted ? new ScriptedHttpTransport(main) : null;
        // The push registration is answered as the real server answers it; a test may script another answer first.
        Http?.Reply("register_user", Replies.Ok);
        // The game's own tables, in English unless a test chose otherwise, whatever the machine's language.
        var preferences = Path.Combine(DataDir, PreferencesStore.FileName);
        if (!File.Exists(preferences))
            File.WriteAllText(preferences, $$"""{"{{LocalisationTable.LanguageKey}}": "{{LocalisationTable.DefaultLanguage}}"}""");
        Platform = new PlatformServices(DataDir, main, scripted ? null : serverUrl, LocalisationFolder, Http)
        {
            UrlOpener = new UrlOpener((_, url) => Opened.Add(url)),
        };
        GameScene.Build(Loop, Platform, settings ?? new ClientSettings(serverUrl) { PushSecretKey = PushKey });
    }

    /// <summary>assets/localisation: the tables of every language.</summary>
    public static string LocalisationFolder { get; } = Path.Combine(Engine.Resources.AssetLocator.Find()!, "localisation");

    /// <summary>The push key the harness's game is started with.</summary>
    public const string PushKey = "h4rnesspushkey1";

    /// <summary>The web pages the game asked the browser to open, in order; no browser is started.</summary>
    public List<string> Opened { get; } = [];

    public GameLoop Loop { get; }

    public string DataDir { get; }

    public ScriptedHttpTransport? Http { get; }

    public PlatformServices Platform { get; }

    public ScriptedHttpTransport Script => Http!;

    /// <summary>The requests to the game server: all but the push registration, which every launch sends to its own endpoint.</summary>
    public IReadOnlyList<RecordedRequest> GameRequests => Script.Requests.Where(r => r.Action != ActionTable.RegisterUser.Name).ToList();

    public PopupScreen Popup => PopupScreen.Instance;

    /// <summary>What the game would have played: headless, sound goes to a recording output.</summary>
    public RecordingAudio Audio => (RecordingAudio)Loop.Audio.Output;

    /// <summary>The effects played so far, by resource path.</summary>
    public List<string> Played => [.. Audio.Effects.Select(e => e.Path)];

    /// <summary>The dialog on screen, or null.</summary>
    public string? ShownPopup => Popup.Node.ActiveSelf ? Popup.MessageText : null;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
            Loop.Tick(FrameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs the frames a screen's panel takes to fly in or out, so that clicks land where it comes to rest.</summary>
    public void SettlePanels() => Seconds(PanelSettleSeconds);

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="seconds"/> of frame time.</summary>
    public void Until(Func<bool> done, float seconds = 10, string what = "condition")
    {
        for (var i = 0; i < seconds / FrameTime; i++)
        {
            if (done())
                return;
            Loop.Tick(FrameTime);
        }
        Assert.Fail($"{what} not reached within {seconds} s of frames");
    }

    /// <summary>Waits for replies from a real server: frames of wall-clock pacing until the condition holds.</summary>
    public void UntilReal(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"{what} not reached");
            Loop.Tick(FrameTime);
            Thread.Sleep(2);
        }
    }

    public Node Node(string path) => Loop.Scene.Find(path) ?? throw new InvalidOperationException($"no node {path}");

    public bool Active(string path) => Loop.Scene.Find(path)?.ActiveInHierarchy ?? false;

    public void Click(string path)
    {
        Loop.Input.Click(Loop.Scene.ScreenRect(Node(path)).Center);
        Frames();
    }

    public void Type(string path, string text)
    {
        Click(path);
        Loop.Input.TypeText(text);
        Frames();
    }

    public void Key(Key key)
    {
        Loop.Input.Tap(key);
        Frames();
    }

    /// <summary>Presses the popup's OK and lets it fly out.</summary>
    public void PressOk()
    {
        Click("UIManager/PopupScreen/Panel/Btns/YesBtn");
        Seconds(0.5f);
    }

    public void Dispose()
    {
        Platform.Dispose();
        _ownDir?.Dispose();
    }
}

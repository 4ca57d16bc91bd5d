using Brindlecrest.Client;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Bench;

/// <summary>The whole game scene on a headless 1280×720 loop, its server a script, its texts the real ones.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly PlatformServices _platform;

    public BenchGame(string dataDir, RecordingRenderer? renderer = null)
    {
        Loop = new GameLoop(renderer ?? new RecordingRenderer { CountOnly = true }, width: 1280, height: 720);
        Loop.MakeCurrent();
        var main = FrameDispatch.For(Loop);
        Http = new ScriptedHttpTransport(main);
        var texts = AssetLocator.Find() is { } assets ? Path.Combine(assets, "localisation", "en.json") : null;
        _platform = new PlatformServices(dataDir, main, null, texts, Http);
        GameScene.Build(Loop, _platform, "http://127.0.0.1:9/api");
        Loop.Tick(1 / 60f);
    }

    public GameLoop Loop { get; }

    public ScriptedHttpTransport Http { get; }

    /// <summary>Every screen closed and the winner check off: with no server it would only log unanswered requests.</summary>
    public void MapOnly()
    {
        UIManager.Instance.SetChildren(false);
        WinnerManager.Instance.Node.SetActive(false);
    }

    public void Dispose() => _platform.Dispose();
}

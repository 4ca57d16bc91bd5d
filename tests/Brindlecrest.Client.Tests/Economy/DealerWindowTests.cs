using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using static Brindlecrest.Client.Tests.Economy.DealerFixture;

namespace Brindlecrest.Client.Tests.Economy;

/// <summary>The car dealer and the museum drawn in a real window, saved as screenshots to look at.</summary>
[Collection("Scene")]
public sealed class DealerWindowTests : IDisposable
{
    private readonly TempDir _dir = new();
    private GameLoop _loop = null!;
    private PlatformServices _platform = null!;
    private RaylibWindow _window = null!;
    private ScriptedHttpTransport _http = null!;

    private void Start(int width = RaylibWindow.DefaultWidth, int height = RaylibWindow.DefaultHeight)
    {
        var assets = AssetLocator.Find()!;
        _loop = new GameLoop(width: width, height: height);
        _loop.MakeCurrent();
        var main = FrameDispatch.For(_loop);
        _http = new ScriptedHttpTransport(main);
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets, "localisation", "en.json"), _http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        _window = new RaylibWindow(_loop, resources, width: width, height: height) { ReadRealInput = false, PauseInBackground = false, FixedFrameTime = 1 / 60f };
        GameScene.Build(_loop, _platform, "http://127.0.0.1:9/api");
        Frames(2);
        UIManager.Instance.SetChildren(false);
        _loop.Scene.Find("UIManager/PocketAnimation")!.SetActive(true);
        Map.MapFixture.SetPlayer(level: 3);
        TopBarScreen.Instance.Show(true, false);
    }

    public void Dispose()
    {
        _window?.Dispose();
        _platform?.Dispose();
        _dir.Dispose();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _window.RunFrame();
    }

    private string Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        File.Delete(file);
        string? error = "not saved";
        _window.RequestScreenshot(file, e => error = e);
        _window.RunFrame();
        Assert.Null(error);
        Assert.True(new FileInfo(file).Length > 20_000, $"{file} looks blank");
        return file;
    }

    private void Click(string path)
    {
        _loop.Input.Click(_loop.Scene.ScreenRect(_loop.Scene.Find(path)!).Center);
        Frames(2);
    }

    [Fact]
    public void The_dealer_and_the_museum_look_finished()
    {
        Start();
        _http.Reply("get_cars", AllCars());
        VehiclesScreen.Instance.Show(true, false);
        Frames(70);
        Shot("dealer.png");
        Click(VehiclesScreenLayout.RightArrowBtnPath);
        Frames(90);
        Shot("dealer-taxi.png");
    }

    private static string ArtifactsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        return Directory.CreateTempSubdirectory("brindlecrest-screenshots-").FullName;
    }
}

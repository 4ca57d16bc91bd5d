/*
 * Draws three progression screens in a real window and saves a picture of each under
 * artifacts/screenshots. Start builds the loop, the services, the resources, the window and the
 * scene around a scripted HTTP transport, then leaves a level 4 player with the top bar showing.
 * The test opens one screen after another, runs 60 frames for each and calls Shot. The assertions
 * only prove that a picture of some size was written; how it looks is for a person to judge.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Tests.Progression;

/// <summary>The level-up, daily prize and achievements screens drawn in a real 1280×720 window, saved as screenshots to look at.</summary>
[Collection("Scene")]
public sealed class ProgressionWindowTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Start fills these and not the constructor, so a test has to call it before it runs frames or
    /// takes a picture.
    /// </summary>
    private GameLoop _loop = null!;
    private PlatformServices _platform = null!;
    private RaylibWindow _window = null!;
    private ScriptedHttpTransport _http = null!;

    private void Start()
    {
        var assets = AssetLocator.Find()!;
        _loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        _loop.MakeCurrent();
        var main = FrameDispatch.For(_loop);
        _http = new ScriptedHttpTransport(main);
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets, "localisation", "en.json"), _http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        // Real input is ignored and a window in the background keeps running, so somebody working
        // at the machine does not disturb the pictures.
        _window = new RaylibWindow(_loop, resources) { ReadRealInput = false, PauseInBackground = false };
        GameScene.Build(_loop, _platform, "http://127.0.0.1:9/api");
        Frames(2);
        // This switches all the panels off, so PocketAnimation and the top bar have to be switched
        // on again by hand.
        UIManager.Instance.SetChildren(false);
        _loop.Scene.Find("UIManager/PocketAnimation")!.SetActive(true);
        Map.MapFixture.SetPlayer(level: 4);
        // Gives the level screen level 4 as its starting point, so that the later wallet of level
        // 5 counts as a new level.
        LevelScreen.Instance.Set(UserManager.Instance.GetPocket());
        TopBarScreen.Instance.Show(true, false);
    }

    public void Dispose()
    {
        // The first two are still null if Start failed early. The temp folder goes last because
        // the platform services were given it to work in.
        _window?.Dispose();
        _platform?.Dispose();
        _dir.Dispose();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _window.RunFrame();
    }

    private void Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        // Removes the picture of an earlier run, so that the length check cannot pass on an old
        // file.
        File.Delete(file);
        // Stays in place until the callback overwrites it, so a screenshot that is not taken
        // within the one frame below fails as "not saved".
        string? error = "not saved";
        _window.RequestScreenshot(file, e => error = e);
        _window.RunFrame();
        Assert.Null(error);
        // A picture of one even colour compresses to very little, which makes the file size a
        // rough test for content.
        Assert.True(new FileInfo(file).Length > 20_000, $"{file} looks blank");
    }

    [Fact]
    public void The_level_up_daily_prize_and_achievements_look_finished()
    {
        Start();
        _http.Reply("get_prize", """
            {"Result":"OK","prize":{"id":5,"title":"Choose your reward","level":5,"prizes":[
             {"id":1,"type":"DOLLARS","value":500,"image_name":"dollars","title":"$500"},
             {"id":2,"type":"GOLD","value":5,"image_name":"gold","title":"5 gold"},
             {"id":3,"type":"UNLOCK_CITY","value":15,"image_name":"unlock_city","title":"Open Denver"}]}}
            """);
        // The reply above has to be in place first, because this wallet is what triggers
        // get_prize.
        UserManager.Instance.SetPocket(new Pocket { level = 5, dollars = 500, gold = 100 });
        Frames(60);
        Shot("level-up.png");
        // Hidden again before the next screen opens, or it would be in the next picture too.
        LevelScreen.Instance.Show(false, false);

        DailyPrizeScreen.Instance.Show(true, false);
        Frames(60);
        Shot("daily-prize.png");
        DailyPrizeScreen.Instance.Show(false, false);

        _http.Reply("get_achievements", """
            {"Result":"OK","achievements":[
             {"id":1,"value":1,"desc":"Win your first auction","level":1,"gold":2,"dollars":100,"current_count":1},
             {"id":2,"value":10,"desc":"Win 10 auctions","level":2,"gold":5,"dollars":1000,"current_count":3},
             {"id":3,"value":50,"desc":"Pack 50 items into your car","level":1,"gold":0,"dollars":500,"current_count":12},
             {"id":4,"value":5,"desc":"Complete 5 museum collections","level":3,"gold":20,"dollars":0,"current_count":0},
             {"id":5,"value":7,"desc":"Play on 7 different days","level":0,"gold":3,"dollars":300,"current_count":7}]}
            """);
        TopBarScreen.Instance.OnAchivments();
        Frames(60);
        Shot("achievements.png");
    }

    private static string ArtifactsDir()
    {
        // Climbs from the test output folder to the one with the solution file, so the pictures
        // land in the same place for any build configuration.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        throw new InvalidOperationException("no solution folder");
    }
}

/*
 * Plays the cinema in a real window with scripted replies and fixed time steps, so that a run does
 * not depend on the speed of the machine. Start builds the loop, platform, window and scene and
 * puts a player in place without a login; it must run before any helper, as they all use the
 * fields it fills. The single test then watches one advert to its end, skips a second one and
 * closes the screen, taking screenshots of the cinema and the advert on the way.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using static Brindlecrest.Client.Tests.Progression.ProgressionFixture;
using L = Brindlecrest.Client.Progression.CinemaScreenLayout;

namespace Brindlecrest.Client.Tests.Progression;

/// <summary>The cinema and its house advert in a real 1280×720 window, saved as screenshots to look at.</summary>
[Collection("Scene")]
public sealed class CinemaWindowTests : IDisposable
{
    private const string Advert = "UI/" + HouseAdvertClip.Name;

    private readonly TempDir _dir = new();
    private GameLoop _loop = null!;
    private PlatformServices _platform = null!;
    private RaylibWindow _window = null!;
    private ScriptedHttpTransport _http = null!;

    private void Start()
    {
        var assets = AssetLocator.Find()!;
        _loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        // Made current before the dispatch, platform and scene are built around this loop.
        _loop.MakeCurrent();
        var main = FrameDispatch.For(_loop);
        _http = new ScriptedHttpTransport(main);
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets, "localisation", "en.json"), _http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        // Game time runs in steps of a tenth of a second, so the 15 s advert passes in 150 frames.
        _window = new RaylibWindow(_loop, resources) { ReadRealInput = false, PauseInBackground = false, FixedFrameTime = 0.1f };
        GameScene.Build(_loop, _platform, "http://127.0.0.1:9/api");
        Frames(2);
        UIManager.Instance.SetChildren(false);
        // Switched on again by itself after SetChildren(false), which has just been applied to the
        // whole UIManager.
        _loop.Scene.Find("UIManager/PocketAnimation")!.SetActive(true);
        // Hands over the player directly, as a login reply would. The next daily reward is set
        // three hours ahead, so it is not due during the test.
        UserManager.Instance.Init(new UserResult
        {
            userData = new User { user_id = 42, token = "tok-42", next_daily_reward = Now.AddHours(3) },
            pocket = Pocket(4),
            cities = [],
            server_time = Now,
            settings = [],
        });
        Frames(2);
    }

    /// <summary>
    /// The temporary folder goes last, since the platform was given its path. The null checks
    /// matter when Start failed halfway: Dispose still runs then, and must not hide the first
    /// error.
    /// </summary>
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

    private void Key(Key key)
    {
        _loop.Input.Tap(key);
        Frames(1);
    }

    /// <summary>
    /// A path that is not in the scene counts as not active, so a False result can also mean that
    /// the node does not exist.
    /// </summary>
    private bool Active(string path) => _loop.Scene.Find(path)?.ActiveInHierarchy ?? false;

    private void Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        // A picture left by an earlier run would otherwise pass the size check.
        File.Delete(file);
        // Starts as an error, so the test also fails if the callback never runs; a null from the
        // callback means that the picture was saved.
        string? error = "not saved";
        _window.RequestScreenshot(file, e => error = e);
        _window.RunFrame();
        Assert.Null(error);
        // An evenly coloured picture compresses to very little, so a small file suggests that
        // nothing was drawn.
        Assert.True(new FileInfo(file).Length > 20_000, $"{file} looks blank");
    }

    [Fact]
    public void An_advert_watched_to_the_end_pays_and_a_skipped_one_does_not()
    {
        Start();
        int before = UserManager.Instance.GetPocket()!.dollars;
        _http.Reply("get_cinema", $$"""{"Result":"OK","next_cinema_ad":"{{Time(Now)}}"}""");
        // Both replies carry the same raised wallet. Since the dollars must still be unchanged in
        // the middle of the advert, only ads_finished can have paid them.
        _http.Reply("watch_ads", Paid(before + 400));
        _http.Reply("ads_finished", Paid(before + 400));
        CinemaScreen.Instance.Show(true, false);
        Frames(10);
        Shot("cinema.png");

        // Enter presses the watch button; the advert covers the window, counting down, and pays only at its end.
        Key(Brindlecrest.Engine.Key.Enter);
        // Sixty frames are 6 seconds, well inside the advert. The hundred after the screenshot add
        // 10 more, about 16 in all, which takes it past its 15-second end.
        Frames(60);
        Assert.True(Active(Advert));
        Assert.Equal(before, UserManager.Instance.GetPocket()!.dollars);
        Shot("cinema-advert.png");
        Frames(100);
        Assert.False(Active(Advert));
        Assert.Equal(before + 400, UserManager.Instance.GetPocket()!.dollars);
        Assert.Equal("Extra dollars", PopupScreen.Instance.MessageText);
        Key(Brindlecrest.Engine.Key.Enter);
        Frames(10);

        // A second advert, skipped: no confirmation, no money, and the player is told why.
        CinemaScreen.Instance.Show(true, false);
        Frames(10);
        Key(Brindlecrest.Engine.Key.Enter);
        // Two seconds in, so the advert is showing and far from its end when it is skipped.
        Frames(20);
        var skip = _loop.Scene.Find(Advert + "/" + HouseAdvertClip.SkipBtn)!;
        _loop.Input.Click(_loop.Scene.ScreenRect(skip).Center);
        Frames(3);
        Assert.False(Active(Advert));
        // The one request is from the first advert; the skipped one added none.
        Assert.Single(_http.RequestsFor("ads_finished"));
        Assert.Equal(before + 400, UserManager.Instance.GetPocket()!.dollars);
        Assert.Equal("To receive extra dollars, you need to watch ad to the end.", PopupScreen.Instance.MessageText);
        // The first Escape only dismisses the popup; the cinema below it needs a second one.
        Key(Brindlecrest.Engine.Key.Escape);
        Frames(5);

        // Escape closes the cinema.
        Key(Brindlecrest.Engine.Key.Escape);
        Frames(10);
        Assert.False(Active(L.Path));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the one holding the solution file, so the
    /// pictures land in the same place whatever the build configuration. CreateDirectory also
    /// returns a folder that already exists. If the root is passed without a match, it throws.
    /// </summary>
    private static string ArtifactsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        throw new InvalidOperationException("no solution folder");
    }
}

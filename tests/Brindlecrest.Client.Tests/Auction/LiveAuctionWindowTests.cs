/*
 * Drives the auction screens in a real window with scripted server replies, saves a picture of
 * each state and fails when a picture has too few colours. The one test builds the whole scene,
 * then repeats a cycle: show a screen, run frames until it has settled, take a shot, go back. The
 * static Resources.Library is swapped for one with real assets while the test runs, and Dispose
 * puts the earlier one back. The colour check comes last, so every picture is already on disk when
 * one of them fails it.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>The auction screens in a real window at 1280×720, saved as screenshots to look at and checked for content.</summary>
[Collection("Scene")]
public sealed class LiveAuctionWindowTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Read when the test object is constructed, before the test swaps the static library, so
    /// Dispose can hand the earlier one back to the tests that run afterwards.
    /// </summary>
    private readonly ResourceLibrary _headlessLibrary = Resources.Library;

    public void Dispose()
    {
        Resources.Library = _headlessLibrary;
        _dir.Dispose();
    }

    [Fact]
    public void The_auction_its_preview_list_and_meme_picker_draw_in_a_real_window()
    {
        var assets = AssetLocator.Find()!;
        var loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        loop.MakeCurrent();
        var main = FrameDispatch.For(loop);
        var http = new ScriptedHttpTransport(main);
        using var platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets, "localisation", "en.json"), http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        using var window = new RaylibWindow(loop, resources);
        // With real input and background pausing off, a stray mouse move or a window without focus
        // does not change what the counted frames draw.
        window.ReadRealInput = false;
        window.PauseInBackground = false;
        GameScene.Build(loop, platform, "http://127.0.0.1:9/api");
        Run(window, 2);
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login(dollars: 1850, gold: 24))!);
        // The player is put in directly instead of logging in through the screens, so the login
        // and splash screens have to be hidden by hand to keep them out of the shots.
        UIManager.Instance.Node.Find("LoginScreen")!.SetActive(false);
        UIManager.Instance.Node.Find("SplashScreen")!.SetActive(false);
        http.Reply("get_auction", AuctionReplies.Busy(AuctionReplies.Seconds(1)));
        // Seventeen items with ids 0 to 16 and values 0 to 160. Each takes every seventh picture,
        // so the last one reads index 112 and the Items folder needs at least 113 pictures.
        http.Reply("get_all_items_in_city", $$"""{"Result":"OK","items":[{{string.Join(",", Enumerable.Range(0, 17).Select(i => AuctionReplies.Item(i, 10 * i, picture: AssetItems(assets)[i * 7])))}}]}""");

        AuctionScreen.Instance.Show(true, false, WireReader.Parse<AuctionResult>(AuctionReplies.Busy()), AuctionClient.Chicago);
        Run(window, 30);
        var shots = new List<string> { Shot(window, "auction.png") };

        AuctionScreen.Instance.Slots[3].OnClick();
        Run(window, 40);
        shots.Add(Shot(window, "auction-item-preview.png"));
        ItemPreviewScreen.Instance.OnBack();
        Run(window, 30);

        AuctionScreen.Instance.OnItems();
        Run(window, 40);
        shots.Add(Shot(window, "auction-city-items.png"));
        ItemsPreviewScreen.Instance.OnBack();
        Run(window, 30);

        AuctionScreen.Instance.OnMeme();
        Run(window, 5);
        shots.Add(Shot(window, "auction-memes.png"));
        SelectMemeScreen.Instance.OnBack();

        // The player alone at the top: the bid buttons rest and the big one says so.
        AuctionScreen.Instance.Show(true, false, WireReader.Parse<AuctionResult>(AuctionReplies.StateReply(total: 400, mine: 400,
            users: [AuctionReplies.Bidder(42, "Ada", 400), AuctionReplies.Bidder(-3, "Dmitri", 350), AuctionReplies.Bidder(-6, "Gwen", 210)])), AuctionClient.Chicago);
        Run(window, 30);
        shots.Add(Shot(window, "auction-you-lead.png"));

        AuctionScreen.Instance.Show(true, false, WireReader.Parse<AuctionResult>(AuctionReplies.Busy(AuctionReplies.Seconds(84))), AuctionClient.Chicago);
        // Four seconds before the end, on the game clock: the digit 3 lands within the next frames.
        TimeManager.Instance.Init(new DateTime(2026, 12, 23, 12, 1, 26));
        Run(window, 3);
        shots.Add(Shot(window, "auction-countdown.png"));

        foreach (var shot in shots)
            Assert.True(Colours(shot) > 500, $"{shot} looks blank");
    }

    /// <summary>
    /// Sorted because the file system promises no order; the same index then gives the same picture
    /// in every run.
    /// </summary>
    private static string[] AssetItems(string assets) =>
        [.. Directory.GetFiles(Path.Combine(assets, "Items"), "*.png").Select(Path.GetFileNameWithoutExtension).Order()!];

    private static void Run(RaylibWindow window, int frames)
    {
        for (int i = 0; i < frames; i++)
            window.RunFrame();
    }

    /// <summary>
    /// The error text starts as "not saved", so a callback that never comes fails the test just as
    /// a reported error does. The callback has to arrive within the one frame run here.
    /// </summary>
    private static string Shot(RaylibWindow window, string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        string? error = "not saved";
        window.RequestScreenshot(file, e => error = e);
        window.RunFrame();
        Assert.Null(error);
        return file;
    }

    /// <summary>
    /// Counts distinct colours on a grid of every sixth pixel. A picture of 1280×720 gives 214 ×
    /// 120 = 25,680 samples, and the test wants more than 500 different ones.
    /// </summary>
    private static int Colours(string file)
    {
        var image = Rl.LoadImage(file);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 6)
        {
            for (int x = 0; x < image.Width; x += 6)
            {
                var c = Rl.GetImageColor(image, x, y);
                colours.Add((c.R, c.G, c.B));
            }
        }
        // The image lies in native memory, which the garbage collector does not free.
        Rl.UnloadImage(image);
        return colours.Count;
    }

    /// <summary>
    /// Walks up from the test binaries to the folder with the solution file and uses
    /// artifacts/screenshots there. Without such a folder above, the pictures go to a new temporary
    /// one.
    /// </summary>
    private static string ArtifactsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        return Directory.CreateTempSubdirectory("brindlecrest-shots-").FullName;
    }
}

/*
 * Renders the win screen, the lobby and the invitations in a real window and saves a screenshot of
 * each stage for a person to judge. The constructor builds the full game scene on scripted
 * replies, and the single test walks through it with clicks, frames and direct calls to the
 * screens. Shot fails on a missing or suspiciously small picture, while a few assertions check the
 * texts, a colour and the package count. The steps build on each other: the packages on the map
 * come from the items ticked before.
 */
using System.Numerics;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using static Brindlecrest.Client.Tests.Auction.AuctionFixture;
using static Brindlecrest.Client.Tests.Map.MapFixture;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>The win screen, the lobby and the invitations drawn in a real 1280×720 window, saved as screenshots to look at.</summary>
[Collection("Scene")]
public sealed class AuctionWindowTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly GameLoop _loop;
    private readonly PlatformServices _platform;
    private readonly RaylibWindow _window;

    public AuctionWindowTests()
    {
        var assets = AssetLocator.Find();
        _loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        // The loop is made current before anything is built on it; the dispatcher, the transport
        // and the scene below all hang on this loop.
        _loop.MakeCurrent();
        var main = FrameDispatch.For(_loop);
        var http = new ScriptedHttpTransport(main);
        // Both requests are answered from the script, so no server is needed.
        http.Reply("check_winner", Quiet());
        http.Reply("pack_items", Replies.Ok);
        _platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets!, "localisation", "en.json"), http);
        var resources = new ResourceLibrary(assets);
        // The library is static and has to be in place before the scene is built from its
        // pictures.
        Resources.Library = resources;
        // Real mouse and keyboard input would disturb the scripted clicks, and a window that
        // pauses without focus would stall the run.
        _window = new RaylibWindow(_loop, resources) { ReadRealInput = false, PauseInBackground = false };
        GameScene.Build(_loop, _platform, "http://127.0.0.1:9/api");
        Frames(2);
        // Hides the screens that the scene opens with; the pocket animation is switched back on
        // for the flight of packages.
        UIManager.Instance.SetChildren(false);
        _loop.Scene.Find("UIManager/PocketAnimation")!.SetActive(true);
        SetPlayer(settings: ("MULTI_PLAYERS", 3));
        CarSpawnManager.CartResult = () => null;
        // City 9 is the multiplayer one, and the lobby data in the test refers to it by that id.
        CitiesManager.Instance.Set([City(CityPlaceIdx.Chicago, id: 5), City(CityPlaceIdx.Dallas, id: 7), City(CityPlaceIdx.Denver, CityType.Multiplayer, id: 9)]);
        TopBarScreenShow();
    }

    public void Dispose()
    {
        // The window goes before the services it draws with, and the folder last, after the
        // platform that was given its path.
        _window.Dispose();
        _platform.Dispose();
        _dir.Dispose();
    }

    private static void TopBarScreenShow() => Brindlecrest.Client.Economy.TopBarScreen.Instance.Show(true, false);

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _window.RunFrame();
    }

    private string Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        // Removing the picture of an earlier run keeps it from passing for a new one.
        File.Delete(file);
        // Starts as an error, so a callback that is not called fails the test just as a failed
        // save does.
        string? error = "not saved";
        _window.RequestScreenshot(file, e => error = e);
        _window.RunFrame();
        Assert.Null(error);
        Assert.True(new FileInfo(file).Length > 20_000, $"{file} looks blank");
        return file;
    }

    private void Click(string path)
    {
        // Clicks go through the loop's input at the middle of the node, so a node covered by
        // another one does not get them.
        _loop.Input.Click(_loop.Scene.ScreenRect(_loop.Scene.Find(path)!).Center);
        Frames(2);
    }

    [Fact]
    public void The_win_screen_lobby_and_invitations_look_finished()
    {
        // The values run from 15 in steps of 11. The items ticked below, in slots 4, 8 and 9, are
        // worth 59, 103 and 114, together 276 against 170 for bids and fuel.
        string[] images = ["banjo", "camera", "radio", "teddy_bear", "television", "trumpet", "violin", "bicycle", "accordion", "armchair"];
        // Room for three in the car: seven of ten places are taken by goods still on the road.
        WinnerManager.Instance.PrizesRefreshed(Won(myBids: 150, fuel: 20, capacity: 7, maxCapacity: 10,
            items: images.Select((image, i) => Item(i + 1, 15 + 11 * i, inCollection: i == 2 ? 1 : 0, level: i == 6 ? 3 : 0, image: image))));
        Frames(70);
        Shot("win-screen.png");
        Click(WinScreenLayout.SlotPath(4));
        Click(WinScreenLayout.SlotPath(8));
        Frames(5);
        Shot("win-screen-ticked.png");
        Click(WinScreenLayout.SlotPath(9));
        // A fourth tick with three places: the text still reads 3 of 3.
        Click(WinScreenLayout.SlotPath(0));
        Frames(5);
        Assert.Equal(Color.Green, _loop.Scene.Find(WinScreenLayout.TextGroupPath + "/SumText")!.GetComponent<Text>()!.Color);
        Assert.Equal("Your car is full: 3 of 3", _loop.Scene.Find(WinScreenLayout.CarFullTextPath)!.GetComponent<Text>()!.Value);
        Shot("win-screen-car-full.png");

        Click(WinScreenLayout.OkeyBtnPath);
        // Few enough frames to catch the packages in flight; the 120 that follow let them land.
        Frames(12);
        Shot("win-screen-packed-flight.png");
        Frames(120);
        // One package for each of the three ticked items.
        Assert.Equal(3, CitiesManager.Instance.GetCityItem(CityPlaceIdx.Chicago)!.GetPackages());
        Shot("win-screen-packages-on-map.png");
        MultiplayerConnectingPopupScreen.Instance.Set([LobbyData(17, 9, 2), LobbyData(18, 9, 1, end: "2026-12-23 12:04:00")]);
        MultiplayerStatusScreen.Instance.Show(true, false, LobbyData(17, 9, 2), CitiesManager.Instance.GetCity(9));
        Frames(70);
        Shot("multiplayer-lobby.png");
        // Going back closes the lobby and leaves the invitations, set before it, for the last
        // picture.
        MultiplayerStatusScreen.Instance.OnBack();
        Frames(40);
        Shot("multiplayer-invitations.png");
    }

    private static string ArtifactsDir()
    {
        // Climbs from the build output to the folder holding the solution file, so the pictures
        // land in one known place. Without such a folder they go to a temporary one.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        return Directory.CreateTempSubdirectory("brindlecrest-screenshots-").FullName;
    }
}

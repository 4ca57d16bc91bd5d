/*
 * Draws the dealer, the museum and the win screen in a real Raylib window and checks the result in
 * saved screenshots. Each test calls Start first, which builds loop, platform, window and scene
 * and fills the fields the other helpers use. Frames then advances the game by fixed steps of 1/60
 * s, Click presses the middle of a node and Shot saves and checks a picture. Changed compares two
 * pictures pixel by pixel, and both Differs and the turning-car test rest on it.
 */
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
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
    /// <summary>
    /// These four stay null until Start has run, so a helper called before it fails.
    /// </summary>
    private GameLoop _loop = null!;
    private PlatformServices _platform = null!;
    private RaylibWindow _window = null!;
    private ScriptedHttpTransport _http = null!;

    private void Start(int width = RaylibWindow.DefaultWidth, int height = RaylibWindow.DefaultHeight)
    {
        var assets = AssetLocator.Find()!;
        _loop = new GameLoop(width: width, height: height);
        // The loop becomes the current one before the dispatcher, the platform and the scene are
        // made from it.
        _loop.MakeCurrent();
        var main = FrameDispatch.For(_loop);
        _http = new ScriptedHttpTransport(main);
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets, "localisation", "en.json"), _http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        // Real mouse and keyboard input is ignored, a window in the background keeps running, and
        // each frame counts as 1/60 s. Frame counts therefore mean the same game time on any
        // machine: 70 frames are about 1.17 s.
        _window = new RaylibWindow(_loop, resources, width: width, height: height) { ReadRealInput = false, PauseInBackground = false, FixedFrameTime = 1 / 60f };
        GameScene.Build(_loop, _platform, "http://127.0.0.1:9/api");
        Frames(2);
        // Switches the UI off as a whole, then the pocket animation back on, so that a test sees
        // only the screens it opens itself.
        UIManager.Instance.SetChildren(false);
        _loop.Scene.Find("UIManager/PocketAnimation")!.SetActive(true);
        Map.MapFixture.SetPlayer(level: 3);
        TopBarScreen.Instance.Show(true, false);
    }

    /// <summary>
    /// The null checks cover a Start that failed halfway. The directory goes last because the
    /// platform was given its path.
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

    private string Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        // Removes the picture of an earlier run, which could otherwise pass for a new one.
        File.Delete(file);
        // Starts as an error, so a callback that is not called by the end of the frame fails the
        // test just like a failed save.
        string? error = "not saved";
        _window.RequestScreenshot(file, e => error = e);
        _window.RunFrame();
        Assert.Null(error);
        // An evenly coloured picture compresses to very little, so a small file is taken as a sign
        // that nothing was drawn.
        Assert.True(new FileInfo(file).Length > 20_000, $"{file} looks blank");
        return file;
    }

    private void Click(string path)
    {
        // The click goes through the input system at the node's place on screen, so the node has
        // to be visible and uncovered there. The two frames let the press be handled.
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
        // The top bar's screens lie over the dealer, and its model goes away under them.
        _http.Reply("get_achievements", """{"Result":"OK","achievements":[{"id":1,"value":10,"desc":"Win ten auctions","level":2,"gold":5,"dollars":500,"current_count":3}]}""");
        TopBarScreen.Achievements.Open(toggle: true);
        Frames(50);
        Shot("dealer-under-achievements.png");
        Assert.False(VehiclesScreen.Instance.carObject!.ActiveSelf);
        // The same call with toggle closes the screen again, which clears the way for the dealer's
        // OnBack.
        TopBarScreen.Achievements.Open(toggle: true);
        Frames(40);
        VehiclesScreen.Instance.OnBack();
        Frames(40);

        // Four different states: one piece missing, all pieces there, none there with no reward,
        // and one of two. Item 13 is the missing screwdriver, so the click further down opens its
        // purchase offer.
        _http.Reply("get_collections", Collections(
            Collection(1, 500, 0, 20, Items(Item(11, "hammer", 1), Item(12, "wrench", 1), Item(13, "screwdriver", 0), Item(14, "toolbox", 1))),
            Collection(2, 1200, 5, 60, Items(Item(21, "violin", 1), Item(22, "trumpet", 1), Item(23, "banjo", 1), Item(24, "drum", 1), Item(25, "flute", 1))),
            Collection(3, 0, 0, 0, Items(Item(31, "teapot"), Item(32, "frying_pan"), Item(33, "spoon"), Item(34, "kitchen_knife"), Item(35, "coffee_cup"),
                Item(36, "chopsticks"), Item(37, "bowl_with_spoon"), Item(38, "salt"))),
            Collection(4, 800, 10, 0, Items(Item(41, "crown", 1), Item(42, "diamond_ring")))));
        CollectionsScreen.Instance.Show(true, false);
        Frames(70);
        Shot("museum.png");
        Click(CollectionsScreenLayout.CollectionPath(1) + "/Content/Item13");
        Frames(50);
        Shot("museum-buy.png");
    }

    // A file that looks like a model until the window loads it: the dealer shows the car's picture in its place.
    [Fact]
    public void A_model_the_window_cannot_load_gives_way_to_the_cars_picture()
    {
        Start();
        var assets = _dir.Path + "/assets";
        Directory.CreateDirectory(Path.Combine(assets, "Cars", "Model"));
        // The temporary library gets the van's picture but no real model, so the picture is the
        // only thing left to show.
        File.Copy(Path.Combine(AssetLocator.Find()!, "Cars", "van.png"), Path.Combine(assets, "Cars", "van.png"));
        var json = System.Text.Encoding.UTF8.GetBytes("""{"asset":{"version":"2.0"},"meshes":[{"primitives":[]}]}  """);
        // A GLB file starts with 12 bytes of header, which are the magic word, version 2 and the
        // total length, then 8 bytes with the length and type of the first chunk. The JSON
        // therefore starts at 20. All lengths are correct, so the file looks sound from outside,
        // but its mesh has no primitives to draw.
        var glb = new byte[20 + json.Length];
        System.Text.Encoding.ASCII.GetBytes("glTF").CopyTo(glb, 0);
        BitConverter.GetBytes(2u).CopyTo(glb, 4);
        BitConverter.GetBytes((uint)glb.Length).CopyTo(glb, 8);
        BitConverter.GetBytes((uint)json.Length).CopyTo(glb, 12);
        System.Text.Encoding.ASCII.GetBytes("JSON").CopyTo(glb, 16);
        json.CopyTo(glb, 20);
        File.WriteAllBytes(Path.Combine(assets, "Cars", "Model", "van.glb"), glb);
        var lines = new List<string>();
        // The log writer and the resource library are shared by the whole process, so both are
        // kept here and put back in finally, even when an assertion fails.
        var previous = EngineLog.Writer;
        EngineLog.Writer = (level, line) => lines.Add(line);
        var library = Resources.Library;
        Resources.Library = new ResourceLibrary(assets);
        try
        {
            _http.Reply("get_cars", Cars(Car(6, "van", name: "Van")));
            VehiclesScreen.Instance.Show(true, false);
            Frames(70);
            Shot("dealer-model-unloadable.png");

            Assert.True(Resources.Model("Cars/Model/van").IsBroken);
            Assert.False(VehiclesScreen.Instance.ShowsModel);
            Assert.Equal("Cars/van", VehiclesScreen.Instance.carObject!.Require<Image>().Picture!.Name);
            // The game's own line; Raylib's loader adds its own warning before it.
            Assert.Single(lines, l => l.Contains("van.glb", StringComparison.Ordinal) && !l.StartsWith("Raylib:", StringComparison.Ordinal));
        }
        finally
        {
            Resources.Library = library;
            EngineLog.Writer = previous;
        }
    }

    // The museum's rarest pieces, items 727 and 728, pulse on the win screen once ticked: between the pulse's peak and
    // its rest their slots change on screen, while another ticked slot stays as it was.
    [Fact]
    public void The_win_screen_visibly_pulses_the_museums_rarest_pieces()
    {
        Start();
        Map.MapFixture.SetPlayer(level: 3);
        CitiesManager.Instance.Set([Map.MapFixture.City(CityPlaceIdx.Chicago, id: 5)]);
        CarSpawnManager.CartResult = () => null;
        string[] images = ["banjo", "trophy", "camera", "theatre_masks", "radio", "teddy_bear", "television", "trumpet", "violin", "bicycle"];
        // The place in this list is the slot number: 727 sits in slot 1, 728 in slot 3, and slot 4
        // holds the ordinary item 5 as the control.
        int[] ids = [1, 727, 3, 728, 5, 6, 7, 8, 9, 10];
        // The two rare pieces get a value of 3500 and the collection flag; the others are worth 20
        // + 10 × i, so slot 4 holds one worth 60.
        WinnerManager.Instance.PrizesRefreshed(Auction.AuctionFixture.Won(myBids: 150, fuel: 20, capacity: 0, maxCapacity: 10,
            items: ids.Select((id, i) => Auction.AuctionFixture.Item(id, id > 700 ? 3500 : 20 + 10 * i, inCollection: id > 700 ? 1 : 0, image: images[i]))));
        Frames(70);
        foreach (var slot in new[] { 1, 3, 4 })
            Click(WinScreenLayout.SlotPath(slot));
        // Half a pulse after the ticks: the pulsing slots stand at their largest.
        Frames((int)(TransformExtensions.PulseHalfDuration * 60) - 4);
        var peak = Shot("win-screen-rarest-pulse-peak.png");
        Assert.InRange(_loop.Scene.Find(WinScreenLayout.SlotPath(1))!.LocalScale.X, 1.03f, TransformExtensions.PulseScale);
        Frames((int)(TransformExtensions.PulseHalfDuration * 60));
        var rest = Shot("win-screen-rarest-pulse-rest.png");

        // The areas are measured after the second shot, when the slots are back near their normal
        // size.
        var slots = Enumerable.Range(0, 10).Select(i => _loop.Scene.ScreenRect(_loop.Scene.Find(WinScreenLayout.SlotPath(i))!)).ToArray();
        Assert.True(Differs(peak, rest, slots[1]), "item 727's slot looks the same at the pulse's peak and rest");
        Assert.True(Differs(peak, rest, slots[3]), "item 728's slot looks the same at the pulse's peak and rest");
        Assert.False(Differs(peak, rest, slots[4]), "a ticked ordinary item's slot changes");
    }

    /// <summary>
    /// Changed fails an assertion when it finds no differing pixel, and that failure is turned into
    /// false here. Other exceptions, such as one from a bad path, still reach the test.
    /// </summary>
    private static bool Differs(string before, string after, RectF area)
    {
        try
        {
            Changed(before, after, area);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    // At every eighth of a turn the car stays inside its frame, and at its widest it spans most of the frame's width,
    // at its highest most of its height; the model is rendered at one texture pixel per screen pixel.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_turning_car_fills_its_frame_and_stays_inside_it(int width, int height)
    {
        Start(width, height);
        _http.Reply("get_cars", AllCars());
        VehiclesScreen.Instance.Show(true, false);
        Frames(70);
        var dealer = VehiclesScreen.Instance;
        var frame = _loop.Scene.ScreenRect(dealer.carObject!);
        var modelView = dealer.carObject!.Require<ModelView>();
        // Frame sizes can be fractions, so they are rounded before being compared with whole
        // texture pixels.
        Assert.Equal(((int)MathF.Round(frame.Width), (int)MathF.Round(frame.Height)), (modelView.TextureWidth, modelView.TextureHeight));

        // Stops the turntable from turning by itself, so the angle set in the loop is the one
        // photographed.
        dealer.Turntable.blockRotate = true;
        dealer.carObject!.SetActive(false);
        Frames(2);
        // The frame without a car is the background that each later shot is compared with, so
        // whatever differs is the car.
        var empty = Shot($"dealer-{width}x{height}-empty.png");
        dealer.carObject!.SetActive(true);
        float widest = 0, highest = 0;
        for (int step = 0; step < 8; step++)
        {
            // Gives 30, 75, 120 and so on up to 7 × 45 + 30 = 345 degrees.
            dealer.Turntable.yaw = step * 45 + 30;
            Frames(2);
            var shot = Shot($"dealer-{width}x{height}-{step * 45 + 30}.png");
            var car = Changed(empty, shot, frame);
            // Changed looks only inside the frame, so a car that sticks out appears as a box
            // touching the edge. The comparisons are strict for that reason.
            Assert.True(car.X > frame.X && car.XMax < frame.XMax && car.Y > frame.Y && car.YMax < frame.YMax, $"at {step * 45 + 30}° the car {car} leaves its frame {frame}");
            widest = MathF.Max(widest, car.Width / frame.Width);
            highest = MathF.Max(highest, car.Height / frame.Height);
        }
        // Only the best of the eight angles counts for each direction, since a car seen from the
        // front is much narrower than from the side.
        Assert.True(widest > 0.75f && highest > 0.75f, $"the car spans at most {widest:P0} of its frame's width and {highest:P0} of its height");
    }

    // The box of the pixels inside the frame that differ between two screenshots of one size.
    private static RectF Changed(string before, string after, RectF frame)
    {
        var a = Raylib_cs.Raylib.LoadImage(before);
        var b = Raylib_cs.Raylib.LoadImage(after);
        try
        {
            // Start values that any changed pixel replaces; maxX still at -1 after the loops means
            // that none was found.
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            for (int y = (int)frame.Y; y < (int)frame.YMax; y++)
            {
                for (int x = (int)frame.X; x < (int)frame.XMax; x++)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(a, x, y);
                    var q = Raylib_cs.Raylib.GetImageColor(b, x, y);
                    // Adds up the differences of red, green and blue and ignores small ones: 10 +
                    // 8 + 5 = 23 is skipped, 24 counts.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 24)
                        continue;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
            Assert.True(maxX >= 0, "no car is drawn");
            // Both ends belong to the box, hence the + 1: changed pixels from 10 to 19 are 10
            // wide.
            return new RectF(minX, minY, maxX - minX + 1, maxY - minY + 1);
        }
        finally
        {
            // Raylib holds these images in native memory that the garbage collector does not free,
            // so they are released even when the assertion throws.
            Raylib_cs.Raylib.UnloadImage(a);
            Raylib_cs.Raylib.UnloadImage(b);
        }
    }

    private static string ArtifactsDir()
    {
        // Climbs from the test's output folder until it finds the solution file and puts the
        // pictures under that folder. If no parent has one, a new temporary directory is used.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        return Directory.CreateTempSubdirectory("brindlecrest-screenshots-").FullName;
    }
}

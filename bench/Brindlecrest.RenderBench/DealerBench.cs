using System.Diagnostics;
using System.Globalization;
using Brindlecrest.Client;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;

/// <summary>
/// The car dealer in a real window, uncapped: the window bare, then the whole game scene with the dealer open and its
/// car turning, lit, drawn into its texture every frame, and the same dealer with the model put away (the model's own
/// share of the frame). Then the memory the model costs: the process's resident memory and the managed heap with the
/// model put away, after it has been drawn, and after all eight cars have been on the turntable.
/// </summary>
internal static class DealerBench
{
    private const int Width = RaylibWindow.DefaultWidth;
    private const int Height = RaylibWindow.DefaultHeight;

    public static void Run(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("brindlecrest-render-");
        try
        {
            Measure(dir.FullName, frames);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private const int Rounds = 3;

    private static void Measure(string dataDir, int frames)
    {
        (long Resident, long Managed) withModel = default;
        var assets = AssetLocator.Find() ?? throw new InvalidOperationException("no assets folder");
        var loop = new GameLoop(width: Width, height: Height) { TargetFrameRate = 0 };
        loop.MakeCurrent();
        var main = FrameDispatch.For(loop);
        var http = new ScriptedHttpTransport(main);
        http.Reply("get_cars", Cars);
        http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        using var platform = new PlatformServices(dataDir, main, null, Path.Combine(assets, "localisation", "en.json"), http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        using var window = new RaylibWindow(loop, resources, vsync: false) { PauseInBackground = false, ReadRealInput = false, FixedFrameTime = 1 / 60f };

        var bare = Measure(window, frames);
        GameScene.Build(loop, platform, "http://127.0.0.1:9/api");
        window.RunFrame();
        window.RunFrame();
        // The scene asks for 60 frames a second; the measurement runs uncapped.
        loop.TargetFrameRate = 0;
        UIManager.Instance.SetChildren(false);
        UserManager.Instance.userResult = WireReader.Parse<UserResult>(Login);
        TopBarScreen.Instance.Show(true, false);

        // The model put away from the start, under a popup, so that nothing of it is loaded yet; then the dealer's
        // tick is paused to keep it away once the popup is gone.
        var dealer = VehiclesScreen.Instance;
        PopupScreen.Instance.Show(PopupMessage.Notice("Welcome"));
        dealer.Show(true, false);
        for (var i = 0; i < 60; i++)
            window.RunFrame();
        dealer.Enabled = false;
        PopupScreen.Instance.Hide();
        if (dealer.carObject is not { ActiveSelf: false })
            throw new InvalidOperationException("the dealer shows no car, or shows it under the popup");
        var withoutModel = Memory();

        // The two dealers in turn, a few times over, so that a busy machine's slow moments fall on both alike.
        var hiddenRuns = new List<double>();
        var turningRuns = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            dealer.Enabled = true;
            turningRuns.Add(Measure(window, frames).MsPerFrame);
            if (round == 0)
                withModel = Memory();
            dealer.Enabled = false;
            dealer.carObject!.SetActive(false);
            hiddenRuns.Add(Measure(window, frames).MsPerFrame);
        }
        dealer.Enabled = true;
        var turning = Median(turningRuns);
        var hidden = Median(hiddenRuns);
        var texture = dealer.carObject!.Require<ModelView>();
        for (var car = 0; car < 8; car++)
        {
            dealer.OnRight();
            for (var i = 0; i < 30; i++)
                window.RunFrame();
        }
        var allModels = Memory();

        double Mb(long bytes) => bytes / 1024.0 / 1024.0;
        var textureBytes = (long)texture.TextureWidth * texture.TextureHeight * 4 * 2;
        var (vertices, meshBytes) = MeshSize(Path.Combine(assets, "Cars", "Model", "hatchback.glb"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            Car dealer, {frames} frames each, {Width}x{Height}, uncapped (the dealer's two states: medians of {Rounds} alternating runs):
              bare window (clear only):         {1000 / bare.MsPerFrame,8:0} fps  {bare.MsPerFrame,6:0.00} ms/frame
              dealer, the car turning, lit:     {1000 / turning,8:0} fps  {turning,6:0.00} ms/frame   {turning / bare.MsPerFrame,5:0.0}x the bare window
              dealer, the model put away:       {1000 / hidden,8:0} fps  {hidden,6:0.00} ms/frame   {hidden / bare.MsPerFrame,5:0.0}x the bare window
              the model's share of a frame:     {turning - hidden,6:0.00} ms (60 fps budget: 16.67 ms/frame)
            Memory the model costs:
              the hatchback's mesh: {vertices} vertices, {meshBytes / 1024.0:0} KB, held once in memory and once by the GPU driver
              its render texture: {texture.TextureWidth}x{texture.TextureHeight}, colour and depth {Mb(textureBytes):0.00} MB
              process resident memory / managed heap: {Mb(withoutModel.Resident):0.0} MB / {Mb(withoutModel.Managed):0.0} MB with no model drawn yet,
                {Mb(withModel.Resident - withoutModel.Resident):+0.0;-0.0} MB / {Mb(withModel.Managed - withoutModel.Managed):+0.00;-0.00} MB once the car is drawn,
                {Mb(allModels.Resident - withoutModel.Resident):+0.0;-0.0} MB / {Mb(allModels.Managed - withoutModel.Managed):+0.00;-0.00} MB once all eight cars have been drawn
            """));
    }

    // What a loaded model holds per vertex (position, normal, texture coordinate, colour) and per triangle corner.
    private static unsafe (int Vertices, long Bytes) MeshSize(string file)
    {
        var model = Raylib_cs.Raylib.LoadModel(file);
        try
        {
            int vertices = 0;
            long bytes = 0;
            for (var i = 0; i < model.MeshCount; i++)
            {
                var mesh = model.Meshes[i];
                vertices += mesh.VertexCount;
                bytes += (long)mesh.VertexCount * ((mesh.Vertices != null ? 12 : 0) + (mesh.Normals != null ? 12 : 0)
                    + (mesh.TexCoords != null ? 8 : 0) + (mesh.Colors != null ? 4 : 0));
                if (mesh.Indices != null)
                    bytes += (long)mesh.TriangleCount * 3 * sizeof(ushort);
            }
            return (vertices, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadModel(model);
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// Frames per second over <paramref name="frames"/> frames, after 60 to settle, and the process's CPU time per frame
    /// (software OpenGL's raster threads included): on a busy machine the wall clock says little, the CPU time more.
    /// </summary>
    public static (double Fps, double MsPerFrame, double CpuMsPerFrame) Measure(RaylibWindow window, int frames)
    {
        for (var i = 0; i < 60; i++)
            window.RunFrame();
        using var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            window.RunFrame();
        var seconds = clock.Elapsed.TotalSeconds;
        process.Refresh();
        return (frames / seconds, seconds * 1000 / frames, (process.TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    private static (long Resident, long Managed) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return (process.WorkingSet64, GC.GetTotalMemory(true));
    }

    private static string Car(int id, string image, int dollars, int gold, int load, int level, int vip = 0, int unlocked = 0) =>
        $$"""{"id":{{id}},"name":"{{image}}","image_name":"{{image}}","dollars":{{dollars}},"gold":{{gold}},"vehicle_load_capacity":{{load}},"available_from_level":{{level}},"have_trailer":0,"fuel_consumption":{{10 + id * 5}},"vip_only":{{vip}},"unlocked":{{unlocked}}}""";

    private static readonly string Cars = $$"""
        {"Result":"OK","cars":[{{string.Join(",",
            Car(1, "hatchback", 0, 0, 5, 1, unlocked: 1), Car(2, "taxi", 4000, 20, 6, 3), Car(3, "suv", 9000, 45, 7, 5), Car(4, "pickup", 15000, 75, 8, 8),
            Car(5, "minibus", 25000, 125, 9, 11), Car(6, "van", 40000, 200, 10, 14), Car(7, "bus", 0, 150, 12, 1, vip: 1), Car(8, "lorry", 90000, 450, 14, 20))}}]}
        """;

    private const string Login = """
        {"Result":"OK","pocket":{"dollars":5000,"gold":20,"experience":150,"level":5,"level_exp":100,"next_level_exp":300},
         "userData":{"user_id":42,"token":"t","name":"Ada","next_daily_reward":"2026-12-24 12:00:00"},
         "cities":[],"server_time":"2026-12-23 12:00:00","settings":[]}
        """;
}

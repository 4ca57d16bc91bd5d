using System.Runtime.InteropServices;
using Brindlecrest.Desktop.Scripting;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Desktop;

public static class Program
{
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    // The share of the logo's height, from its left edge, that holds its shield.
    private const float IconShare = 0.95f;

    public static int Main(string[] args)
    {
        CHeap.Configure();
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Verbose)
            EngineLog.MinimumLevel = LogLevel.Debug;
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            // The player gets one plain line; the detail goes to the diagnostic log file only.
            var logFile = Path.Combine(options.DataDir, "logs", "brindlecrest.log");
            using (var log = new DiagnosticLog(logFile, TextWriter.Null))
                log.Write(LogLevel.Error, $"The game stopped: {e}");
            Console.Error.WriteLine($"Brindlecrest stopped: {e.Message}");
            if (File.Exists(logFile))
                Console.Error.WriteLine($"Details are in {logFile}.");
            return ExitFailed;
        }
    }

    private static int Run(LaunchOptions options)
    {
        var (assetsDir, assetsError) = AssetsFolder.Resolve(options.AssetsDir,
            Environment.GetEnvironmentVariable(AssetLocator.EnvironmentVariable), AssetLocator.SearchStarts());
        if (assetsDir == null)
            return Fail(assetsError!);

        // The logo's shield, without its wordmark.
        var logo = Path.Combine(assetsDir, "UI", "logo.png");
        if (options.IconFile is { } iconFile)
            return RaylibWindow.WriteIcon(logo, IconShare, 256, iconFile) ? 0 : Fail($"The icon could not be written to {iconFile}.");

        // The map behind every screen takes longest to load: its decoding starts first and runs beside the rest.
        var resources = new ResourceLibrary(assetsDir);
        RaylibWindow.Prepare(resources.Picture(Client.Map.MapLayout.MapPicture));

        IReadOnlyList<ScriptStep>? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            if (!File.Exists(scriptFile))
                return Fail($"The script {scriptFile} does not exist.");
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(scriptFile));
            }
            catch (ScriptException e)
            {
                return Fail($"{scriptFile}: {e.Message}");
            }
        }

        // Without --server the game plays against its own server, started here on loopback; the push key comes with
        // the server: given for a remote one, made for this launch for the embedded one.
        var pushKey = options.PushKey ?? Environment.GetEnvironmentVariable(CommandLine.PushKeyVariable)
            ?? (options.ServerUrl == null ? EmbeddedServer.NewPushKey() : "");
        // The embedded server starts on a worker thread while the window opens and the scene is built: each takes a few
        // hundred milliseconds. Until the log file opens with the platform services, the log's lines are held for it.
        PrivateFolder.Ensure(options.DataDir);
        var early = new EarlyLog();
        var (embeddedUrl, starting) = options.ServerUrl == null
            ? EmbeddedServer.StartInBackground(options.DataDir, pushKey, options.ServerContentFile)
            : (null, null);
        _starting = starting;
        starting?.ContinueWith(_ => LaunchClock.Mark("server started"), TaskContinuationOptions.OnlyOnRanToCompletion);
        var loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        using var window = OpenWindow(options, loop, resources, logo, starting, early);
        using var embedded = new StopsServer(starting);
        var serverUrl = options.ServerUrl ?? embeddedUrl ?? starting!.GetAwaiter().GetResult().ApiUrl;

        // The folder of tables: the player's language is picked from it (a preference, else the system's).
        var localisation = Path.Combine(assetsDir, "localisation");
        using var platform = early.Release(() => new PlatformServices(options.DataDir, FrameDispatch.For(loop), serverUrl,
            Directory.Exists(localisation) ? localisation : null));
        Resources.Library = resources;
        var unattended = script != null || options.ScreenshotFile != null;
        window.ReadRealInput = script == null;
        window.PauseInBackground = !unattended;
        window.FixedFrameTime = unattended ? 1f / loop.TargetFrameRate : null;
        Client.Game.Build(new EngineContext(loop, platform, resources, serverUrl), pushKey,
            Client.Core.GameLinks.Load(Path.Combine(assetsDir, "settings", "links.json")));
        LaunchClock.Mark("scene built");
        window.FrameShown += LaunchClock.FrameShown;
        window.FrameShown += new LaunchSettle(starting).FrameShown;

        // Ctrl+C in the terminal or a session logout ends the game like the window's close button,
        // so everything above is disposed in order (the server stops, the logs are flushed).
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        if (script != null)
            return RunScript(window, loop, script, options.ScriptFile!);
        if (options.ScreenshotFile is { } shot)
            return RunForScreenshot(window, shot, options.Frames ?? 60);
        var memory = new MemoryLog(loop.Scene);
        while (!Closing)
        {
            window.RunFrame();
            memory.Tick();
        }
        return 0;
    }

    /// <summary>The game's window; when it cannot open, the server starting meanwhile is stopped and the held log lines are let out.</summary>
    private static RaylibWindow OpenWindow(LaunchOptions options, GameLoop loop, ResourceLibrary resources, string logo,
        Task<EmbeddedServer>? starting, EarlyLog early)
    {
        try
        {
            // A size asked for on the command line is taken as it is; one remembered from a bigger screen is fitted to this
            // one. Read from its own store: the platform services, which keep the preferences, open after the window.
            var remembered = Client.Core.OptionsManager.RememberedWindowSize(new PreferencesStore(options.DataDir));
            var (width, height) = options.WindowSize ?? remembered ?? (RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
            var window = new RaylibWindow(loop, resources, width: width, height: height,
                fitToMonitor: options.WindowSize == null && remembered != null);
            RaylibWindow.SetIcon(logo, IconShare);
            LaunchClock.Mark("window open");
            return window;
        }
        catch
        {
            starting?.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion).Wait();
            early.Dispose();
            throw;
        }
    }

    private static volatile bool _stopRequested;
    private static Task<EmbeddedServer>? _starting;

    /// <summary>Whether the game should end; an embedded server that failed to start ends it with the server's error.</summary>
    private static bool Closing
    {
        get
        {
            if (_starting is { IsFaulted: true } failed)
                failed.GetAwaiter().GetResult();
            return _stopRequested || RaylibWindow.CloseRequested;
        }
    }

    /// <summary>Stops the embedded server when the game ends, once it has started; a start that failed is reported then.</summary>
    private sealed class StopsServer(Task<EmbeddedServer>? starting) : IDisposable
    {
        public void Dispose() => starting?.GetAwaiter().GetResult().Dispose();
    }

    private static void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    private static int RunScript(RaylibWindow window, GameLoop loop, IReadOnlyList<ScriptStep> steps, string file)
    {
        var runner = new ScriptRunner(steps, loop, window.RequestScreenshot,
            () => Client.Progression.TutorialManager.HasInstance ? Client.Progression.TutorialManager.Instance.PointedAt : []);
        var memory = new MemoryLog(loop.Scene);
        var dt = 0f;
        while (!runner.Finished)
        {
            if (Closing)
                return Fail("The game was closed before the script ended.");
            runner.BeforeFrame(dt);
            if (runner.Finished)
                break;
            window.RunFrame();
            memory.Tick();
            dt = loop.UnscaledDeltaTime;
        }
        if (runner.Failure != null)
            return Fail($"{Path.GetFileName(file)} failed at {runner.Failure}");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Path.GetFileName(file)}: {steps.Count} steps passed in {loop.UnscaledTime:0.0} s of game time."));
        return 0;
    }

    private static int RunForScreenshot(RaylibWindow window, string file, int frames)
    {
        for (var i = 1; i < frames; i++)
            window.RunFrame();
        string? error = "the frame was not drawn";
        window.RequestScreenshot(file, e => error = e);
        window.RunFrame();
        return error == null ? 0 : Fail($"The screenshot failed: {error}.");
    }

    private static int Fail(string message)
    {
        // Once on the console: until the log file is open, the engine log itself writes to the console.
        if (EngineLog.Writer != EngineLog.StandardError)
            EngineLog.Info(message);
        Console.Error.WriteLine(message);
        return ExitFailed;
    }
}

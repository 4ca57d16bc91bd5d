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

    public static int Main(string[] args)
    {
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
        using var embedded = options.ServerUrl == null ? EmbeddedServer.Start(options.DataDir, pushKey, options.ServerContentFile) : null;
        var serverUrl = options.ServerUrl ?? embedded!.ApiUrl;

        var loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        // The folder of tables: the player's language is picked from it (a preference, else the system's).
        var localisation = Path.Combine(assetsDir, "localisation");
        using var platform = new PlatformServices(options.DataDir, FrameDispatch.For(loop), serverUrl,
            Directory.Exists(localisation) ? localisation : null);
        var resources = new ResourceLibrary(assetsDir);
        Resources.Library = resources;

        // A size asked for on the command line is taken as it is; one remembered from a bigger screen is fitted to this one.
        var remembered = Client.Core.OptionsManager.RememberedWindowSize(platform.Preferences);
        var (width, height) = options.WindowSize ?? remembered ?? (RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
        using var window = new RaylibWindow(loop, resources, width: width, height: height,
            fitToMonitor: options.WindowSize == null && remembered != null);
        // The logo's shield, without its wordmark.
        RaylibWindow.SetIcon(Path.Combine(assetsDir, "UI", "logo.png"), widthShare: 0.95f);
        var unattended = script != null || options.ScreenshotFile != null;
        window.ReadRealInput = script == null;
        window.PauseInBackground = !unattended;
        window.FixedFrameTime = unattended ? 1f / loop.TargetFrameRate : null;
        Client.Game.Build(new EngineContext(loop, platform, resources, serverUrl), pushKey,
            Client.Core.GameLinks.Load(Path.Combine(assetsDir, "settings", "links.json")));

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

    private static volatile bool _stopRequested;

    private static bool Closing => _stopRequested || RaylibWindow.CloseRequested;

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

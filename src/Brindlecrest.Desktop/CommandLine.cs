/*
 * Turns the argument array into one immutable LaunchOptions record, or into one message for the
 * player. Parse walks the arguments once, each case pulling its own value and replacing the record
 * with a changed copy, then checks the options that depend on each other. Exactly one half of its
 * result is non-null: Main prints the error with Usage and exits with ExitUsage, or hands the
 * options to Run. A null property means the option was not given, and Run then picks the fallback.
 */
namespace Brindlecrest.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// The initializer runs for each new record, so the default folder is worked out even when
    /// --data-dir replaces it afterwards.
    /// </summary>
    public string DataDir { get; init; } = CommandLine.DefaultDataDir();
    public string? ServerUrl { get; init; }
    public string? PushKey { get; init; }
    public string? ServerContentFile { get; init; }
    public string? AssetsDir { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>
    /// Stays null when not given, so Parse can tell a stray --frames from the default; Run supplies
    /// the 60.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScriptFile { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public string? IconFile { get; init; }
    public bool Verbose { get; init; }
    public bool Help { get; init; }
}

/// <summary>Parses the command line; a mistake is reported as a message, never thrown.</summary>
public static class CommandLine
{
    public const string PushKeyVariable = "BRINDLECREST_PUSH_KEY";

    public const string Usage = """
        Usage: Brindlecrest [options]

          --help                 show this help and exit
          --data-dir DIR         where preferences, credentials, logs and the local database live
                                 (default: $XDG_DATA_HOME/brindlecrest or ~/.local/share/brindlecrest)
          --server URL           game server API endpoint, e.g. http://127.0.0.1:5080/api
          --push-key KEY         the push registration's shared key of that server, also BRINDLECREST_PUSH_KEY
                                 (the embedded server gets a new one at every launch)
          --server-content FILE  game content for the embedded server instead of the built-in one
          --assets DIR           the assets folder, also BRINDLECREST_ASSETS (default: found beside the
                                 program or the working directory, or in a folder above them)
          --screenshot FILE      save the window as a PNG after --frames frames, then exit
          --frames N             frames to run before the screenshot (default 60)
          --window WxH           open the window at this size, e.g. 1024x768 (default: the size it had
                                 when the game last closed, else 1280x720)
          --script FILE          run a UI automation script against the window, then exit
                                 (0 when every step passed, 1 when one failed)
          --verbose              also write the debug lines (game clock, map car trips, start-up
                                 times, memory) to the log
          --write-icon FILE      write the game's icon as a 256x256 PNG (for menus), then exit
        """;

    /// <summary>
    /// An XDG_DATA_HOME that is unset, blank or relative is ignored, since a relative one would
    /// move the player's data with the working directory. With /data set the result is
    /// /data/brindlecrest. Only the path is built here; no folder is created.
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "brindlecrest");
    }

    /// <summary>The options, or an error message that names the mistake.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each case copies the record, so when an option is repeated the last one wins.
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option, or returns null when there is none or
            // it starts with two dashes: in "--server --verbose" the server has no value and
            // --verbose is left unread. A single dash passes, so "--frames -5" reaches the range
            // check and gets its clearer message.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                // Moves the loop's own index onto the value, so the next turn starts after it;
                // call this once per option.
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on, so a mistake elsewhere on the line still wins over the
                    // help.
                    options = options with { Help = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--data-dir":
                    if (Value() is not { } dataDir) return Missing(arg, "a folder");
                    // Made absolute against the working directory at launch, so a later change of
                    // directory cannot move it.
                    options = options with { DataDir = Path.GetFullPath(dataDir) };
                    break;
                case "--server":
                    if (Value() is not { } url) return Missing(arg, "a URL");
                    // The scheme test is needed besides TryCreate: "localhost:5080/api" parses as
                    // an absolute URI whose scheme is "localhost".
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        return (null, $"--server needs an http or https URL, got '{url}'.");
                    options = options with { ServerUrl = url };
                    break;
                case "--push-key":
                    if (Value() is not { } key) return Missing(arg, "a key");
                    options = options with { PushKey = key };
                    break;
                case "--server-content":
                    if (Value() is not { } content) return Missing(arg, "a content file");
                    if (!File.Exists(content)) return (null, $"--server-content: no file '{content}'.");
                    options = options with { ServerContentFile = Path.GetFullPath(content) };
                    break;
                case "--assets":
                    if (Value() is not { } assets) return Missing(arg, "a folder");
                    options = options with { AssetsDir = Path.GetFullPath(assets) };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return Missing(arg, "a file name");
                    options = options with { ScreenshotFile = Path.GetFullPath(shot) };
                    break;
                case "--frames":
                    if (Value() is not { } text) return Missing(arg, "a number");
                    // TryParse also returns false for a number too big for an int, so overflow
                    // gets the same message.
                    if (!int.TryParse(text, out var frames) || frames < 1)
                        return (null, $"--frames needs a whole number of at least 1, got '{text}'.");
                    options = options with { Frames = frames };
                    break;
                case "--window":
                    if (Value() is not { } size) return Missing(arg, "a size such as 1024x768");
                    var parts = size.Split('x');
                    // The length test comes first because parts[1] exists only after it passes.
                    // "1024x768" gives two parts; "1024" gives one and "1x2x3" three, both
                    // refused. The limits themselves are allowed.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240 || w > 7680 || h > 4320)
                        return (null, $"--window needs a size such as 1024x768 (320x240 to 7680x4320), got '{size}'.");
                    options = options with { WindowSize = (w, h) };
                    break;
                case "--write-icon":
                    if (Value() is not { } icon) return Missing(arg, "a file name");
                    options = options with { IconFile = Path.GetFullPath(icon) };
                    break;
                case "--script":
                    if (Value() is not { } script) return Missing(arg, "a file");
                    options = options with { ScriptFile = Path.GetFullPath(script) };
                    break;
                default:
                    // Bare words land here too, as no option takes more than one value.
                    return (null, $"Unknown option '{arg}'.");
            }
        }
        // These checks wait until the loop has ended, so the order of the options does not matter.
        if (options.Frames != null && options.ScreenshotFile == null)
            return (null, "--frames goes with --screenshot FILE.");
        if (options.ServerContentFile != null && options.ServerUrl != null)
            return (null, "--server-content is for the embedded server; it cannot be combined with --server.");
        // Run would play the script and return before it reached the screenshot.
        if (options.ScreenshotFile != null && options.ScriptFile != null)
            return (null, "--screenshot and --script cannot be combined; use the script's screenshot step.");
        return (options, null);
    }

    private static (LaunchOptions?, string?) Missing(string option, string what) => (null, $"{option} needs {what}.");
}

using System.Diagnostics;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>Runs the built game program the way a player would, with a private data folder.</summary>
internal static class DesktopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Error)
    {
        /// <summary>The exit code and all the program wrote, for a failed assertion's message.</summary>
        public string Describe() => $"exit {ExitCode}: {Output} {Error}";
    }

    public static string ArtifactsDir { get; } = FindArtifactsDir();

    /// <summary>Script steps that play as a guest and take the welcome bonus, leaving the game on the map.</summary>
    public const string PlayAsGuest = """
        waitfor-still UIManager/LoginScreen/Panel/Btns/QuestBtn 20
        click UIManager/LoginScreen/Panel/Btns/QuestBtn
        waitfor-still UIManager/PopupScreen/Panel/Btns/YesBtn 20
        click UIManager/PopupScreen/Panel/Btns/YesBtn
        """;

    /// <summary>Script steps from the map into Chicago's auction: tap the place, join, and wait for the auction screen.</summary>
    public const string JoinChicago = """
        wait 90
        click Map/CitiesManager/Chicago
        waitfor UIManager/CityScreen/Panel/JoinBtn 10
        wait 40
        click UIManager/CityScreen/Panel/JoinBtn
        waitfor UIManager/AuctionScreen/Main 10
        """;

    /// <summary>Script steps in an auction whose goods are cheap: one +$100 bid, then the win screen once it has settled.</summary>
    public const string WinWithOneBid = """
        wait 60
        click UIManager/AuctionScreen/BottomPanel/Dollar100Btn
        waitfor UIManager/WinScreen/Panel/TextGroup/OkeyBtn 120
        wait 60
        """;

    /// <summary>A fresh screenshot path in the artifacts folder (a stale picture from an earlier run is removed).</summary>
    public static string Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir, name);
        File.Delete(file);
        return file;
    }

    public static Outcome Run(string dataDir, params string[] args) => Run(dataDir, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run(string, string[])"/>, with these environment variables set for the game.</summary>
    public static Outcome Run(string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunWithin(TimeSpan.FromMinutes(5), dataDir, environment, args);

    /// <summary>As <see cref="Run(string, IReadOnlyDictionary{string, string}, string[])"/>, for a script that plays longer than most.</summary>
    public static Outcome RunWithin(TimeSpan limit, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Brindlecrest"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // English unless a test chooses otherwise, whatever the machine's language.
        start.Environment["LC_ALL"] = "C.UTF-8";
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A bound so a hung window fails the test instead of hanging the run; generous, because software
        // OpenGL on a busy machine can run a long script at a few frames per second.
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {limit.TotalMinutes:0.#} minutes.");
        }
        return new Outcome(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// The built-in game content with auctions that last <paramref name="seconds"/> and no museum collections, written
    /// into <paramref name="dir"/>: a script on a slow software display must not outlive the auction it plays.
    /// </summary>
    /// With <paramref name="itemDollars"/> every item is worth that much, so computer bidders stop early.
    public static string ContentWithAuctionSeconds(string dir, int seconds, int? itemDollars = null)
    {
        var content = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "Brindlecrest.Server", "Content", "content.json")))!;
        content["settings"]!["AUCTION_MIN_SECONDS"] = seconds;
        content["settings"]!["AUCTION_MAX_SECONDS"] = seconds;
        // With collection pieces in a random garage, the win screen may stop a flow to remind the player to take them.
        content["collections"] = new System.Text.Json.Nodes.JsonArray();
        if (itemDollars is { } dollars)
        {
            foreach (var item in content["items"]!.AsArray())
                item!["dollars"] = dollars;
        }
        var file = Path.Combine(dir, "content.json");
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (Brindlecrest.slnx) is not above the test's folder.");
    }

    // Screenshots go to the repository's artifacts/screenshots so they can be looked at after a run.
    private static string FindArtifactsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
        }
        return Directory.CreateTempSubdirectory("brindlecrest-screenshots-").FullName;
    }
}

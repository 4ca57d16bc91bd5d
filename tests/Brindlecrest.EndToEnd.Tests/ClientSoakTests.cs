using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>
/// A few rounds of the soak's play (tools/ClientSoak/loop.txt) in the real window: every step passes, and the client's
/// memory after the last round is not far above what it was after the first.
/// </summary>
public sealed class ClientSoakTests : IDisposable
{
    private const int Rounds = 3;
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-soak-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Rounds_of_play_finish_without_a_failed_step_and_without_the_memory_climbing()
    {
        var dataDir = Path.Combine(_dir, "data");
        var log = Path.Combine(dataDir, "logs", "brindlecrest.log");
        var script = Path.Combine(_dir, "soak.txt");
        var loop = File.ReadAllText(Path.Combine(DesktopProcess.RepositoryRoot(), "tools", "ClientSoak", "loop.txt"));
        File.WriteAllText(script, loop.Replace("loop-for MINUTES", $"repeat {Rounds}").Replace("SHOTS/", DesktopProcess.ArtifactsDir + "/soak-")
            // Frames after the last round, for its sample to be taken before the game exits.
            + "wait 180\n");

        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Brindlecrest"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["LC_ALL"] = "C.UTF-8";
        foreach (var arg in new[] { "--data-dir", dataDir, "--script", script, "--verbose", "--server-content", Content(), "--window", "1280x720" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();

        // The resident set once each round has ended, read from /proc as the runner's round lines appear in the log.
        var afterRound = new List<long>();
        var limit = Stopwatch.StartNew();
        while (!process.HasExited)
        {
            await Task.Delay(250);
            if (limit.Elapsed > TimeSpan.FromMinutes(15))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The soak's rounds did not end within 15 minutes.");
            }
            if (RoundsEnded(log) > afterRound.Count && ResidentKilobytes(process.Id) is { } rss)
                afterRound.Add(rss);
        }

        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await output} {await error}");
        Assert.Equal(Rounds, RoundsEnded(log));
        Assert.Equal(Rounds, afterRound.Count);
        // Generous: the first round warms caches and the heap; a leak of a screen's pictures per round shows far above it.
        Assert.True(afterRound[^1] < afterRound[0] * 1.25, $"resident memory after each round: {string.Join(", ", afterRound)} kB");
    }

    private static int RoundsEnded(string log)
    {
        if (!File.Exists(log))
            return 0;
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var count = 0;
        while (reader.ReadLine() is { } line)
        {
            if (line.Contains("script: a round of", StringComparison.Ordinal))
                count++;
        }
        return count;
    }

    private static long? ResidentKilobytes(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line == null ? null : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // The soak's content (tools/ClientSoak/soak.sh makes the same): one bid wins, the cash comes quickly and takes the
    // whole stock, every place is open and no level-up stops a round.
    private string Content()
    {
        var file = DesktopProcess.ContentWithAuctionSeconds(_dir, 40, itemDollars: 1);
        var content = JsonNode.Parse(File.ReadAllText(file))!;
        var settings = content["settings"]!;
        settings["START_BONUS_DOLLARS"] = 1000000;
        settings["MIN_SINGLE_CASH"] = 1;
        settings["CASH_INTERVAL_SECONDS"] = 20;
        settings["CASH_BASE_PERCENT"] = 100;
        foreach (var car in content["cars"]!.AsArray())
            car!["speed_time"] = 11;
        foreach (var place in content["cities"]!.AsArray())
        {
            if (place!["type"]!.GetValue<int>() != 1)
                place["available_from_level"] = 1;
        }
        foreach (var level in content["levels"]!.AsArray())
        {
            if (level!["level"]!.GetValue<int>() > 1)
                level["experience"] = level["experience"]!.GetValue<int>() + 100000000;
        }
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }
}

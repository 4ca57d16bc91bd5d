using Brindlecrest.Desktop;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The one collection after the launch: when it comes, and what the game's own settings make of the heap.</summary>
public sealed class LaunchSettleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-settle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false, LaunchSettle.AfterFrames - 1, false)]
    [InlineData(false, LaunchSettle.AfterFrames, true)]
    [InlineData(true, LaunchSettle.AfterFrames, true)]
    public void It_comes_once_the_frames_have_passed_and_the_server_has_started(bool withServer, int frames, bool done)
    {
        var starting = new TaskCompletionSource();
        var settle = new LaunchSettle(withServer ? starting.Task : null);
        for (var i = 0; i < frames; i++)
            settle.FrameShown();
        if (withServer)
        {
            // A server still starting holds it back however many frames pass.
            Assert.False(settle.Done);
            starting.SetResult();
            settle.FrameShown();
        }
        Assert.Equal(done, settle.Done);
    }

    [Fact]
    public void The_game_settles_its_heap_without_holes_and_with_its_own_budget_for_the_youngest_generation()
    {
        var data = Path.Combine(_dir, "data");
        var result = DesktopProcess.Run(data, "--verbose", "--screenshot", Path.Combine(_dir, "x.png"),
            "--frames", (LaunchSettle.AfterFrames + 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, result.Describe());
        var line = File.ReadLines(Path.Combine(data, "logs", "brindlecrest.log")).SingleOrDefault(l => l.Contains("Launch: the heap settled", StringComparison.Ordinal));
        Assert.NotNull(line);
        // The budget comes from the program's runtimeconfig, as it does in the installed game.
        Assert.Contains("with 0 MB of holes; the youngest generation's budget at most 4 MB.", line, StringComparison.Ordinal);
    }
}

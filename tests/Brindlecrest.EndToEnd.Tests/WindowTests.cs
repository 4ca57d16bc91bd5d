/*
 * Drives the program from the outside: every test passes command-line options to
 * DesktopProcess.Run and judges the result by its exit code, usually with its output, error text
 * or a saved screenshot. Script tests first write their steps to a file through Script and pass
 * its path after --script. xUnit builds a new instance for each test, so every test gets its own
 * temporary folder, which holds the steps and the data path, and Dispose removes it afterwards.
 * Screenshots go to DesktopProcess.ArtifactsDir instead, so they outlive that cleanup.
 */
namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The real program in a real window (under Xvfb when there is no display).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Overwrites the same steps.txt on every call, so a test can have only one script at a time.
    /// </summary>
    private string Script(string text)
    {
        var file = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(file, text);
        return file;
    }

    private string DataDir => Path.Combine(_dir, "data");

    [Fact]
    public void A_script_opens_a_screen_by_click_and_saves_a_real_screenshot()
    {
        var shot = Path.Combine(DesktopProcess.ArtifactsDir, "register-form.png");
        // A picture left by an earlier run would otherwise satisfy the checks below even if this
        // run saved nothing.
        File.Delete(shot);
        var result = DesktopProcess.Run(DataDir, "--script", Script($"""
            waitfor UIManager/LoginScreen/Panel/Btns/SwitchBtn 10
            wait 30
            click UIManager/LoginScreen/Panel/Btns/SwitchBtn
            wait 40
            assert-text UIManager/RegisterScreen/Panel/Title Create your account
            assert-active UIManager/RegisterScreen/Panel
            screenshot {shot}
            """));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Counts the script lines above: waitfor, two waits, click, two asserts and screenshot
        // make 7, so adding or removing a step changes this number.
        Assert.Contains("7 steps passed", result.Output);
        var (width, height, colours) = Screenshot.Inspect(shot);
        Assert.Equal((1280, 720), (width, height));
        // A cleared window has one colour; panel, button and anti-aliased text give many.
        Assert.True(colours > 50, $"only {colours} colours: the screenshot looks blank");
    }

    [Fact]
    public void Screenshot_mode_saves_the_frame_and_exits()
    {
        var shot = Path.Combine(DesktopProcess.ArtifactsDir, "start.png");
        File.Delete(shot);
        var result = DesktopProcess.Run(DataDir, "--screenshot", shot, "--frames", "10");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.True(Screenshot.Inspect(shot).DistinctColours > 50);
    }

    [Fact]
    public void A_step_naming_a_missing_node_fails_and_names_it()
    {
        var result = DesktopProcess.Run(DataDir, "--script", Script("""
            wait 1
            # the button is called QuestBtn
            click UIManager/LoginScreen/Panel/Btns/GuestBtn
            screenshot never.png
            """));

        Assert.Equal(1, result.ExitCode);
        // The comment in the script counts as a line: wait is 1, the comment 2 and the click 3.
        Assert.Contains("line 3: click UIManager/LoginScreen/Panel/Btns/GuestBtn: no node \"GuestBtn\" under UIManager/LoginScreen/Panel/Btns", result.Error);
        // A .NET stack trace starts its lines with this text, so its absence shows that the user
        // gets a message and no trace.
        Assert.DoesNotContain("   at ", result.Error);
    }

    [Fact]
    public void A_failed_assertion_says_what_was_expected_and_found()
    {
        // Everything after the node path is the expected text, spaces included, so it needs no
        // quotes.
        var result = DesktopProcess.Run(DataDir, "--script", Script("assert-text UIManager/LoginScreen/Panel/Title Sold!"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("line 1: assert-text UIManager/LoginScreen/Panel/Title Sold!: expected \"Sold!\", the text is \"Welcome to Brindlecrest\"", result.Error);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_2()
    {
        var result = DesktopProcess.Run(DataDir, "--fullscreen");

        // Wrong usage exits with 2, while a failing script or a missing assets folder exits with
        // 1.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Unknown option '--fullscreen'", result.Error);
        Assert.Contains("Usage: Brindlecrest", result.Error);
        Assert.DoesNotContain("   at ", result.Error);
    }

    [Fact]
    public void A_script_with_a_mistake_is_refused_before_the_window_opens()
    {
        var result = DesktopProcess.Run(DataDir, "--script", Script("wait 2\nclick"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("line 2: click: click needs one node path", result.Error);
    }

    [Fact]
    public void A_named_assets_folder_that_does_not_exist_stops_the_start_in_one_line()
    {
        var missing = Path.Combine(_dir, "no-assets");
        var result = DesktopProcess.Run(DataDir, "--assets", missing);

        Assert.Equal(1, result.ExitCode);
        // Comparing the whole trimmed error text, not just a part of it, makes any extra line fail
        // the test.
        Assert.Equal($"The assets folder {missing} (from --assets) does not exist.", result.Error.Trim());
    }
}

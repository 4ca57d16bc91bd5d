/*
 * Checks how ScriptParser.Parse turns script text into a flat list of steps, with no game loop or
 * window involved. The first two tests parse whole scripts and read back the fields each kind of
 * step fills: line, path, text, argument, seconds, frames or offset. Nesting has no tree of its
 * own; a block's end refers back to its opening step by position in the list. The last test feeds
 * malformed lines and expects a ScriptException that gives both the line and the reason.
 */
using Brindlecrest.Desktop.Scripting;

namespace Brindlecrest.EndToEnd.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Steps_keep_their_line_numbers_and_arguments()
    {
        var steps = ScriptParser.Parse("""
            # log in as a guest
            wait 3

            waitfor UIManager/LoginScreen 5.5
            waitfor-still UIManager/LoginScreen/Panel
            click UIManager/LoginScreen/Panel/Btns/QuestBtn
            type UIManager/LoginScreen/Panel/Login Zażółć gęślą
            type UIManager/LoginScreen/Panel/Pass "  spaced "
            key Enter
            key Alt+Enter
            screenshot /tmp/login.png
            assert-active UIManager/LoginScreen
            assert-text UIManager/TopBar/Name ""
            press UIManager/VehiclesScreen/CarPlaceholder
            move -240.5 12
            release
            assert-off UIManager/SettingsScreen/Panel/OptionsPanel/Body/OptionsControls/EffectsToggle
            """);

        Assert.Equal([2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17], steps.Select(s => s.Line));
        Assert.Equal(3, steps[0].Frames);
        Assert.Equal(5.5, steps[1].Seconds);
        // The script gives no time-out here, so the parser fills in its default.
        Assert.Equal((StepKind.WaitForStill, ScriptParser.DefaultWaitForSeconds), (steps[2].Kind, steps[2].Seconds));
        Assert.Equal((StepKind.Click, "UIManager/LoginScreen/Panel/Btns/QuestBtn"), (steps[3].Kind, steps[3].Path));
        // Unquoted text runs to the end of the line with its inner space kept; the quotes in the
        // next step are dropped but protect the spaces at both ends.
        Assert.Equal("Zażółć gęślą", steps[4].Text);
        Assert.Equal("  spaced ", steps[5].Text);
        Assert.Equal((StepKind.Key, "Enter"), (steps[6].Kind, steps[6].Argument));
        // The step keeps the key's name as written; ScriptKeys.Parse splits it into the key and
        // whether Alt is held.
        Assert.Equal((Engine.Key.Enter, true), ScriptKeys.Parse(steps[7].Argument!));
        Assert.Equal("/tmp/login.png", steps[8].Argument);
        Assert.Equal(StepKind.AssertActive, steps[9].Kind);
        // A quoted empty text is a valid expectation, unlike a text left out, which the parser
        // rejects.
        Assert.Equal((StepKind.AssertText, ""), (steps[10].Kind, steps[10].Text));
        Assert.Equal((StepKind.Press, "UIManager/VehiclesScreen/CarPlaceholder"), (steps[11].Kind, steps[11].Path));
        Assert.Equal((StepKind.Move, new System.Numerics.Vector2(-240.5f, 12)), (steps[12].Kind, steps[12].Offset));
        Assert.Equal(StepKind.Release, steps[13].Kind);
        Assert.Equal(StepKind.AssertOff, steps[14].Kind);
    }

    [Fact]
    public void Blocks_nest_and_each_end_points_at_the_step_that_opened_it()
    {
        var steps = ScriptParser.Parse("""
            loop-for 1.5
            repeat 3
            wait 1
            end
            end
            """);

        // The script gives minutes and the step holds seconds: 1.5 × 60 = 90.
        Assert.Equal((StepKind.LoopFor, 90.0), (steps[0].Kind, steps[0].Seconds));
        Assert.Equal((StepKind.Repeat, 3), (steps[1].Kind, steps[1].Frames));
        // An end's Frames is the index of its opener in the step list, not a number of frames: the
        // inner end (steps[3]) points at repeat, index 1, and the outer one at loop-for, index 0.
        Assert.Equal((StepKind.End, 1), (steps[3].Kind, steps[3].Frames));
        Assert.Equal((StepKind.End, 0), (steps[4].Kind, steps[4].Frames));
    }

    [Theory]
    [InlineData("jump 3", "line 1: jump 3: unknown step 'jump'")]
    [InlineData("wait x", "wait needs a number of frames")]
    [InlineData("wait -1", "wait needs a number of frames")]
    [InlineData("waitfor A/B soon", "time-out must be a positive number")]
    [InlineData("waitfor-enabled", "waitfor-enabled needs a node path")]
    [InlineData("click", "click needs one node path")]
    [InlineData("assert-on A B", "assert-on needs one node path")]
    [InlineData("type A/B", "type needs a text")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key Alt+", "unknown key 'Alt+'")]
    [InlineData("screenshot", "screenshot needs a file name")]
    [InlineData("press", "press needs one node path")]
    [InlineData("move 10", "move needs the pixels across and down")]
    [InlineData("move left 5", "move needs the pixels across and down")]
    [InlineData("release now", "release takes nothing more")]
    [InlineData("click-tutorial soon", "time-out must be a positive number")]
    [InlineData("waitfor-tutorial 0", "time-out must be a positive number")]
    [InlineData("follow-tutorial", "follow-tutorial needs the node path")]
    [InlineData("follow-tutorial A/B -3", "time-out must be a positive number")]
    [InlineData("assert-inactive", "assert-inactive needs one node path")]
    [InlineData("assert-contains A/B", "assert-contains needs a text")]
    [InlineData("repeat 0\nend", "repeat needs how many times, at least 1")]
    [InlineData("loop-for soon\nend", "loop-for needs a positive number of minutes")]
    [InlineData("end", "no repeat or loop-for to end")]
    [InlineData("end now", "end takes nothing more")]
    [InlineData("repeat 2\nwait 1\nrepeat 3\nend", "line 2: repeat 2: the block has no end")]
    public void Mistakes_name_the_line_and_the_reason(string line, string expected)
    {
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse("# first\n" + line));
        Assert.Contains(expected.Replace("line 1", "line 2"), error.Message);
        Assert.StartsWith("line 2: ", error.Message);
    }
}

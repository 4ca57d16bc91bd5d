/*
 * Turns the text of an automation script into a flat list of steps for ScriptRunner. Parse walks
 * the lines and ParseLine picks the kind of step by the first word, while the small helpers below
 * cut up what follows it. Blocks are not nested in the result: an end step carries the list index
 * of the step that opened its block, which is where the runner jumps back to. The first bad line
 * stops everything with a ScriptException, so a caller gets a whole script or none.
 */
using System.Globalization;

namespace Brindlecrest.Desktop.Scripting;

/// <summary>
/// Thrown while parsing and also while a step runs; ScriptRunner catches it there and turns it into
/// its Failure text.
/// </summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>Reads automation scripts: one step a line, '#' starts a comment line, blank lines are skipped.</summary>
public static class ScriptParser
{
    public const double DefaultWaitForSeconds = 30;

    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        // The indexes of the blocks still open, innermost last: each `end` closes the innermost one.
        var open = new Stack<int>();
        // Line endings are unified first, so a Windows line break does not count as two lines and
        // throw off the numbers in messages.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A '#' counts only at the start: "wait 5 # pause" fails, because "5 # pause" is not a
            // number.
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var step = ParseLine(i + 1, line);
            // The step is not added yet, so steps.Count is the index it is about to get.
            if (step.Kind is StepKind.Repeat or StepKind.LoopFor)
                open.Push(steps.Count);
            else if (step.Kind == StepKind.End)
            {
                if (open.Count == 0)
                    throw new ScriptException($"line {i + 1}: {line}: no repeat or loop-for to end");
                // For "repeat 3", "wait 1", "end" the indexes are 0, 1 and 2, and the end step
                // gets Frames = 0. The runner goes back to 0 and then moves one on, to the wait.
                step = step with { Frames = open.Pop() };
            }
            steps.Add(step);
        }
        // Peek gives the innermost open block, whose own line number and source then lead the
        // message.
        if (open.Count > 0)
            throw new ScriptException($"{steps[open.Peek()]}: the block has no end");
        return steps;
    }

    private static ScriptStep ParseLine(int number, string line)
    {
        var (command, rest) = SplitFirst(line);
        ScriptException Fail(string why) => new($"line {number}: {line}: {why}");
        // The kind here only fills the slot: each case but "wait" replaces it.
        var step = new ScriptStep(number, line, StepKind.Wait);
        switch (command)
        {
            case "wait":
                // NumberStyles.None takes digits only, so "-1" and "1.5" fail. "wait 0" is
                // accepted and lets the runner go on in the same frame.
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 0)
                    throw Fail("wait needs a number of frames");
                return step with { Frames = frames };
            case "waitfor" or "waitfor-enabled" or "waitfor-still":
            {
                var (path, seconds) = SplitFirst(rest);
                if (path.Length == 0) throw Fail($"{command} needs a node path");
                var limit = DefaultWaitForSeconds;
                // The parse is skipped when no time-out is given, because a failed TryParse would
                // overwrite the default in limit with 0.
                if (seconds.Length > 0 && (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out limit) || limit <= 0))
                    throw Fail("the time-out must be a positive number of seconds");
                var kind = command switch
                {
                    "waitfor" => StepKind.WaitFor,
                    "waitfor-enabled" => StepKind.WaitForEnabled,
                    _ => StepKind.WaitForStill,
                };
                return step with { Kind = kind, Path = path, Seconds = limit };
            }
            case "click-tutorial" or "waitfor-tutorial":
                return step with { Kind = command == "click-tutorial" ? StepKind.ClickTutorial : StepKind.WaitForTutorial, Seconds = TimeOut(rest) ?? throw Fail("the time-out must be a positive number of seconds") };
            case "follow-tutorial":
            {
                var (path, seconds) = SplitFirst(rest);
                if (path.Length == 0) throw Fail("follow-tutorial needs the node path it follows the clouds to");
                return step with { Kind = StepKind.FollowTutorial, Path = path, Seconds = TimeOut(seconds) ?? throw Fail("the time-out must be a positive number of seconds") };
            }
            case "click" or "assert-active" or "assert-inactive" or "assert-on" or "assert-off":
                if (rest.Length == 0 || rest.Contains(' ')) throw Fail($"{command} needs one node path");
                var pathKind = command switch
                {
                    "click" => StepKind.Click,
                    "assert-active" => StepKind.AssertActive,
                    "assert-inactive" => StepKind.AssertInactive,
                    "assert-on" => StepKind.AssertOn,
                    _ => StepKind.AssertOff,
                };
                return step with { Kind = pathKind, Path = rest };
            case "press":
                if (rest.Length == 0 || rest.Contains(' ')) throw Fail("press needs one node path");
                return step with { Kind = StepKind.Press, Path = rest };
            case "move":
            {
                var (x, y) = SplitFirst(rest);
                // With one number missing, y is empty and fails to parse, so both are required;
                // signs and decimals are accepted.
                if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)
                    || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var dy))
                    throw Fail("move needs the pixels across and down");
                return step with { Kind = StepKind.Move, Offset = new System.Numerics.Vector2(dx, dy) };
            }
            case "release":
                if (rest.Length != 0) throw Fail("release takes nothing more");
                return step with { Kind = StepKind.Release };
            case "type" or "assert-text" or "assert-contains":
            {
                var (path, value) = SplitFirst(rest);
                if (path.Length == 0) throw Fail($"{command} needs a node path and a text");
                // Only assert-text may leave the text out, to expect an empty one. The check comes
                // before unquoting, so a pair of quotes passes here and becomes an empty text.
                if (command != "assert-text" && value.Length == 0) throw Fail($"{command} needs a text");
                var kind = command switch
                {
                    "type" => StepKind.Type,
                    "assert-text" => StepKind.AssertText,
                    _ => StepKind.AssertContains,
                };
                return step with { Kind = kind, Path = path, Text = Unquote(value) };
            }
            case "repeat":
                // The runner counts down at the end step, after the body has run, so "repeat 1"
                // plays it once and 0 could not be honoured.
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var times) || times < 1)
                    throw Fail("repeat needs how many times, at least 1");
                return step with { Kind = StepKind.Repeat, Frames = times };
            case "loop-for":
                if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || minutes <= 0)
                    throw Fail("loop-for needs a positive number of minutes");
                // Minutes become seconds, so 1.5 gives 90. The runner compares the clock only at
                // the end step, so a round under way is finished.
                return step with { Kind = StepKind.LoopFor, Seconds = minutes * 60 };
            case "end":
                if (rest.Length != 0) throw Fail("end takes nothing more");
                return step with { Kind = StepKind.End };
            case "key":
                // Checked now because ScriptKeys.Parse throws something other than a
                // ScriptException on an unknown name, which the runner would not catch.
                if (!ScriptKeys.IsKnown(rest)) throw Fail($"unknown key '{rest}' (known: {string.Join(", ", ScriptKeys.Names)})");
                return step with { Kind = StepKind.Key, Argument = rest };
            case "screenshot":
                if (rest.Length == 0) throw Fail("screenshot needs a file name");
                return step with { Kind = StepKind.Screenshot, Argument = rest };
            default:
                throw Fail($"unknown step '{command}'");
        }
    }

    // Seconds to wait, the default when left out; null when not a positive number.
    private static double? TimeOut(string text)
    {
        if (text.Length == 0)
            return DefaultWaitForSeconds;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var limit) && limit > 0 ? limit : null;
    }

    /// <summary>
    /// Splits at the first space and trims the tail, so extra spaces between words do no harm: "A/B
    /// 5" gives "A/B" and "5". Without a space the tail is empty, which callers read as left out.
    /// </summary>
    private static (string Head, string Tail) SplitFirst(string text)
    {
        var space = text.IndexOf(' ');
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }

    // A text may be quoted to keep leading or trailing spaces, or to be empty.
    private static string Unquote(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
}

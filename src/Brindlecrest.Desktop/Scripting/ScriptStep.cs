namespace Brindlecrest.Desktop.Scripting;

public enum StepKind { Wait, WaitFor, WaitForEnabled, WaitForStill, Click, Press, Move, Release, Type, Key, Screenshot, AssertActive, AssertInactive, AssertText, AssertContains, AssertOn, AssertOff, ClickTutorial, WaitForTutorial, FollowTutorial, Repeat, LoopFor, End }

/// <summary>
/// One line of an automation script. Argument is the frame count, key name or file; Text the typed or expected text;
/// Offset the pointer's travel of a move, in window pixels. A repeat's count is in Frames, a loop-for's wall time in
/// Seconds; an end's Frames is the index of the step that opened its block.
/// </summary>
public sealed record ScriptStep(int Line, string Source, StepKind Kind, string? Path = null, string? Argument = null, string? Text = null, int Frames = 0, double Seconds = 0,
    System.Numerics.Vector2 Offset = default)
{
    public override string ToString() => $"line {Line}: {Source}";
}

namespace Brindlecrest.Desktop.Scripting;

public enum StepKind { Wait, WaitFor, WaitForEnabled, WaitForStill, Click, Type, Key, Screenshot, AssertActive, AssertText }

/// <summary>One line of an automation script. Argument is the frame count, key name or file; Text the typed or expected text.</summary>
public sealed record ScriptStep(int Line, string Source, StepKind Kind, string? Path = null, string? Argument = null, string? Text = null, int Frames = 0, double Seconds = 0)
{
    public override string ToString() => $"line {Line}: {Source}";
}

namespace Brindlecrest.Desktop.Scripting;

/// <summary>The key names a script's key step accepts.</summary>
public static class ScriptKeys
{
    public static IReadOnlyList<string> Names { get; } =
        ["Enter", "Escape", "Tab", "Backspace", "Delete", "Left", "Right", "Up", "Down", "Home", "End", "Space"];

    public static bool IsKnown(string name) => Names.Contains(name);
}

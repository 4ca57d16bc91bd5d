using Brindlecrest.Engine;

namespace Brindlecrest.Desktop.Scripting;

/// <summary>The key names a script's key step accepts.</summary>
public static class ScriptKeys
{
    private static readonly Key[] Keys =
        [Key.Enter, Key.Escape, Key.Tab, Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End, Key.Space];

    public static IReadOnlyList<string> Names { get; } = [.. Keys.Select(k => k.ToString())];

    public static bool IsKnown(string name) => Names.Contains(name);
}

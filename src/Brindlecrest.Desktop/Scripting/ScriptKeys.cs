using Brindlecrest.Engine;

namespace Brindlecrest.Desktop.Scripting;

/// <summary>The key names a script's key step accepts, each alone or held with Alt ("Alt+Enter").</summary>
public static class ScriptKeys
{
    public const string AltPrefix = "Alt+";

    private static readonly Key[] Keys =
        [Key.Enter, Key.Escape, Key.Tab, Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End, Key.Space, Key.F11];

    public static IReadOnlyList<string> Names { get; } = [.. Keys.Select(k => k.ToString())];

    public static bool IsKnown(string name) => Names.Contains(WithoutAlt(name).Name);

    /// <summary>The key of a known name, and whether Alt is held with it.</summary>
    public static (Key Key, bool Alt) Parse(string name)
    {
        var (key, alt) = WithoutAlt(name);
        return (Enum.Parse<Key>(key), alt);
    }

    private static (string Name, bool Alt) WithoutAlt(string name) =>
        name.StartsWith(AltPrefix, StringComparison.Ordinal) ? (name[AltPrefix.Length..], true) : (name, false);
}

/*
 * Translates Raylib keyboard keys into engine keys through one dictionary, filled once at type
 * initialisation from fixed pairs and three counted ranges.
 */
using Raylib_cs;

namespace Brindlecrest.Engine.Raylib;

/// <summary>The engine's keys and the keyboard keys that produce them.</summary>
internal static class RaylibKeys
{
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> Map = Build();

    private static Dictionary<KeyboardKey, Key> Build()
    {
        // Pairs, not a dictionary keyed by engine key, because an engine key may repeat: Enter and
        // KpEnter both give Key.Enter.
        var map = new List<(Key Key, KeyboardKey Raylib)>
        {
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // The offsets here and in the loops below need both enums to number each range without
        // gaps: i = 2 pairs Key.A + 2 with KeyboardKey.C.
        for (var i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Swaps each pair so lookup goes from keyboard key to engine key. A keyboard key listed
        // twice makes ToDictionary throw, which fails the type's initialisation.
        return map.ToDictionary(m => m.Raylib, m => m.Key);
    }
}

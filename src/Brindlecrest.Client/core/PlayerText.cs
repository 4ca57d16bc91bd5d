using System.Globalization;
using System.Text;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>
/// What one player wrote, made fit to draw on every other player's screen: it shows as the letters typed, never as
/// the game's markup, never as characters that draw nothing or turn the text around, and never longer than a label
/// can hold.
/// </summary>
public static class PlayerText
{
    /// <summary>Letters drawn of one text at most; the rest is cut off behind an ellipsis.</summary>
    public const int MaxShown = 400;

    public const string Cut = "…";

    /// <summary>The text for a plain label: breaks and other control characters as spaces, invisible marks left out, cut to length.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var shown = new StringBuilder(Math.Min(text.Length, MaxShown + 1));
        var letters = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (letters == MaxShown)
                return shown.Append(Cut).ToString();
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    shown.Append(' ');
                    break;
                // Direction marks and overrides, zero-width characters and code points no font draws.
                case UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned:
                    continue;
                default:
                    shown.Append(rune.ToString());
                    break;
            }
            letters++;
        }
        return shown.ToString();
    }

    /// <summary>The text for a rich-text label, where the game's own markup around it still works.</summary>
    public static string Rich(string? text) => TextLayout.Escape(Plain(text));
}

/*
 * Turns a string with simple style tags into measured lines ready to draw. Parse first splits it
 * into pieces of one style, resolving tags and escapes. Lay then cuts each piece at newlines,
 * Tokens divides it into words and runs of spaces, and AddToken puts these on the current line or
 * starts a new one when the width is used up. BreakWord handles words wider than a line, and
 * TrimTrailingSpace tidies a line before a wrap. Nothing is kept between calls: the line being
 * built lives in Lay's locals, which its local functions share.
 */
using System.Globalization;
using System.Text;

namespace Brindlecrest.Engine;

/// <summary>A styled piece of one line.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float X, float Width);

/// <summary>
/// Each run's X counts from the line's left edge; an empty line has no runs and width 0.
/// </summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width);

/// <summary>
/// Breaks rich text into lines that fit a width. Tags: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB&gt;…&lt;/color&gt;; others
/// stay literal. "&amp;lt;" and "&amp;amp;" stand for a literal "&lt;" and "&amp;", which is how <see cref="Escape"/> keeps
/// a text from being read as tags.
/// </summary>
public static class TextLayout
{
    private const string LessThan = "&lt;";
    private const string Ampersand = "&amp;";

    private readonly record struct Piece(string Text, bool Bold, Color? Color);

    /// <summary>
    /// <paramref name="text"/> written so that rich text shows it letter for letter: any tag in it is drawn as typed
    /// and never styles anything. For texts the game does not write itself, such as what players type.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (text.IndexOfAny(['<', '&']) < 0)
            return text;
        // The ampersand has to go first: replaced second, it would also hit the one inside each
        // new less-than escape, and the reader would see the escape instead of the sign.
        return text.Replace("&", Ampersand, StringComparison.Ordinal).Replace("<", LessThan, StringComparison.Ordinal);
    }

    /// <summary>Text without tags (what the player reads).</summary>
    public static string StripTags(string text) => string.Concat(Parse(text, true, false).Select(p => p.Text));

    /// <param name="bold">The whole text is bold (tags can only add bold then).</param>
    public static List<TextLine> Lay(string text, bool rich, FontAsset? font, float size, float maxWidth, bool wrap, IFontMetrics metrics, bool bold = false)
    {
        var lines = new List<TextLine>();
        var current = new List<TextRun>();
        var x = 0f;
        var pieces = Parse(text, rich, bold);

        void EndLine()
        {
            // Copied to an array because current is cleared and reused for the next line.
            lines.Add(new TextLine(current.ToArray(), x));
            current.Clear();
            x = 0f;
        }

        void AddToken(string token, Piece style)
        {
            var w = metrics.MeasureWidth(font, token, size, style.Bold);
            // The length check ends the recursion: a single character wider than maxWidth is
            // placed as it is.
            if (wrap && maxWidth > 0 && w > maxWidth && token.Length > 1 && !char.IsWhiteSpace(token[0]))
            {
                // A word wider than the whole line is cut where the line ends.
                foreach (var piece in BreakWord(token, style.Bold, maxWidth, font, size, metrics))
                    AddToken(piece, style);
                return;
            }
            var isSpace = token.Length > 0 && char.IsWhiteSpace(token[0]);
            // At x = 0 the token stays even if it is too wide, so no empty line appears before it;
            // the 0.01 absorbs rounding in the summed widths.
            if (wrap && maxWidth > 0 && x > 0 && x + w > maxWidth + 0.01f)
            {
                if (isSpace)
                {
                    EndLine();
                    return;
                }
                TrimTrailingSpace(current, ref x, font, size, metrics);
                EndLine();
            }
            if (current.Count > 0 && current[^1].Bold == style.Bold && current[^1].Color == style.Color)
            {
                // The joined text is measured again as one string, since its width can differ from
                // the sum of its parts, through kerning for instance.
                var last = current[^1];
                var joined = last.Text + token;
                current[^1] = last with { Text = joined, Width = metrics.MeasureWidth(font, joined, size, style.Bold) };
                x = last.X + current[^1].Width;
            }
            else
            {
                current.Add(new TextRun(token, style.Bold, style.Color, x, w));
                x += w;
            }
        }

        foreach (var piece in pieces)
        {
            var parts = piece.Text.Split('\n');
            for (var i = 0; i < parts.Length; i++)
            {
                if (i > 0)
                    EndLine();
                foreach (var token in Tokens(parts[i]))
                    AddToken(token, piece);
            }
        }
        // Runs even when no token was added, so the result has at least one line;
        // Text.PreferredWidth calls Max on it, which throws on an empty list.
        EndLine();
        return lines;
    }

    /// <summary>
    /// Keeps the space before a wrap out of the line's width, which Text uses to centre or
    /// right-align it. Must run before EndLine, which copies the runs and x. Lines ended by a
    /// newline keep their spaces.
    /// </summary>
    private static void TrimTrailingSpace(List<TextRun> runs, ref float x, FontAsset? font, float size, IFontMetrics metrics)
    {
        if (runs.Count == 0)
            return;
        var last = runs[^1];
        var trimmed = last.Text.TrimEnd(' ');
        if (trimmed.Length == last.Text.Length)
            return;
        if (trimmed.Length == 0)
        {
            runs.RemoveAt(runs.Count - 1);
            x = last.X;
            return;
        }
        var w = metrics.MeasureWidth(font, trimmed, size, last.Bold);
        runs[^1] = last with { Text = trimmed, Width = w };
        x = last.X + w;
    }

    /// <summary>
    /// Cuts before the character that would overflow, measuring against a full line and not the
    /// space left on the current one. With characters 10 wide and maxWidth 35, "abcdefgh" gives
    /// "abc", "def" and "gh". A piece has at least one character, so the loop moves on even when
    /// nothing fits.
    /// </summary>
    private static IEnumerable<string> BreakWord(string word, bool bold, float maxWidth, FontAsset? font, float size, IFontMetrics metrics)
    {
        var start = 0;
        for (var end = 1; end <= word.Length; end++)
        {
            if (end == word.Length || metrics.MeasureWidth(font, word[start..(end + 1)], size, bold) > maxWidth)
            {
                yield return word[start..end];
                start = end;
            }
        }
    }

    // Words and runs of spaces, in order.
    private static IEnumerable<string> Tokens(string s)
    {
        var start = 0;
        for (var i = 1; i <= s.Length; i++)
        {
            if (i == s.Length || char.IsWhiteSpace(s[i]) != char.IsWhiteSpace(s[i - 1]))
            {
                yield return s[start..i];
                start = i;
            }
        }
    }

    private static List<Piece> Parse(string text, bool rich, bool allBold)
    {
        var pieces = new List<Piece>();
        if (!rich)
        {
            pieces.Add(new Piece(text, allBold, null));
            return pieces;
        }
        var bold = 0;
        var colors = new Stack<Color>();
        var sb = new StringBuilder();

        // Has to run before bold or colors change, since it stamps the gathered text with the
        // style in force at that moment.
        void Flush()
        {
            if (sb.Length == 0)
                return;
            pieces.Add(new Piece(sb.ToString(), allBold || bold > 0, colors.Count > 0 ? colors.Peek() : null));
            sb.Clear();
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '&')
            {
                var entity = string.CompareOrdinal(text, i, LessThan, 0, LessThan.Length) == 0 ? LessThan
                    : string.CompareOrdinal(text, i, Ampersand, 0, Ampersand.Length) == 0 ? Ampersand : null;
                if (entity != null)
                {
                    // The sign is appended and the escape skipped, so a less-than sign made here
                    // is never read as the start of a tag.
                    sb.Append(entity == LessThan ? '<' : '&');
                    i += entity.Length - 1;
                    continue;
                }
            }
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text[(i + 1)..close];
                    if (TryApply(tag, ref bold, colors, Flush))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
        }
        Flush();
        return pieces;
    }

    private static bool TryApply(string tag, ref int bold, Stack<Color> colors, Action flush)
    {
        switch (tag.ToLowerInvariant())
        {
            case "b":
                flush();
                // A count and not a flag, so closing an inner bold tag leaves the outer one in
                // force; a stray closing tag stops at 0.
                bold++;
                return true;
            case "/b":
                flush();
                bold = System.Math.Max(0, bold - 1);
                return true;
            case "/color":
                flush();
                if (colors.Count > 0)
                    colors.Pop();
                return true;
        }
        if (tag.StartsWith("color=", true, CultureInfo.InvariantCulture))
        {
            try
            {
                // Parsed before the flush, so a malformed colour changes nothing: the tag stays in
                // the text as typed and the piece is not split.
                var c = Color.FromHex(tag[6..].Trim('"'));
                flush();
                colors.Push(c);
                return true;
            }
            catch (FormatException)
            {
                return false;
            }
        }
        return false;
    }
}

using System.Text;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// What a player may be called, the same for a registration and a name change: 3 to 20 characters once the blanks at
/// either end are gone, made of letters, digits, spaces and . - _ ' only (no markup, no control or invisible characters),
/// and free: no other player's name matches it with case and spacing folded.
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 3;
    public const int MaxLength = 20;

    /// <summary>The longest text accepted before the name is looked at; longer is refused as too long.</summary>
    public const int MaxParameter = 64;

    private const string Punctuation = ".-_'";

    // The full-width forms of the printable ASCII characters, and how far above them they lie.
    private const char FullWidthFirst = '\uFF01';
    private const char FullWidthLast = '\uFF5E';
    private const int FullWidthOffset = 0xFEE0;

    /// <summary>The name as stored, or an <see cref="ApiException"/> that says what is wrong with it.</summary>
    /// <param name="reservedCode">The refusal of a name that only a guest account may carry ("Guest12").</param>
    public static string Valid(string raw, string reservedCode)
    {
        var name = raw.Trim();
        if (name.Length < MinLength)
            throw new ApiException(ErrorCodes.TooShort("name"));
        if (name.Length > MaxLength)
            throw new ApiException(ErrorCodes.TooLong("name"));
        // Combining marks are refused with the rest: the client sends letters composed ("ł", not "l" and a mark).
        if (!name.All(c => char.IsLetterOrDigit(c) || c == ' ' || Punctuation.Contains(c)))
            throw new ApiException(ErrorCodes.Malformed("name"));
        if (IsGuestName(name))
            throw new ApiException(reservedCode);
        return name;
    }

    /// <summary>
    /// The form two names are compared in: full-width letters and digits as their plain forms ("Ａ" is "A"), lower case,
    /// and each run of spaces one space, so "Ａnn  Lee" and "ann lee" are the same name.
    /// </summary>
    public static string Key(string name)
    {
        var plain = new StringBuilder(name.Length);
        foreach (var c in name)
            plain.Append(c is >= FullWidthFirst and <= FullWidthLast ? (char)(c - FullWidthOffset) : c);
        return string.Join(' ', plain.ToString().ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    private static bool IsGuestName(string name) =>
        name.StartsWith("guest", StringComparison.OrdinalIgnoreCase) && name.Length > 5 && name[5..].All(char.IsAsciiDigit);
}

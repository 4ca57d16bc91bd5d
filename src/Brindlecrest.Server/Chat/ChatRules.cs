using System.Globalization;
using System.Text;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Chat;

/// <summary>
/// What a player may write, to the public chat or to the administrators, and how often. A text is kept as typed
/// (markup included: the game draws it as plain letters), trimmed, and refused when it holds anything that
/// draws as nothing or moves other text about: control and format characters (direction marks and overrides,
/// zero-width spaces), line breaks, unassigned and private-use code points.
/// </summary>
public static class ChatRules
{
    /// <summary>Letters (Unicode scalar values) in one message, after trimming.</summary>
    public const int MaxLength = 200;

    /// <summary>A player may send this many messages in any <see cref="BurstSeconds"/> seconds.</summary>
    public const int BurstMessages = 5;

    public const int BurstSeconds = 30;

    /// <summary>How many of the newest messages a list shows.</summary>
    public const int Shown = 100;

    // Room for the longest text in letters of four UTF-16 units' worth, and for blanks around it that are trimmed away.
    private const int MaxRaw = 5 * MaxLength;

    public static string Text(QueryParameters query, string name, bool allowEmpty)
    {
        var text = query.Text(name, MaxRaw).Trim();
        if (text.Length == 0 && !allowEmpty)
            throw new ApiException(ErrorCodes.EmptyMessage);
        var letters = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Drawable(rune))
                throw new ApiException(ErrorCodes.Malformed(name));
            letters++;
        }
        if (letters > MaxLength)
            throw new ApiException(ErrorCodes.TooLong(name));
        return text;
    }

    /// <summary>
    /// Refuses a message past the burst limit. The caller holds the author's row, so the count and the insert that
    /// follows it cannot interleave with another send of the same author.
    /// </summary>
    public static async Task ThrowIfTooManyAsync(IStoreSession s, string recentSql, int userId, long now)
    {
        if (await s.ScalarAsync(recentSql, ("@u", userId), ("@since", now - BurstSeconds)) >= BurstMessages)
            throw new ApiException(ErrorCodes.TooManyMessages);
    }

    private static bool Drawable(Rune rune) => Rune.GetUnicodeCategory(rune) is not (
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
}

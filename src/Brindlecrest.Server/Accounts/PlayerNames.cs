using System.Globalization;
using System.Text;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// The one rule for players' names, used by registration and by the name change. A name is stored in NFKC form
/// with its white space collapsed; control and format characters (zero-width spaces, direction overrides) are
/// refused, and so is a name that looks like another player's: names are compared by their skeleton, which drops
/// case and accents and reads Cyrillic and Greek look-alikes of Latin letters as those letters.
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 3;
    public const int MaxLength = 20;
    private const int MaxMarksInARow = 2;

    // Letters that look like Latin ones in most fonts. Fullwidth and other compatibility forms need no entry: NFKC
    // has already made them plain letters.
    private static readonly Dictionary<char, char> LookAlikes = Pairs(
        // Cyrillic capitals
        "\u0410A \u0412B \u0415E \u041AK \u041CM \u041DH \u041EO \u0420P \u0421C \u0422T \u0423Y \u0425X \u0405S \u0406I \u0408J \u04AEY \u051AQ \u051CW " +
        // Cyrillic small letters
        "\u0430a \u0435e \u043Eo \u0440p \u0441c \u0443y \u0445x \u0455s \u0456i \u0458j \u0501d \u04BBh \u04CFl \u051Bq \u051Dw \u04AFy \u0475v " +
        // Greek capitals
        "\u0391A \u0392B \u0395E \u0396Z \u0397H \u0399I \u039AK \u039CM \u039DN \u039FO \u03A1P \u03A4T \u03A5Y \u03A7X " +
        // Greek small letters
        "\u03B1a \u03BFo \u03C1p \u03B9i \u03BAk \u03BDv \u03C5u \u03C7x \u03B3y \u03F2c \u03F3j " +
        // Latin letters that look like others
        "\u0131i \u0251a \u0261g \u0269i ");

    /// <summary>
    /// The name as it will be stored. Refuses a name shorter or longer than allowed with TOO_SHORT:name or
    /// TOO_LONG:name, one with characters that are not allowed with BAD_PARAMETER:name, and a guest's "GuestN"
    /// (in any look-alike spelling) with <paramref name="reservedCode"/>.
    /// </summary>
    public static string Normalise(string raw, string reservedCode)
    {
        if (!UnicodeForms.Available && !Ascii.IsValid(raw))
            throw new ApiException(ErrorCodes.Malformed("name"));
        var name = CollapseWhiteSpace(UnicodeForms.Available ? UnicodeForms.Nfkc(raw) : raw);
        if (name.Length < MinLength)
            throw new ApiException(ErrorCodes.TooShort("name"));
        if (name.Length > MaxLength)
            throw new ApiException(ErrorCodes.TooLong("name"));
        if (!Printable(name))
            throw new ApiException(ErrorCodes.Malformed("name"));
        var skeleton = Skeleton(name);
        if (skeleton.StartsWith("guest", StringComparison.Ordinal) && skeleton.Length > 5 && skeleton[5..].All(char.IsAsciiDigit))
            throw new ApiException(reservedCode);
        return name;
    }

    /// <summary>Refuses with <paramref name="takenCode"/> when a player other than <paramref name="exceptUser"/> has a name that looks the same.</summary>
    public static async Task EnsureFreeAsync(IStoreSession s, string name, int exceptUser, string takenCode)
    {
        if (await s.ScalarAsync("SELECT COUNT(*) FROM users WHERE (name_key = @k OR name_skeleton = @sk) AND id <> @u",
                ("@k", Key(name)), ("@sk", Skeleton(name)), ("@u", exceptUser)) > 0)
            throw new ApiException(takenCode);
    }

    /// <summary>Gives a player a name (already normalised and found free).</summary>
    public static Task<int> SetAsync(IStoreSession s, int userId, string name) =>
        s.ExecuteAsync("UPDATE users SET name = @n, name_key = @k, name_skeleton = @sk WHERE id = @u",
            ("@n", name), ("@k", Key(name)), ("@sk", Skeleton(name)), ("@u", userId));

    /// <summary>The unique key of a name: the name in lower case.</summary>
    public static string Key(string name) => name.ToLowerInvariant();

    /// <summary>What a name looks like: two names with the same skeleton are taken for one another.</summary>
    public static string Skeleton(string name)
    {
        var decomposed = UnicodeForms.Available ? UnicodeForms.Nfd(name) : name;
        var skeleton = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                continue;
            skeleton.Append(LookAlikes.GetValueOrDefault(c, c));
        }
        return skeleton.ToString().ToLowerInvariant();
    }

    /// <summary>Players named before names had skeletons get theirs; where two such names look alike, the older one keeps it.</summary>
    public static Task FillSkeletonsAsync(IGameStore store) => store.WriteAsync(async s =>
    {
        var unfilled = await s.QueryAsync("SELECT id, name FROM users WHERE name_skeleton IS NULL ORDER BY id", r => (Id: r.GetInt32(0), Name: r.GetString(1)));
        foreach (var (id, name) in unfilled)
        {
            await s.ExecuteAsync("UPDATE users SET name_skeleton = @sk WHERE id = @u AND NOT EXISTS (SELECT 1 FROM users WHERE name_skeleton = @sk)",
                ("@sk", Skeleton(name)), ("@u", id));
        }
        return unfilled.Count;
    });

    private static string CollapseWhiteSpace(string text)
    {
        var collapsed = new StringBuilder(text.Length);
        foreach (var c in text.Trim())
        {
            if (!char.IsWhiteSpace(c))
                collapsed.Append(c);
            else if (collapsed[^1] != ' ')
                collapsed.Append(' ');
        }
        return collapsed.ToString();
    }

    private static bool Printable(string name)
    {
        var marks = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (rune == Rune.ReplacementChar || category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                    or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                return false;
            marks = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? marks + 1 : 0;
            if (marks > MaxMarksInARow)
                return false;
        }
        return true;
    }

    private static Dictionary<char, char> Pairs(string pairs) =>
        pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToDictionary(p => p[0], p => p[1]);
}

/*
 * Turns a raw query string into a dictionary of decoded values and hands them out through checked
 * getters. Parse splits the text into pairs, decodes key and value separately and refuses the
 * whole query at the first bad pair. The getters then apply the limits their caller names and
 * throw an ApiException naming the parameter. The private constructor makes Parse the way in, so
 * an instance holds text that has already been decoded.
 */
using System.Globalization;
using System.Text;

namespace Brindlecrest.Server.Protocol;

/// <summary>
/// The query of one request, decoded strictly: percent-escapes must be well formed, every value must be
/// valid UTF-8, no key may repeat. Typed getters refuse anything out of their bounds.
/// </summary>
public sealed class QueryParameters
{
    private const int MaxParameters = 64;
    /// <summary>
    /// Without throwOnInvalidBytes, broken sequences would silently become replacement characters
    /// instead of reaching the catch in Decode.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private readonly Dictionary<string, string> _values;

    private QueryParameters(Dictionary<string, string> values) => _values = values;

    public IReadOnlyDictionary<string, string> Values => _values;

    public static QueryParameters Parse(string? rawQuery)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // The leading question mark is optional, and null counts as an empty query.
        var query = rawQuery is { Length: > 0 } && rawQuery[0] == '?' ? rawQuery[1..] : rawQuery ?? "";
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Tested before the pair is decoded and added: 64 pairs pass, the 65th is refused.
            // Empty pieces, as in "a=1&&b=2", were dropped by the split and do not count.
            if (values.Count >= MaxParameters)
                throw new ApiException(ErrorCodes.TooManyParameters);
            // Splitting at the first '=' before decoding keeps "a=b=c" as key "a" with value
            // "b=c", and lets an escaped %3D stay part of a key. A pair without '=' gets an empty
            // value.
            var eq = pair.IndexOf('=');
            var key = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (!values.TryAdd(key, value))
                throw new ApiException(ErrorCodes.Duplicate(key));
        }
        return new QueryParameters(values);
    }

    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>
    /// The length is counted in UTF-16 units after decoding, so "%C3%A9" counts as one. The value
    /// is returned untrimmed, even where the blank test trims it.
    /// </summary>
    public string Text(string name, int maxLength, bool allowEmpty = true)
    {
        if (!_values.TryGetValue(name, out var value))
            throw new ApiException(ErrorCodes.Missing(name));
        if (value.Length > maxLength)
            throw new ApiException(ErrorCodes.TooLong(name));
        if (!allowEmpty && value.Trim().Length == 0)
            throw new ApiException(ErrorCodes.Missing(name));
        // A line feed is the one control character let through; tabs and carriage returns are
        // refused.
        if (value.Any(c => char.IsControl(c) && c != '\n'))
            throw new ApiException(ErrorCodes.Malformed(name));
        return value;
    }

    /// <summary>
    /// An absent parameter gives an empty string, but one that is present must still pass the
    /// checks of Text.
    /// </summary>
    public string OptionalText(string name, int maxLength) => Has(name) ? Text(name, maxLength) : "";

    public int Int(string name, int min, int max)
    {
        if (!_values.TryGetValue(name, out var value))
            throw new ApiException(ErrorCodes.Missing(name));
        return ParseInt(name, value, min, max);
    }

    /// <summary>
    /// The fallback stands in for an absent parameter and is not range-checked. A present but
    /// malformed value is refused, not replaced.
    /// </summary>
    public int OptionalInt(string name, int min, int max, int fallback) =>
        _values.TryGetValue(name, out var value) ? ParseInt(name, value, min, max) : fallback;

    public bool Flag(string name) => Int(name, 0, 1) == 1;

    /// <summary>
    /// Eleven characters fit "-2147483648", the longest int. Parsing as long lets "2147483648"
    /// reach the range check instead of overflowing, and since min and max are ints the final cast
    /// loses nothing. The plus sign needs its own test because AllowLeadingSign accepts it.
    /// </summary>
    private static int ParseInt(string name, string value, int min, int max)
    {
        // Plain decimal digits with an optional minus; no blanks, no plus sign, no thousands separators.
        if (value.Length is 0 or > 11 || !long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) || value[0] == '+')
            throw new ApiException(ErrorCodes.Malformed(name));
        if (number < min || number > max)
            throw new ApiException(ErrorCodes.Malformed(name));
        return (int)number;
    }

    private static string Decode(string text)
    {
        // Text without escapes is returned as it is, provided it is plain ASCII; other characters
        // had to be percent-escaped.
        if (text.IndexOfAny(['%', '+']) < 0)
        {
            if (text.Any(c => c > 0x7F))
                throw new ApiException(ErrorCodes.NotUtf8);
            return text;
        }
        // Bytes are gathered first and decoded together, because one character may span several
        // escapes: "%C3%A9" is two bytes but one letter.
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '+')
                bytes.Add((byte)' ');
            else if (c == '%')
            {
                // Both hex digits must be there: "%4" has length 2, so 0 + 2 >= 2 refuses it,
                // while "%41" passes and gives 'A'.
                if (i + 2 >= text.Length || !byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
                    throw new ApiException("BAD_ESCAPE");
                bytes.Add(b);
                // Skips the two digits; the loop's own step passes the percent sign.
                i += 2;
            }
            else if (c > 0x7F)
                throw new ApiException(ErrorCodes.NotUtf8);
            else
                bytes.Add((byte)c);
        }
        try
        {
            return StrictUtf8.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            throw new ApiException(ErrorCodes.NotUtf8);
        }
    }
}

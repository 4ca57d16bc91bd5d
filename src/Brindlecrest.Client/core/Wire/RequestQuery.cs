using System.Text;

namespace Brindlecrest.Client.Core;

/// <summary>Builds the URL of one request: base, "?action=", the parameters in order, and "game_time" last.</summary>
public static class RequestQuery
{
    public const string GameTimeKey = "game_time";

    public static string Build(string baseUrl, string action, IEnumerable<KeyValuePair<string, string>>? parameters, int gameTime)
    {
        var url = new StringBuilder(baseUrl).Append("?action=").Append(Encode(action));
        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
                url.Append('&').Append(Encode(key)).Append('=').Append(Encode(value));
        }
        return url.Append('&').Append(GameTimeKey).Append('=').Append(gameTime).ToString();
    }

    /// <summary>Percent-encodes the UTF-8 bytes of a text, leaving only the unreserved characters as they are.</summary>
    public static string Encode(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var encoded = new StringBuilder(text.Length);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~')
                encoded.Append((char)b);
            else
                encoded.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return encoded.ToString();
    }
}

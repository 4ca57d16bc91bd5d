using System.Text.Json;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Player-facing texts by key, from a JSON object of key → text, one file per language (assets/localisation/en.json,
/// pl.json). A missing key shows as the key itself, with one log line per key.
/// </summary>
public sealed class LocalisationTable
{
    /// <summary>The preference that names the player's language ("pl"); without it the system's language is taken.</summary>
    public const string LanguageKey = "language";

    /// <summary>The language whose table every other one is made from, used when there is no table for the player's.</summary>
    public const string DefaultLanguage = "en";

    private readonly Dictionary<string, string> _texts;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public LocalisationTable(IReadOnlyDictionary<string, string> texts)
    {
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    public static LocalisationTable Load(string path)
    {
        try
        {
            var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path));
            return new LocalisationTable(texts ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warning($"Cannot read the localisation table {path}; keys are shown as they are: {e.Message}");
            return new LocalisationTable(new Dictionary<string, string>());
        }
    }

    /// <summary>The table of <paramref name="language"/> in <paramref name="folder"/> ("pl" gives pl.json), or the English one
    /// when there is none for it; null when there is neither.</summary>
    public static string? FileIn(string folder, string? language)
    {
        foreach (var name in new[] { language?.Trim().ToLowerInvariant(), DefaultLanguage })
        {
            if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('.'))
                continue;
            var file = Path.Combine(folder, name + ".json");
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>
    /// The language of a POSIX locale name ("pl_PL.UTF-8" gives "pl"); null for none or for the plain "C" and "POSIX".
    /// The game runs without culture data, so the system's language is read from the locale variables.
    /// </summary>
    public static string? LanguageOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return null;
        var name = locale.Trim().Split('_', '-', '.', '@')[0].ToLowerInvariant();
        return name.Length == 0 || name is "c" or "posix" ? null : name;
    }

    /// <summary>The system's language from LC_ALL, LC_MESSAGES and LANG, the first that is set; null for none.</summary>
    public static string? SystemLanguage() =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v)) is { } locale
            ? LanguageOf(locale)
            : null;

    public string Get(string key)
    {
        if (_texts.TryGetValue(key, out var text))
            return text;
        if (_reported.Add(key))
            EngineLog.Warning($"No localised text for \"{key}\"");
        return key;
    }
}

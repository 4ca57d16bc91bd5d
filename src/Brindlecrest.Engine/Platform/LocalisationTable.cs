using System.Text.Json;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Player-facing texts by key, from a JSON object of key → text, one file per language (assets/localisation/en.json,
/// pl.json). The language can be switched while the game runs: <see cref="Version"/> then changes, and every label
/// bound to a key (<see cref="LocalisedText"/>) reads its text again. A key the language lacks shows its English
/// text; a key no table has shows as the key itself; either is logged once per key.
/// </summary>
public sealed class LocalisationTable
{
    /// <summary>The preference that names the player's language ("pl"); without it the system's language is taken.</summary>
    public const string LanguageKey = "language";

    /// <summary>The language whose table every other one is made from, used when there is no table for the player's.</summary>
    public const string DefaultLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Dictionary<string, string> _texts;

    /// <summary>One table, taken as English.</summary>
    public LocalisationTable(IReadOnlyDictionary<string, string> texts)
        : this(new Dictionary<string, IReadOnlyDictionary<string, string>> { [DefaultLanguage] = texts }, DefaultLanguage)
    {
    }

    /// <summary>Tables by language, starting in <paramref name="language"/> (English when there is no table for it).</summary>
    public LocalisationTable(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> tables, string? language)
    {
        foreach (var (name, texts) in tables)
            _tables[name] = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        _tables.TryAdd(DefaultLanguage, []);
        Language = Pick(language);
        _texts = _tables[Language];
    }

    /// <summary>The languages there are tables for, English first.</summary>
    public IReadOnlyList<string> Languages =>
        [DefaultLanguage, .. _tables.Keys.Where(l => l != DefaultLanguage).Order(StringComparer.Ordinal)];

    /// <summary>The language the texts are in now.</summary>
    public string Language { get; private set; }

    /// <summary>Changes at every switch of language.</summary>
    public int Version { get; private set; }

    /// <summary>Shows every text in <paramref name="language"/> from now on; a language without a table is refused.</summary>
    public bool Switch(string language)
    {
        if (!_tables.TryGetValue(language, out var texts))
        {
            EngineLog.Warning($"There is no localisation table for the language \"{language}\"; the texts stay in {Language}.");
            return false;
        }
        if (language == Language)
            return true;
        Language = language;
        _texts = texts;
        Version++;
        return true;
    }

    public string Get(string key) => Get(key, Language);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/> whatever the language now is
    /// (a language's own name in a list of languages).</summary>
    public string Get(string key, string language)
    {
        var texts = _tables.GetValueOrDefault(language, _texts);
        if (texts.TryGetValue(key, out var text))
            return text;
        if (_tables[DefaultLanguage].TryGetValue(key, out var english))
        {
            if (_reported.Add(language + ":" + key))
                EngineLog.Warning($"No {language} text for \"{key}\"; showing the English one");
            return english;
        }
        if (_reported.Add(key))
            EngineLog.Warning($"No localised text for \"{key}\"");
        return key;
    }

    /// <summary>One table file, taken as English.</summary>
    public static LocalisationTable Load(string path) => new(ReadTable(path) ?? []);

    /// <summary>Every table of a folder (the file "pl.json" is the language "pl"), starting in <paramref name="language"/>.</summary>
    public static LocalisationTable LoadFolder(string folder, string? language)
    {
        var tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (ReadTable(file) is { } texts)
                tables[Path.GetFileNameWithoutExtension(file).ToLowerInvariant()] = texts;
        }
        if (tables.Count == 0)
            EngineLog.Warning($"The localisation folder {folder} holds no table; keys are shown as they are.");
        return new LocalisationTable(tables, language);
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

    private string Pick(string? language)
    {
        var name = language?.Trim().ToLowerInvariant();
        return name != null && _tables.ContainsKey(name) ? name : DefaultLanguage;
    }

    private static Dictionary<string, string>? ReadTable(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warning($"Cannot read the localisation table {path}; its texts are not shown: {e.Message}");
            return null;
        }
    }
}

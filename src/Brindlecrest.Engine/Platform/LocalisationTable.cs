using System.Text.Json;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Player-facing texts by key, from a JSON object of key → text (assets/localisation/en.json).
/// A missing key shows as the key itself, with one log line per key.
/// </summary>
public sealed class LocalisationTable
{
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

    public string Get(string key)
    {
        if (_texts.TryGetValue(key, out var text))
            return text;
        if (_reported.Add(key))
            EngineLog.Warning($"No localised text for \"{key}\"");
        return key;
    }
}

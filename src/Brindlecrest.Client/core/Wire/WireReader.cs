/*
 * Turns reply text into typed records by reflection. Parse logs what TryParse reports; TryParse
 * checks that the root is an object and hands it to ReadObject, which walks the record's fields
 * and asks ReadValue for each value found. ReadValue calls ReadObject again for nested records and
 * list entries, so depth follows the record types. A mismatch travels up as a WireFormatException
 * and becomes the error text. The only shared state is the cache of fields per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>
/// Reads a reply text into a record: every public field takes the JSON key of its own name,
/// matched exactly first and then without regard to letter case. Missing keys and JSON null
/// leave the empty value; a value of the wrong kind fails the whole parse.
/// </summary>
public static class WireReader
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Tried as exact patterns: up to seven fraction digits are accepted, a bare date means
    /// midnight, and a text with a zone suffix such as "Z" is refused.
    /// </summary>
    private static readonly string[] DateForms =
    [
        DateFormat, "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", "yyyy-MM-dd",
    ];

    /// <summary>
    /// Reflection results per record type, kept in a concurrent dictionary so that parallel parses
    /// can share them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>The record, or null when the text is empty or does not fit the record (logged).</summary>
    public static T? Parse<T>(string? text) where T : class, new()
    {
        if (TryParse(text, out T? record, out var error))
            return record;
        EngineLog.Error($"Reply not read as {typeof(T).Name}: {error}");
        return null;
    }

    /// <summary>
    /// On failure record is null, never half filled, because it is assigned only after the whole
    /// object has been read; error then holds the reason.
    /// </summary>
    public static bool TryParse<T>(string? text, out T? record, out string? error) where T : class, new()
    {
        record = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty reply";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new WireFormatException($"expected an object, got {doc.RootElement.ValueKind}");
            record = (T)ReadObject(typeof(T), doc.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            // Only the message's first sentence is kept, which drops the position details; the
            // text's length is logged in their place.
            error = $"not JSON ({e.Message.Split('.')[0]}), {text.Length} characters";
        }
        catch (WireFormatException e)
        {
            error = e.Message;
        }
        return false;
    }

    /// <summary>Parses a date-time in the server's form, without any time-zone conversion.</summary>
    public static bool TryParseDate(string text, out DateTime value) =>
        DateTime.TryParseExact(text, DateForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private static object ReadObject(Type type, JsonElement element)
    {
        var record = Activator.CreateInstance(type)!;
        // Inherited public fields are included, which is how the envelope of ResultClass gets
        // filled in derived records.
        foreach (var field in Fields.GetOrAdd(type, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)))
        {
            if (!TryFind(element, field.Name, out var value) || value.ValueKind == JsonValueKind.Null)
                continue;
            try
            {
                field.SetValue(record, ReadValue(field.FieldType, value));
            }
            catch (WireFormatException e)
            {
                // Each level puts its own field in front, so a text in a city's stars reads
                // "UserResult.cities: City.stars: expected a finite number, got String".
                throw new WireFormatException($"{type.Name}.{field.Name}: {e.Message}");
            }
        }
        return record;
    }

    private static bool TryFind(JsonElement element, string name, out JsonElement value)
    {
        if (element.TryGetProperty(name, out value))
            return true;
        // Reached only when no key matches exactly; the first key in document order that differs
        // just by case wins.
        foreach (var property in element.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        }
        return false;
    }

    private static object? ReadValue(Type type, JsonElement value)
    {
        // A fraction such as 2.5 or a number beyond the int range, such as 3000000000, is refused
        // rather than rounded or cut.
        if (type == typeof(int))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw Wrong("a whole number", value);
        // The finite check is needed because a number too large for a float, such as 1e39, can
        // come back as infinity.
        if (type == typeof(float))
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Wrong("a finite number", value);
        if (type == typeof(bool))
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong("true or false", value),
            };
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Wrong("a text", value);
        if (type == typeof(DateTime))
        {
            if (value.ValueKind != JsonValueKind.String)
                throw Wrong("a date-time text", value);
            var text = value.GetString()!;
            // An empty text counts as no date and gives the same value as a missing key.
            if (text.Length == 0)
                return DateTime.MinValue;
            return TryParseDate(text, out var date) ? date : throw new WireFormatException($"'{text}' is not a date-time");
        }
        // Numbers without a named member pass: 9 becomes a Direction that equals none of its
        // members, so switches need a default.
        if (type.IsEnum)
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var e) ? Enum.ToObject(type, e) : throw Wrong("an enumerator number", value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw Wrong("a list", value);
            var itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            // Entries must be objects. A null entry fails the reply, although a null field is
            // merely skipped.
            foreach (var entry in value.EnumerateArray())
                list.Add(entry.ValueKind == JsonValueKind.Object ? ReadObject(itemType, entry) : throw Wrong("an object", entry));
            return list;
        }
        // Must stay after the string and List checks, since both are classes too and would
        // otherwise be read as records.
        if (type.IsClass)
            return value.ValueKind == JsonValueKind.Object ? ReadObject(type, value) : throw Wrong("an object", value);
        throw new WireFormatException($"no reader for {type.Name}");
    }

    private static WireFormatException Wrong(string expected, JsonElement got) =>
        new($"expected {expected}, got {got.ValueKind}");
}

public sealed class WireFormatException(string message) : Exception(message);

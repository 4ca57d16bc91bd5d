/*
 * Turns the manifest's JSON into a path-to-border lookup that stays fixed once loaded. Load checks
 * the document's shape, passes each array element to ReadEntry and keeps those that yield a
 * border; SliceOf then answers from the dictionary. An unsuitable entry is skipped without a log
 * line, while a file that cannot be read or parsed costs all borders.
 */
using System.Text.Json;

namespace Brindlecrest.Engine.Resources;

/// <summary>The nine-slice borders that assets/manifest.json gives picture entries, keyed by resource path.</summary>
public sealed class AssetManifest
{
    private readonly Dictionary<string, SliceBorder> _slices;

    private AssetManifest(Dictionary<string, SliceBorder> slices) => _slices = slices;

    public static AssetManifest Empty { get; } = new([]);

    public SliceBorder? SliceOf(string path) => _slices.TryGetValue(path, out var border) ? border : null;

    /// <summary>Reads the manifest; a missing file is an empty manifest, a broken one is logged and ignored.</summary>
    public static AssetManifest Load(string file, Action<string> log)
    {
        if (!File.Exists(file))
            return Empty;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Paths match by exact case, and a path listed twice keeps its last border.
            var slices = new Dictionary<string, SliceBorder>(StringComparer.Ordinal);
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not cover.
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("entries", out var entries)
                && entries.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in entries.EnumerateArray())
                {
                    if (ReadEntry(entry) is { } found)
                        slices[found.Path] = found.Border;
                }
            }
            return new AssetManifest(slices);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log($"Asset manifest {file} cannot be read ({e.Message}); pictures get no nine-slice borders.");
            return Empty;
        }
    }

    private static (string Path, SliceBorder Border)? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("path", out var path) || path.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("slice", out var slice) || slice.ValueKind != JsonValueKind.Array
            || slice.GetArrayLength() != 4)
            return null;
        // An entry with no kind, or a kind that is not a string, passes as a picture.
        if (entry.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String && kind.GetString() != "picture")
            return null;
        Span<int> sides = stackalloc int[4];
        var i = 0;
        foreach (var side in slice.EnumerateArray())
        {
            // The length check above keeps i within the four slots. Zero is allowed, but a
            // negative, fractional or too large number rejects the whole entry.
            if (side.ValueKind != JsonValueKind.Number || !side.TryGetInt32(out sides[i]) || sides[i] < 0)
                return null;
            i++;
        }
        // The array runs left, top, right, bottom: [4, 6, 4, 8] gives Top 6 and Bottom 8.
        return (path.GetString()!, new SliceBorder(sides[0], sides[1], sides[2], sides[3]));
    }
}

/// <summary>Pixels kept unstretched at each edge of a nine-slice picture.</summary>
public readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom);

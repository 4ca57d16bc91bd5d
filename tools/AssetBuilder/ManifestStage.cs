/*
 * Builds the JSON index of the assets folder and writes it into that same folder. Run calls Scan,
 * which turns the files on disk into Asset records with the help of KindOf and PngSize, then
 * passes them to Write, which joins them by extensionless path with the item and slice tables. The
 * folder is read as it stands at that moment, so whatever should be listed has to be written
 * before Run is called.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Brindlecrest.AssetBuilder;

/// <summary>
/// assets/manifest.json: every resource under assets/ (whoever's stage wrote it), sorted by path, with picture sizes,
/// item categories and titles, and nine-slice borders. The game's loader and the server's content read it.
/// </summary>
public static class ManifestStage
{
    public const string FileName = "manifest.json";

    /// <summary>
    /// Path is File without its extension and is the key into the item and slice tables. Width and
    /// Height stay 0 unless Kind is "picture".
    /// </summary>
    public sealed record Asset(string Path, string File, string Kind, long Bytes, int Width, int Height);

    public static void Run(BuildContext context)
    {
        var assets = Scan(context.AssetsDir);
        var file = System.IO.Path.Combine(context.AssetsDir, FileName);
        File.WriteAllBytes(file, Write(assets, context.Items, context.Slices));
        Console.WriteLine($"Manifest: {assets.Count} entries");
    }

    /// <summary>Resource files under the folder; licence and readme texts are not resources.</summary>
    public static List<Asset> Scan(string assetsDir)
    {
        var list = new List<Asset>();
        foreach (var full in Directory.GetFiles(assetsDir, "*", SearchOption.AllDirectories))
        {
            var file = System.IO.Path.GetRelativePath(assetsDir, full).Replace('\\', '/');
            var kind = KindOf(file);
            // A manifest left by an earlier run counts as data by its extension, so it is skipped
            // by name or the index would list itself. The test uses the relative path, so this
            // applies only at the top of the folder.
            if (kind == null || file == FileName) continue;
            // Cuts the last extension only: "ui/panel.png" gives "ui/panel". Files that differ
            // just in extension share a path and pick up the same item and slice.
            var path = file[..^System.IO.Path.GetExtension(file).Length];
            var (width, height) = kind == "picture" ? PngSize(full) : (0, 0);
            list.Add(new Asset(path, file, kind, new FileInfo(full).Length, width, height));
        }
        // Ordinal order doesn't depend on the machine's culture, so the same files come out in the
        // same order.
        list.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        return list;
    }

    public static string? KindOf(string file) => System.IO.Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "picture",
        ".glb" or ".gltf" or ".obj" => "model",
        ".wav" or ".ogg" or ".mp3" => "sound",
        ".ttf" or ".otf" => "font",
        ".json" or ".csv" or ".bin" or ".mtl" => "data",
        _ => null,
    };

    /// <summary>Width and height from the PNG's IHDR chunk.</summary>
    public static (int Width, int Height) PngSize(string file)
    {
        // The 24 bytes are the 8-byte signature, the chunk's length, its type at 12 to 15, then
        // width and height as big-endian numbers at 16 and 20. A shorter file makes ReadExactly
        // throw, which ends the run just as a wrong signature does.
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        stream.ReadExactly(header);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{file} is not a PNG.");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..20]), BinaryPrimitives.ReadInt32BigEndian(header[20..24]));
    }

    public static byte[] Write(IReadOnlyList<Asset> assets, IReadOnlyDictionary<string, ItemInfo> items,
        IReadOnlyDictionary<string, int[]> slices)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last JSON into the buffer,
        // which must happen before the newline is added and the bytes are copied.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("entries");
            foreach (var asset in assets)
            {
                json.WriteStartObject();
                json.WriteString("path", asset.Path);
                json.WriteString("file", asset.File);
                json.WriteString("kind", asset.Kind);
                if (asset.Kind == "picture")
                {
                    json.WriteNumber("width", asset.Width);
                    json.WriteNumber("height", asset.Height);
                }
                json.WriteNumber("bytes", asset.Bytes);
                if (items.TryGetValue(asset.Path, out var item))
                {
                    json.WriteString("category", item.Category);
                    json.WriteString("title", item.Title);
                }
                if (slices.TryGetValue(asset.Path, out var slice))
                {
                    json.WriteStartArray("slice");
                    foreach (var border in slice) json.WriteNumberValue(border);
                    json.WriteEndArray();
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartObject("categories");
            // Items with no scanned file are left out, so a path listed under a category also
            // occurs in entries.
            var present = assets.Select(a => a.Path).ToHashSet(StringComparer.Ordinal);
            foreach (var group in items.Where(i => present.Contains(i.Key))
                         .GroupBy(i => i.Value.Category).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                json.WriteStartArray(group.Key);
                foreach (var path in group.Select(i => i.Key).Order(StringComparer.Ordinal)) json.WriteStringValue(path);
                json.WriteEndArray();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}

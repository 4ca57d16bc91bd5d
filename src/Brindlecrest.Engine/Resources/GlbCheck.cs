using System.Buffers.Binary;
using System.Text.Json;

namespace Brindlecrest.Engine.Resources;

/// <summary>
/// Reads enough of a binary glTF file to tell whether it can hold a model: the 12-byte header ("glTF", version 2, the
/// file's length), then a first chunk of JSON that parses and names at least one mesh. Headless runs never load
/// models, so this is what lets them, too, know a truncated or foreign file before anything tries to draw it.
/// </summary>
internal static class GlbCheck
{
    private const uint Magic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"
    private const int HeaderBytes = 20; // file header and the first chunk's header

    /// <summary>What is wrong with the file, or null when it looks like a model.</summary>
    public static string? Problem(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes)
                return "it is shorter than its header";
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic)
                return "it does not start with the glTF signature";
            var version = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (version != 2)
                return $"it is version {version}, not 2";
            var length = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
            if (length != stream.Length)
                return $"its header says {length} bytes but the file has {stream.Length}";
            var jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[16..]) != JsonChunk)
                return "its first chunk is not JSON";
            if (jsonLength > length - HeaderBytes)
                return "its JSON chunk runs past the end of the file";
            var json = new byte[jsonLength];
            stream.ReadExactly(json);
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("meshes", out var meshes)
                && meshes.ValueKind == JsonValueKind.Array && meshes.GetArrayLength() > 0
                ? null
                : "it has no meshes";
        }
        catch (JsonException)
        {
            return "its JSON chunk does not parse";
        }
        catch (IOException e)
        {
            return e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            return e.Message;
        }
    }
}

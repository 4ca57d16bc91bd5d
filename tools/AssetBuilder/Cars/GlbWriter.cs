/*
 * Turns a finished MeshBuilder into the bytes of a .glb file, held in memory and returned to
 * CarModelStage, which saves them. Write first packs the four vertex and index arrays into one
 * binary buffer, because the JSON must state their offsets and lengths, and then joins header,
 * JSON and buffer. The JSON links its parts by position: attributes name accessors, accessors name
 * buffer views, and views name byte ranges. The order positions, normals, colours, indices must
 * therefore stay the same in all of these places.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Brindlecrest.AssetBuilder.Cars;

/// <summary>
/// Writes one mesh as binary glTF 2.0: a 12-byte header, a JSON chunk (padded with spaces) and a BIN
/// chunk (padded with zeros) holding positions, normals, RGBA8 vertex colours and 16-bit indices.
/// One scene, one node without a transform, one primitive with a plain white material.
/// </summary>
public static class GlbWriter
{
    /// <summary>
    /// These are written low byte first, so 0x46546C67 goes out as 67 6C 54 46, the ASCII codes of
    /// the text beside it.
    /// </summary>
    private const uint Magic = 0x46546C67;      // "glTF"
    private const uint JsonChunk = 0x4E4F534A;  // "JSON"
    private const uint BinChunk = 0x004E4942;   // "BIN\0"

    public static byte[] Write(string name, MeshBuilder mesh)
    {
        var bin = new MemoryStream();
        // Three 4-byte floats make 12 bytes a vertex. MeshBuilder adds a position, a normal and a
        // colour together, so the three arrays have equal counts, as glTF demands of one
        // primitive's attributes.
        var positions = Append(bin, mesh.Positions.SelectMany(v => new[] { v.X, v.Y, v.Z }).SelectMany(Bytes));
        var normals = Append(bin, mesh.Normals.SelectMany(v => new[] { v.X, v.Y, v.Z }).SelectMany(Bytes));
        var colours = Append(bin, mesh.Colours.SelectMany(c => new[] { c.R, c.G, c.B, c.A }));
        // Low byte first: index 300 (0x012C) is stored as 2C 01.
        var indices = Append(bin, mesh.Indices.SelectMany(i => new[] { (byte)i, (byte)(i >> 8) }));
        var (min, max) = Bounds(mesh.Positions);

        var json = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the length of the stream
        // is read for the padding and the header below.
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteStartObject("asset");
            w.WriteString("version", "2.0");
            w.WriteString("generator", "Brindlecrest asset builder");
            w.WriteEndObject();
            w.WriteNumber("scene", 0);
            w.WriteStartArray("scenes");
            w.WriteStartObject();
            w.WriteStartArray("nodes");
            w.WriteNumberValue(0);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("nodes");
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteNumber("mesh", 0);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("meshes");
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartArray("primitives");
            w.WriteStartObject();
            w.WriteStartObject("attributes");
            // These numbers, and the one for the indices, are positions in the accessors array
            // written further down.
            w.WriteNumber("POSITION", 0);
            w.WriteNumber("NORMAL", 1);
            w.WriteNumber("COLOR_0", 2);
            w.WriteEndObject();
            w.WriteNumber("indices", 3);
            w.WriteNumber("material", 0);
            // Mode 4 is a plain triangle list, matching the three indices MeshBuilder adds for
            // each triangle.
            w.WriteNumber("mode", 4);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("materials");
            w.WriteStartObject();
            w.WriteString("name", "paint");
            w.WriteStartObject("pbrMetallicRoughness");
            w.WriteStartArray("baseColorFactor");
            // A white base colour leaves the vertex colours unchanged, since glTF multiplies the
            // two.
            foreach (var c in new[] { 1, 1, 1, 1 }) w.WriteNumberValue(c);
            w.WriteEndArray();
            w.WriteNumber("metallicFactor", 0);
            w.WriteNumber("roughnessFactor", 0.8);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("buffers");
            w.WriteStartObject();
            // Includes the padding Append adds, so it equals the length of the BIN chunk.
            w.WriteNumber("byteLength", bin.Length);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("bufferViews");
            // 34962 marks vertex data and 34963 marks indices, the OpenGL buffer targets that glTF
            // uses.
            View(w, positions, 34962);
            View(w, normals, 34962);
            View(w, colours, 34962);
            View(w, indices, 34963);
            w.WriteEndArray();
            w.WriteStartArray("accessors");
            // Component types are 5126 for float, 5121 for unsigned byte and 5123 for unsigned
            // short. Counts are elements, not bytes or floats. Only positions carry bounds, which
            // glTF requires for them.
            Accessor(w, 0, 5126, mesh.Positions.Count, "VEC3", false, min, max);
            Accessor(w, 1, 5126, mesh.Normals.Count, "VEC3", false, null, null);
            // Normalized makes a reader map bytes 0 to 255 onto 0 to 1.
            Accessor(w, 2, 5121, mesh.Colours.Count, "VEC4", true, null, null);
            Accessor(w, 3, 5123, mesh.Indices.Count, "SCALAR", false, null, null);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        while (json.Length % 4 != 0) json.WriteByte((byte)' ');

        var output = new MemoryStream();
        // The 12-byte file header plus an 8-byte length and type before each chunk: 1000 bytes of
        // JSON and 2000 of data give 3028. The padding is already in both lengths, so every chunk
        // starts on a 4-byte boundary.
        var total = 12 + 8 + json.Length + 8 + bin.Length;
        WriteUInt(output, Magic);
        WriteUInt(output, 2);
        WriteUInt(output, (uint)total);
        WriteUInt(output, (uint)json.Length);
        WriteUInt(output, JsonChunk);
        json.WriteTo(output);
        WriteUInt(output, (uint)bin.Length);
        WriteUInt(output, BinChunk);
        bin.WriteTo(output);
        return output.ToArray();
    }

    /// <summary>Appends bytes at a 4-byte boundary; returns where they went.</summary>
    private static (long Offset, long Length) Append(MemoryStream bin, IEnumerable<byte> bytes)
    {
        // Already a multiple of 4, because the buffer starts empty and each call pads its end.
        var offset = bin.Length;
        foreach (var b in bytes) bin.WriteByte(b);
        // Taken before padding, so three indices report 6 bytes although the buffer grows by 8.
        var length = bin.Length - offset;
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        return (offset, length);
    }

    private static byte[] Bytes(float value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        return bytes;
    }

    private static void WriteUInt(Stream stream, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }

    private static void View(Utf8JsonWriter w, (long Offset, long Length) view, int target)
    {
        w.WriteStartObject();
        w.WriteNumber("buffer", 0);
        w.WriteNumber("byteOffset", view.Offset);
        w.WriteNumber("byteLength", view.Length);
        w.WriteNumber("target", target);
        w.WriteEndObject();
    }

    private static void Accessor(Utf8JsonWriter w, int view, int componentType, int count, string type, bool normalized, Vector3? min, Vector3? max)
    {
        w.WriteStartObject();
        w.WriteNumber("bufferView", view);
        w.WriteNumber("componentType", componentType);
        if (normalized) w.WriteBoolean("normalized", true);
        w.WriteNumber("count", count);
        w.WriteString("type", type);
        // Bounds are written only when both are given; otherwise the two properties are left out.
        if (min is { } lo && max is { } hi)
        {
            w.WriteStartArray("min");
            w.WriteNumberValue(lo.X); w.WriteNumberValue(lo.Y); w.WriteNumberValue(lo.Z);
            w.WriteEndArray();
            w.WriteStartArray("max");
            w.WriteNumberValue(hi.X); w.WriteNumberValue(hi.Y); w.WriteNumberValue(hi.Z);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static (Vector3 Min, Vector3 Max) Bounds(IReadOnlyList<Vector3> points)
    {
        // Starts from the extreme floats so that the first point replaces both. An empty list
        // returns these start values, with min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}

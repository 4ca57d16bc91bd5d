/*
 * Walks the chunks after the signature, collecting the image data on the way, and inflates it only
 * once the end chunk has been reached. The damage it tests for is reported as
 * InvalidDataException, which callers rely on to tell a bad picture from other errors.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brindlecrest.Assets.Tests;

/// <summary>
/// Reads a PNG far enough to know a loader can decode it: signature, chunk checksums, header, and image data that
/// inflates to exactly one filtered row per line.
/// </summary>
public static class PngReader
{
    public sealed record Info(int Width, int Height, int ColorType);

    public static Info Read(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG signature");

        Info? header = null;
        var data = new MemoryStream();
        var ended = false;
        for (var at = 8; at < file.Length && !ended;)
        {
            // A chunk takes 12 bytes besides its body: 4 for the length, 4 for the type and 4 for
            // the checksum.
            if (at + 12 > file.Length) throw new InvalidDataException("truncated chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The length is read as signed, so a value with the top bit set shows up as negative
            // and is refused here.
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("chunk runs past the end");
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The checksum covers the type and the body but not the length, hence the start at
            // offset 4 and the 4 extra bytes.
            if (Crc(file.AsSpan(at + 4, 4 + length)) != crc) throw new InvalidDataException($"bad checksum in {type}");
            switch (type)
            {
                case "IHDR":
                    header = new Info(BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]), body[9]);
                    if (body[8] != 8) throw new InvalidDataException("only 8-bit channels are expected");
                    break;
                case "IDAT":
                    // Image data may be split over several chunks that form one zlib stream, so
                    // they are joined before inflating.
                    data.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        if (header == null || !ended) throw new InvalidDataException("missing IHDR or IEND");

        var channels = header.ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("colour type") };
        data.Position = 0;
        using var inflater = new ZLibStream(data, CompressionMode.Decompress);
        var pixels = new MemoryStream();
        inflater.CopyTo(pixels);
        // Each row has one filter byte before its pixels. A 48x48 picture of colour type 6 has 4
        // channels, so it needs 48 * (1 + 48 * 4) = 9264 bytes.
        var expected = (long)header.Height * (1 + header.Width * channels);
        if (pixels.Length != expected) throw new InvalidDataException($"image data inflates to {pixels.Length} bytes, expected {expected}");
        return header;
    }

    /// <summary>
    /// The remainder for each possible byte, worked out bit by bit with the reflected CRC-32
    /// polynomial, so Crc needs one lookup per byte.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

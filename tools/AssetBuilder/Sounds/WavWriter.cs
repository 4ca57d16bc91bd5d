/*
 * Packs mono 16-bit samples into a complete WAV image in memory: a fixed 44-byte header, then the
 * samples in order, with the numbers stored little-endian.
 */
using System.Buffers.Binary;

namespace Brindlecrest.AssetBuilder.Sounds;

/// <summary>RIFF/WAVE with one PCM chunk: 16-bit, mono.</summary>
public static class WavWriter
{
    public static byte[] Write(short[] samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // This size counts only what follows it, so the 8 bytes of tag and size are left out: 100
        // samples give 236 here in a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);              // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);              // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);              // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);             // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        // Sample i lands at byte 44 + 2i, so the last one exactly fills the array; no samples
        // leave a bare header.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}

/*
 * Holds the committed sound files to the designs in the builder. One test renders a design again
 * and compares bytes, another decodes the file and measures level, length and ending, and a last
 * one checks on a synthetic track how a loop treats a note that outlasts it. The first two run
 * once per name in SoundDesigns.Names, so a new design is covered as soon as it is listed there.
 */
using System.Buffers.Binary;
using Brindlecrest.AssetBuilder.Sounds;

namespace Brindlecrest.AssetBuilder.Tests;

public sealed class SoundTests
{
    public static TheoryData<string> Names() => new(SoundDesigns.Names);

    /// <summary>
    /// Expects the plain 44-byte header with the data chunk directly after the format chunk; an
    /// extra chunk between them fails the assertions. The byte rate 88200 is 44100 samples of 2
    /// bytes on one channel.
    /// </summary>
    private static short[] Samples(byte[] wav)
    {
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));       // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));       // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, length);
        var samples = new short[length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        return samples;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Committed_sound_is_what_the_builder_makes(string name)
    {
        Assert.Equal(SoundStage.Render(name), File.ReadAllBytes(Repo.Asset($"Sounds/{name}.wav")));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sound_is_pcm_with_headroom_and_no_click_at_its_end(string name)
    {
        var samples = Samples(File.ReadAllBytes(Repo.Asset($"Sounds/{name}.wav")));
        // Widened to int first, because Math.Abs on a short of -32768 throws.
        var peak = samples.Max(s => Math.Abs((int)s)) / 32767.0;
        var music = name == "music_loop";
        Assert.InRange(peak, music ? 0.1 : 0.3, music ? SoundDesigns.MusicPeak + 0.001 : SoundDesigns.EffectPeak + 0.001);
        if (music)
        {
            Assert.Equal(SoundDesigns.MusicSeconds * 44100, samples.Length);
            // the loop point is no bigger a jump than the music makes anywhere else
            var largestStep = Enumerable.Range(0, samples.Length - 1).Max(i => Math.Abs(samples[i + 1] - samples[i]));
            Assert.True(Math.Abs(samples[^1] - samples[0]) <= largestStep);
        }
        else
        {
            Assert.InRange(samples.Length / 44100.0, 0.05, 2.0);
            // The last 100 samples, about 2.3 ms, must be nearly silent.
            Assert.All(samples[^100..], s => Assert.InRange(s, -60, 60));
        }
    }

    [Fact]
    public void A_looping_track_wraps_its_ringing_end_onto_its_start()
    {
        var voice = new Voice([new Partial(1, 1)], 0.001, 0.05);
        var loop = new Track(0.1, loop: true);
        var once = new Track(0.1);
        // The note runs from 0.09 s to at least 0.12 s in a 0.1 s track, so its tail passes the
        // end. The first 441 samples are the 10 ms where a wrapped tail lands.
        loop.Note(0.09, 0.03, 440, voice, 1);
        once.Note(0.09, 0.03, 440, voice, 1);

        var start = Enumerable.Range(0, 441).Select(i => Math.Abs(loop[i])).Max();
        Assert.True(start > 0.5);
        Assert.Equal(0, Enumerable.Range(0, 441).Select(i => Math.Abs(once[i])).Max());
    }
}

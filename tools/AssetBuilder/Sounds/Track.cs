using Brindlecrest.AssetBuilder.Map;

namespace Brindlecrest.AssetBuilder.Sounds;

/// <summary>One sine component of a voice: frequency ratio to the note, gain, and its own decay per second (0 holds).</summary>
public readonly record struct Partial(double Ratio, double Gain, double Decay = 0);

/// <summary>How a note sounds: its partials, attack and release in seconds, and an optional vibrato.</summary>
public sealed record Voice(Partial[] Partials, double Attack, double Release, double VibratoDepth = 0, double VibratoRate = 5.5);

/// <summary>
/// A mono mix at 44.1 kHz that notes and noise are added into. A looping track wraps whatever rings past
/// its end back onto its start, so the loop point has no seam.
/// </summary>
public sealed class Track
{
    public const int SampleRate = 44100;

    private readonly double[] _mix;
    private readonly bool _loop;

    public Track(double seconds, bool loop = false)
    {
        _mix = new double[(int)Math.Round(seconds * SampleRate)];
        _loop = loop;
    }

    public int Length => _mix.Length;

    public double this[int index] => _mix[index];

    /// <summary>A note from <paramref name="start"/> held for <paramref name="length"/> seconds, gliding (exponentially) to <paramref name="endFrequency"/> when given.</summary>
    public void Note(double start, double length, double frequency, Voice voice, double gain, double? endFrequency = null)
    {
        var end = endFrequency ?? frequency;
        var total = length + voice.Release;
        var count = (int)(total * SampleRate);
        var first = (int)Math.Round(start * SampleRate);
        var phases = new double[voice.Partials.Length];
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var glide = frequency * Math.Pow(end / frequency, Math.Min(t / length, 1));
            var f = glide * (1 + voice.VibratoDepth * Math.Sin(2 * Math.PI * voice.VibratoRate * t));
            var envelope = Math.Min(1, t / Math.Max(voice.Attack, 1e-4));
            if (t > length) envelope *= 0.5 + 0.5 * Math.Cos(Math.PI * (t - length) / voice.Release);
            double value = 0;
            for (var p = 0; p < phases.Length; p++)
            {
                var partial = voice.Partials[p];
                var pf = f * partial.Ratio;
                phases[p] += 2 * Math.PI * pf / SampleRate;
                if (pf >= SampleRate / 2.2) continue;
                value += partial.Gain * Math.Exp(-partial.Decay * t) * Math.Sin(phases[p]);
            }
            Add(first + i, gain * envelope * value);
        }
    }

    /// <summary>A burst of noise with an exponential decay, smoothed by a one-pole low-pass (cutoff in Hz) and optionally high-passed.</summary>
    public void Noise(double start, double length, double gain, double decay, double cutoff, SeededRandom random, bool highPass = false)
    {
        var alpha = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        var first = (int)Math.Round(start * SampleRate);
        var count = (int)(length * SampleRate);
        double low = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var white = random.NextDouble() * 2 - 1;
            low += alpha * (white - low);
            var value = highPass ? white - low : low;
            var fade = Math.Min(1, (count - i) / (0.004 * SampleRate));
            Add(first + i, gain * Math.Exp(-decay * t) * fade * value);
        }
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/> (of full scale).</summary>
    public void Normalise(double peak)
    {
        var max = _mix.Max(Math.Abs);
        if (max == 0) return;
        for (var i = 0; i < _mix.Length; i++) _mix[i] *= peak / max;
    }

    /// <summary>16-bit samples, rounded and clamped to the range.</summary>
    public short[] ToPcm16() =>
        _mix.Select(v => (short)Math.Clamp(Math.Round(v * 32767), -32767, 32767)).ToArray();

    private void Add(int index, double value)
    {
        if (_loop) _mix[((index % _mix.Length) + _mix.Length) % _mix.Length] += value;
        else if (index >= 0 && index < _mix.Length) _mix[index] += value;
    }
}

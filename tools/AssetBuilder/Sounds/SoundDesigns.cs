using Brindlecrest.AssetBuilder.Map;

namespace Brindlecrest.AssetBuilder.Sounds;

/// <summary>The game's sounds, synthesised: short effects and one quiet music loop.</summary>
public static class SoundDesigns
{
    public static readonly IReadOnlyList<string> Names = ["tap", "bid", "outbid", "coins", "win", "purchase", "lose", "countdown", "music_loop"];

    /// <summary>Loudest sample of the effects and of the music, as a share of full scale.</summary>
    public const double EffectPeak = 0.7;
    public const double MusicPeak = 0.3;

    public const double MusicSeconds = 16;

    private static readonly Voice Pop = new([new(1, 1, 60), new(2, 0.2, 90)], 0.001, 0.01);
    private static readonly Voice Blip = new([new(1, 1), new(3, 0.22), new(5, 0.08)], 0.003, 0.04);
    private static readonly Voice FadingBlip = new([new(1, 1, 7), new(3, 0.22, 10), new(5, 0.08, 14)], 0.003, 0.06);
    private static readonly Voice Bell = new([new(1, 1, 3.5), new(2, 0.4, 5), new(2.76, 0.3, 7), new(5.4, 0.15, 10), new(8.9, 0.06, 14)], 0.002, 0.1);
    private static readonly Voice Brass = new([new(1, 1), new(2, 0.55), new(3, 0.35), new(4, 0.2), new(5, 0.12), new(6, 0.06)], 0.03, 0.12, 0.004);
    private static readonly Voice Horn = new([new(1, 1), new(2, 0.45), new(3, 0.2), new(4, 0.08)], 0.04, 0.15);
    private static readonly Voice SadHorn = new([new(1, 1), new(2, 0.45), new(3, 0.2), new(4, 0.08)], 0.04, 0.25, 0.018, 6);
    private static readonly Voice Wood = new([new(1, 1, 40), new(2.7, 0.35, 70)], 0.001, 0.02);
    private static readonly Voice Kick = new([new(1, 1, 18)], 0.002, 0.05);
    private static readonly Voice Pad = new([new(1, 1), new(2, 0.25), new(3, 0.08)], 0.35, 0.6, 0.002, 4.5);
    private static readonly Voice Bass = new([new(1, 1, 3), new(2, 0.3, 6)], 0.01, 0.08);
    private static readonly Voice Marimba = new([new(1, 1, 6), new(3.93, 0.25, 20), new(10, 0.05, 40)], 0.003, 0.05);
    private static readonly Voice Glock = new([new(1, 1, 2.5), new(2, 0.3, 4), new(3, 0.1, 6)], 0.01, 0.2);

    public static Track Build(string name) => name switch
    {
        "tap" => Tap(),
        "bid" => Bid(),
        "outbid" => Outbid(),
        "coins" => Coins(),
        "win" => Win(),
        "purchase" => Purchase(),
        "lose" => Lose(),
        "countdown" => Countdown(),
        "music_loop" => MusicLoop(),
        _ => throw new ArgumentException($"No sound named '{name}'."),
    };

    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static Track Tap()
    {
        var t = new Track(0.08);
        t.Note(0, 0.03, 1400, Pop, 1, 700);
        t.Noise(0, 0.006, 0.3, 400, 5000, new SeededRandom(11));
        t.Normalise(0.5);
        return t;
    }

    private static Track Bid()
    {
        var t = new Track(0.3);
        t.Note(0, 0.06, Hz(81), Blip, 0.8);
        t.Note(0.07, 0.12, Hz(88), Blip, 0.8);
        t.Note(0.07, 0.1, Hz(100), Bell, 0.15);
        t.Normalise(0.6);
        return t;
    }

    // The bid's two notes turned downwards, with a soft knock: someone else now leads.
    private static Track Outbid()
    {
        var t = new Track(0.35);
        t.Note(0, 0.06, Hz(86), Blip, 0.8);
        t.Note(0.08, 0.16, Hz(79), FadingBlip, 0.8);
        t.Note(0.08, 0.04, Hz(67), Wood, 0.35);
        t.Normalise(0.6);
        return t;
    }

    private static Track Coins()
    {
        var t = new Track(0.7);
        t.Note(0, 0.07, Hz(83), Blip, 0.7);
        t.Note(0.07, 0.4, Hz(88), FadingBlip, 0.7);
        t.Note(0.02, 0.05, 3520, Bell, 0.2);
        t.Note(0.16, 0.05, 4186, Bell, 0.15);
        t.Note(0.28, 0.05, 3729, Bell, 0.12);
        t.Normalise(EffectPeak - 0.1);
        return t;
    }

    private static Track Win()
    {
        var t = new Track(1.9);
        int[] rise = [72, 76, 79];
        for (var i = 0; i < rise.Length; i++) t.Note(i * 0.11, 0.12, Hz(rise[i]), Brass, 0.6);
        t.Note(0.33, 1.05, Hz(84), Brass, 0.6);
        foreach (var n in rise) t.Note(0.33, 1.05, Hz(n), Horn, 0.3);
        int[] sparkle = [96, 100, 103, 108, 103, 100];
        for (var i = 0; i < sparkle.Length; i++) t.Note(0.4 + i * 0.08, 0.05, Hz(sparkle[i]), Bell, 0.08);
        t.Normalise(EffectPeak);
        return t;
    }

    private static Track Purchase()
    {
        var t = new Track(1.0);
        var random = new SeededRandom(23);
        t.Noise(0, 0.05, 0.6, 60, 3000, random);
        t.Noise(0.03, 0.02, 0.4, 100, 8000, random, highPass: true);
        t.Note(0.06, 0.05, Hz(91), Bell, 0.7);
        t.Note(0.12, 0.05, Hz(96), Bell, 0.6);
        t.Normalise(EffectPeak);
        return t;
    }

    private static Track Lose()
    {
        var t = new Track(1.6);
        int[] fall = [67, 66, 65];
        for (var i = 0; i < fall.Length; i++) t.Note(i * 0.3, 0.26, Hz(fall[i]), Horn, 0.6);
        t.Note(0.9, 0.45, Hz(64), SadHorn, 0.6, Hz(63));
        t.Normalise(EffectPeak - 0.1);
        return t;
    }

    private static Track Countdown()
    {
        var t = new Track(0.2);
        t.Note(0, 0.06, Hz(84), FadingBlip, 0.7);
        t.Note(0, 0.03, Hz(84) * 2, Wood, 0.3);
        t.Normalise(0.55);
        return t;
    }

    /// <summary>
    /// Eight bars at 120 beats a minute in C major (C Am F G, C Em F G): a soft pad, bass, a marimba
    /// arpeggio, a shaker and a light kick throughout, a glockenspiel tune in the second half.
    /// </summary>
    private static Track MusicLoop()
    {
        const double beat = 0.5;
        const double bar = 4 * beat;
        var t = new Track(MusicSeconds, loop: true);
        var random = new SeededRandom(37);
        (int Bass, int[] Chord)[] bars =
        [
            (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [53, 57, 60]), (43, [55, 59, 62]),
            (48, [60, 64, 67]), (40, [52, 55, 59]), (41, [53, 57, 60]), (43, [55, 59, 62]),
        ];
        int[] arpeggio = [0, 1, 2, 1, 0, 1, 2, 3];
        for (var b = 0; b < bars.Length; b++)
        {
            var start = b * bar;
            var (bass, chord) = bars[b];
            foreach (var n in chord) t.Note(start, bar - 0.1, Hz(n), Pad, 0.08);
            t.Note(start, 0.45, Hz(bass), Bass, 0.35);
            t.Note(start + 2 * beat, 0.45, Hz(bass), Bass, 0.3);
            t.Note(start + 3.5 * beat, 0.3, Hz(bass + 7), Bass, 0.22);
            for (var i = 0; i < arpeggio.Length; i++)
            {
                var step = arpeggio[i];
                var note = step < chord.Length ? chord[step] + 12 : chord[0] + 24;
                t.Note(start + i * beat / 2, 0.2, Hz(note), Marimba, i % 2 == 0 ? 0.18 : 0.13);
            }
            for (var i = 0; i < 4; i++)
            {
                t.Noise(start + (i + 0.5) * beat, 0.06, 0.05, 60, 9000, random, highPass: true);
                if (i % 2 == 0) t.Note(start + i * beat, 0.12, 110, Kick, 0.35, 45);
            }
        }
        (int Bar, double Beat, int Midi, double Beats)[] tune =
        [
            (4, 0, 76, 1), (4, 1, 79, 1), (4, 2, 81, 0.5), (4, 2.5, 79, 0.5), (4, 3, 76, 1),
            (5, 0, 74, 1), (5, 1, 76, 1), (5, 2, 79, 2),
            (6, 0, 81, 1), (6, 1, 84, 1), (6, 2, 81, 0.5), (6, 2.5, 79, 0.5), (6, 3, 76, 1),
            (7, 0, 74, 1.5), (7, 1.5, 76, 0.5), (7, 2, 74, 1), (7, 3, 71, 1),
        ];
        foreach (var (b, at, midi, beats) in tune)
            t.Note(b * bar + at * beat, beats * beat * 0.9, Hz(midi), Glock, 0.2);
        t.Normalise(MusicPeak);
        return t;
    }
}

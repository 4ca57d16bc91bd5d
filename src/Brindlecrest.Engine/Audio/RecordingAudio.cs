using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine;

/// <summary>The headless audio output: silent, it keeps what would have been heard, for tests.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    // A long headless run (the benchmark) plays effects for ever; only the newest are kept.
    private const int Kept = 256;

    private readonly List<(string Path, float Volume)> _effects = [];

    /// <summary>The effects played, oldest first, with their volumes.</summary>
    public IReadOnlyList<(string Path, float Volume)> Effects => _effects;

    /// <summary>The resource path of the music playing, or null.</summary>
    public string? Music { get; private set; }

    public float MusicVolume { get; private set; }

    /// <summary>How many times music was started.</summary>
    public int MusicStarts { get; private set; }

    public void PlayEffect(Sound sound, float volume)
    {
        if (_effects.Count == Kept)
            _effects.RemoveAt(0);
        _effects.Add((sound.Path, volume));
    }

    public void PlayMusic(Sound music, float volume)
    {
        Music = music.Path;
        MusicVolume = volume;
        MusicStarts++;
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void StopMusic() => Music = null;

    public void Update()
    {
    }

    public void Clear() => _effects.Clear();
}

using Brindlecrest.Engine.Resources;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using RMusic = Raylib_cs.Music;
using Rl = Raylib_cs.Raylib;
using RSound = Raylib_cs.Sound;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Plays effects and streams music through the audio device. Without a device (a machine without sound, Xvfb)
/// the game runs on in silence, after one log line; a file that cannot be decoded is reported once and skipped.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, RSound> _loaded = [];
    private readonly HashSet<string> _reported = [];
    private readonly Action<string> _log;
    private readonly bool _ready;
    private RMusic? _music;

    public RaylibAudio(Action<string> log)
    {
        _log = log;
        AlsaQuiet.Install();
        // Raylib warns of a missing device itself; the one line below says it in the game's words instead.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.InitAudioDevice();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Rl.IsAudioDeviceReady();
        if (!_ready)
            log("No audio device could be opened; the game runs without sound.");
    }

    public void PlayEffect(Sound sound, float volume)
    {
        if (!_ready || sound.File == null)
            return;
        if (!_loaded.TryGetValue(sound.File, out var loaded))
        {
            loaded = Rl.LoadSound(sound.File);
            _loaded[sound.File] = loaded;
            EngineLog.Debug($"sound: {Path.GetFileName(sound.File)}");
        }
        if (!Rl.IsSoundValid(loaded))
        {
            Report(sound.File);
            return;
        }
        Rl.SetSoundVolume(loaded, volume);
        Rl.PlaySound(loaded);
    }

    public void PlayMusic(Sound music, float volume)
    {
        StopMusic();
        if (!_ready || music.File == null)
            return;
        var stream = Rl.LoadMusicStream(music.File);
        if (!Rl.IsMusicValid(stream))
        {
            Report(music.File);
            return;
        }
        stream.Looping = true;
        Rl.SetMusicVolume(stream, volume);
        Rl.PlayMusicStream(stream);
        _music = stream;
        EngineLog.Debug($"music: {Path.GetFileName(music.File)}");
    }

    public void SetMusicVolume(float volume)
    {
        if (_music is { } music)
            Rl.SetMusicVolume(music, volume);
    }

    public void StopMusic()
    {
        if (_music is not { } music)
            return;
        Rl.StopMusicStream(music);
        Rl.UnloadMusicStream(music);
        _music = null;
    }

    public void Update()
    {
        if (_music is { } music)
            Rl.UpdateMusicStream(music);
    }

    private void Report(string file)
    {
        if (_reported.Add(file))
            _log($"The sound {file} cannot be played; it stays silent.");
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var sound in _loaded.Values)
            Rl.UnloadSound(sound);
        _loaded.Clear();
        if (_ready)
            Rl.CloseAudioDevice();
    }
}

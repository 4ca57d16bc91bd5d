using Brindlecrest.Engine.Resources;
using Rl = Raylib_cs.Raylib;
using RSound = Raylib_cs.Sound;

namespace Brindlecrest.Engine.Raylib;

/// <summary>Plays sounds through the audio device; without one the game runs on in silence.</summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, RSound> _loaded = [];
    private readonly bool _ready;

    public RaylibAudio(Action<string> log)
    {
        AlsaQuiet.Install();
        Rl.InitAudioDevice();
        _ready = Rl.IsAudioDeviceReady();
        if (!_ready)
            log("No audio device could be opened; the game runs without sound.");
    }

    public void Play(Sound sound)
    {
        if (!_ready || sound.File == null)
            return;
        if (!_loaded.TryGetValue(sound.File, out var loaded))
        {
            loaded = Rl.LoadSound(sound.File);
            _loaded[sound.File] = loaded;
        }
        if (Rl.IsSoundValid(loaded))
            Rl.PlaySound(loaded);
    }

    public void Dispose()
    {
        foreach (var sound in _loaded.Values)
            Rl.UnloadSound(sound);
        _loaded.Clear();
        if (_ready)
            Rl.CloseAudioDevice();
    }
}

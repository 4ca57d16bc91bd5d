using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Engine;

/// <summary>Where sounds are heard: the window's audio device, or a recording stand-in headless.</summary>
public interface IAudioOutput
{
    /// <summary>Plays an effect once at <paramref name="volume"/> (0 to 1).</summary>
    void PlayEffect(Sound sound, float volume);

    /// <summary>Starts <paramref name="music"/> from its beginning, looping, in place of any music playing.</summary>
    void PlayMusic(Sound music, float volume);

    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>Once a frame: keeps a streamed music fed.</summary>
    void Update();
}

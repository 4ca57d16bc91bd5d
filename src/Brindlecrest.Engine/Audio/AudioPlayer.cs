using Brindlecrest.Engine.Resources;
using ResourceFiles = Brindlecrest.Engine.Resources.Resources;

namespace Brindlecrest.Engine;

/// <summary>
/// The game's sound: effects by resource path ("Sounds/tap"), and one music that loops. Effects and music each
/// have a switch and a volume that take effect at once: music switched off stops, and comes back from its
/// beginning when switched on again. What is heard goes to <see cref="Output"/>; the window installs its audio
/// device there, and without one everything stays silent.
/// </summary>
public sealed class AudioPlayer
{
    private IAudioOutput _output;
    private bool _effectsOn = true;
    private float _effectsVolume = 1f;
    private bool _musicOn = true;
    private float _musicVolume = 1f;
    // The music asked for, heard or not, and whether the output is playing it.
    private Sound? _music;
    private bool _playing;

    public AudioPlayer(IAudioOutput output)
    {
        _output = output;
    }

    public IAudioOutput Output
    {
        get => _output;
        set
        {
            if (_playing)
                _output.StopMusic();
            _playing = false;
            _output = value;
            ApplyMusic();
        }
    }

    public bool EffectsOn
    {
        get => _effectsOn;
        set => _effectsOn = value;
    }

    /// <summary>0 to 1; values beyond are held at the nearest end.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Volume(value);
    }

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            ApplyMusic();
        }
    }

    /// <summary>0 to 1; values beyond are held at the nearest end.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Volume(value);
            ApplyMusic();
        }
    }

    /// <summary>The effect every button and toggle plays when pressed; null for silent clicks.</summary>
    public string? ClickSound { get; set; }

    /// <summary>The resource path of the music asked for (playing, or waiting for music to be switched on), or null.</summary>
    public string? Music => _music?.Path;

    public void Play(string path)
    {
        if (!_effectsOn || _effectsVolume <= 0)
            return;
        var sound = ResourceFiles.Sound(path);
        if (!sound.IsMissing)
            _output.PlayEffect(sound, _effectsVolume);
    }

    public void PlayClick()
    {
        if (ClickSound != null)
            Play(ClickSound);
    }

    /// <summary>Loops <paramref name="path"/>; asking for the music already playing changes nothing.</summary>
    public void PlayMusic(string path)
    {
        var music = ResourceFiles.Sound(path);
        if (ReferenceEquals(music, _music))
            return;
        if (_playing)
            _output.StopMusic();
        _playing = false;
        _music = music;
        ApplyMusic();
    }

    public void StopMusic()
    {
        _music = null;
        ApplyMusic();
    }

    public void Update() => _output.Update();

    private void ApplyMusic()
    {
        bool audible = _music is { IsMissing: false } && _musicOn && _musicVolume > 0;
        if (!audible)
        {
            if (_playing)
                _output.StopMusic();
            _playing = false;
        }
        else if (!_playing)
        {
            _output.PlayMusic(_music!, _musicVolume);
            _playing = true;
        }
        else
        {
            _output.SetMusicVolume(_musicVolume);
        }
    }

    private static float Volume(float value) => float.IsNaN(value) ? 0 : System.Math.Clamp(value, 0f, 1f);
}

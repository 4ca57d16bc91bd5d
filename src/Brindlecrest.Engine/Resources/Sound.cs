namespace Brindlecrest.Engine.Resources;

/// <summary>A sound effect by resource path. Playing it goes to the installed audio output, silent when there is none.</summary>
public sealed class Sound
{
    internal Sound(string path, string? file)
    {
        Path = path;
        File = file;
    }

    public string Path { get; }

    /// <summary>The .wav file, or null when the resource is missing (it then plays nothing).</summary>
    public string? File { get; }

    public bool IsMissing => File == null;

    public void Play() => Audio.Output.Play(this);
}

/// <summary>Where sounds go: the window's audio device, or nowhere (headless runs, machines without sound).</summary>
public interface IAudioOutput
{
    void Play(Sound sound);
}

public static class Audio
{
    private sealed class Silent : IAudioOutput
    {
        public void Play(Sound sound)
        {
        }
    }

    public static IAudioOutput Output { get; set; } = new Silent();

    public static IAudioOutput None { get; } = new Silent();
}

using Brindlecrest.AssetBuilder.Sounds;

namespace Brindlecrest.AssetBuilder;

/// <summary>assets/Sounds/&lt;name&gt;.wav: synthesised effects and a quiet seamless music loop, 44.1 kHz 16-bit mono PCM.</summary>
public static class SoundStage
{
    public static void Run(BuildContext context)
    {
        var folder = Path.Combine(context.AssetsDir, "Sounds");
        Directory.CreateDirectory(folder);
        foreach (var stale in Directory.GetFiles(folder, "*.wav")) File.Delete(stale);
        foreach (var name in SoundDesigns.Names)
            File.WriteAllBytes(Path.Combine(folder, name + ".wav"), Render(name));
    }

    public static byte[] Render(string name) => WavWriter.Write(SoundDesigns.Build(name).ToPcm16(), Track.SampleRate);
}

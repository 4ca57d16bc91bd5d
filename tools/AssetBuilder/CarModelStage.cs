using Brindlecrest.AssetBuilder.Cars;

namespace Brindlecrest.AssetBuilder;

/// <summary>
/// assets/Cars/Model/&lt;name&gt;.glb: one low-poly, vertex-coloured model per car, built from boxes,
/// bevelled prisms and cylinders. y up, wheels on y = 0, centred on x and z, the front towards +x.
/// </summary>
public static class CarModelStage
{
    public static void Run(BuildContext context)
    {
        var folder = Path.Combine(context.AssetsDir, "Cars", "Model");
        Directory.CreateDirectory(folder);
        foreach (var stale in Directory.GetFiles(folder, "*.glb")) File.Delete(stale);
        foreach (var name in CarDesigns.Names)
            File.WriteAllBytes(Path.Combine(folder, name + ".glb"), GlbWriter.Write(name, CarDesigns.Build(name)));
    }
}

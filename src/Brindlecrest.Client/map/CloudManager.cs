using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>Decorative clouds drifting slowly over the map from left to right.</summary>
public sealed class CloudManager : Singleton<CloudManager>
{
    public const string Folder = "Clouds";
    public const string TallMark = "wysokie";

    /// <summary>Local x where every cloud ends its drift.</summary>
    public const float EndX = 5200f;

    public const float MinY = -700f;
    public const float MaxY = 900f;

    /// <summary>The template of one cloud (a picture).</summary>
    public Node? cloudTemplate;

    private readonly List<Picture> _sprites = [];
    private float _nextTime;

    public IReadOnlyList<Picture> Sprites => _sprites;

    protected override void OnCreate()
    {
        base.OnCreate();
        _sprites.AddRange(PicturesIn(Folder));
        int n = GameRandom.Range(4, 7);
        for (int i = 0; i < n; i++)
            StartCloud(GameRandom.Range(-100f, 100f) + (int)EndX / n * i);
    }

    protected override void Update(float dt)
    {
        if (_nextTime < Time.Elapsed)
            StartCloud(0);
    }

    /// <summary>Base drift time of a cloud: tall ones drift slower.</summary>
    public static float BaseDuration(bool tall, float random01) => tall ? 160f + 30f * random01 : 110f + 20f * random01;

    /// <summary>A cloud that starts part-way across drifts the rest of the way at the same pace.</summary>
    public static float Duration(float startX, float baseDuration) => startX > 0 ? (EndX - startX) / EndX * baseDuration : baseDuration;

    private void StartCloud(float startX)
    {
        _nextTime = (float)Time.Elapsed + GameRandom.Range(5f, 10f);
        if (cloudTemplate == null || _sprites.Count == 0)
            return;
        var cloud = Node.Clone(cloudTemplate, Node);
        cloud.SetActive(true);
        cloud.LocalPosition = new Vector3(startX, GameRandom.Range(MinY, MaxY), 0);
        var picture = _sprites[GameRandom.Range(0, _sprites.Count)];
        var image = cloud.Require<Image>();
        image.Picture = picture;
        image.SetNativeSize();
        bool tall = picture.Name.Contains(TallMark, StringComparison.Ordinal);
        float duration = Duration(startX, BaseDuration(tall, GameRandom.Value));
        float endY = GameRandom.Range(MinY, MaxY);
        float fromY = cloud.LocalPosition.Y;
        Tweens.Float(startX, EndX, duration, x => cloud.LocalPosition = cloud.LocalPosition with { X = x }, cloud)
            .OnComplete(() => Node.Destroy(cloud));
        Tweens.Float(fromY, endY, duration, y => cloud.LocalPosition = cloud.LocalPosition with { Y = y }, cloud);
    }

    // Every picture of a resource folder, by name.
    private static IEnumerable<Picture> PicturesIn(string folder)
    {
        if (Resources.Library.AssetsDir is not { } assets || !Directory.Exists(Path.Combine(assets, folder)))
            return [];
        return Directory.GetFiles(Path.Combine(assets, folder), "*.png")
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal)
            .Select(name => Resources.Picture(folder + "/" + name));
    }
}

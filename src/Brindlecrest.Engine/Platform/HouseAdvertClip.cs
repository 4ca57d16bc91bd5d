using System.Numerics;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// One showing of a <see cref="HouseAdvert"/>: a full-window node that pans slowly over each picture in turn, counts the
/// seconds down and offers a skip. It reports its end once and removes itself.
/// </summary>
public sealed class HouseAdvertClip : Component
{
    public const string Name = "HouseAdvert";
    public const string SkipBtn = "SkipBtn";
    public const string Countdown = "Countdown";

    private HouseAdvert _advert = null!;
    private Action<AdFinish> _ended = null!;
    private Image _picture = null!;
    private Text _countdown = null!;
    private float _elapsed;
    private bool _over;

    /// <summary>Lays the clip over the advert's stage and starts it; <paramref name="ended"/> hears how it ended.</summary>
    public static HouseAdvertClip Play(HouseAdvert advert, Action<AdFinish> ended)
    {
        var root = new Node(Name, advert.Stage);
        root.SetActive(false);
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = Color.Black;

        var pictureNode = new Node("Picture", root);
        pictureNode.Rect.Stretch();
        var picture = pictureNode.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        // Both sit on plates of their own, readable over light and dark pictures alike.
        var plate = new Node(Countdown, root);
        plate.Rect.Place(new Vector2(0, 1), new Vector2(420, 96), new Vector2(250, -70));
        var plateBack = plate.AddComponent<Image>();
        plateBack.Color = new Color(0, 0, 0, 0.6f);
        plateBack.RaycastTarget = false;
        var countdown = Label("Text", plate, 40);
        countdown.Node.Rect.Stretch();

        var skipNode = new Node(SkipBtn, root);
        skipNode.Rect.Place(new Vector2(1, 1), new Vector2(240, 96), new Vector2(-150, -70));
        var skipBack = skipNode.AddComponent<Image>();
        skipBack.Color = new Color(0.25f, 0.25f, 0.3f, 0.85f);
        var skip = skipNode.AddComponent<Button>();
        skip.TargetGraphic = skipBack;
        var skipText = Label("Text", skipNode, 40);
        skipText.Value = advert.SkipLabel();
        skipText.Node.Rect.Stretch();

        var clip = root.AddComponent<HouseAdvertClip>();
        clip._advert = advert;
        clip._ended = ended;
        clip._picture = picture;
        clip._countdown = countdown;
        skip.OnClick.AddListener(() => clip.End(AdFinish.Skipped));
        clip.Show(0);
        root.SetActive(true);
        root.SetAsLastSibling();
        return clip;
    }

    private static Text Label(string name, Node parent, float size)
    {
        var text = new Node(name, parent).AddComponent<Text>();
        text.Font = Engine.Resources.Resources.Font;
        text.FontSize = size;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = TextAlign.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Game seconds the clip still runs.</summary>
    public float Remaining => MathF.Max(0, _advert.Seconds - _elapsed);

    protected internal override void Update(float dt)
    {
        if (_over)
            return;
        _elapsed += dt;
        if (_elapsed >= _advert.Seconds)
        {
            End(AdFinish.Finished);
            return;
        }
        Show(_elapsed);
    }

    // Each picture has an equal share of the clip and grows a little through it, so the stills move.
    private void Show(float at)
    {
        float share = _advert.Seconds / _advert.Pictures.Count;
        int index = Math.Min((int)(at / share), _advert.Pictures.Count - 1);
        _picture.Picture = Engine.Resources.Resources.Picture(_advert.Pictures[index]);
        float zoom = 1f + 0.08f * ((at - index * share) / share);
        _picture.Node.LocalScale = new Vector3(zoom, zoom, 1);
        int left = (int)MathF.Ceiling(Remaining);
        _countdown.Value = _advert.Countdown(left);
    }

    private void End(AdFinish result)
    {
        if (_over)
            return;
        _over = true;
        Node.Destroy(Node);
        _ended(result);
    }
}

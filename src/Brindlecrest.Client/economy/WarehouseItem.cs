using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// One item of a silo: its picture, the collection marker, and while it is still on its way a faded picture with
/// the time left. A tap on an item that has arrived runs the silo's move.
/// </summary>
public sealed class WarehouseItem : Component
{
    public const string ItemsFolder = "Items/";
    public const float DueAlpha = 0.3f;

    /// <summary>Opacity of the picture once the item is available.</summary>
    public float alpha = 1f;

    private Button _clickBtn = null!;
    private Image _image = null!;
    private Node _collection = null!;
    private Text _text = null!;
    private Action? _job;
    private WItem? _item;

    public WItem? Item => _item;

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _clickBtn = Node.Require<Button>();
        _image = Node.Require<Image>();
        _collection = Node.Require(WarehouseScreenLayout.Collection);
        _text = Node.Require<Text>(WarehouseScreenLayout.Text);
        _clickBtn.OnClick.AddListener(OnClick);
    }

    public void Set(WItem item, Action job, float alpha)
    {
        _job = job;
        _item = item;
        this.alpha = alpha;
        _image.Picture = Resources.Picture(ItemsFolder + item.image_name);
        _collection.SetActive(item.in_collection != 0);
        _image.Color = Color.White.WithAlpha(alpha);
    }

    protected override void Update(float dt)
    {
        if (_item == null)
            return;
        var now = ServerTime();
        if (_item.available_date > now)
        {
            _image.Color = Color.White.WithAlpha(DueAlpha);
            _text.Value = Label(_item.available_date - now);
        }
        else
        {
            _image.Color = Color.White.WithAlpha(alpha);
        }
    }

    /// <summary>The time left on a tile: empty for the last ten seconds, so the label is gone as the item arrives.</summary>
    public static string Label(TimeSpan remaining) => remaining < TimeSpan.FromSeconds(10) ? "" : Countdown.Label(remaining);

    /// <summary>Only an item that has arrived moves; at the very instant of arrival it does not yet.</summary>
    public void OnClick()
    {
        if (_item != null && _item.available_date < ServerTime())
            _job?.Invoke();
    }

    private static DateTime ServerTime() => TimeManager.HasInstance ? TimeManager.Instance.serverTime : default;
}

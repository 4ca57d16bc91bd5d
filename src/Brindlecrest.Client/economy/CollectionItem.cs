using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// One item as a tile: its picture at an opacity, an optional lock over a faded one, and what a tap does. The museum's
/// collections are made of these, and so is any list where the player picks an item.
/// </summary>
public sealed class CollectionItem : Component
{
    public const string ItemsFolder = "Items/";

    private Button _clickBtn = null!;
    private Image _image = null!;
    private Image? _lock;
    private Action? _job;

    public float Alpha => _image.Color.A;

    /// <summary>Whether the tile's lock shows; false on a tile without one.</summary>
    public bool LockShown => _lock?.Node.ActiveSelf ?? false;

    // A clone finds its own parts: the template's would be the wrong ones. Only some tiles carry a lock.
    protected override void OnCreate()
    {
        _clickBtn = Node.Require<Button>();
        _image = Node.Require<Image>(CollectionItemLayout.Picture);
        _lock = Node.Find(CollectionItemLayout.Lock)?.GetComponent<Image>();
        _clickBtn.OnClick.AddListener(OnClick);
    }

    public void Set(Item item, Action? job, float alpha)
    {
        _job = job;
        _image.Picture = Resources.Picture(ItemsFolder + item.image_name);
        _lock?.Node.SetActive(alpha < 1f);
        _image.Color = Color.White.WithAlpha(alpha);
    }

    public void OnClick() => _job?.Invoke();
}

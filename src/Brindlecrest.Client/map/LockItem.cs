using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>A lock with the level that opens it, or a gold coin where only gold opens it.</summary>
public class LockItem : Component
{
    private Text? _lockText;
    private Image? _image;
    private Image? _goldImage;
    private bool _bound;

    protected override void OnCreate() => Bind();

    /// <summary>Level −1: gold only, no number. The lock shows while the player is below <paramref name="level"/>.</summary>
    public void Set(int level, Color color)
    {
        Bind();
        var text = LevelText(level);
        SetText(text);
        _goldImage?.Node.SetActive(text.Trim().Length == 0);
        Node.SetActive(PlayerLevel() < level || level == -1);
        if (_image != null)
            _image.Color = color;
    }

    public void Set(bool unlocked, bool onlyGold, int level, Color color)
    {
        Bind();
        SetText(LevelText(level));
        _goldImage?.Node.SetActive(onlyGold && !unlocked);
        _lockText?.Node.SetActive(!onlyGold && !unlocked);
        Node.SetActive(!unlocked && (level == -1 || PlayerLevel() < level));
        if (_image != null)
            _image.Color = color;
    }

    public void Unlock() => Node.SetActive(false);

    private static string LevelText(int level) => level == -1 ? "" : level.ToString(CultureInfo.InvariantCulture);

    private void SetText(string text)
    {
        if (_lockText != null)
            _lockText.Value = text;
    }

    private static int PlayerLevel() => UserManager.HasInstance ? UserManager.Instance.GetPocket()?.level ?? 0 : 0;

    // Badges may be set before their object was ever switched on, so the parts are found on first use.
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        _lockText = Node.Find("LockText")?.GetComponent<Text>();
        _image = Node.GetComponent<Image>();
        _goldImage = Node.Find("GoldImage")?.GetComponent<Image>();
    }
}

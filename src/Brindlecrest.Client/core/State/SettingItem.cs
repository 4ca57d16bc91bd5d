using System.Globalization;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>A label that shows one game setting after its own text, once, when it first appears.</summary>
public class SettingItem : Component
{
    public string key = "";
    private Text _text = null!;

    protected override void OnCreate()
    {
        _text = Node.Require<Text>();
        var value = SettingsManager.Instance.GetKey(key);
        _text.Value = _text.Value + " " + value.ToString(CultureInfo.InvariantCulture);
    }
}

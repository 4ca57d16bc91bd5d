using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Progression;

/// <summary>One prize choice of the level-up screen: a tap takes it.</summary>
public sealed class PrizeItem : Component
{
    public const string PrizeFolder = "Prize/";
    public const string UnlockCity = "UNLOCK_CITY";

    private Prize? _prize;
    private Image _image = null!;
    private Text _titleText = null!;

    public Prize? Prize => _prize;

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _image = Node.Require<Image>(LevelScreenLayout.ItemImage);
        _titleText = Node.Require<Text>(LevelScreenLayout.ItemText);
        Node.Require<Button>().OnClick.AddListener(OnClick);
    }

    public void Set(Prize prize)
    {
        _prize = prize;
        _image.Picture = Resources.Picture(PrizeFolder + prize.image_name);
        _titleText.Value = prize.title ?? "";
    }

    public void OnClick()
    {
        if (_prize == null)
            return;
        LevelScreen.Instance.Show(false, false);
        CheckType();
        // The new wallet comes with the OK, and the reply path takes it into the top bar.
        ServerManager.Instance.Send(ActionTable.ReceivePrize, [_prize.id.ToString(System.Globalization.CultureInfo.InvariantCulture)], _ => { });
    }

    // The place opens on the map at once; the server's answer follows.
    public void CheckType()
    {
        if (_prize?.type == UnlockCity)
            CitiesManager.Instance.UnlockCity(_prize.value);
    }
}

using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>The icon of a place's kind.</summary>
public class GameTypeItem : Component
{
    public const string Folder = "CityIcons/";

    private Image? _image;

    public void Set(CityType cityType)
    {
        _image ??= Node.GetComponent<Image>();
        if (_image != null)
            _image.Picture = Resources.Picture(Folder + cityType);
    }
}

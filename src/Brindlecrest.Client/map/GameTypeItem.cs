using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>The icon of a place's kind.</summary>
public class GameTypeItem : Component
{
    public const string Folder = "CityIcons/";

    /// <summary>The icon, as the place's layout built it.</summary>
    internal Image icon = null!;

    public void Set(CityType cityType) => icon.Picture = Resources.Picture(Folder + cityType);
}

using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Economy;

/// <summary>One car of the dealer's grid: its picture, the level it opens at and its load. Not a button.</summary>
public sealed class CarItem : Component
{
    private Image _image = null!;
    private Text _levelText = null!;
    private Text _capacityText = null!;
    private Node _selected = null!;

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _image = Node.Require<Image>(VehiclesScreenLayout.Image);
        _levelText = Node.Require<Text>(VehiclesScreenLayout.LevelText);
        _capacityText = Node.Require<Text>(VehiclesScreenLayout.CapacityText);
        _selected = Node.Require(VehiclesScreenLayout.Selected);
    }

    public void Set(Car? car)
    {
        if (car == null)
            return;
        _image.Picture = Resources.Picture(VehiclesScreen.CarsFolder + car.image_name);
        _levelText.Value = UiKit.Label(VehiclesScreen.LevelText, car.available_from_level.ToString(CultureInfo.InvariantCulture));
        _capacityText.Value = UiKit.Label(VehiclesScreen.LoadText, car.vehicle_load_capacity.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Marks the cell of the car on the turntable.</summary>
    public void Select(bool selected) => _selected.SetActive(selected);
}

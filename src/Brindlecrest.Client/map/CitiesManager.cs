using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>The one owner of the map places and of the place records the server sent last.</summary>
public class CitiesManager : Singleton<CitiesManager>
{
    /// <summary>Template of one package icon; hidden, cloned into the places' containers.</summary>
    public Node? pack;

    private List<CityItem> _cityItems = [];
    private List<City>? _cities;

    public IReadOnlyList<CityItem> CityItems => _cityItems;

    protected override void OnCreate()
    {
        base.OnCreate();
        pack?.SetActive(false);
        _cityItems = Node.GetComponentsInChildren<CityItem>();
    }

    public void Set(List<City>? cities)
    {
        _cities = cities;
        if (cities == null || cities.Count == 0)
            return;
        foreach (var city in cities)
        {
            if (city == null)
                continue;
            GetCityItem(city.placeIdx)?.Set(city);
        }
    }

    public City? GetCity(int id) => _cities?.FirstOrDefault(c => c != null && c.id == id);

    public CityItem? GetCityItem(CityPlaceIdx id) => _cityItems.FirstOrDefault(c => c.cityPlaceIdx == id);

    /// <summary>Open places that can hold packages: where the map car may drive.</summary>
    public List<CityItem> GetUnlockedCityItems() => _cityItems.Where(c => c.unlocked && c.hasPackages).ToList();

    public void SetTime(int city_id, DateTime time)
    {
        if (_cities == null)
            return;
        foreach (var city in _cities)
        {
            if (city != null && city.id == city_id)
                GetCityItem(city.placeIdx)?.SetTime(time);
        }
    }

    /// <summary>Hides the lock of the place showing record <paramref name="id"/>; nothing else changes.</summary>
    public void UnlockCity(int id)
    {
        if (GetCity(id) is { } city)
            GetCityItem(city.placeIdx)?.Unlock();
    }
}

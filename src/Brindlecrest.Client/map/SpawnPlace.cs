using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>A marker of the map where the car of a place starts and where it heads for.</summary>
public sealed class SpawnPlace : Component
{
    public CityPlaceIdx place;
}

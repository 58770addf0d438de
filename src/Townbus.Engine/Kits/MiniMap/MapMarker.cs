using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.MiniMap;

/// <summary>
/// A point of interest shown on the maps while its object is active: a station, a fuel station.
/// Switching the object off takes it off the map.
/// </summary>
public sealed class MapMarker : Component
{
    public MapMarkerKind Kind { get; set; } = MapMarkerKind.Station;
    public Color Color { get; set; } = Color.FromHex("#ffd23f");

    /// <summary>Short text for the large map, such as the stop's name.</summary>
    public string Label { get; set; } = "";
}

public enum MapMarkerKind
{
    Station,
    FuelStation,
    Other,
}

using System.Numerics;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Town;

namespace Townbus.Game.Scenery;

/// <summary>
/// The built town's directory, on the "Town" object: its data, its stop positions, fuel stations,
/// signals and water volumes, and which way traffic may go at a junction right now.
/// </summary>
public sealed class TownMap : Component
{
    readonly Dictionary<string, SceneObject> stops = new(StringComparer.Ordinal);
    readonly List<TrafficSignal> signals = new();
    readonly List<SceneObject> fuelStations = new();

    public TownData Data { get; internal set; } = null!;

    /// <summary>The town as the mini-map and the large map draw it, with the street graph for routes.</summary>
    public Engine.Kits.MiniMap.MapData MapData { get; internal set; } = null!;

    /// <summary>The stop-position objects in data order; each has the alighting spots "Spot0".."Spot4" as its first children.</summary>
    public IReadOnlyList<SceneObject> StopPositions => Data.Stops.Select(s => stops[s.Name]).ToList();

    public IReadOnlyList<TrafficSignal> Signals => signals;
    public IReadOnlyList<SceneObject> FuelStations => fuelStations;

    /// <summary>The stop-position object of the stop with this name in the data, or null.</summary>
    public SceneObject? StopPosition(string stopName) => stops.GetValueOrDefault(stopName);

    /// <summary>The signals of the junction nearest to <paramref name="point"/>, if one lies within <paramref name="withinMetres"/>.</summary>
    public TrafficSignal? SignalNear(Vector3 point, float withinMetres = 20f)
    {
        TrafficSignal? best = null;
        float bestDistance = withinMetres;
        foreach (TrafficSignal s in signals)
        {
            float d = Vector2.Distance(new Vector2(s.Centre.X, s.Centre.Z), new Vector2(point.X, point.Z));
            if (d <= bestDistance) { best = s; bestDistance = d; }
        }
        return best;
    }

    /// <summary>True when traffic travelling <paramref name="direction"/> may enter the junction at <paramref name="junction"/> now; junctions without signals are always open.</summary>
    public bool CanGo(Vector3 junction, TravelDirection direction) => SignalNear(junction)?.CanGo(direction) ?? true;

    internal void AddStop(string name, SceneObject stop) => stops[name] = stop;
    internal void AddSignal(TrafficSignal signal) => signals.Add(signal);
    internal void AddFuelStation(SceneObject station) => fuelStations.Add(station);
}

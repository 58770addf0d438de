using System.Globalization;
using System.Numerics;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Game.Gameplay;

/// <summary>Fills the town's streets with cars and its pavements with people around the bus.</summary>
public static class TownTraffic
{
    public const string DensityOption = "trafficDensity";
    public const string SpawnerName = "TrafficSpawner";

    // The town's blocks are short, so the cars and people are kept nearer the bus than the kit's
    // defaults would: every street the player can see has something on it.
    const int townCars = 40, townPedestrians = 40;
    const float townRadiusMetres = 150f;

    // A car held at a light keeps its standstill gap short of the end of its lane, so the lanes
    // run on a little past the painted stop line and the waiting noses still stop behind it.
    const float laneEndPastStopLineMetres = 0.5f;

    /// <summary>A spawner that travels with <paramref name="bus"/>, its cars stopping at the town's own lights.</summary>
    public static TrafficSpawner AddAround(SceneObject bus, TownMap town) => Create(bus.Scene, bus, town);

    /// <summary>A spawner under <paramref name="parent"/> (or at the top of the scene), its cars stopping at the town's own lights.</summary>
    public static TrafficSpawner Create(Scene scene, SceneObject? parent, TownMap town)
    {
        TownData data = town.Data;
        RoadProfile road = data.Road;
        StreetGrid grid = StreetGrid.FromCentreLines(data.Streets.Select(s => (s.PointAt(s.From), s.PointAt(s.To))));
        var markings = new JunctionMarkings(road);
        var options = new StreetGridOptions
        {
            LaneWidthMetres = road.HalfWidth,
            PavementOffsetMetres = road.HalfWidth + road.PavementWidth / 2f,
            CrossingSetbackMetres = markings.CrossingMetres,
            CrossAtCorners = true,   // the town's corners carry zebras too
            CornerRadiusMetres = road.CornerRadius,
            IntersectionHalfSizeMetres = markings.StopLineMetres + laneEndPastStopLineMetres,
        };
        LaneGraph lanes = LaneGraph.FromStreetGrid(grid, options);
        lanes.PlugSignals(approach => SignalFor(town, grid.Nodes[approach.Intersection], approach.Heading));

        SceneObject spawnerObject = parent?.CreateChild(SpawnerName) ?? scene.CreateObject(SpawnerName);
        TrafficSpawner spawner = spawnerObject.AddComponent<TrafficSpawner>();
        spawner.Lanes = lanes;
        spawner.Walks = WalkGraph.FromStreetGrid(grid, options, lanes);
        spawner.Settings = new TrafficSettings
        {
            Cars = townCars,
            Pedestrians = townPedestrians,
            RadiusMetres = townRadiusMetres,
            PavementHeightMetres = road.KerbHeight,
        }.WithDensity(Density(scene));
        spawner.Seed = scene.Runtime.Random.Range(0, int.MaxValue);
        return spawner;
    }

    static ITrafficSignal? SignalFor(TownMap town, Vector2 junction, Vector2 heading)
    {
        TrafficSignal? signal = town.SignalNear(new Vector3(junction.X, 0, junction.Y));
        if (signal is null) return null;
        TravelDirection direction = MathF.Abs(heading.X) > MathF.Abs(heading.Y)
            ? (heading.X > 0 ? TravelDirection.Eastbound : TravelDirection.Westbound)
            : (heading.Y > 0 ? TravelDirection.Northbound : TravelDirection.Southbound);
        return TrafficSignals.FromFunc(() => signal.AspectFor(direction) switch
        {
            SignalAspect.Green => LightAspect.Green,
            SignalAspect.Amber => LightAspect.Amber,
            _ => LightAspect.Red,
        });
    }

    /// <summary>1 is the normal town; the desktop settings may ask for fewer or more.</summary>
    static float Density(Scene scene)
        => float.TryParse(scene.Runtime.LaunchOptions.GetValueOrDefault(DensityOption), NumberStyles.Float, CultureInfo.InvariantCulture, out float d)
            ? Math.Clamp(d, 0f, 3f)
            : 1f;
}

using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Builds the town from its data: roads, blocks, signals, stops, fuel stations, the river and
/// the sky, below one "Town" object that carries the <see cref="TownMap"/>. The static geometry
/// ends up merged into chunks under "Town/Static".
/// </summary>
public static class TownBuilder
{
    public const string RootName = "Town";

    public static TownMap Build(Scene scene, TownData data)
    {
        SceneObject root = scene.CreateObject(RootName);
        TownMap map = root.AddComponent<TownMap>();
        map.Data = data;
        map.MapData = TownMapData.Build(data);
        var town = new TownContext(scene, data, root);
        root.CreateChild("Signals");
        root.CreateChild("FuelStations");
        SceneObject stops = root.CreateChild("Stops");

        SkyBuilder.Build(scene, root);
        new OutskirtsBuilder(town).Build();
        new RoadBuilder(town).Build();
        var blocks = new BlockBuilder(town);
        foreach (TownBlock block in data.Blocks) blocks.Build(block);
        var lights = new TrafficLightBuilder(town);
        foreach (TownIntersection junction in data.SignalledIntersections) map.AddSignal(lights.Build(junction));
        var stopBuilder = new BusStopBuilder(town);
        foreach (BusStopSite site in data.Stops) map.AddStop(site.Name, stopBuilder.Build(site, stops));
        foreach (Transform station in root.Transform.Find("FuelStations")!.Children) map.AddFuelStation(station.SceneObject);
        new WaterfrontBuilder(town).Build();

        town.Chunks.Emit(root.CreateChild("Static"), town.Materials.CastsShadow);
        root.AddComponent<PotentiallyVisibleSet>().WorkOut(() => TownVisibility.For(data, town.Regions, town.Occluders, town.Chunks.Emitted));
        return map;
    }
}

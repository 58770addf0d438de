using System.Numerics;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Buses;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Puts a bus on the street with the chase camera, the traffic, the on-screen controls, the corner
/// and large maps, a next stop to head for and a small driving display, so the town can be driven freely.
/// </summary>
public static class FreeDrive
{
    public const string BusOption = "bus";

    /// <summary>The launch option that makes the gameplay scene free drive instead of the chosen level.</summary>
    public const string Option = "freeDrive";
    public const string StopsName = "FreeDriveStops";
    const float StartBehindStopM = 70f;

    public static bool IsAsked(IReadOnlyDictionary<string, string> launchOptions) => launchOptions.ContainsKey(Option);

    /// <summary>Adds the bus named <paramref name="busName"/> to the town and hands it to the camera and the map.</summary>
    public static SceneObject Setup(Scene scene, TownMap town, SceneObject cameraObject, string busName)
    {
        Template template = scene.Runtime.Templates.Load(BusTemplates.Folder + busName)
            ?? throw new ArgumentException($"There is no bus named \"{busName}\" (known: {string.Join(", ", scene.Runtime.Templates.Paths)}).", nameof(busName));
        (Vector3 position, Quaternion rotation) = StartPose(town.Data);
        SceneObject bus = scene.Instantiate(template, position, rotation);
        CarController car = bus.GetComponent<CarController>()!;
        bus.GetComponent<Bus.BusRecovery>()!.Town = town.Data;

        ChaseCamera chase = cameraObject.GetComponent<ChaseCamera>() ?? cameraObject.AddComponent<ChaseCamera>();
        chase.SetTarget(bus.Transform);
        chase.SnapBehind();

        TownTraffic.AddAround(bus, town);
        OnScreenControls controls = OnScreenControlsBuilder.Build(scene, car);
        controls.AlwaysShow = true;   // free drive shows the mouse controls of the chosen scheme (K switches it)
        FreeDriveHudBuilder.Hud hud = FreeDriveHudBuilder.Build(scene, car, MiniMapChoice.From(scene.Runtime.LaunchOptions));
        hud.MiniMap.Player = bus.Transform;
        hud.MiniMap.Map = town.MapData;
        hud.LargeMap.mainCamera = cameraObject;
        hud.Driving.chaseCamera = chase;
        hud.LargeMap.mapParts = [.. hud.LargeMap.mapParts, controls.SceneObject];

        FreeDriveStops stops = scene.CreateObject(StopsName).AddComponent<FreeDriveStops>();
        stops.Town = town;
        stops.Bus = car;
        stops.NextStopText = hud.NextStopText;
        stops.Begin();
        return bus;
    }

    /// <summary>In the lane of the first stop, some way back from it, facing the way the traffic goes.</summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(TownData town)
        => Content.Levels.LevelObjectsBuilder.LanePose(town, town.Stops[0], StartBehindStopM);
}

using Townbus.Engine.Audio;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Gameplay;
using Townbus.Game.Content.Sounds;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;
using Townbus.Game.Scenery;
using Townbus.Game.State;

namespace Townbus.Game.Content.Levels;

/// <summary>
/// Makes the gameplay scene a level: the controller on "GameController" with the fifteen level
/// objects and start poses, the chase camera, the traffic spawner the bus will carry, the sounds,
/// and the level's display and dialogs. The controller spawns the bus when the scene starts.
/// </summary>
public static class LevelSceneBuilder
{
    public static GameController Build(Scene scene, TownMap town, SceneObject cameraObject)
    {
        IReadOnlyList<LevelPlan> plans = LevelCatalog.LoadDefault(town.Data);
        SceneObject controllerObject = scene.Find(GameController.ObjectName) ?? scene.CreateObject(GameController.ObjectName);
        GameController controller = controllerObject.AddComponent<GameController>();

        Passengers.PassengerWalkways.Build(scene, town);
        Template[] stations = StopTemplates.Names.Select(n => scene.Runtime.Templates.Load(StopTemplates.Folder + n)!).ToArray();
        int playing = Math.Clamp(GameManager.Instance.mission_no, 0, plans.Count - 1);
        controller.levels = plans.Select(p => LevelObjectsBuilder.Build(scene, town, p, stations, withPassengers: p.Index >= playing)).ToArray();
        controller.busStartingPosition = plans.Select(p => LevelObjectsBuilder.StartPose(scene, town.Data, p).Transform).ToArray();

        controller.carCamera = cameraObject.Transform;
        controller.chaseCam = cameraObject.GetComponent<ChaseCamera>() ?? cameraObject.AddComponent<ChaseCamera>();
        TrafficSpawner traffic = TownTraffic.Create(scene, null, town);
        controller.trafficSpwaner = traffic.Transform;

        controller.audioSource = controllerObject.AddComponent<AudioSource>();
        controller.audioClips = GameplaySounds.AudioClips();
        controller.fuelFillingAudioSourc = controllerObject.AddComponent<AudioSource>();
        controller.fuelWarning = GameplaySounds.FuelWarning();
        controller.fuelEnd = GameplaySounds.FuelEnd();

        // The controls find the bus the controller spawns when the scene starts; they follow the chosen scheme.
        OnScreenControlsBuilder.Build(scene);
        LevelHudBuilder.Build(scene, controller, town, cameraObject, MiniMapChoice.From(scene.Runtime.LaunchOptions));
        if (Autopilot.IsAsked(scene.Runtime.LaunchOptions))
        {
            Autopilot autopilot = controllerObject.AddComponent<Autopilot>();
            autopilot.gameController = controller;
            autopilot.town = town;
            if (Townbus.Game.Menu.DemoSession.IsRunning(scene.Runtime)) DemoCaptionBuilder.Build(scene, autopilot);
        }
        return controller;
    }
}

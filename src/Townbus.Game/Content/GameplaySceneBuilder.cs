using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;
using Townbus.Game.Scenery;
using Townbus.Game.State;

namespace Townbus.Game.Content;

/// <summary>
/// Builds the gameplay scene: the town, the main camera over a street until the bus arrives, and
/// the level the player chose; or, when asked for, free drive round the town with no mission.
/// </summary>
public static class GameplaySceneBuilder
{
    public const string CameraName = "Main Camera";

    /// <summary>Where the camera looks over the town before a bus takes it over.</summary>
    static readonly Vector3 viewpoint = new(-61f, 6f, -110f);
    static readonly Vector3 viewTarget = new(-59f, 2.5f, -58f);

    public static void Build(Scene scene)
    {
        scene.CreateObject(GameController.ObjectName);
        // Before the level's parts: see the builder for why its dialog comes first.
        if (!FreeDrive.IsAsked(scene.Runtime.LaunchOptions)) Ads.GameplayAdsBuilder.Build(scene);
        TownMap town = TownBuilder.Build(scene, TownData.LoadDefault());
        SceneObject camera = BuildCamera(scene, town);
        if (FreeDrive.IsAsked(scene.Runtime.LaunchOptions)) FreeDrive.Setup(scene, town, camera, ChosenBus(scene));
        else Levels.LevelSceneBuilder.Build(scene, town, camera);
    }

    /// <summary>The bus asked for on the command line, else the one chosen in the showroom.</summary>
    static string ChosenBus(Scene scene)
        => scene.Runtime.LaunchOptions.GetValueOrDefault(FreeDrive.BusOption) ?? GameManager.Instance.bus_name;

    static SceneObject BuildCamera(Scene scene, TownMap town)
    {
        SceneObject cameraObject = scene.CreateObject(CameraName, null);
        cameraObject.Transform.Position = viewpoint;
        cameraObject.Transform.LookAt(viewTarget);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfViewDegrees = 60f;
        camera.FarClip = 500f;

        SceneObject murk = cameraObject.CreateChild("UnderWaterEnvironment", new Vector3(0, 0, 0.6f));
        MeshRenderer tint = murk.AddComponent<MeshRenderer>();
        tint.Mesh = new MeshBuilder().AddQuad(new Vector3(2f, -1.5f, 0), new Vector3(-2f, -1.5f, 0), new Vector3(-2f, 1.5f, 0), new Vector3(2f, 1.5f, 0),
                                              -Vector3.UnitZ, Color.White, Vector2.One).Build("Under water");
        tint.Material = new Material { Unlit = true, Transparent = true, Tint = new Color(0.05f, 0.3f, 0.35f, 0.6f) };
        tint.CastsShadow = false;
        murk.SetActive(false);

        UnderWater underWater = cameraObject.AddComponent<UnderWater>();
        underWater.underwaterLevel = (int)MathF.Round(town.Data.Water.SurfaceHeight);
        underWater.underWaterEnvoirnment = murk;
        underWater.outWaterEnvoirnment = town.Transform.Find("SkyDome")?.SceneObject;
        return cameraObject;
    }
}

/*
 * Builds the showroom hall around the world's origin and returns the stand for the buses together
 * with the camera. Build sets the light and fog, adds the fixed meshes through Solid, then creates
 * the focus point, the stand, the camera and the turning light rig. The camera comes before the
 * rig, which needs it and looks up the default pose made with it. KeepZoomOutside belongs after
 * the buses are placed, as it takes the reach that ShowroomBusesBuilder.Build returns.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Menu;

/// <summary>The 3D parts of the showroom: where the buses stand and the camera that looks at them.</summary>
public sealed record ShowroomStage(SceneObject BusStand, Camera Camera);

/// <summary>
/// The showroom hall: a dark floor, a turntable with a glowing rim, a curved wall with light
/// strips that slowly circle the stage, and the orbit camera over it all.
/// </summary>
public static class ShowroomStageBuilder
{
    const float TurntableRadiusM = 10.5f, TurntableHeightM = 0.3f, FloorRadiusM = 42f, WallRadiusM = 24f, WallHeightM = 13f;
    const float CameraDistanceM = 17f, CameraPitchDegrees = 11f, CameraYawDegrees = 145f;
    const float LightRigDegreesPerSecond = 5f;
    const float ZoomClearanceM = 3f, StartDistancePerReach = 2.1f;
    /// <summary>
    /// The orbit centre is 1.7 m above the floor, 1.4 m above the turntable's top, so the camera
    /// looks at a bus's body and not its wheels.
    /// </summary>
    static readonly Vector3 FocusPoint = new(0, 1.7f, 0);

    static readonly Color FloorColor = Color.FromHex("#1c2836");
    static readonly Color TurntableColor = Color.FromHex("#2b3644");
    static readonly Color TurntableTopColor = Color.FromHex("#46546a");
    static readonly Color TurntableInlayColor = Color.FromHex("#56667d");
    static readonly Color RimGlow = Color.FromHex("#4fd0ff");
    static readonly Color WallColor = Color.FromHex("#15212f");
    static readonly Color StripColor = Color.FromHex("#a8dcff");
    static readonly Color FloorLampColor = Color.FromHex("#ffe2a0");
    static readonly Color HallAir = Color.FromHex("#0c1622");

    public static ShowroomStage Build(Scene scene)
    {
        LightTheHall(scene.Environment);
        SceneObject stage = scene.CreateObject("ShowroomStage");
        // Centred at -0.05 with a thickness of 0.1, the floor has its top at y = 0, the level the
        // other heights are measured from.
        Solid(stage, "Floor", new MeshBuilder().AddCylinder(new Vector3(0, -0.05f, 0), Vector3.UnitY, FloorRadiusM, 0.1f, 72, FloorColor), unlit: false);
        Solid(stage, "Turntable", new MeshBuilder()
            .AddCylinder(new Vector3(0, TurntableHeightM / 2, 0), Vector3.UnitY, TurntableRadiusM, TurntableHeightM, 72, TurntableColor, TurntableTopColor), unlit: false);
        // The inlay runs from 0.30 to 0.32 m, so it lies on the turntable's top face instead of
        // sharing its plane, which would flicker.
        Solid(stage, "TurntableInlay", new MeshBuilder()
            .AddCylinder(new Vector3(0, TurntableHeightM + 0.01f, 0), Vector3.UnitY, TurntableRadiusM - 1.2f, 0.02f, 72, TurntableInlayColor), unlit: false);
        // Wider than the turntable by 0.35 m but only 0.18 m high, the glowing disc shows as a
        // ring round the foot.
        Solid(stage, "TurntableRim", new MeshBuilder()
            .AddCylinder(new Vector3(0, 0.09f, 0), Vector3.UnitY, TurntableRadiusM + 0.35f, 0.18f, 72, RimGlow), unlit: true);
        Solid(stage, "FloorLamps", Ring(TurntableRadiusM + 2.2f, 28, (b, at) => b.AddCylinder(at + new Vector3(0, 0.02f, 0), Vector3.UnitY, 0.14f, 0.04f, 12, FloorLampColor)), unlit: true);
        // Forty pieces on a 24 m circle are about 3.77 m apart, so boxes 3.9 m wide overlap
        // slightly and leave no gaps. Fewer pieces or a larger radius need wider boxes.
        Solid(stage, "Wall", Ring(WallRadiusM, 40, (b, at) => b.AddBox(at + new Vector3(0, WallHeightM / 2, 0), new Vector3(3.9f, WallHeightM, 0.4f), WallColor, Facing(at))), unlit: false);

        SceneObject focus = stage.CreateChild("BusFocus", FocusPoint);
        // Buses are instantiated at this position and become children of the stand, so its height
        // puts them on top of the turntable.
        SceneObject stand = stage.CreateChild("BusStand", new Vector3(0, TurntableHeightM, 0));
        Camera camera = BuildCamera(scene, focus);
        BuildLightRig(stage, focus, camera);
        return new ShowroomStage(stand, camera);
    }

    static void LightTheHall(SceneEnvironment environment)
    {
        environment.SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, -0.55f));
        environment.SunColor = Color.FromHex("#fff3e0");
        environment.AmbientColor = Color.FromHex("#5a6b82");
        // Fog and camera background share one colour, so distant parts fade into the backdrop
        // without a visible edge.
        environment.FogColor = HallAir;
        environment.FogDensity = 0.018f;
        environment.DrawSky = false;
    }

    static Camera BuildCamera(Scene scene, SceneObject focus)
    {
        Quaternion rotation = Transform.Euler(CameraPitchDegrees, CameraYawDegrees, 0f);
        // Steps back 17 m from the focus against the view direction, so the camera looks straight
        // at it; the same distance goes to the orbit below.
        Vector3 position = focus.Transform.Position - Vector3.Transform(Vector3.UnitZ, rotation) * CameraDistanceM;

        // A separate object keeps the starting pose while the camera itself moves. BuildLightRig
        // finds it by this name.
        SceneObject pose = scene.CreateObject("CameraDefaultPose");
        pose.Transform.Position = position;
        pose.Transform.Rotation = rotation;

        SceneObject obj = scene.CreateObject("ShowroomCamera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        Camera camera = obj.AddComponent<Camera>();
        camera.FieldOfViewDegrees = 50f;
        camera.NearClip = 0.3f;
        // At the widest zoom of 30 m the far edge of the 42 m floor is about 72 m away, well
        // inside this limit.
        camera.FarClip = 120f;
        camera.ClearWithSky = false;
        camera.BackgroundColor = HallAir;

        CameraRotate orbit = obj.AddComponent<CameraRotate>();
        orbit.targetObject = focus.Transform;
        orbit.averageDistance = CameraDistanceM;
        orbit.minDistance = 11f;
        orbit.maxDistance = 30f;
        orbit.yMinLimit = 2;      // never under the floor
        orbit.yMaxLimit = 60;
        orbit.rotateOnOff = 2.5f;
        return camera;
    }

    /// <summary>
    /// Zooming in stops this far outside the longest bus, so the camera never goes into a roof or a
    /// nose, and the camera starts far enough back for that bus to clear the badges at the sides.
    /// </summary>
    public static void KeepZoomOutside(ShowroomStage stage, float busReachM)
    {
        // Each limit is raised or kept, never lowered. For a reach of 9 m the nearest distance
        // goes from 11 to 12 and the start from 17 to 18.9, while the farthest stays at 30. A
        // reach of 0 changes nothing.
        if (stage.Camera.SceneObject.GetComponent<CameraRotate>() is not { } orbit) return;
        orbit.minDistance = MathF.Max(orbit.minDistance, busReachM + ZoomClearanceM);
        orbit.averageDistance = MathF.Max(orbit.averageDistance, busReachM * StartDistancePerReach);
        // Uses the nearest distance as just raised, so this line must stay after it to keep at
        // least 3 m of zoom range.
        orbit.maxDistance = MathF.Max(orbit.maxDistance, orbit.minDistance + ZoomClearanceM);
    }

    // The light strips turn slowly round the stage in front of the wall.
    static void BuildLightRig(SceneObject stage, SceneObject focus, Camera camera)
    {
        SceneObject rig = stage.CreateChild("LightRig");
        // The strips stand 1.2 m inside the wall's circle and reach from 2 to 11 m, within its 13
        // m height.
        var strips = Ring(WallRadiusM - 1.2f, 10, (b, at) => b.AddBox(at + new Vector3(0, 6.5f, 0), new Vector3(0.7f, 9f, 0.25f), StripColor, Facing(at)));
        // All ten strips form one mesh on one object, so turning the rig moves them together.
        // Solid is not used here because it marks its renderer as static.
        rig.AddComponent<MeshRenderer>().Mesh = strips.Build("LightStrips");
        rig.GetComponent<MeshRenderer>()!.Material = new Material { Unlit = true };
        rig.GetComponent<MeshRenderer>()!.CastsShadow = false;
        RotateAround turn = rig.AddComponent<RotateAround>();
        turn.target = focus.Transform;
        turn.speed = LightRigDegreesPerSecond;
        turn.cam = camera.Transform;
        turn.defaultPos = stage.Scene.Find("CameraDefaultPose")!.Transform;
    }

    /// <summary>
    /// Calls add for evenly spaced points at y = 0, starting on +Z and going towards +X: with
    /// radius 10 and count 4 they are (0, 0, 10), (10, 0, 0), (0, 0, -10) and (-10, 0, 0). The
    /// callback adds its own height.
    /// </summary>
    static MeshBuilder Ring(float radius, int count, Action<MeshBuilder, Vector3> add)
    {
        var builder = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            float angle = MathF.Tau * i / count;
            add(builder, new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius));
        }
        return builder;
    }

    // A wall piece turned so its face looks at the middle of the hall.
    static Quaternion Facing(Vector3 at) => Transform.LookRotation(Vector3.Normalize(-at with { Y = 0 }), Vector3.UnitY);

    static void Solid(SceneObject stage, string name, MeshBuilder builder, bool unlit)
    {
        SceneObject obj = stage.CreateChild(name);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build(name);
        renderer.Material = new Material { Unlit = unlit };
        renderer.IsStatic = true;
        // Glowing parts cast no shadow, and neither does the floor, which is recognised by its
        // name; renaming it would turn its shadow on.
        renderer.CastsShadow = !unlit && name != "Floor";
    }
}

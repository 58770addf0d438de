using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Physics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The stop templates a level places at its stop positions ("Stops/StopA" …). A station's root
/// carries the "BusStation" volume over the bay; its children are the parking points "BusPos1"..
/// "BusPos6" (one per bus model), the "CameraPosition" for the parked view, the scrolling
/// "ParkingMarker" on the road and the "MapMarker" for the maps.
/// </summary>
public static class StopTemplates
{
    public const string Folder = "Stops/";
    public const string StationTag = "BusStation";
    public static readonly string[] Names = ["StopA", "StopB", "NewStopD", "NewStopE", "NewStopF"];
    public const int BusModels = 6;

    /// <summary>The bay the volume covers: a bus's width plus a margin, a bus's length plus a margin.</summary>
    public static readonly Vector3 VolumeSize = new(3.6f, 3.5f, 15f);
    static readonly Vector3 cameraOffset = new(0.5f, 2.8f, 13.5f);
    static readonly Vector3 cameraTarget = new(2.2f, 1.0f, 3f);
    const float markerLengthMetres = 13f;
    const float markerWidthMetres = 3f;

    public static void Register(TemplateRegistry templates)
    {
        foreach (string name in Names)
            templates.Register(Folder + name, root => Build(root, name));
    }

    static void Build(SceneObject root, string name)
    {
        root.Tag = StationTag;
        BoxCollider volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = VolumeSize;
        volume.Center = new Vector3(0, VolumeSize.Y / 2, 0);

        // Every model parks with its centre on the bay's centre line; the door side meets the kerb.
        for (int model = 1; model <= BusModels; model++)
            root.CreateChild("BusPos" + model, Vector3.Zero);

        SceneObject camera = root.CreateChild("CameraPosition", cameraOffset);
        camera.Transform.LocalRotation = Transform.LookRotation(cameraTarget - cameraOffset, Vector3.UnitY);

        SceneObject marker = root.CreateChild("ParkingMarker", new Vector3(0, 0.045f, 0));
        MeshRenderer renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = MarkerMesh();
        renderer.Material = new Material { Texture = TextureNames.Parking, Transparent = true, Unlit = true, Tint = new Color(1f, 1f, 1f, 0.9f) };
        renderer.CastsShadow = false;
        marker.AddComponent<ParkingPoint>();

        SceneObject beacon = root.CreateChild("Beacon", new Vector3(0, 0, markerLengthMetres / 2 + 0.5f));
        MeshRenderer glow = beacon.AddComponent<MeshRenderer>();
        glow.Mesh = BeaconMesh();
        glow.Material = new Material { Unlit = true, Transparent = true, Tint = new Color(1f, 1f, 1f, 0.55f) };
        glow.CastsShadow = false;

        SceneObject mapMarker = root.CreateChild("MapMarker");
        MapMarker map = mapMarker.AddComponent<MapMarker>();
        map.Kind = MapMarkerKind.Station;
        map.Label = name;
    }

    /// <summary>A flat strip over the bay; its texture runs along the bay so the chevrons scroll towards the kerb's end.</summary>
    static Mesh MarkerMesh()
    {
        float hw = markerWidthMetres / 2, hl = markerLengthMetres / 2;
        return new MeshBuilder()
            .AddQuad(new Vector3(-hw, 0, hl), new Vector3(hw, 0, hl), new Vector3(hw, 0, -hl), new Vector3(-hw, 0, -hl), Vector3.UnitY, Color.White, new Vector2(1f, markerLengthMetres / markerWidthMetres))
            .Build("Parking marker");
    }

    static Mesh BeaconMesh()
    {
        var mesh = new MeshBuilder();
        foreach (float x in new[] { -1.6f, 1.6f })
            mesh.AddCylinder(new Vector3(x, 1.6f, 0), Vector3.UnitY, 0.12f, 3.2f, 8, Color.FromHex("#ffd23f"));
        mesh.AddBox(new Vector3(0, 3.3f, 0), new Vector3(3.4f, 0.2f, 0.2f), Color.FromHex("#ffd23f"));
        return mesh.Build("Stop beacon");
    }
}

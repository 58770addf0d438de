using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Buses;
using Townbus.Game.Menu;

namespace Townbus.Game.Content.Menu;

/// <summary>
/// Puts the buses of the line-up on the turntable, one copy of each bus template, named exactly
/// like the bus (the name is also its lock key) and hidden until it is shown.
/// </summary>
public static class ShowroomBusesBuilder
{
    /// <summary>Builds the line-up; returns how far from the middle of the stand the largest bus reaches, in metres.</summary>
    public static float Build(Scene scene, IReadOnlyList<ShowroomBus> lineUp, SceneObject stand, ShowroomControls controls, MainMenu menu)
    {
        var buses = new SceneObject[lineUp.Count];
        float reach = 0f;
        for (int i = 0; i < lineUp.Count; i++)
        {
            ShowroomBus entry = lineUp[i];
            string path = BusTemplates.Folder + entry.Name;
            Template template = scene.Runtime.Templates.Load(path)
                ?? throw new InvalidOperationException($"The showroom lists \"{entry.Name}\", but the build has no bus template at \"{path}\".");
            SceneObject bus = scene.Instantiate(template, stand.Transform.Position, stand.Transform.Rotation, stand);
            bus.Name = entry.Name;
            KeepLooksOnly(bus);
            reach = MathF.Max(reach, CentreOnStand(bus));
            AddShowroomParts(bus, entry, $"{i + 1} / {lineUp.Count}", controls);
            bus.SetActive(false);
            buses[i] = bus;
        }
        menu.menu_buses = buses;
        menu.bus_prizes = lineUp.Select(b => b.Price).ToArray();
        return reach;
    }

    // A bus in the showroom is a model on a stand: it must not drive, simulate or make noise.
    static void KeepLooksOnly(SceneObject bus)
    {
        foreach (Component c in bus.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is not MeshRenderer) c.Enabled = false;
    }

    // A template's origin is under its wheelbase; an articulated bus would hang off the back of
    // the turntable, so the middle of its body goes over the middle of the stand. Only what is on
    // show counts: the switched-off light beams reach far ahead of the nose and would push the
    // bus back off the middle. Returns the distance from the stand's middle to the furthest corner.
    static float CentreOnStand(SceneObject bus)
    {
        Vector3? min = null, max = null;
        foreach (MeshRenderer renderer in bus.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.Mesh is not Mesh mesh || mesh.Vertices.Length == 0) continue;
            Matrix4x4 toWorld = renderer.Transform.WorldMatrix;
            foreach (Vector3 corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
            {
                Vector3 p = Vector3.Transform(corner, toWorld);
                min = min is Vector3 a ? Vector3.Min(a, p) : p;
                max = max is Vector3 b ? Vector3.Max(b, p) : p;
            }
        }
        if (min is not Vector3 lo || max is not Vector3 hi) return 0f;
        Vector3 middle = (lo + hi) / 2;
        Vector3 stand = bus.Transform.Parent?.Position ?? Vector3.Zero;
        bus.Transform.Position += new Vector3(stand.X - middle.X, 0, stand.Z - middle.Z);
        Vector3 half = (hi - lo) / 2;
        return new Vector2(half.X, half.Z).Length();
    }

    static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
    }

    static void AddShowroomParts(SceneObject bus, ShowroomBus entry, string place, ShowroomControls controls)
    {
        VehicleSpecification ratings = bus.AddComponent<VehicleSpecification>();
        ratings.speedBar = controls.SpeedBar;
        ratings.handlingBar = controls.HandlingBar;
        ratings.brakesBar = controls.BrakesBar;
        ratings.speed = entry.Speed;
        ratings.handling = entry.Handling;
        ratings.brakes = entry.Brakes;

        BusNameplate plate = bus.AddComponent<BusNameplate>();
        plate.NameLabel = controls.BusName;
        plate.PlaceLabel = controls.BusPlace;
        plate.Title = entry.Title;
        plate.Place = place;
    }
}

using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Desktop.Window;

/// <summary>
/// A place in the town to look at the same picture again: the bus is put there, standing, and the
/// camera behind it (or above it). Screenshots and benchmarks from one viewpoint show what a change
/// did to the picture and to the frame time.
/// </summary>
public sealed record Viewpoint(string Name, Vector3 BusPosition, float HeadingDegrees, ChaseView View)
{
    // Lanes are 2.75 m either side of a street's middle; the bus keeps to the right.
    public static readonly IReadOnlyList<Viewpoint> All =
    [
        new("street", new Vector3(-57.25f, 0.3f, -170f), 0f, ChaseView.Chase),        // King Street, northbound between blocks
        new("junction", new Vector3(-57.25f, 0.3f, -84f), 0f, ChaseView.Chase),       // King Street coming up to High Street
        new("waterfront", new Vector3(-120f, 0.3f, 297.25f), 90f, ChaseView.Chase),   // Quay Road eastbound, the water on the left
        new("top", new Vector3(-57.25f, 0.3f, -84f), 0f, ChaseView.Top),              // over the King Street junction
    ];

    public static IEnumerable<string> Names => All.Select(v => v.Name);

    public static Viewpoint? Named(string name) => All.FirstOrDefault(v => v.Name == name);

    /// <summary>Puts the followed vehicle here and the camera on it; false when the scene has no chase camera with a vehicle.</summary>
    public bool Apply(Scene scene)
    {
        ChaseCamera? camera = scene.FindComponent<ChaseCamera>();
        if (camera?.Target is not Transform bus) return false;
        bus.Position = BusPosition;
        bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, HeadingDegrees * MathF.PI / 180f);
        if (bus.SceneObject.GetComponent<Rigidbody>() is Rigidbody body) body.Velocity = Vector3.Zero;
        camera.SetView(View);
        camera.SnapBehind();
        return true;
    }
}

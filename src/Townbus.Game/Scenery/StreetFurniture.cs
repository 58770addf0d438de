using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>
/// Looks after the town's knockable props: a prop that has been down for <see cref="DownSeconds"/>
/// is stood up again, but only while neither its home spot nor its fallen body is in the main
/// camera's view and nothing stands on the spot, so the player never sees it pop back.
/// </summary>
public sealed class StreetFurniture : Component
{
    public const float DownSeconds = 25f;

    /// <summary>Nearer than this a spot counts as seen even just behind the camera (the bus's own length).</summary>
    const float seenAroundMetres = 25f;
    const float checkEverySeconds = 0.5f;

    readonly List<KnockableProp> props = new();
    readonly List<KnockableProp> down = new();
    double nextCheck;

    public IReadOnlyList<KnockableProp> Props => props;

    /// <summary>Props lying knocked over now.</summary>
    public IReadOnlyList<KnockableProp> Down => down;

    internal void Add(KnockableProp prop)
    {
        props.Add(prop);
        prop.Furniture = this;
    }

    internal void WentDown(KnockableProp prop)
    {
        if (!down.Contains(prop)) down.Add(prop);
    }

    protected override void Update()
    {
        if (down.Count == 0 || !Runtime.Clock.IsDue(nextCheck)) return;
        nextCheck = Runtime.Clock.Time + checkEverySeconds;
        Camera? camera = MainCamera();
        for (int i = down.Count - 1; i >= 0; i--)
        {
            KnockableProp prop = down[i];
            if (!prop.IsDown) { down.RemoveAt(i); continue; }
            if (!Runtime.Clock.IsDue(prop.DownSince + DownSeconds)) continue;
            if (prop.Places().Any(p => InSight(camera, p)) || SpotTaken(prop)) continue;
            prop.StandUp();
            down.RemoveAt(i);
        }
    }

    Camera? MainCamera()
    {
        foreach (Camera c in SceneObject.Scene.FindComponents<Camera>())
            if (c.IsMain && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Within the camera's view cone out to its far plane, or close around it.</summary>
    static bool InSight(Camera? camera, Vector3 point)
    {
        if (camera is null) return false;
        Vector3 eye = camera.Transform.Position;
        Vector3 to = point - eye;
        float distance = to.Length();
        if (distance < seenAroundMetres) return true;
        if (distance > camera.FarClip) return false;
        // Half the horizontal view of a wide window, with a margin for the prop's own height.
        float cosHalfView = MathF.Cos((camera.FieldOfViewDegrees * 0.5f * 16f / 9f + 10f) * MathF.PI / 180f);
        return Vector3.Dot(to / distance, camera.Transform.Forward) > Math.Min(cosHalfView, 0.5f);
    }

    bool SpotTaken(KnockableProp prop)
    {
        BoxCollider box = prop.Standing.GetComponent<BoxCollider>()!;
        Transform t = prop.Standing.Transform;
        Vector3 centre = t.TransformPoint(box.Center);
        return SceneObject.Scene.Physics.OverlapBox(centre, box.Size + new Vector3(0.4f, -0.2f, 0.4f), t.Rotation,
            c => c.AttachedRigidbody is not null && c.SceneObject != prop.Fallen).Count > 0;
    }
}

using System.Numerics;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>Where people step on and off a bus: the pavement just outside one of its doors.</summary>
internal static class BusDoorway
{
    public const string BoardingDoor = "FrontDoor";
    public const string AlightingDoor = "RearDoor";

    /// <summary>How far from the side of the bus a person stands to step in.</summary>
    const float StepOutM = 0.6f;

    /// <summary>
    /// The walkable point nearest to the kerb outside the door named <paramref name="doorName"/>
    /// (the first door if the bus has none of that name); null for a bus that describes no doors.
    /// </summary>
    public static Vector3? Outside(Transform bus, string doorName)
    {
        BusModel? model = bus.SceneObject.GetComponent<BusModel>();
        if (model is null || model.Doors.Length == 0) return null;
        Transform door = model.Doors.FirstOrDefault(d => d.SceneObject.Name == doorName) ?? model.Doors[0];
        // A door of an articulated bus's rear section faces the way that section does.
        Vector3 outside = door.Position + model.SectionOf(door).Right * (model.DoorSideX * StepOutM);
        outside.Y = bus.Position.Y;
        NavGrid? grid = bus.SceneObject.Scene.FindComponents<NavSurface>().FirstOrDefault()?.Grid;
        return grid is not null && grid.TryFindNearestWalkable(outside, out Vector3 nearest) ? nearest : outside;
    }

    /// <summary>Facing away from the bus, as someone who has just stepped out of its door.</summary>
    public static Quaternion FacingOut(Transform bus)
    {
        float side = bus.SceneObject.GetComponent<BusModel>()?.DoorSideX ?? 1f;
        Vector3 away = bus.Right * side;
        away.Y = 0;
        return away.LengthSquared() > 1e-8f ? Transform.LookRotation(away, Vector3.UnitY) : bus.Rotation;
    }
}

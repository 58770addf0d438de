using System.Numerics;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Kits.Vehicles;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The autopilot's way out of a mutual wait, when a car it waits for waits for the bus in turn: creeping on at full
/// lock when that swings the nose clear, or backing straight off to give the car room.
/// </summary>
public sealed partial class Autopilot
{
    const float BackOffSeconds = 8f, BackOffMetres = 3f, BackOutMetres = 9f, BackOffPedal = 0.35f, GiveWaySeconds = 4f, BackOffMostRadians = 0.35f;
    const float CreepMetres = 3f, CreepMetresPerSecond = 1f, TouchMetres = 0.1f;

    double givingWayUntil = double.NegativeInfinity;
    Vector2? backingOffFrom;
    float backOffMetres;
    TrafficCar? backedOffFor;
    Vector2? creepFrom;
    float creepSide;

    /// <summary>The side the path turns to just ahead (1 right, -1 left), when the bus's body can go that way at full lock without touching anyone.</summary>
    float? TightCreepIsClear(LanePath lane, TrafficSpawner traffic)
    {
        Vector2 ahead = Beyond(lane, pivotAlong + 6f) - busPivot;
        if (ahead.LengthSquared() < 1e-6f) return null;
        float side = Cross(busHeading, ahead) < 0f ? 1f : -1f;
        foreach (GroundBox body in TightArc(side))
        {
            foreach (TrafficCar car in traffic.Cars)
                if (car.SceneObject.ActiveInHierarchy && car.State is TrafficCarState state && body.Overlaps(GroundBox.Of(state).Grown(TouchMetres))) return null;
            foreach (Pedestrian person in traffic.Pedestrians)
                if (person.SceneObject.ActiveInHierarchy && person.State is WalkerState walker && body.Grown(PersonMarginMetres).Contains(walker.Position)) return null;
        }
        return side;
    }

    /// <summary>Where the body goes over the next few metres with the wheels turned as far as they go to <paramref name="side"/>.</summary>
    IEnumerable<GroundBox> TightArc(float side)
    {
        BusShape shape = turnPlanner!.Shape;
        CarController car = gameController!.bus!.SceneObject.GetComponent<CarController>()!;
        float radius = shape.Wheelbase / MathF.Tan(car.Tuning.MaxSteerDegAt(CreepMetresPerSecond * 3.6f) * MathF.PI / 180f);
        Vector2 right = new(busHeading.Y, -busHeading.X), centre = busPivot + right * (side * radius);
        float middle = (shape.NoseZ + shape.TailZ) / 2f - shape.PivotZ, length = shape.NoseZ - shape.TailZ;
        for (float s = SweepStepMetres; s <= CreepMetres; s += SweepStepMetres)
        {
            (float sin, float cos) = MathF.SinCos(-side * s / radius);
            Vector2 r = busPivot - centre, p = centre + new Vector2(r.X * cos - r.Y * sin, r.X * sin + r.Y * cos);
            Vector2 h = new(busHeading.X * cos - busHeading.Y * sin, busHeading.X * sin + busHeading.Y * cos);
            yield return new GroundBox(p + h * middle, h, length, 2f * shape.HalfWidth);
        }
    }

    /// <summary>Creeps on at full lock until it has gone a few metres, or stands when someone comes near.</summary>
    void CreepTight(Vector2 start, Vector2 here, float speed)
    {
        if (Vector2.Distance(start, here) >= CreepMetres || PeopleSpeed() < CreepMetresPerSecond) { creepFrom = null; Hold(); return; }
        Set(creepSide, speed < CreepMetresPerSecond ? 0.3f : 0f, 0f);
    }

    /// <summary>Backs straight off, slowly, by a few metres; a bus that will not go back (a kerb, a post) stops trying after a while.</summary>
    void BackOff(Vector2 start, Vector2 here)
    {
        if (Vector2.Distance(start, here) >= backOffMetres || Runtime.Clock.Time > givingWayUntil - GiveWaySeconds) { backingOffFrom = null; Hold(); return; }
        Set(0f, 0f, BackOffPedal);
    }

    /// <summary>Backing straight off is only safe with the bus lined up with its way: half round a corner it would back onto the kerb.</summary>
    bool AlongThePath(LanePath lane)
    {
        Vector2 way = Beyond(lane, pivotAlong + 0.5f) - Beyond(lane, pivotAlong - 0.5f);
        return way.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(way), busHeading) > MathF.Cos(BackOffMostRadians);
    }

    /// <summary>True when nothing stands within a few metres behind the bus.</summary>
    bool RoomBehind(TrafficSpawner traffic, float metres)
    {
        if (sweep.Count == 0) return false;
        GroundBox now = trailerSweep.Count > 0 ? trailerSweep[0] : sweep[0], behind = now with { Centre = now.Centre - now.Heading * metres / 2f, Length = now.Length + metres };
        foreach (TrafficCar car in traffic.Cars)
            if (car.SceneObject.ActiveInHierarchy && car.State is TrafficCarState state && GroundBox.Of(state).Grown(CarMarginMetres).Overlaps(behind)
                && Vector2.Dot(state.Position - now.Centre, now.Heading) < 0f) return false;
        foreach (Pedestrian person in traffic.Pedestrians)
            if (person.SceneObject.ActiveInHierarchy && person.State is WalkerState walker && behind.Grown(PersonMarginMetres).Contains(walker.Position)
                && Vector2.Dot(walker.Position - now.Centre, now.Heading) < 0f) return false;
        return true;
    }
}

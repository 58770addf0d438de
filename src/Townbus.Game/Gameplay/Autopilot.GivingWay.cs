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
    const float BackOffSeconds = 8f, BackOffMetres = 3f, BackOutMetres = 9f, BackOffPedal = 0.35f, GiveWaySeconds = 4f, GiveWayLongestSeconds = 15f, BackOutMostMetres = 20f, BackOffStepMetres = 2f, BackOffMostRadians = 0.35f;
    const float CreepMetres = 3f, CreepMetresPerSecond = 1f, TouchMetres = 0.3f;

    double givingWayUntil = double.NegativeInfinity;
    Vector2? backingOffFrom;
    float backOffMetres;
    TrafficCar? backedOffFor, givingWayTo;
    Vector2? creepFrom;
    float creepSide;

    /// <summary>
    /// Having backed off for a car, the bus stays back until the car has gone by: pulling up again while it is still on its
    /// way only stands the bus across that way once more. A car that does not use the room is not waited for long.
    /// </summary>
    bool StillGivingWay()
    {
        if (givingWayTo is null) return false;
        bool inTheWay = Runtime.Clock.Time < givingWayUntil + GiveWayLongestSeconds && IsInTheWay(givingWayTo);
        if (!inTheWay) givingWayTo = null;
        return inTheWay;
    }

    /// <summary>True while the car, or where it has yet to go through the junction, lies where the bus's body will sweep.</summary>
    bool IsInTheWay(TrafficCar car)
        => car.SceneObject.ActiveInHierarchy && car.State is { IsKnocked: false } state
           && (RoomBefore(GroundBox.Of(state), CarMarginMetres) is not null || RoomBeforeItsWay(state, CarMarginMetres, standingCounts: true) is not null);

    /// <summary>The side the path turns to just ahead (1 right, -1 left), when the bus's body can go that way at full lock without touching anyone.</summary>
    float? TightCreepIsClear(Vector2 ahead, TrafficSpawner traffic)
    {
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

    /// <summary>
    /// Creeps on at full lock until it has gone a few metres, or stands when someone comes near. The wheels take a moment
    /// to reach full lock, so the arc is looked at again every step: a nose that swings less than planned stops short.
    /// </summary>
    void CreepTight(Vector2 start, Vector2 here, float speed)
    {
        bool clear = Traffic() is TrafficSpawner traffic && TightCreepIsClear(Beyond(path!, pivotAlong + 6f) - busPivot, traffic) == creepSide;
        if (!clear || Vector2.Distance(start, here) >= CreepMetres || PeopleSpeed() < CreepMetresPerSecond) { creepFrom = null; Hold(); return; }
        Set(creepSide, speed < CreepMetresPerSecond ? 0.3f : 0f, 0f);
    }

    /// <summary>
    /// Backs off, slowly, by a few metres, back along the way it came: half round a corner that is round the corner
    /// again, steering as a driver looking over the shoulder does. A bus that will not go back (a kerb, a post) stops
    /// trying after a while.
    /// </summary>
    void BackOff(Vector2 start, Vector2 here)
    {
        float gone = Vector2.Distance(start, here);
        // Someone who steps behind the bus while it backs is waited for, as anyone in front of it is.
        bool room = Traffic() is TrafficSpawner traffic && CanBackOff(path!, traffic, BackOffStepMetres);
        // A car still in the way once the bus has backed off its few metres is given more room, as far back as the way
        // it came allows: round a corner the bus can stand in a turning car's way until it is back at its line.
        bool further = room && gone >= backOffMetres && gone < BackOutMostMetres && rearSection is null && givingWayTo is not null && IsInTheWay(givingWayTo);
        if (further) givingWayUntil = Math.Max(givingWayUntil, Runtime.Clock.Time + GiveWaySeconds + 1.0);
        if (gone >= backOffMetres && !further || !room || Runtime.Clock.Time > givingWayUntil - GiveWaySeconds) { backingOffFrom = null; Hold(); return; }
        Set(rearSection is null && path is not null ? SteerBack(path) : 0f, 0f, BackOffPedal);
    }

    /// <summary>
    /// The lock that carries the pivot backwards along a circle through a point a little behind it on the path. Going
    /// backwards the body turns the other way about the pivot, so the lock is the mirror of the forward one.
    /// </summary>
    float SteerBack(LanePath lane)
    {
        BusShape shape = turnPlanner!.Shape;
        CarController car = gameController!.bus!.SceneObject.GetComponent<CarController>()!;
        Vector2 back = -busHeading, toAim = Beyond(lane, pivotAlong - PivotLookAheadMetres) - busPivot;
        float distance = toAim.Length();
        if (distance < 0.5f) return 0f;
        float angle = MathF.Atan2(Cross(back, toAim), Vector2.Dot(back, toAim));
        float wheel = MathF.Atan(2f * shape.Wheelbase * MathF.Sin(angle) / distance) * 180f / MathF.PI;
        return Math.Clamp(wheel / MathF.Max(1f, car.Tuning.MaxSteerDegAt(MathF.Abs(car.ForwardSpeed) * 3.6f)), -1f, 1f);
    }

    /// <summary>
    /// True when the bus can back off <paramref name="metres"/>: back along its way, with nobody where the body goes. The
    /// articulated bus backs only straight, lined up with its way: its rear section folds when it is pushed round a corner.
    /// </summary>
    bool CanBackOff(LanePath lane, TrafficSpawner traffic, float metres)
        => rearSection is null ? RoomBackAlongThePath(lane, traffic, metres) : AlongThePath(lane) && RoomBehind(traffic, metres);

    /// <summary>True when nobody stands where the body will be, every half metre back along the path over <paramref name="metres"/>.</summary>
    bool RoomBackAlongThePath(LanePath lane, TrafficSpawner traffic, float metres)
    {
        if (sweep.Count == 0) return false;
        BusShape shape = turnPlanner!.Shape;
        float middle = (shape.NoseZ + shape.TailZ) / 2f - shape.PivotZ, length = shape.NoseZ - shape.TailZ;
        Vector2 centre = sweep[0].Centre;
        for (float s = SweepStepMetres; s <= metres; s += SweepStepMetres)
        {
            Vector2 p = Beyond(lane, pivotAlong - s), way = Beyond(lane, pivotAlong - s + 0.5f) - Beyond(lane, pivotAlong - s - 0.5f);
            Vector2 heading = way.LengthSquared() < 1e-6f ? busHeading : Vector2.Normalize(way);
            var body = new GroundBox(p + heading * middle, heading, length, 2f * shape.HalfWidth);
            foreach (TrafficCar car in traffic.Cars)
                if (car.SceneObject.ActiveInHierarchy && car.State is TrafficCarState state && GroundBox.Of(state).Grown(CarMarginMetres).Overlaps(body)
                    && Vector2.Dot(state.Position - centre, busHeading) < 0f) return false;
            foreach (Pedestrian person in traffic.Pedestrians)
                if (person.SceneObject.ActiveInHierarchy && person.State is WalkerState walker && body.Grown(PersonMarginMetres).Contains(walker.Position)) return false;
        }
        return true;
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

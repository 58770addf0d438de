using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>What holds a car back this step: a gap to close, the speed of what is ahead, and the
/// obstacle it would honk at.</summary>
internal readonly record struct Hold(float Gap, float Speed, float Margin, int HonkAt)
{
    /// <summary>No obstacle to honk at (any other value is an obstacle's id).</summary>
    public const int NoHonk = int.MinValue;

    public static readonly Hold None = new(float.PositiveInfinity, 0, 0, NoHonk);
}

/// <summary>A car's step: its acceleration, how far it may move at most, the speed of what it would
/// touch there, and the obstacle it honks at when held (<see cref="Hold.NoHonk"/>: none).</summary>
internal readonly record struct DrivePlan(float Acceleration, float MaxAdvance, float SpeedAtLimit, int HonkAt);

/// <summary>
/// Decides one lane-driven car's acceleration for a step: the intelligent driver model against the
/// nearest of the car ahead, a stop line it must stop at (red, amber, or a junction another car
/// is crossing), the obstacles in its path and the end of a road that leads nowhere.
/// </summary>
internal sealed class CarDriver
{
    const float ObstacleSampleMetres = 1f, SideMarginMetres = 0.2f, BodySideMarginMetres = 0.6f;
    const float StopLineMarginMetres = 0.3f, StandingBusMs = 0.3f;

    readonly TrafficSimulation sim;
    readonly DriverModel model;
    readonly LaneOccupancy occupancy;
    readonly List<Vector2> path = new();
    readonly List<TrafficObstacle> near = new();

    public CarDriver(TrafficSimulation sim, LaneOccupancy occupancy)
    {
        this.sim = sim;
        model = sim.Model;
        this.occupancy = occupancy;
    }

    public DrivePlan Plan(TrafficCarState car)
    {
        EnsureRoute(car);
        float desired = car.IsOvertaking ? MathF.Min(DesiredSpeed(car), model.OvertakingSpeedMs) : DesiredSpeed(car);
        float acceleration = IntelligentDriver.Acceleration(model, car.Speed, desired, float.PositiveInfinity, 0);
        Hold nearest = Hold.None;
        Hold obstacle = Obstacle(car);
        foreach (Hold hold in (ReadOnlySpan<Hold>)[CarAhead(car), Junction(car), obstacle, RoadEnd(car)])
        {
            if (float.IsPositiveInfinity(hold.Gap)) continue;
            acceleration = MathF.Min(acceleration, IntelligentDriver.Acceleration(model, car.Speed, desired, hold.Gap - hold.Margin, hold.Speed));
            if (hold.Gap - hold.Margin < nearest.Gap - nearest.Margin) nearest = hold;
        }
        bool honk = obstacle.HonkAt != Hold.NoHonk && obstacle.Gap <= model.HonkRangeMetres && obstacle.Gap - obstacle.Margin <= nearest.Gap - nearest.Margin + 0.5f;
        return new DrivePlan(acceleration, MathF.Max(0, nearest.Gap - nearest.Margin), nearest.Speed, honk ? obstacle.HonkAt : Hold.NoHonk);
    }

    /// <summary>Keeps the car's choice of lanes ahead planned as far as it looks.</summary>
    void EnsureRoute(TrafficCarState car)
    {
        float ahead = car.Lane.Length - car.S;
        foreach (Lane l in car.Route) ahead += l.Length;
        while (ahead < model.LookAheadMetres + 10)
        {
            Lane last = car.Route.Count > 0 ? car.Route[^1] : car.Lane;
            Lane? next = ChooseNext(last);
            if (next is null) return;
            car.Route.Add(next);
            ahead += next.Length;
        }
    }

    Lane? ChooseNext(Lane lane)
    {
        IReadOnlyList<Lane> options = lane.Next;
        if (options.Count == 0) return null;
        if (options.Count == 1) return options[0];
        float total = 0;
        foreach (Lane o in options) total += Weight(o.Turn);
        float pick = (float)sim.Random.NextDouble() * total;
        foreach (Lane o in options)
        {
            pick -= Weight(o.Turn);
            if (pick < 0) return o;
        }
        return options[^1];
    }

    float Weight(TurnKind turn) => turn switch
    {
        TurnKind.Straight => model.StraightShare,
        TurnKind.Left or TurnKind.Right => (1 - model.StraightShare) / 2,
        TurnKind.UTurn => 0.05f,
        _ => 1,
    };

    /// <summary>The lane's limit, lowered early enough to slow down comfortably for slower lanes ahead.</summary>
    float DesiredSpeed(TrafficCarState car)
    {
        float v0 = car.Lane.SpeedLimitMs * car.DriverFactor;
        float distance = car.Lane.Length - car.S;
        foreach (Lane next in car.Route)
        {
            if (distance > model.LookAheadMetres) break;
            float limit = next.SpeedLimitMs * car.DriverFactor;
            v0 = MathF.Min(v0, MathF.Sqrt(limit * limit + 2 * model.ComfortableBrakingMs2 * 0.6f * distance));
            distance += next.Length;
        }
        return v0;
    }

    // The lanes' lists are walked by index: foreach over a read-only list makes a new enumerator
    // object each time, and these run for every car many times a frame.
    Hold CarAhead(TrafficCarState car)
    {
        float best = float.PositiveInfinity, speed = 0;
        IReadOnlyList<BodySpan> here = occupancy.On(car.Lane);
        for (int k = 0; k < here.Count; k++)
        {
            BodySpan span = here[k];
            if (span.Car == car || span.Front <= car.S + 1e-4f) continue;
            float gap = span.Rear - car.S;
            if (gap < best) { best = gap; speed = span.Car.Speed; }
        }
        float offset = car.Lane.Length - car.S;
        for (int i = 0; i < car.Route.Count && float.IsPositiveInfinity(best) && offset <= model.LookAheadMetres; i++)
        {
            IReadOnlyList<BodySpan> next = occupancy.On(car.Route[i]);
            for (int k = 0; k < next.Count; k++)
            {
                BodySpan span = next[k];
                if (span.Car == car) continue;
                float gap = offset + span.Rear;
                if (gap < best) { best = gap; speed = span.Car.Speed; }
            }
            offset += car.Route[i].Length;
        }
        return float.IsPositiveInfinity(best) ? Hold.None : new Hold(MathF.Max(0, best), speed, model.StandstillGapMetres, Hold.NoHonk);
    }

    Hold RoadEnd(TrafficCarState car)
    {
        Lane last = car.Route.Count > 0 ? car.Route[^1] : car.Lane;
        if (last.Next.Count > 0) return Hold.None;
        float distance = car.Lane.Length - car.S;
        foreach (Lane l in car.Route) distance += l.Length;
        return distance > model.LookAheadMetres ? Hold.None : new Hold(distance, 0, StopLineMarginMetres, Hold.NoHonk);
    }

    /// <summary>The first way through an intersection ahead: stop at its line for a light, or for
    /// a crossing path another car holds; otherwise claim it and drive on.</summary>
    Hold Junction(TrafficCarState car)
    {
        Lane approach = car.Lane;
        float distance = car.Lane.Length - car.S;
        for (int i = 0; i < car.Route.Count && distance <= model.LookAheadMetres; i++)
        {
            Lane way = car.Route[i];
            if (approach.Signal is not null || (way.IsConnector && !approach.IsConnector))
                return i == 0 ? AtStopLine(car, approach, way, distance) : BeyondNextLine(car, approach, distance);
            approach = way;
            distance += way.Length;
        }
        return Hold.None;
    }

    Hold StopAt(float distance) => new(MathF.Max(0, distance), 0, StopLineMarginMetres, Hold.NoHonk);

    Hold BeyondNextLine(TrafficCarState car, Lane approach, float distance)
        => approach.Signal.SaysStop() && BrakingNeeded(car.Speed, distance) <= model.AmberStopBrakingMs2 ? StopAt(distance) : Hold.None;

    Hold AtStopLine(TrafficCarState car, Lane approach, Lane way, float distance)
    {
        ITrafficSignal? signal = approach.Signal;
        float braking = BrakingNeeded(car.Speed, distance);
        if (car.Claim == way)
        {
            if (signal.SaysStop() && braking <= model.AmberStopBrakingMs2)
            {
                occupancy.Release(car);
                return StopAt(distance);
            }
            return Hold.None;
        }
        bool mustGo = false;
        if (signal.SaysStop())
        {
            float limit = signal!.Aspect == LightAspect.Red ? model.EmergencyBrakingMs2 : model.AmberStopBrakingMs2;
            if (braking <= limit) return StopAt(distance);
            mustGo = true;
        }
        if (!mustGo && distance > DecisionDistance(car.Speed)) return Hold.None;
        // A bus still in the junction, from the end of its own green, is waited for at the line: a car that pulled in
        // and stopped short of it would stand where the bus's body has yet to swing, and each would wait for the other.
        if (!mustGo && BusStandsOnTheWay(car, way)) return StopAt(distance);
        if (way.Conflicts.Count == 0 && signal is null) return Hold.None;
        if (mustGo || (occupancy.IsFreeFor(way, car) && InConvoy(car, approach, way) && HasRoomBeyond(car, way)))
        {
            occupancy.Claim(car, way);
            return Hold.None;
        }
        return StopAt(distance);
    }

    /// <summary>True when the bus, or where it is heading within the next moment, lies on <paramref name="way"/> through the junction.</summary>
    bool BusStandsOnTheWay(TrafficCarState car, Lane way)
    {
        IReadOnlyList<TrafficObstacle> obstacles = sim.AllObstacles;
        Vector2 middle = way.PointAt(way.Length / 2);
        for (int k = 0; k < obstacles.Count; k++)
        {
            if (obstacles[k].Kind != ObstacleKind.External || IsFollowedBy(car, obstacles[k])) continue;
            TrafficObstacle bus = obstacles[k].Swept(SecondsLookedAhead(obstacles[k].Speed));
            if (Vector2.Distance(bus.Position, middle) > way.Length / 2 + (bus.Length + bus.Width) / 2) continue;
            float side = car.Width / 2 + BodySideMarginMetres, end = car.Width / 2 + SideMarginMetres;
            for (float s = 0; s <= way.Length; s += ObstacleSampleMetres)
                if (bus.Covers(way.PointAt(s), side, end)) return true;
        }
        return false;
    }

    /// <summary>True when the bus comes along behind the car, its way: it waits for the car, not the car for it.</summary>
    static bool IsFollowedBy(TrafficCarState car, TrafficObstacle bus)
        => Vector2.Dot(Vector2.Normalize(bus.Heading), car.Heading) > TrafficSimulation.FollowingCos && Vector2.Dot(car.Position - bus.Position, bus.Heading) > 0;

    /// <summary>How far ahead of the bus a car at its line looks, in seconds of the bus's travel: none for a standing bus.</summary>
    float SecondsLookedAhead(float busSpeed)
    {
        float speed = MathF.Abs(busSpeed);
        return speed < StandingBusMs ? 0 : MathF.Max(model.BusSweepAtTheLineSeconds, model.BusSweepAtTheLineMetres / speed);
    }

    float DecisionDistance(float speed) => speed * speed / (2 * model.ComfortableBrakingMs2) + speed * 0.6f + 4f;

    static float BrakingNeeded(float speed, float distance) => speed * speed / (2 * MathF.Max(distance, 0.01f));

    /// <summary>Every car between this one and the stop line goes the same way, so no claim waits
    /// behind a car that waits for it.</summary>
    bool InConvoy(TrafficCarState car, Lane approach, Lane way)
    {
        IReadOnlyList<BodySpan> waiting = occupancy.On(approach);
        for (int k = 0; k < waiting.Count; k++)
        {
            BodySpan span = waiting[k];
            if (span.Car == car || span.Front <= car.S) continue;
            if (span.Car.Claim != way && span.Car.Lane != way) return false;
        }
        return true;
    }

    /// <summary>There is space for this car past the junction, after the cars already in or bound for it.</summary>
    bool HasRoomBeyond(TrafficCarState car, Lane way)
    {
        if (way.Next.Count == 0) return true;
        Lane exit = way.Next[0];
        float free = exit.Length;
        IReadOnlyList<BodySpan> beyond = occupancy.On(exit), inside = occupancy.On(way);
        for (int k = 0; k < beyond.Count; k++) if (beyond[k].Car != car) free = MathF.Min(free, beyond[k].Rear);
        for (int k = 0; k < inside.Count; k++)
            if (inside[k].Car != car && inside[k].Car.Lane == way) free -= inside[k].Car.Length + model.MinimumGapMetres;
        IReadOnlyList<TrafficCarState> claims = occupancy.ClaimsOn(way);
        for (int k = 0; k < claims.Count; k++)
            if (claims[k] != car) free -= claims[k].Length + model.MinimumGapMetres;
        return free >= car.Length + model.MinimumGapMetres;
    }

    Hold Obstacle(TrafficCarState car)
    {
        IReadOnlyList<TrafficObstacle> obstacles = sim.AllObstacles;
        if (obstacles.Count == 0) return Hold.None;
        Vector2 front = car.Lane.PointAt(car.S);
        float reach = 0;
        near.Clear();
        for (int k = 0; k < obstacles.Count; k++)
        {
            TrafficObstacle seen = obstacles[k];
            if (seen.Id == -1 - car.Id) continue;   // its own way round
            // A body on the move is kept clear of where it is heading as well: drivers brake for
            // the bus coming across or backing towards them, not only for where it stands.
            TrafficObstacle o = seen.Kind == ObstacleKind.External ? seen.Swept(model.ObstacleSweepSeconds) : seen;
            float distance = Vector2.Distance(o.Position, front) + (o.Length + o.Width) / 2;
            if (distance > model.LookAheadMetres) continue;
            near.Add(o);
            reach = MathF.Max(reach, distance);
        }
        if (near.Count == 0) return Hold.None;
        SamplePath(car, reach);
        for (int i = 0; i < path.Count; i++)
        {
            foreach (TrafficObstacle o in near)
            {
                // A car crossing the bus's corner at an angle swings its own corners out past its line: it keeps
                // wider of the bus than of what lies along its lane. Its nose going by just past the bus's nose or
                // tail still brings its side into that end, so it keeps its half width and a little off the ends too.
                bool bus = o.Kind == ObstacleKind.External;
                float side = car.Width / 2 + (bus ? BodySideMarginMetres : SideMarginMetres), end = bus ? car.Width / 2 + SideMarginMetres : 0;
                if (!o.Covers(path[i], side, end)) continue;
                Vector2 dir = i + 1 < path.Count ? path[i + 1] - path[i] : car.Heading;
                float along = dir.LengthSquared() < 1e-8f ? 0 : o.Speed * Vector2.Dot(Vector2.Normalize(o.Heading), Vector2.Normalize(dir));
                // Behind the bus a driver leaves room to pull out round it, the more the longer the car; the width
                // kept off its tail above is part of that room.
                float margin = bus ? model.StandstillGapToBodyMetres + car.Length / 2 - end : model.StandstillGapMetres;
                return new Hold(MathF.Max(0, (i - 1) * ObstacleSampleMetres), MathF.Max(0, along), margin, o.HonkAt ? o.Id : Hold.NoHonk);
            }
        }
        return Hold.None;
    }

    /// <summary>Points every metre from the car's nose along its planned lanes.</summary>
    void SamplePath(TrafficCarState car, float reach)
    {
        path.Clear();
        Lane lane = car.Lane;
        float s = car.S;
        int next = 0;
        for (float x = 0; x <= reach; x += ObstacleSampleMetres)
        {
            while (s > lane.Length)
            {
                if (next >= car.Route.Count) return;
                s -= lane.Length;
                lane = car.Route[next++];
            }
            path.Add(car.Overtaking is { } way && way.Lane == lane ? way.PointAt(s) : lane.PointAt(s));
            s += ObstacleSampleMetres;
        }
    }
}

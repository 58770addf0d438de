using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// Decides when a car held behind a standing body (the bus at a stop) may drive round it: the body
/// stands in the car's own lane, there is room to pull out and to get back in before the next stop
/// line, the car's own lane is free beyond the body, nothing stands on the way round, and no
/// oncoming car is near enough that it could not stop for the manoeuvre comfortably.
/// </summary>
internal sealed class OvertakePlanner
{
    const float StandingMs = 0.3f;
    const float BodyClearanceMetres = 0.3f;
    const float BackInAfterMetres = 1.5f;
    const float BackInRampMetres = 10f;
    const float StopLineRoomMetres = 4f;
    const float MergeRoomMetres = 3f;
    const float CheckStepMetres = 0.5f;
    const float OncomingReactionSeconds = 1.5f;
    const float OncomingSpareMetres = 6f;
    static readonly float[] pullOutRampsMetres = [6f, 8f, 10f, 12f, 14f];

    readonly TrafficSimulation sim;
    readonly LaneOccupancy occupancy;

    public OvertakePlanner(TrafficSimulation sim, LaneOccupancy occupancy)
    {
        this.sim = sim;
        this.occupancy = occupancy;
    }

    /// <summary>Starts <paramref name="car"/> round <paramref name="blocker"/> when that is safe now; false to keep waiting.</summary>
    public bool TryStart(TrafficCarState car, TrafficObstacle blocker)
    {
        Lane lane = car.Lane;
        if (car.Overtaking is not null || car.IsKnocked || lane.IsConnector || lane.Oncoming is not { } oncoming) return false;
        if (MathF.Abs(blocker.Speed) > StandingMs) return false;
        (float from, float to) = Extent(lane, GroundBox.Of(blocker));
        if (from <= car.S) return false;
        float across = Vector2.Distance(lane.PointAt(car.S), oncoming.PointAt(oncoming.Project(lane.PointAt(car.S)).S));
        if (!(across > car.Width)) return false;
        float backS = to + BackInAfterMetres, endS = backS + BackInRampMetres;
        if (endS + StopLineRoomMetres > lane.Length) return false;
        if (!OwnLaneFree(car, to, endS + MergeRoomMetres) || !OncomingClear(car, oncoming, endS)) return false;
        foreach (float ramp in pullOutRampsMetres)
        {
            var plan = new Overtake(lane, car.S, car.S + ramp, backS, endS, across);
            if (plan.OutS > plan.BackS) break;
            if (!KeepsClearOf(car, plan, GroundBox.Of(blocker).Grown(BodyClearanceMetres)) || !WayIsFree(car, plan, blocker.Id)) continue;
            car.Overtaking = plan;
            return true;
        }
        return false;
    }

    /// <summary>The stretch of the lane a box stands over.</summary>
    static (float From, float To) Extent(Lane lane, GroundBox box)
    {
        float from = float.MaxValue, to = float.MinValue;
        Vector2 l = box.Heading * (box.Length / 2), w = box.Right * (box.Width / 2);
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[box.Centre + l + w, box.Centre + l - w, box.Centre - l + w, box.Centre - l - w])
        {
            float s = lane.Project(corner).S;
            from = MathF.Min(from, s);
            to = MathF.Max(to, s);
        }
        return (from, to);
    }

    /// <summary>The car's body, moved along the whole manoeuvre, never touches the body it passes.</summary>
    static bool KeepsClearOf(TrafficCarState car, Overtake plan, GroundBox body)
    {
        for (float s = plan.StartS; s <= plan.EndS + car.Length; s += CheckStepMetres)
        {
            Vector2 front = plan.PointAt(s), rear = plan.PointAt(s - car.Length);
            Vector2 heading = front - rear;
            if (heading.LengthSquared() < 1e-6f) continue;
            if (body.Overlaps(new GroundBox((front + rear) / 2, Vector2.Normalize(heading), car.Length, car.Width))) return false;
        }
        return true;
    }

    /// <summary>Nothing else (a knocked car, someone on the road, another car passing) stands on the way round.</summary>
    bool WayIsFree(TrafficCarState car, Overtake plan, int blockerId)
    {
        float side = car.Width / 2 + BodyClearanceMetres;
        foreach (TrafficObstacle o in sim.AllObstacles)
        {
            if (o.Id == blockerId || o.Id == -1 - car.Id) continue;
            for (float s = plan.StartS; s <= plan.EndS; s += 1f)
                if (o.Covers(plan.PointAt(s), side, BodyClearanceMetres)) return false;
        }
        return true;
    }

    bool OwnLaneFree(TrafficCarState car, float from, float to)
    {
        foreach (BodySpan span in occupancy.On(car.Lane))
            if (span.Car != car && span.Front > from && span.Rear < to) return false;
        return true;
    }

    /// <summary>No car on the oncoming lane stands where the car will drive round, and every car coming
    /// along it, or about to turn into it, is far enough off to stop comfortably short of that stretch.</summary>
    bool OncomingClear(TrafficCarState car, Lane oncoming, float endS)
    {
        float near = oncoming.Project(car.Lane.PointAt(car.S - car.Length)).S + 1f;
        float far = oncoming.Project(car.Lane.PointAt(endS)).S;
        foreach (BodySpan span in occupancy.On(oncoming))
        {
            if (span.Car == car) continue;
            if (span.Front > far ? span.Rear < near : far - span.Front < StoppingMetres(span.Car.Speed)) return false;
        }
        return FarEnoughBefore(oncoming, far, 0);
    }

    /// <summary>Cars on the lanes leading into <paramref name="lane"/>, <paramref name="ahead"/> metres
    /// short of the stretch, can all stop before it.</summary>
    bool FarEnoughBefore(Lane lane, float ahead, int depth)
    {
        float most = StoppingMetres(lane.SpeedLimitMs * sim.Model.FastestDriverFactor);
        if (ahead >= most || depth >= 3) return true;
        foreach (Lane before in lane.Previous)
        {
            foreach (BodySpan span in occupancy.On(before))
                if (ahead + before.Length - span.Front < StoppingMetres(span.Car.Speed)) return false;
            foreach (TrafficCarState coming in occupancy.ClaimsOn(before))
                if (ahead + before.Length + MathF.Max(0, coming.Lane.Length - coming.S) < StoppingMetres(coming.Speed)) return false;
            if (!FarEnoughBefore(before, ahead + before.Length, depth + 1)) return false;
        }
        return true;
    }

    float StoppingMetres(float speed)
        => speed * speed / (2 * sim.Model.ComfortableBrakingMs2) + speed * OncomingReactionSeconds + OncomingSpareMetres;
}

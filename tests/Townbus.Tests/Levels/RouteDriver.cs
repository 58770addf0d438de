using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Levels;

/// <summary>
/// Drives the bus of a level to its next station through the gamepad's stick and triggers, as a
/// player would: along the corner map's route in the right-hand lane, slowing for bends, braking to
/// stand in the bay. It reads where the bus is; it never moves it.
/// </summary>
public sealed class RouteDriver(LevelSession level)
{
    const float CruiseMetresPerSecond = 8f, BendMetresPerSecond = 2.5f, LookAheadMetres = 7f, BrakingMetresPerSecond2 = 1.2f;

    public int Frames { get; private set; }

    List<Vector2> path = [];
    float along;

    public TextWriter? Trace { get; set; }

    /// <summary>Drives until the bus is parked at the current station, or the time runs out; true when parked.</summary>
    public bool DriveToStation(float maxSeconds)
    {
        var input = level.Host.Input;
        path = LanePath(Flat(level.BusTransform.Position));
        along = 0f;
        int limit = (int)(maxSeconds * 60);
        for (int frame = 0; frame < limit; frame++)
        {
            if (level.Bus.IsParked) { Release(); return true; }
            (float steer, float throttle, float brake) = Controls();
            input.SetAxis("Gamepad LeftX", steer);
            input.SetAxis("Gamepad RightTrigger", throttle);
            input.SetAxis("Gamepad LeftTrigger", brake);
            level.Host.Step(1);
            Frames++;
            if (Trace is not null && Frames % 20 == 0) Trace.WriteLine($"{Frames} {level.BusTransform.Position.X:0.0} {level.BusTransform.Position.Z:0.0} v={level.BusTransform.SceneObject.GetComponent<CarController>()!.ForwardSpeed:0.0} s={steer:0.00} t={throttle:0.00} b={brake:0.00}");
        }
        Release();
        return level.Bus.IsParked;
    }

    void Release()
    {
        level.Host.Input.SetAxis("Gamepad LeftX", 0);
        level.Host.Input.SetAxis("Gamepad RightTrigger", 0);
        level.Host.Input.SetAxis("Gamepad LeftTrigger", 0);
    }

    (float Steer, float Throttle, float Brake) Controls()
    {
        CarController car = level.BusTransform.SceneObject.GetComponent<CarController>()!;
        Vector2 here = Flat(level.BusTransform.Position);
        Vector2 heading = Vector2.Normalize(Flat(level.BusTransform.Forward));
        if (path.Count < 2) return (0, 0, 1);
        along = MathF.Max(along, Project(path, here, along));
        float toGo = Length(path) - along;
        Vector2 aim = PointAlong(path, along + MathF.Min(LookAheadMetres, toGo));
        Vector2 toAim = aim - here;
        float angle = MathF.Atan2(Cross(heading, toAim), Vector2.Dot(heading, toAim));
        float steer = Math.Clamp(-angle * 2.2f, -1f, 1f);

        float bend = BendAhead(path, along, 22f);
        float wanted = bend > 0.5f ? BendMetresPerSecond : CruiseMetresPerSecond;
        wanted = MathF.Min(wanted, MathF.Sqrt(2f * BrakingMetresPerSecond2 * MathF.Max(0f, toGo - 0.5f)));
        float speed = car.ForwardSpeed;
        if (toGo < 1.5f || wanted < 0.3f) return (steer, 0, 1);
        return speed < wanted ? (steer, Math.Clamp((wanted - speed) * 0.6f, 0.15f, 1f), 0) : (steer, 0, Math.Clamp((speed - wanted) * 0.5f, 0f, 1f));
    }

    /// <summary>The corner map's route to the station, moved from the street's middle into the right-hand lane, ending at the bay.</summary>
    List<Vector2> LanePath(Vector2 here)
    {
        var streets = Townbus.Game.Content.Town.TownMapData.Streets(level.Host.FindComponent<TownMap>()!.Data);
        Vector3 station = level.CurrentStation.Transform.Position;
        List<Vector2> route = Townbus.Engine.Kits.MiniMap.RoutePlanner.Plan(streets, here, Flat(station));
        float lane = level.Host.FindComponent<TownMap>()!.Data.Road.HalfWidth / 2f;
        if (route.Count < 2) return [here, Flat(level.CurrentStation.Transform.Position)];
        // Start from the bus's own place in the lane, so the aim point lies in the lane ahead of it.
        var path = new List<Vector2> { route[0] + Right(Vector2.Normalize(route[1] - route[0])) * lane };
        for (int i = 1; i < route.Count - 1; i++)
        {
            Vector2 a = Vector2.Normalize(route[i] - route[i - 1]), b = Vector2.Normalize(route[i + 1] - route[i]);
            if (float.IsNaN(a.X) || float.IsNaN(b.X)) continue;
            // Keep to the lane up to the junction and from it; only the turn itself leaves it.
            path.Add(route[i] + Right(a) * lane - a * lane * 2.5f);
            if (Cross(a, b) < -0.5f)
                // A right turn is too tight for a bus from lane to lane: cut across near the middle of the junction.
                path.Add(route[i] + (Right(a) + Right(b)) * lane * 0.3f);
            else if (Cross(a, b) > 0.5f)
                path.Add(route[i] + (Right(a) + Right(b)) * lane);
            path.Add(route[i] + Right(b) * lane + b * lane * 2.5f);
        }
        path.Add(Flat(level.CurrentStation.Transform.Position));
        return path;
    }

    /// <summary>The sharpest bend of the path between <paramref name="from"/> and <paramref name="metres"/> further on.</summary>
    static float BendAhead(List<Vector2> path, float from, float metres)
    {
        float walked = 0f, worst = 0f;
        for (int i = 1; i < path.Count - 1; i++)
        {
            walked += Vector2.Distance(path[i - 1], path[i]);
            if (walked < from) continue;
            if (walked > from + metres) break;
            Vector2 a = Vector2.Normalize(path[i] - path[i - 1]), b = Vector2.Normalize(path[i + 1] - path[i]);
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)));
        }
        return worst;
    }

    /// <summary>How far along the path the point nearest to <paramref name="p"/> lies, looking no further back than a few metres before <paramref name="from"/>.</summary>
    static float Project(List<Vector2> path, Vector2 p, float from)
    {
        float best = from, bestDistance = float.MaxValue, walked = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 a = path[i - 1], b = path[i];
            float leg = Vector2.Distance(a, b);
            if (leg > 0 && walked + leg >= from - 5f)
            {
                float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (leg * leg), 0f, 1f);
                float d = Vector2.Distance(p, Vector2.Lerp(a, b, t));
                if (d < bestDistance - 0.01f) { bestDistance = d; best = walked + t * leg; }
            }
            walked += leg;
            if (walked > from + 40f) break;
        }
        return best;
    }

    static Vector2 PointAlong(List<Vector2> path, float metres)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float leg = Vector2.Distance(path[i - 1], path[i]);
            if (metres <= leg && leg > 0) return Vector2.Lerp(path[i - 1], path[i], metres / leg);
            metres -= leg;
        }
        return path[^1];
    }

    static float Length(List<Vector2> path)
    {
        float sum = 0;
        for (int i = 1; i < path.Count; i++) sum += Vector2.Distance(path[i - 1], path[i]);
        return sum;
    }

    static Vector2 Right(Vector2 d) => new(d.Y, -d.X);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}

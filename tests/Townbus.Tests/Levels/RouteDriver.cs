using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Game.Gameplay;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Levels;

/// <summary>
/// Drives the bus of a level to its next station through the gamepad's stick and triggers, as a player would, along
/// the game's own lane path: slowing for bends, braking to stand in the bay, with no eye for traffic or lights, and the
/// doors left to the test. It proves each level's route can be driven; the game's <see cref="Autopilot"/> plays whole
/// levels as a careful driver in traffic. It reads where the bus is; it never moves it.
/// </summary>
public sealed class RouteDriver(LevelSession level)
{
    const float CruiseMetresPerSecond = 8f, BendMetresPerSecond = 2.5f, LookAheadMetres = 7f, BrakingMetresPerSecond2 = 1.2f;

    public int Frames { get; private set; }

    LanePath path = null!;
    float along;

    public TextWriter? Trace { get; set; }

    /// <summary>Drives until the bus is parked at the current station, or the time runs out; true when parked.</summary>
    public bool DriveToStation(float maxSeconds)
    {
        var input = level.Host.Input;
        path = PlanPath(Flat(level.BusTransform.Position));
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
        if (path.Points.Count < 2) return (0, 0, 1);
        along = MathF.Max(along, path.Project(here, along));
        float toGo = path.Length - along;
        Vector2 aim = path.PointAlong(along + MathF.Min(LookAheadMetres, toGo));
        Vector2 toAim = aim - here;
        float angle = MathF.Atan2(Cross(heading, toAim), Vector2.Dot(heading, toAim));
        float steer = Math.Clamp(-angle * 2.2f, -1f, 1f);

        float bend = path.BendAhead(along, 22f);
        float wanted = bend > 0.5f ? BendMetresPerSecond : CruiseMetresPerSecond;
        wanted = MathF.Min(wanted, MathF.Sqrt(2f * BrakingMetresPerSecond2 * MathF.Max(0f, toGo - 0.5f)));
        float speed = car.ForwardSpeed;
        if (toGo < 1.5f || wanted < 0.3f) return (steer, 0, 1);
        return speed < wanted ? (steer, Math.Clamp((wanted - speed) * 0.6f, 0.15f, 1f), 0) : (steer, 0, Math.Clamp((speed - wanted) * 0.5f, 0f, 1f));
    }

    /// <summary>The game's own lane path to the current station, the one its autopilot drives.</summary>
    LanePath PlanPath(Vector2 here)
    {
        TownMap town = level.Host.FindComponent<TownMap>()!;
        return LanePath.Plan(Townbus.Game.Content.Town.TownMapData.Streets(town.Data), here, Flat(level.CurrentStation.Transform.Position), town.Data.Road.HalfWidth / 2f);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}

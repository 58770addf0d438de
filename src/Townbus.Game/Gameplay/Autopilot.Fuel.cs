using System.Numerics;
using Townbus.Engine.Kits.Traffic;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The autopilot's fuel: when the tank will not last the rest of the level it calls at a fuel station on the way,
/// stops at the pumps, buys enough at the counter with the player's cash and pulls out when the lane is clear.
/// </summary>
public sealed partial class Autopilot
{
    const string MoreFuelButton = "Plus", FillButton = "Fill", CancelFuelButton = "Cancel";
    const float ForecourtMetresPerSecond = 3f, SlowBeforeForecourtMetres = 25f, AtPumpsMetres = 1f, WaitAtPumpsSeconds = 8f, LeaveForecourtMetres = 8f;
    const float MovingMetresPerSecond = 1f, JoinedBeforeExitMetres = 10f;
    const float TankUnits = 100f, FuelStepUnits = 5f;
    const float TownPaceMetresPerSecond = 2.5f, SecondsToParkAndClose = 6f, SecondsAtCounter = 20f;
    const int MostFuelSteps = 20;
    const double GaugeLookSeconds = 5;

    FuelPlanner? fuelPlanner;
    FuelCall? fuelCall;
    (int Level, int Stop) fuelCalledFor = (-1, -1);
    int fuelStepsToBuy;
    bool fillPressed;
    float fuelBeforeFill;
    float standingAtPumps;
    double nextGaugeLook;

    /// <summary>
    /// A call that would leave too little of the countdown for the stops after it is not made: a level run out of time is
    /// lost, while an empty tank still has the refill. The reckoning is a town bus's pace, signals and queues included.
    /// </summary>
    bool CallLeavesTime(FuelCall call, int stop)
    {
        GameController c = gameController!;
        List<Vector2> stopsLeft = Game.bus_stops.Skip(stop).Select(s => Flat(s.Transform.Position)).ToList();
        float metres = call.Path.Length + fuelPlanner!.Metres(call.Station.Exit, call.Station.Direction, stopsLeft);
        float[] dwell = c.Mission?.stopTimer ?? [];
        float atStops = Enumerable.Range(stop, stopsLeft.Count).Sum(i => (i < dwell.Length ? dwell[i] : 0f) + SecondsToParkAndClose);
        return metres / TownPaceMetresPerSecond + atStops + SecondsAtCounter < c.minutes * 59 + c.seconds;
    }

    /// <summary>
    /// Between stops, with no call planned, the gauge is looked at again every few seconds: a tank that will no longer
    /// last (a long wait, a way round, fuel lost some other way) calls at a station from where the bus is, when that
    /// still leaves time.
    /// </summary>
    FuelCall? FuelCallFromTheGauge(Vector2 here, Vector2 heading, int stop)
    {
        if (fuelCall is not null || backingOffFrom is not null || creepFrom is not null || Runtime.Clock.Time < nextGaugeLook) return null;
        nextGaugeLook = Runtime.Clock.Time + GaugeLookSeconds;
        return FuelCallFor(here, heading, stop, Flat(Game.bus_stops[stop].Transform.Position));
    }

    /// <summary>The call at a station on the way to <paramref name="station"/> when the tank will not last and the call leaves time; null for none.</summary>
    FuelCall? FuelCallFor(Vector2 here, Vector2 heading, int stop, Vector2 station)
    {
        if (fuelCalledFor == (Game.mission_no, stop) || !CanBuyFuel() || !TankWillNotLast(here, heading, stop)) return null;
        return fuelPlanner!.Plan(here, heading, station) is FuelCall call && CallLeavesTime(call, stop) ? call : null;
    }

    /// <summary>A call is only worth the detour when the counter will sell at least one step for the cash the player has.</summary>
    bool CanBuyFuel() => ProgressRules.Cash(Runtime.Prefs) - FuelDialogScript.HeldBack >= FuelDialogScript.StepPrice;

    /// <summary>
    /// True when the fuel in the tank will not take the bus through every stop left, and the call cannot wait until after
    /// this one: the tank would not reach the stop and a station beyond it.
    /// </summary>
    bool TankWillNotLast(Vector2 here, Vector2 heading, int stop)
    {
        List<Vector2> stopsLeft = Game.bus_stops.Skip(stop).Select(s => Flat(s.Transform.Position)).ToList();
        float fuel = gameController!.fuel, perMetre = gameController.FuelPerMetre;
        if (fuel >= fuelPlanner!.Needed(here, heading, stopsLeft, perMetre)) return false;
        if (stopsLeft.Count < 2) return true;
        return fuel < fuelPlanner.Needed(here, heading, [stopsLeft[0], fuelPlanner.NearestApproach(stopsLeft[0])], perMetre);
    }

    /// <summary>
    /// On the way to the pumps the bus slows to a walking pace before the forecourt and stands at the pumps until the
    /// counter opens; once the tank is filled it drives out at the same pace. A counter that never opens is not waited for long.
    /// </summary>
    float FuelCallSpeed(FuelCall call, float speed)
    {
        float wanted = along > call.ForecourtAlong - SlowBeforeForecourtMetres ? ForecourtMetresPerSecond : float.MaxValue;
        if (call.Done) return along < call.PumpsAlong + AtPumpsMetres && WayOutTaken(call.Station) ? 0f : wanted;
        float toPumps = call.PumpsAlong - along;
        if (toPumps < AtPumpsMetres && MathF.Abs(speed) < 0.3f) standingAtPumps += Runtime.Clock.DeltaTime;
        if (standingAtPumps > WaitAtPumpsSeconds || toPumps < -AtPumpsMetres * 3f) call.Done = true;
        return MathF.Min(wanted, toPumps < AtPumpsMetres ? 0f : StoppingSpeed(toPumps, BayBrakingMetresPerSecond2));
    }

    /// <summary>
    /// Cars coming along the lane the bus would pull out into, up to where it is back in the lane: the bus waits at the pumps for them to pass. One standing
    /// there (a queue back from the lights) is not waited for: the bus pulls out behind it and waits in the lane.
    /// </summary>
    bool WayOutTaken(FuelStop station)
        => Traffic() is TrafficSpawner traffic && traffic.Cars.Any(c => c.SceneObject.ActiveInHierarchy && c.State is { Speed: > MovingMetresPerSecond } state
                                                                        && station.InWayOut(state.Position) && Vector2.Dot(state.Position - station.Exit, station.Direction) < -JoinedBeforeExitMetres);

    void LeaveFuelStation(int stop)
    {
        fuelCalledFor = (Game.mission_no, stop);
        fuelCall = null;
        path = null;
    }

    /// <summary>
    /// At the counter: enough for the rest of the level and as near a full tank as the steps allow, one press a frame, then
    /// "Fill". A counter the bus did not come for, or one that will not sell (too little cash), is cancelled.
    /// </summary>
    void BuyFuel()
    {
        if (fuelCall is not { Done: false } || fillPressed) { PressShown(CancelFuelButton); return; }
        if (fuelStepsToBuy == 0) fuelStepsToBuy = StepsWanted();
        if (fuelStepsToBuy > 0 && PressShown(MoreFuelButton)) { if (--fuelStepsToBuy == 0) fuelStepsToBuy = -1; return; }
        fuelStepsToBuy = 0;
        fuelBeforeFill = gameController!.fuel;
        fillPressed = PressShown(FillButton);
    }

    /// <summary>The counter closed after "Fill" (or after its cancel, when it would not sell): the call is over either way.</summary>
    void FilledUp()
    {
        fillPressed = false;
        if (fuelCall is null) return;
        fuelCall.Done = true;
        if (gameController!.fuel > fuelBeforeFill) fuelStops++;
    }

    int StepsWanted()
    {
        float fuel = gameController!.fuel;
        Vector2 here = Flat(gameController.bus!.Position), heading = Vector2.Normalize(Flat(gameController.bus.Forward));
        float needed = fuelPlanner!.Needed(here, heading, Game.bus_stops.Skip(gameController.BusController!.CurrentStop).Select(s => Flat(s.Transform.Position)), gameController.FuelPerMetre);
        int toFull = (int)MathF.Floor((TankUnits - fuel) / FuelStepUnits), toLast = (int)MathF.Ceiling((needed - fuel) / FuelStepUnits);
        return Math.Clamp(Math.Max(toFull, toLast), 1, MostFuelSteps);
    }
}

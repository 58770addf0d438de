using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Plays the levels as a careful driver would, through the player's own stick, triggers and buttons:
/// along the corner map's route in the right-hand lane, stopping at red and amber, braking for cars and
/// people ahead, standing in the bay, opening the doors, closing them when the door button comes back,
/// and "Next" on the complete card. It reads where the bus is; it never moves it.
/// </summary>
public sealed class Autopilot : Component
{
    public const string Option = "autopilot";
    public const string SteerAxis = "Gamepad LeftX", ThrottleAxis = "Gamepad RightTrigger", BrakeAxis = "Gamepad LeftTrigger";
    const string NextButton = "Next", RefillButton = "WatchAdToRefill", MoreFuelButton = "Plus", FillButton = "Fill", CancelFuelButton = "Cancel", SchemeOkButton = "OkButton";

    const float CruiseMetresPerSecond = 12f, BendMetresPerSecond = 2.5f, BendSlowBeforeMetres = 12f, LookAheadMetres = 7f;
    const float BayBrakingMetresPerSecond2 = 1.2f, BendBrakingMetresPerSecond2 = 1.5f, StopBrakingMetresPerSecond2 = 2f, HardestBrakingMetresPerSecond2 = 3.5f;
    const float CarGapMetres = 3.5f, PersonGapMetres = 4f, CarCorridorMetres = 2.4f, PersonCorridorMetres = 2.6f;
    const float WedgedAfterSeconds = 2.5f, BackUpSeconds = 2f;
    const float PatienceSeconds = 5f, SqueezeGapMetres = 0.8f, SqueezeCorridorMetres = 1.9f, SqueezeForMetres = 10f;
    const float LookOutMetres = 30f, PersonForesightSeconds = 1.5f;
    const float OffPathReplanMetres = 8f, NextAfterSeconds = 1.5f, GearChangeMetresPerSecond = 0.6f;
    const float PassingMetresPerSecond = 4f, OncomingLookOutMetres = 60f;
    const float ForecourtMetresPerSecond = 3f, SlowBeforeForecourtMetres = 25f, AtPumpsMetres = 1f, WaitAtPumpsSeconds = 8f, LeaveForecourtMetres = 8f;
    const float TankUnits = 100f, FuelStepUnits = 5f;
    const float TownPaceMetresPerSecond = 3f, SecondsToParkAndClose = 6f, SecondsAtCounter = 20f;
    const int MostFuelSteps = 20;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public GameController? gameController;
    public TownMap? town;
#pragma warning restore IDE1006

    readonly List<AutopilotLevelResult> results = new();
    LanePath? path;
    float along;
    (int Level, int Stop) plannedFor = (-1, -1);
    float lastHealth = float.NaN;
    int hits, refills, fuelStops;
    FuelPlanner? fuelPlanner;
    FuelCall? fuelCall;
    (int Level, int Stop) fuelCalledFor = (-1, -1);
    int fuelStepsToBuy;
    bool fillPressed;
    float fuelBeforeFill;
    float standingAtPumps;
    double endedAt = double.NaN;
    string countdown = "";
    float waitedForCars;
    float pushedSeconds;
    double backingUntil = double.NegativeInfinity;
    float squeezeUntil = float.NegativeInfinity;
    PassingManoeuvre? passing;
    int pedestriansBefore;

    /// <summary>One entry per level played to its end, in order.</summary>
    public IReadOnlyList<AutopilotLevelResult> Results => results;

    /// <summary>True once a level failed or the last level is done: there is nothing left to drive.</summary>
    public bool Finished { get; private set; }

    public static bool IsAsked(IReadOnlyDictionary<string, string> launchOptions) => launchOptions.ContainsKey(Option);

    static GameManager Game => GameManager.Instance;

    protected override void Update()
    {
        if (Finished || gameController?.bus is not Transform bus || gameController.BusController is not BusController busController) return;
        CountHits();
        if (gameController.watchAdToRefillTankDialog is { ActiveInHierarchy: true }) { Hold(); AcceptRefill(); return; }
        if (gameController.fuelDialog is { ActiveInHierarchy: true }) { Hold(); BuyFuel(); return; }
        KeepTheSteeringAsItIs();
        if (fillPressed) FilledUp();
        if (gameController.IsMissionFailed) { EndLevel(completed: false); return; }
        if (gameController.isMissionComplete) { Hold(); EndLevel(completed: true); PressNextWhenShown(); return; }
        endedAt = double.NaN;
        countdown = gameController.CountdownText;
        if (busController.IsParked) { Hold(); ServeStop(); return; }
        Drive(bus, busController);
    }

    /// <summary>People struck during the level that just ended.</summary>
    int PedestriansSinceLastLevel()
    {
        int all = gameController!.BusController?.PedestriansHit ?? 0, level = all - pedestriansBefore;
        pedestriansBefore = all;
        return level;
    }

    void CountHits()
    {
        float health = gameController!.Health;
        if (health < lastHealth) hits++;
        lastHealth = health;
    }

    void EndLevel(bool completed)
    {
        if (!double.IsNaN(endedAt)) return;
        endedAt = Runtime.Clock.Time;
        GameController c = gameController!;
        // The complete card takes the countdown off the screen, so the last one seen while driving is the time left.
        string timeLeft = completed ? countdown : "00:00";
        results.Add(new AutopilotLevelResult(Game.mission_no + 1, Game.bus_name, completed, timeLeft, c.Mission?.fair ?? 0, c.fuel, c.Health, hits, refills, fuelStops, PedestriansSinceLastLevel()));
        hits = 0;
        refills = 0;
        fuelStops = 0;
        if (!completed) { Hold(); Finished = true; }
    }

    /// <summary>The last resort, when the tank ran dry all the same: the full tank the game offers then, granted with or without the video.</summary>
    void AcceptRefill()
    {
        if (PressShown(RefillButton)) refills++;
    }

    /// <summary>The tutorial asks how to steer; the autopilot drives through the gamepad whatever the answer, so it takes the one offered.</summary>
    void KeepTheSteeringAsItIs()
    {
        if (SceneObject.Scene.Find(Content.Gameplay.SettingsDialogBuilder.DialogName) is { ActiveInHierarchy: true } dialog
            && dialog.Transform.Find("Card")?.Find(SchemeOkButton)?.SceneObject.GetComponent<Button>() is { CanPress: true } ok)
            ok.Press();
    }

    /// <summary>Presses the shown button of that name, as a click on it would; false when there is none to press.</summary>
    bool PressShown(string name)
    {
        Button? button = SceneObject.Scene.Objects
            .Where(o => o.Name == name && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Button>())
            .FirstOrDefault(b => b is { CanPress: true });
        return button?.Press() ?? false;
    }

    /// <summary>The card's "Next" once it has been on screen a moment; the last level's card has none, and the run is over.</summary>
    void PressNextWhenShown()
    {
        if (Runtime.Clock.Time - endedAt < NextAfterSeconds) return;
        if (PressShown(NextButton)) path = null;
        else if (Game.mission_no >= Game.totalMissions - 1) Finished = true;
    }

    /// <summary>The door button opens the doors; it hides for the dwell and comes back to close them.</summary>
    void ServeStop()
    {
        if (gameController!.openDoorButton?.GetComponent<Button>() is { CanPress: true } door) door.Press();
    }

    void Drive(Transform bus, BusController busController)
    {
        if (busController.CurrentStop >= Game.bus_stops.Count) { Hold(); return; }
        CarController car = bus.SceneObject.GetComponent<CarController>()!;
        Vector2 here = Flat(bus.Position), heading = Vector2.Normalize(Flat(bus.Forward));
        PlanIfNeeded(here, heading, busController.CurrentStop);
        LanePath lane = path!;
        (float projected, float off) = lane.Nearest(here, along, 40f);
        if (off > OffPathReplanMetres + (passing is null ? 0f : town!.Data.Road.HalfWidth)) { path = null; PlanIfNeeded(here, heading, busController.CurrentStop); lane = path!; projected = 0f; }
        along = MathF.Max(along, projected);
        if (passing?.IsOverAt(along) == true) passing = null;
        if (fuelCall is { Done: true } && lane.Length - along < LeaveForecourtMetres) { LeaveFuelStation(busController.CurrentStop); return; }

        float halfLength = car.Tuning.LengthM / 2f;
        float toGo = lane.Length - along;
        float steer = Steer(lane, here, heading, along, toGo);
        float wanted = lane.DistanceToBend(along, LookOutMetres * 2f, 0.5f) is float bend
            ? MathF.Min(CruiseMetresPerSecond, MathF.Sqrt(BendMetresPerSecond * BendMetresPerSecond + 2f * BendBrakingMetresPerSecond2 * MathF.Max(0f, bend - BendSlowBeforeMetres)))
            : CruiseMetresPerSecond;
        wanted = MathF.Min(wanted, StoppingSpeed(toGo - 0.5f, BayBrakingMetresPerSecond2));
        wanted = MathF.Min(wanted, SignalSpeed(lane, along + halfLength, car.ForwardSpeed));
        wanted = MathF.Min(wanted, CarSpeed(lane, halfLength, car.ForwardSpeed));
        wanted = MathF.Min(wanted, PeopleSpeed(lane, halfLength));
        if (passing is not null) wanted = MathF.Min(wanted, PassingMetresPerSecond);
        float speed = car.ForwardSpeed;
        if (fuelCall is FuelCall call) wanted = MathF.Min(wanted, FuelCallSpeed(call, speed));
        if (Runtime.Clock.Time < backingUntil) Set(-steer, 0f, 1f);
        else if (toGo < 1.5f || wanted < 0.3f) Set(steer, 0f, Brake(speed, 1f));
        else if (speed < wanted) Set(steer, Math.Clamp((wanted - speed) * 0.6f, 0.15f, 1f), 0f);
        else Set(steer, 0f, Brake(speed, Math.Clamp((speed - wanted) * 0.5f, 0f, 1f)));
        WatchForWedging(speed);
    }

    /// <summary>A bus that does not move under throttle is caught on a kerb or a post: it backs off a little and tries again.</summary>
    void WatchForWedging(float speed)
    {
        bool pushing = Runtime.Input.GetAxis(ThrottleAxis) > 0.5f && MathF.Abs(speed) < 0.3f;
        pushedSeconds = pushing ? pushedSeconds + Runtime.Clock.DeltaTime : 0f;
        if (pushedSeconds < WedgedAfterSeconds) return;
        pushedSeconds = 0f;
        backingUntil = Runtime.Clock.Time + BackUpSeconds;
    }

    /// <summary>The brake pedal only while the bus rolls ahead: held at a standstill it selects reverse, and an idle bus is held by its own brakes.</summary>
    static float Brake(float speed, float pedal) => speed > GearChangeMetresPerSecond ? pedal : 0f;

    /// <summary>
    /// The way to the stop being served, planned when the bus sets off for it: by a fuel station when the tank will not
    /// last the rest of the level, at most once for each stop.
    /// </summary>
    void PlanIfNeeded(Vector2 here, Vector2 heading, int stop)
    {
        if (path is not null && plannedFor == (Game.mission_no, stop)) return;
        TownMap map = town!;
        var streets = TownMapData.Streets(map.Data);
        float lane = map.Data.Road.HalfWidth / 2f;
        fuelPlanner ??= new FuelPlanner(streets, FuelStop.Of(map.Data), lane);
        Vector2 station = Flat(Game.bus_stops[stop].Transform.Position);
        fuelCall = fuelCalledFor != (Game.mission_no, stop) && CanBuyFuel() && TankWillNotLast(here, stop) ? fuelPlanner.Plan(here, heading, station) : null;
        if (fuelCall is not null && !CallLeavesTime(fuelCall, stop)) fuelCall = null;
        path = fuelCall?.Path ?? LanePath.Plan(streets, here, station, lane);
        along = 0f;
        standingAtPumps = 0f;
        passing = null;
        plannedFor = (Game.mission_no, stop);
    }

    /// <summary>
    /// A call that would leave too little of the countdown for the stops after it is not made: a level run out of time is
    /// lost, while an empty tank still has the refill. The reckoning is a town bus's pace, signals and queues included.
    /// </summary>
    bool CallLeavesTime(FuelCall call, int stop)
    {
        GameController c = gameController!;
        List<Vector2> stopsLeft = Game.bus_stops.Skip(stop).Select(s => Flat(s.Transform.Position)).ToList();
        float metres = call.Path.Length + fuelPlanner!.Metres(call.Station.Exit, stopsLeft);
        float[] dwell = c.Mission?.stopTimer ?? [];
        float atStops = Enumerable.Range(stop, stopsLeft.Count).Sum(i => (i < dwell.Length ? dwell[i] : 0f) + SecondsToParkAndClose);
        return metres / TownPaceMetresPerSecond + atStops + SecondsAtCounter < c.minutes * 59 + c.seconds;
    }

    /// <summary>A call is only worth the detour when the counter will sell at least one step for the cash the player has.</summary>
    bool CanBuyFuel() => ProgressRules.Cash(Runtime.Prefs) - FuelDialogScript.HeldBack >= FuelDialogScript.StepPrice;

    /// <summary>
    /// True when the fuel in the tank will not take the bus through every stop left, and the call cannot wait until after
    /// this one: the tank would not reach the stop and a station beyond it.
    /// </summary>
    bool TankWillNotLast(Vector2 here, int stop)
    {
        List<Vector2> stopsLeft = Game.bus_stops.Skip(stop).Select(s => Flat(s.Transform.Position)).ToList();
        float fuel = gameController!.fuel, perMetre = gameController.FuelPerMetre;
        if (fuel >= fuelPlanner!.Needed(here, stopsLeft, perMetre)) return false;
        if (stopsLeft.Count < 2) return true;
        return fuel < fuelPlanner.Needed(here, [stopsLeft[0], fuelPlanner.NearestApproach(stopsLeft[0])], perMetre);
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

    /// <summary>Cars in the lane the bus would pull out into, or about to come along it: the bus waits at the pumps for a clear lane.</summary>
    bool WayOutTaken(FuelStop station)
        => Traffic() is TrafficSpawner traffic && traffic.Cars.Any(c => c.SceneObject.ActiveInHierarchy && station.InWayOut(Flat(c.Transform.Position)));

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
        Vector2 here = Flat(gameController.bus!.Position);
        float needed = fuelPlanner!.Needed(here, Game.bus_stops.Skip(gameController.BusController!.CurrentStop).Select(s => Flat(s.Transform.Position)), gameController.FuelPerMetre);
        int toFull = (int)MathF.Floor((TankUnits - fuel) / FuelStepUnits), toLast = (int)MathF.Ceiling((needed - fuel) / FuelStepUnits);
        return Math.Clamp(Math.Max(toFull, toLast), 1, MostFuelSteps);
    }

    float Steer(LanePath lane, Vector2 here, Vector2 heading, float along, float toGo)
    {
        float aim = along + MathF.Min(LookAheadMetres, toGo);
        Vector2 toAim = (passing?.Aim(lane, aim) ?? lane.PointAlong(aim)) - here;
        float angle = MathF.Atan2(Cross(heading, toAim), Vector2.Dot(heading, toAim));
        return Math.Clamp(-angle * 2.2f, -1f, 1f);
    }

    /// <summary>The speed from which the bus still stands before the stop line of the next junction whose signal says stop.</summary>
    float SignalSpeed(LanePath lane, float front, float speed)
    {
        float stopLine = new JunctionMarkings(town!.Data.Road).StopLineMetres;
        foreach (PathJunction junction in lane.Junctions)
        {
            float toLine = junction.Along - stopLine - front;
            // Once the nose is over the line the junction is to be cleared, not stopped in.
            if (toLine < -0.5f) continue;
            if (toLine > LookOutMetres) return float.MaxValue;
            TrafficSignal? signal = town.SignalNear(new Vector3(junction.Centre.X, 0f, junction.Centre.Y), 5f);
            SignalAspect aspect = signal?.AspectFor(Direction(junction.Heading)) ?? SignalAspect.Green;
            if (aspect == SignalAspect.Green) return float.MaxValue;
            // An amber too close to stop for is driven through, as any careful driver would.
            if (aspect == SignalAspect.Amber && speed * speed / (2f * HardestBrakingMetresPerSecond2) > toLine) return float.MaxValue;
            return StoppingSpeed(toLine - 0.5f, StopBrakingMetresPerSecond2);
        }
        return float.MaxValue;
    }

    /// <summary>
    /// The speed that keeps a gap to the nearest car on the path ahead. A car that stands in the way for long is
    /// most likely waiting for the bus itself; then the bus squeezes past it with a hand's breadth to spare.
    /// </summary>
    float CarSpeed(LanePath lane, float halfLength, float speed)
    {
        if (Traffic() is not TrafficSpawner traffic) return float.MaxValue;
        bool squeezing = along < squeezeUntil;
        float gapBeyond = squeezing ? SqueezeGapMetres : CarGapMetres, corridor = squeezing ? SqueezeCorridorMetres : CarCorridorMetres;
        float wanted = float.MaxValue;
        TrafficCar? blocker = null;
        foreach (TrafficCar car in traffic.Cars)
        {
            if (!car.SceneObject.ActiveInHierarchy || car == passing?.Car) continue;
            float gap = GapSpeed(lane, Flat(car.Transform.Position), halfLength, halfLength + car.Dimensions.Length / 2f + gapBeyond, corridor);
            if (gap < wanted) (wanted, blocker) = (gap, car);
        }
        waitedForCars = wanted < 0.3f && MathF.Abs(speed) < 0.3f ? waitedForCars + Runtime.Clock.DeltaTime : 0f;
        if (waitedForCars <= PatienceSeconds) return wanted;
        waitedForCars = 0f;
        // A wreck does not move off however long one waits: it is driven round once the other lane is free.
        if (blocker?.State is { IsKnocked: true } && OncomingLaneIsClear(lane, traffic))
        {
            StartPassing(lane, blocker, halfLength);
            return PassingMetresPerSecond;
        }
        squeezeUntil = along + SqueezeForMetres;
        return wanted;
    }

    void StartPassing(LanePath lane, TrafficCar wreck, float halfLength)
    {
        (float at, _) = lane.Nearest(Flat(wreck.Transform.Position), along, LookOutMetres);
        float width = town!.Data.Road.HalfWidth;
        // Back in the lane by the end of the path at the latest: the bay is there.
        float backIn = MathF.Min(at + wreck.Dimensions.Length / 2f + 2f * halfLength + 4f, lane.Length - 0.5f);
        passing = new PassingManoeuvre(wreck, along, backIn, width);
    }

    /// <summary>True when no car is coming the other way, in the other lane, within sight ahead.</summary>
    bool OncomingLaneIsClear(LanePath lane, TrafficSpawner traffic)
    {
        float width = town!.Data.Road.HalfWidth;
        foreach (TrafficCar car in traffic.Cars)
        {
            if (!car.SceneObject.ActiveInHierarchy || car.State is not { IsKnocked: false } state) continue;
            (float at, float off) = lane.Nearest(state.Position, along, OncomingLookOutMetres);
            float ahead = at - along;
            if (ahead > -5f && ahead < OncomingLookOutMetres && MathF.Abs(off - width) < 2f) return false;
        }
        return true;
    }

    /// <summary>The speed that stops the bus short of anyone on the path ahead, or about to step onto it.</summary>
    float PeopleSpeed(LanePath lane, float halfLength)
    {
        if (Traffic() is not TrafficSpawner traffic) return float.MaxValue;
        float wanted = float.MaxValue, gap = halfLength + PersonGapMetres;
        foreach (Pedestrian person in traffic.Pedestrians)
        {
            // People on the pavement, or waiting at its kerb, are not in the road; those out on a crossing, or walking onto it, are.
            if (!person.SceneObject.ActiveInHierarchy || person.State is not { Edge.IsCrossing: true } walker) continue;
            if (walker.IsOnCrossing)
                wanted = MathF.Min(wanted, GapSpeed(lane, walker.Position, halfLength / 2f, gap, PersonCorridorMetres));
            if (!walker.IsWaiting && walker.BlockedSeconds <= 0f)
                wanted = MathF.Min(wanted, GapSpeed(lane, walker.Position + walker.Heading * walker.Speed * PersonForesightSeconds, halfLength / 2f, gap, PersonCorridorMetres));
        }
        return wanted;
    }

    TrafficSpawner? Traffic() => gameController!.trafficSpwaner?.SceneObject.GetComponent<TrafficSpawner>();

    /// <summary>
    /// The speed that stops the bus <paramref name="gap"/> short of <paramref name="other"/> when it lies on the path in front of
    /// <paramref name="nearest"/> metres ahead of the bus's middle. What is already beside the bus is not waited for: a car that
    /// has stopped there is waiting for the bus to go.
    /// </summary>
    float GapSpeed(LanePath lane, Vector2 other, float nearest, float gap, float corridor)
    {
        (float at, float off) = lane.Nearest(other, along, LookOutMetres + gap);
        float ahead = at - along;
        if (off > corridor || ahead <= nearest || ahead > LookOutMetres + gap) return float.MaxValue;
        return StoppingSpeed(ahead - gap, StopBrakingMetresPerSecond2);
    }

    static float StoppingSpeed(float metres, float braking) => MathF.Sqrt(2f * braking * MathF.Max(0f, metres));

    static TravelDirection Direction(Vector2 heading) => MathF.Abs(heading.X) > MathF.Abs(heading.Y)
        ? (heading.X > 0 ? TravelDirection.Eastbound : TravelDirection.Westbound)
        : (heading.Y > 0 ? TravelDirection.Northbound : TravelDirection.Southbound);

    void Hold() => Set(0f, 0f, 0f);

    void Set(float steer, float throttle, float brake)
    {
        InputState input = Runtime.Input;
        input.SetAxis(SteerAxis, steer);
        input.SetAxis(ThrottleAxis, throttle);
        input.SetAxis(BrakeAxis, brake);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}

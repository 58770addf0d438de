using System.Globalization;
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
public sealed partial class Autopilot : Component
{
    public const string Option = "autopilot";
    public const string SteerAxis = "Gamepad LeftX", ThrottleAxis = "Gamepad RightTrigger", BrakeAxis = "Gamepad LeftTrigger";
    const string NextButton = "Next", RefillButton = "WatchAdToRefill", SchemeOkButton = "OkButton";

    const float CruiseMetresPerSecond = 12f, BendMetresPerSecond = 3f, BendSlowBeforeMetres = 12f, LookAheadMetres = 7f;
    const float BayBrakingMetresPerSecond2 = 1.2f, BendBrakingMetresPerSecond2 = 1.5f, StopBrakingMetresPerSecond2 = 2f, HardestBrakingMetresPerSecond2 = 3.5f;
    const float CarGapMetres = 3.5f, PersonGapMetres = 3f, CarMarginMetres = 0.6f, PersonMarginMetres = 0.5f, PersonBoxMetres = 0.6f;
    const float WedgedAfterSeconds = 2.5f, BackUpSeconds = 2f, PassingBackUpSeconds = 5f;
    const float CrossingStepMetres = 2f, CreptOverLineMetres = 3f, CreepingMetresPerSecond = 1.2f;
    const float PatienceSeconds = 5f, SqueezeGapMetres = 1.5f, SqueezeMarginMetres = 0.25f, SqueezeForMetres = 10f, SweepStepMetres = 0.5f, RejoinPathMetres = 6f;
    const float LookOutMetres = 30f, PersonForesightSeconds = 1.5f, QueueAsideMetres = 1.5f, QueueMostRadians = 0.35f, WaitsForTheBusSeconds = 1f;
    // Far enough for the pivot to take the body from a stop line round the corner into the street beyond.
    const float SweepMetres = 45f;
    const float SidewaysMetresPerSecond2 = 1.3f, FastestBendMetresPerSecond = 6f, BendLockShare = 0.97f;
    const float OffPathReplanMetres = 8f, NextAfterSeconds = 1.5f, GearChangeMetresPerSecond = 0.6f;
    const float PassingMetresPerSecond = 4f, OncomingLookOutMetres = 60f;
    const float PivotLookAheadMetres = 4f, PivotLookAheadSeconds = 0.6f, StandingMetresPerSecond = 0.5f, ArrivingMetres = 25f, TurnPatienceSeconds = 25f, AtTheLineMetres = 3f;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public GameController? gameController;
    public TownMap? town;
#pragma warning restore IDE1006

    readonly List<AutopilotLevelResult> results = new();
    LanePath? path;
    TurnPlanner? turnPlanner;
    readonly List<GroundBox> sweep = new();
    // The articulated bus's rear section along the same steps: it cuts inside the front's sweep in a corner.
    readonly List<GroundBox> trailerSweep = new();
    Transform? rearSection;
    Vector2 busPivot, busHeading;
    float pivotAlong, stopLine;
    TrafficCar? lastBlocker;
    float along;
    (int Level, int Stop) plannedFor = (-1, -1);
    float lastHealth = float.NaN;
    int hits, refills, fuelStops;
    double endedAt = double.NaN;
    float standing;
    Vector2 standingAt;
    string standingBy = "";
    (float Seconds, Vector2 At, string By) longestStand = (0f, Vector2.Zero, "");
    string countdown = "";
    float waitedForCars;
    float pushedSeconds;
    double backingUntil = double.NegativeInfinity;
    float squeezeUntil = float.NegativeInfinity;
    float waitedToTurn, turnWaitedAt = float.NaN;
    float waitedForBox, boxWaitedAt = float.NaN;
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
        string? stood = completed ? null : string.Create(CultureInfo.InvariantCulture,
            $"stood longest {longestStand.Seconds:0} s at ({longestStand.At.X:0}, {longestStand.At.Y:0}), held by {longestStand.By}");
        results.Add(new AutopilotLevelResult(Game.mission_no + 1, Game.bus_name, completed, timeLeft, c.Mission?.fair ?? 0, c.fuel, c.Health, hits, refills, fuelStops, PedestriansSinceLastLevel(), stood));
        longestStand = (0f, Vector2.Zero, "");
        standing = 0f;
        hits = 0;
        refills = 0;
        fuelStops = 0;
        if (!completed) { Hold(); Finished = true; }
    }

    /// <summary>The last resort, when the tank ran dry all the same: the full tank the game offers then, granted with or without the video.</summary>
    void AcceptRefill()
    {
        if (!PressShown(RefillButton)) return;
        refills++;
        // With a full tank a call on the way is no longer needed: the way is planned afresh.
        if (fuelCall is not null) { fuelCall = null; path = null; }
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
        // Backing off, the bus goes back along its way: where it is is looked for behind as well as ahead.
        (float projected, float off) = lane.Nearest(here, backingOffFrom is null ? along : MathF.Max(0f, along - BackOutMostMetres), 40f);
        if (off > OffPathReplanMetres + (passing is null ? 0f : town!.Data.Road.HalfWidth)) { path = null; PlanIfNeeded(here, heading, busController.CurrentStop); lane = path!; projected = 0f; }
        along = backingOffFrom is null ? MathF.Max(along, projected) : projected;
        if (passing?.IsOverAt(along) == true) passing = null;
        if (fuelCall is { Done: true } && lane.Length - along < LeaveForecourtMetres) { LeaveFuelStation(busController.CurrentStop); return; }

        float halfLength = car.Tuning.LengthM / 2f;
        float toGo = lane.Length - along;
        FollowWithPivot(lane, here, heading);
        SweepAhead(lane);
        float steer = Steer(lane, heading, car.ForwardSpeed, car.Tuning.MaxSteerDegAt(car.ForwardSpeed * 3.6f));
        limitedBy = "cruise";
        float wanted = lane.NextBend(along, LookOutMetres * 2f, 0.5f) is var (bend, radius)
            ? MathF.Min(CruiseMetresPerSecond, MathF.Sqrt(Square(BendSpeed(radius, car.Tuning, turnPlanner!.Shape.Wheelbase)) + 2f * BendBrakingMetresPerSecond2 * MathF.Max(0f, bend - BendSlowBeforeMetres)))
            : CruiseMetresPerSecond;
        if (wanted < CruiseMetresPerSecond) limitedBy = "bend";
        wanted = Limit(wanted, StoppingSpeed(toGo - 0.5f, BayBrakingMetresPerSecond2), "bay");
        wanted = Limit(wanted, SignalSpeed(lane, along + halfLength, car.ForwardSpeed), "signal");
        wanted = Limit(wanted, TurnClearSpeed(lane, along + halfLength, car.ForwardSpeed), "turn");
        wanted = Limit(wanted, BoxClearSpeed(lane, along + halfLength), "box");
        wanted = Limit(wanted, CarSpeed(lane, along + halfLength, car.ForwardSpeed), "car");
        wanted = Limit(wanted, PeopleSpeed(), "people");
        if (passing is not null) wanted = Limit(wanted, PassingMetresPerSecond, "passing");
        float speed = car.ForwardSpeed;
        if (fuelCall is FuelCall call) wanted = Limit(wanted, FuelCallSpeed(call, speed), "fuel");
        if (backingOffFrom is Vector2 start) BackOff(start, here);
        else if (creepFrom is Vector2 creepStart) CreepTight(creepStart, here, speed);
        else if (Runtime.Clock.Time < backingUntil) Set(-steer, 0f, 1f);
        // Rolling back after backing off: the pedal that stops a bus going backwards is the accelerator.
        else if (toGo < 1.5f || wanted < 0.3f) Set(steer, speed < -GearChangeMetresPerSecond ? 1f : 0f, Brake(speed, 1f));
        else if (speed < wanted) Set(steer, Math.Clamp((wanted - speed) * 0.6f, 0.15f, 1f), 0f);
        else Set(steer, 0f, Brake(speed, Math.Clamp((speed - wanted) * 0.5f, 0f, 1f)));
        WatchForWedging(speed);
        NoteStanding(speed, here);
    }

    /// <summary>
    /// The pace round a corner whose tightest part has <paramref name="radius"/>: no more sideways pull than standing
    /// passengers keep their feet in, and slow enough for the lock the corner takes, which narrows with speed. The
    /// sharpest corners are laid out for the lock at the turning pace, and are taken at that.
    /// </summary>
    static float BendSpeed(float radius, VehicleTuning tuning, float wheelbase)
    {
        if (radius <= 0f) return BendMetresPerSecond;
        float speed = MathF.Min(MathF.Sqrt(SidewaysMetresPerSecond2 * radius), FastestBendMetresPerSecond);
        float lockDegrees = MathF.Atan(wheelbase / radius) * 180f / MathF.PI;
        while (speed > BendMetresPerSecond && tuning.MaxSteerDegAt(speed * 3.6f) * BendLockShare < lockDegrees) speed -= 0.25f;
        return MathF.Max(speed, BendMetresPerSecond);
    }

    static float Square(float x) => x * x;

    /// <summary>The longest the bus has stood still on its way this level, where and for what: a failed level's report.</summary>
    void NoteStanding(float speed, Vector2 here)
    {
        if (MathF.Abs(speed) >= 0.3f) { standing = 0f; return; }
        // What holds the bus is named once as it comes to a stand, not again every frame it stands there.
        if (standing == 0f) (standingAt, standingBy) = (here, LimitedBy);
        standing += Runtime.Clock.DeltaTime;
        if (standing > longestStand.Seconds) longestStand = (standing, standingAt, standingBy);
    }

    string limitedBy = "";

    /// <summary>What holds the bus to its speed at the moment ("cruise", "bend", "bay", "signal", "turn", "car 15", "people", "passing", "fuel"): for reading a drive back.</summary>
    public string LimitedBy => limitedBy == "car" && lastBlocker?.State is TrafficCarState blocking ? $"car {blocking.Id}" : limitedBy;

    float Limit(float wanted, float limit, string reason)
    {
        if (limit >= wanted) return wanted;
        limitedBy = reason;
        return limit;
    }

    /// <summary>A bus that does not move under throttle is caught on a kerb or a post: it backs off a little and tries again.</summary>
    void WatchForWedging(float speed)
    {
        bool pushing = Runtime.Input.GetAxis(ThrottleAxis) > 0.5f && MathF.Abs(speed) < 0.3f;
        pushedSeconds = pushing ? pushedSeconds + Runtime.Clock.DeltaTime : 0f;
        if (pushedSeconds < WedgedAfterSeconds) return;
        pushedSeconds = 0f;
        // Stuck against the car it means to go round, the bus was too close to swing out: it backs off far enough to.
        backingUntil = Runtime.Clock.Time + (passing is null ? BackUpSeconds : PassingBackUpSeconds);
    }

    /// <summary>The brake pedal only while the bus rolls ahead: held at a standstill it selects reverse, and an idle bus is held by its own brakes.</summary>
    static float Brake(float speed, float pedal) => speed > GearChangeMetresPerSecond ? pedal : 0f;

    /// <summary>
    /// The way to the stop being served, planned when the bus sets off for it: by a fuel station when the tank will not
    /// last the rest of the level, at most once for each stop.
    /// </summary>
    void PlanIfNeeded(Vector2 here, Vector2 heading, int stop)
    {
        FuelCall? fromGauge = null;
        if (path is not null && plannedFor == (Game.mission_no, stop) && (fromGauge = FuelCallFromTheGauge(here, heading, stop)) is null) return;
        TownMap map = town!;
        var streets = TownMapData.Streets(map.Data);
        float lane = map.Data.Road.HalfWidth / 2f;
        turnPlanner ??= new TurnPlanner(map.Data, Shape());
        stopLine = new JunctionMarkings(map.Data.Road).StopLineMetres;
        fuelPlanner ??= new FuelPlanner(streets, FuelStop.Of(map.Data), lane) { Turns = turnPlanner };
        Vector2 station = Flat(Game.bus_stops[stop].Transform.Position);
        fuelCall = fromGauge ?? FuelCallFor(here, heading, stop, station);
        path = fuelCall?.Path ?? LanePath.Along(DirectedRoute.Plan(streets, here, heading, station), here, station, lane, turnPlanner);
        along = 0f;
        standingAtPumps = 0f;
        passing = null;
        plannedFor = (Game.mission_no, stop);
    }

    /// <summary>The bus as its corners are planned for: the measures of its model, its steering at turning pace.</summary>
    BusShape Shape()
    {
        SceneObject bus = gameController!.bus!.SceneObject;
        CarController car = bus.GetComponent<CarController>()!;
        rearSection = bus.GetComponent<BusModel>()?.RearSection;
        return bus.GetComponent<BusModel>() is BusModel model
            ? BusShape.Of(model, car.Tuning, BendMetresPerSecond)
            : new BusShape(-car.Tuning.WheelbaseM / 2f, car.Tuning.WheelbaseM / 2f, car.Tuning.LengthM / 2f, -car.Tuning.LengthM / 2f, car.Tuning.WidthM / 2f, 10f);
    }

    /// <summary>
    /// Follows the path with the pivot: the lock that would carry it along a circle through a point a little ahead on
    /// the path. The corners are laid out for the pivot's line, so the nose and the tail swing where they were planned to.
    /// </summary>
    float Steer(LanePath lane, Vector2 heading, float speed, float maxSteerDegrees)
    {
        BusShape shape = turnPlanner!.Shape;
        float aheadMetres = Math.Clamp(PivotLookAheadMetres + PivotLookAheadSeconds * MathF.Abs(speed), PivotLookAheadMetres, LookAheadMetres + 2f);
        float aimAt = pivotAlong + aheadMetres;
        Vector2 aim = passing?.Aim(lane, aimAt) ?? Beyond(lane, aimAt);
        Vector2 toAim = aim - busPivot;
        float distance = toAim.Length();
        if (distance < 0.5f) return 0f;
        float angle = MathF.Atan2(Cross(heading, toAim), Vector2.Dot(heading, toAim));
        float wheel = MathF.Atan(2f * shape.Wheelbase * MathF.Sin(angle) / distance) * 180f / MathF.PI;
        return Math.Clamp(-wheel / MathF.Max(1f, maxSteerDegrees), -1f, 1f);
    }

    /// <summary>Where the pivot is, and how far along the path.</summary>
    void FollowWithPivot(LanePath lane, Vector2 here, Vector2 heading)
    {
        BusShape shape = turnPlanner!.Shape;
        busHeading = heading;
        busPivot = here + heading * shape.PivotZ;
        pivotAlong = lane.Nearest(busPivot, MathF.Max(0f, along + shape.PivotZ - 2f), 12f).Along;
    }

    /// <summary>The point <paramref name="metres"/> along the path, or straight on past its end in the way it ends.</summary>
    static Vector2 Beyond(LanePath lane, float metres)
    {
        if (metres <= lane.Length) return lane.PointAlong(metres);
        Vector2 end = lane.PointAlong(lane.Length), way = end - lane.PointAlong(lane.Length - 1f);
        return way.LengthSquared() < 1e-6f ? end : end + Vector2.Normalize(way) * (metres - lane.Length);
    }

    /// <summary>The speed from which the bus still stands before the stop line of the next junction whose signal says stop.</summary>
    float SignalSpeed(LanePath lane, float front, float speed)
    {
        foreach (PathJunction junction in lane.Junctions)
        {
            float toLine = junction.Along - stopLine - front;
            // Once the nose is over the line the junction is to be cleared, not stopped in; but a bus that crept a
            // little over it while waiting still waits.
            bool crept = toLine < -0.5f && toLine > -CreptOverLineMetres && MathF.Abs(speed) < CreepingMetresPerSecond;
            if (toLine < -0.5f && !crept) continue;
            if (toLine > LookOutMetres) return float.MaxValue;
            TrafficSignal? signal = town!.SignalNear(new Vector3(junction.Centre.X, 0f, junction.Centre.Y), 5f);
            SignalAspect aspect = signal?.AspectFor(Direction(junction.Heading)) ?? SignalAspect.Green;
            if (aspect == SignalAspect.Green) return float.MaxValue;
            if (crept) return 0f;
            // An amber too close to stop for is driven through, as any careful driver would.
            // A bus crawling up to the line stops on the spot, wherever its nose is: it has not lost the chance to stop.
            if (aspect == SignalAspect.Amber && speed > CreepingMetresPerSecond && speed * speed / (2f * HardestBrakingMetresPerSecond2) > toLine) return float.MaxValue;
            return StoppingSpeed(toLine - 0.5f, StopBrakingMetresPerSecond2);
        }
        return float.MaxValue;
    }

    /// <summary>
    /// The bus does not pull over its stop line while a car still in the junction, caught there by the end of its own
    /// green, has yet to pass where the bus will go: a car coming across does not stop for a bus that stands in its way.
    /// </summary>
    float BoxClearSpeed(LanePath lane, float front)
    {
        if (Traffic() is not TrafficSpawner traffic) return float.MaxValue;
        foreach (PathJunction junction in lane.Junctions)
        {
            float toLine = junction.Along - stopLine - front;
            if (toLine < -0.5f) continue;
            if (toLine > LookOutMetres) return float.MaxValue;
            if (waitedForBox > TurnPatienceSeconds && junction.Along == boxWaitedAt) return float.MaxValue;
            foreach (TrafficCar car in traffic.Cars)
            {
                if (!car.SceneObject.ActiveInHierarchy || car.State is not { IsKnocked: false, Lane.IsConnector: true } state) continue;
                if (Vector2.Distance(state.Position, junction.Centre) > stopLine + 2f) continue;
                if (RoomBeforeItsWay(state, CarMarginMetres, standingCounts: true) is not float room || room < toLine + 0.5f) continue;
                if (junction.Along != boxWaitedAt) (boxWaitedAt, waitedForBox) = (junction.Along, 0f);
                waitedForBox += Runtime.Clock.DeltaTime;
                return StoppingSpeed(toLine - 0.5f, StopBrakingMetresPerSecond2);
            }
            return float.MaxValue;
        }
        return float.MaxValue;
    }

    /// <summary>
    /// A turn is not started while a car stands where the body will swing through it, waiting at its own stop line or
    /// queued in the street turned into: the bus waits at its stop line instead of stopping half way round, in the way.
    /// </summary>
    float TurnClearSpeed(LanePath lane, float front, float speed)
    {
        if (Traffic() is not TrafficSpawner traffic) return float.MaxValue;
        foreach (PathJunction junction in lane.Junctions)
        {
            float toLine = junction.Along - stopLine - front;
            if (toLine < -0.5f) continue;
            if (toLine > LookOutMetres || lane.BendAhead(junction.Along - stopLine, 2f * stopLine) < 0.5f) return float.MaxValue;
            // A street turned into is seldom empty for long at rush hour: after waiting a whole green the bus goes, and
            // any car still in the way is waited for round the corner.
            if (waitedToTurn > TurnPatienceSeconds && junction.Along == turnWaitedAt) return float.MaxValue;
            Vector2 exit = Beyond(lane, junction.Along + stopLine + 10f) - Beyond(lane, junction.Along + stopLine);
            if (exit.LengthSquared() < 1e-6f) return float.MaxValue;
            exit = Vector2.Normalize(exit);
            foreach (TrafficCar car in traffic.Cars)
            {
                if (!car.SceneObject.ActiveInHierarchy || car.State is not { IsKnocked: false } state) continue;
                // Only the street turned into: the cars at the other stop lines wait for the lights, not for the bus.
                float out_ = Vector2.Dot(state.Position - junction.Centre, exit), way = Vector2.Dot(state.Heading, exit);
                if (out_ < stopLine - 1f || MathF.Abs(way) < 0.7f) continue;
                // A car coming up to its stop line there will stand where the nose swings: it counts before it stops.
                bool arriving = way < 0f && out_ < stopLine + ArrivingMetres;
                if (!arriving && state.Speed >= StandingMetresPerSecond) continue;
                if (RoomBefore(GroundBox.Of(state), SqueezeMarginMetres) is float room && room > toLine + 0.5f)
                {
                    if (junction.Along != turnWaitedAt) (turnWaitedAt, waitedToTurn) = (junction.Along, 0f);
                    // Only the time spent standing at the line itself, not behind a queue or a red light further back.
                    if (toLine < AtTheLineMetres && MathF.Abs(speed) < 0.3f) waitedToTurn += Runtime.Clock.DeltaTime;
                    return StoppingSpeed(toLine - 0.5f, StopBrakingMetresPerSecond2);
                }
            }
            return float.MaxValue;
        }
        return float.MaxValue;
    }

    /// <summary>
    /// The speed that keeps a gap to the nearest car on the path ahead. A car that stands in the way for long is
    /// most likely waiting for the bus itself; then the bus squeezes past it with a hand's breadth to spare.
    /// </summary>
    float CarSpeed(LanePath lane, float front, float speed)
    {
        if (Traffic() is not TrafficSpawner traffic) return float.MaxValue;
        bool squeezing = along < squeezeUntil;
        float gap = squeezing ? SqueezeGapMetres : CarGapMetres, margin = squeezing ? SqueezeMarginMetres : CarMarginMetres;
        float wanted = float.MaxValue;
        TrafficCar? blocker = null;
        bool atALine = AtALine(lane, front);
        foreach (TrafficCar car in traffic.Cars)
        {
            if (!car.SceneObject.ActiveInHierarchy || car == passing?.Car) continue;
            GroundBox box = car.State is TrafficCarState state ? GroundBox.Of(state)
                : new GroundBox(Flat(car.Transform.Position), Vector2.Normalize(Flat(car.Transform.Forward)), car.Dimensions.Length, car.Dimensions.Width);
            float? nearest = RoomBefore(box, margin);
            if (car.State is TrafficCarState crossing && RoomBeforeItsWay(crossing, margin, waitingCounts: atALine) is float later) nearest = MathF.Min(nearest ?? float.MaxValue, later);
            if (nearest is not float room) continue;
            float limit = StoppingSpeed(room - gap, StopBrakingMetresPerSecond2);
            if (limit < wanted) (wanted, blocker) = (limit, car);
        }
        lastBlocker = blocker;
        if (Runtime.Clock.Time < givingWayUntil || StillGivingWay()) return 0f;
        // A car queued ahead in the bus's own lane waits for the lights or the car in front of it, never for the bus:
        // it is waited for as long as it stands, and never squeezed up to.
        if (blocker?.State is { IsKnocked: false } ahead && IsQueuedAhead(ahead)) { waitedForCars = 0f; squeezeUntil = float.NegativeInfinity; return wanted; }
        waitedForCars = wanted < 0.3f && MathF.Abs(speed) < 0.3f ? waitedForCars + Runtime.Clock.DeltaTime : 0f;
        if (waitedForCars <= PatienceSeconds) return wanted;
        waitedForCars = 0f;
        // A wreck does not move off however long one waits: it is driven round once the other lane is free.
        if (blocker?.State is { IsKnocked: true } && OncomingLaneIsClear(lane, traffic) && !PassingMeetsAJunction(lane, blocker))
        {
            StartPassing(lane, blocker, sweep.Count > 0 ? sweep[0].Length / 2f : 6f);
            return PassingMetresPerSecond;
        }
        // A car standing across the way ahead that waits for the bus in turn is given room at once, when the bus can
        // back straight off: edging up to it instead only ends in a touch that leaves it a wreck in the junction.
        float metres = blocker == backedOffFor ? BackOutMetres : BackOffMetres;
        if (blocker?.State is { IsKnocked: false, Speed: < StandingMetresPerSecond, BlockedSeconds: > WaitsForTheBusSeconds } && CanBackOff(lane, traffic, metres))
            return GiveWayTo(blocker, metres);
        // Half round a corner with the nose up against a waiting car: the bus creeps on at full lock, which swings the
        // nose away from the car, if that way is clear.
        if (squeezing && blocker?.State is { Speed: < StandingMetresPerSecond } && TightCreepIsClear(Beyond(lane, pivotAlong + 6f) - busPivot, traffic) is float side)
        {
            creepFrom = Flat(gameController!.bus!.Position);
            creepSide = side;
            squeezeUntil = float.NegativeInfinity;
            return 0f;
        }
        // Squeezing past did not help: the car stands where the bus must go and waits for the bus in turn. The bus
        // backs off a little, when the way behind is free, and waits for the car to use the room; if that did not
        // free the car's way, the second time it backs out of its way altogether.
        if (squeezing && blocker?.State is { Speed: < StandingMetresPerSecond } && CanBackOff(lane, traffic, metres))
            return GiveWayTo(blocker, metres);
        squeezeUntil = along + SqueezeForMetres;
        return wanted;
    }

    /// <summary>Backs straight off by <paramref name="metres"/> and stands a moment, for <paramref name="car"/> to use the room.</summary>
    float GiveWayTo(TrafficCar car, float metres)
    {
        backOffMetres = metres;
        backedOffFor = givingWayTo = car;
        backingOffFrom = Flat(gameController!.bus!.Position);
        givingWayUntil = Runtime.Clock.Time + BackOffSeconds + GiveWaySeconds;
        squeezeUntil = float.NegativeInfinity;
        return 0f;
    }

    /// <summary>True while the bus's nose is before a junction's stop line, or only just over it.</summary>
    bool AtALine(LanePath lane, float front)
    {
        foreach (PathJunction junction in lane.Junctions)
        {
            float toLine = junction.Along - stopLine - front;
            if (toLine < -CreptOverLineMetres) continue;
            return toLine < LookOutMetres;
        }
        return false;
    }

    /// <summary>A car ahead of the bus, heading its way and in line with it: one in the same queue.</summary>
    bool IsQueuedAhead(TrafficCarState car)
    {
        Vector2 offset = car.Position - busPivot;
        float ahead = Vector2.Dot(offset, busHeading), aside = MathF.Abs(Cross(busHeading, offset));
        return ahead > 0f && aside < QueueAsideMetres && Vector2.Dot(car.Heading, busHeading) > MathF.Cos(QueueMostRadians);
    }

    /// <summary>
    /// Where the body will stand, every half metre of the way ahead, as the pivot follows the path: what it will sweep
    /// through, nose and tail swinging in the corners included.
    /// </summary>
    void SweepAhead(LanePath lane)
    {
        sweep.Clear();
        trailerSweep.Clear();
        BusShape shape = turnPlanner!.Shape;
        float middle = (shape.NoseZ + shape.TailZ) / 2f - shape.PivotZ, length = shape.NoseZ - shape.TailZ;
        Vector2? trailerAxle = RearSectionAxle();
        for (float s = 0f; s <= SweepMetres; s += SweepStepMetres)
        {
            float at = pivotAlong + s;
            Vector2 p = Beyond(lane, at), way = Beyond(lane, at + 0.5f) - Beyond(lane, at - 0.5f);
            Vector2 heading = way.LengthSquared() < 1e-6f ? busHeading : Vector2.Normalize(way);
            // Where the bus stands now it is where it is, not where the path says; it is back on the path a few metres on.
            float onPath = MathF.Min(1f, s / RejoinPathMetres);
            p = Vector2.Lerp(busPivot + busHeading * s, p, onPath);
            heading = Vector2.Normalize(Vector2.Lerp(busHeading, heading, onPath));
            sweep.Add(new GroundBox(p + heading * middle, heading, length, 2f * shape.HalfWidth));
            if (trailerAxle is not Vector2 before) continue;
            Vector2 joint = shape.Joint(p, heading);
            trailerAxle = shape.TrailerAxleAfter(joint, before);
            Vector2 back = Vector2.Normalize(trailerAxle.Value - joint);
            trailerSweep.Add(new GroundBox(joint + back * (shape.TrailerTailBehindJoint / 2f), -back, shape.TrailerTailBehindJoint, 2f * shape.HalfWidth));
        }
    }

    /// <summary>Where the rear section's axle stands on the ground, on an articulated bus.</summary>
    Vector2? RearSectionAxle()
    {
        if (rearSection is null) return null;
        Vector2 forward = Flat(rearSection.Forward);
        return Flat(rearSection.Position) + Vector2.Normalize(forward) * -turnPlanner!.Shape.TrailerAxleBehindJoint;
    }

    /// <summary>
    /// The metres the bus can go before its body comes within <paramref name="margin"/> of <paramref name="other"/>; null when
    /// it stays clear as far as it looks. What already lies beside or behind it is not waited for: a car stopped there waits for the bus.
    /// </summary>
    float? RoomBefore(GroundBox other, float margin, bool besideCounts = false)
    {
        if (sweep.Count == 0 || Vector2.Distance(other.Centre, sweep[0].Centre) > SweepMetres + sweep[0].Length + other.Length) return null;
        GroundBox grown = other.Grown(margin);
        if (sweep[0].Overlaps(grown))
        {
            float ahead = Vector2.Dot(other.Centre - sweep[0].Centre, sweep[0].Heading) - sweep[0].Length / 2f;
            float reach = besideCounts ? -sweep[0].Length : -other.Length / 2f;
            return ahead > reach ? 0f : null;
        }
        for (int i = 1; i < sweep.Count; i++)
            if (sweep[i].Overlaps(grown) || i < trailerSweep.Count && trailerSweep[i].Overlaps(grown)) return i * SweepStepMetres;
        return null;
    }

    /// <summary>
    /// A car still on its way through a junction, from the last of its green across the bus's new one, drives on over
    /// where it has yet to go: the bus keeps out of that until the car has gone, rather than pull in where it will pass.
    /// </summary>
    float? RoomBeforeItsWay(TrafficCarState car, float margin, bool standingCounts = false, bool waitingCounts = false)
    {
        // One that stands because it waits for the bus drives on the moment the bus is out of its way: at the stop line
        // its way counts, so the bus does not creep on into it.
        bool counts = car.Speed >= StandingMetresPerSecond || standingCounts || waitingCounts && car.BlockedSeconds > 0f;
        if (!car.Lane.IsConnector || !counts) return null;
        float? room = null;
        for (float s = car.S + CrossingStepMetres; s < car.Lane.Length; s += CrossingStepMetres)
        {
            Vector2 heading = car.Lane.DirectionAt(s), middle = car.Lane.PointAt(s) - heading * (car.Length / 2f);   // s is where its nose will be
            if (RoomBefore(new GroundBox(middle, heading, car.Length, car.Width), margin) is float r) room = MathF.Min(room ?? float.MaxValue, r);
        }
        return room;
    }

    /// <summary>
    /// A wreck near a junction is not driven round: the other lane there is where cars turning out of the junction
    /// come, unseen until they are in it. The bus waits for the wreck to be cleared, or backs off from it, instead.
    /// </summary>
    bool PassingMeetsAJunction(LanePath lane, TrafficCar wreck)
    {
        (float at, _) = lane.Nearest(Flat(wreck.Transform.Position), along, LookOutMetres);
        foreach (PathJunction junction in lane.Junctions)
            if (junction.Along > along - stopLine && junction.Along < at + wreck.Dimensions.Length + stopLine) return true;
        return false;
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

    /// <summary>The speed that stops the bus short of anyone where its body is going, or about to step there.</summary>
    float PeopleSpeed()
    {
        if (Traffic() is not TrafficSpawner traffic) return float.MaxValue;
        float wanted = float.MaxValue;
        foreach (Pedestrian person in traffic.Pedestrians)
        {
            if (!person.SceneObject.ActiveInHierarchy || person.State is not WalkerState walker) continue;
            var box = new GroundBox(walker.Position, walker.Heading, PersonBoxMetres, PersonBoxMetres);
            // Someone standing beside the bus is where its side swings in a turn: nobody is passed that close.
            if (RoomBefore(box, PersonMarginMetres, besideCounts: true) is float room) wanted = MathF.Min(wanted, StoppingSpeed(room - PersonGapMetres, StopBrakingMetresPerSecond2));
            // Someone walking towards the bus's way is given way to before they step into it.
            if (walker.IsWaiting || walker.BlockedSeconds > 0f) continue;
            var soon = box with { Centre = walker.Position + walker.Heading * walker.Speed * PersonForesightSeconds };
            if (RoomBefore(soon, PersonMarginMetres) is float later) wanted = MathF.Min(wanted, StoppingSpeed(later - PersonGapMetres, StopBrakingMetresPerSecond2));
        }
        return wanted;
    }

    TrafficSpawner? Traffic() => gameController!.trafficSpwaner?.SceneObject.GetComponent<TrafficSpawner>();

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

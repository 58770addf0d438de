/*
 * Matches simulated car and walker states with scene objects. Start builds the simulation and the
 * weighted pickers, fills the streets once and then makes the idle reserve. Each Update rebuilds
 * the obstacle list, advances the simulation and shows every state on its object; when upkeep is
 * due it also removes, returns and refills, in that order. Objects taken out of traffic wait
 * inactive on stacks and are popped again when something spawns. The obstacle list has to be
 * rebuilt before spawning, because the spot test reads it too.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// Keeps the streets around its object alive: the set number of cars and pedestrians within a
/// radius, wherever the object moves (the game parents it to the bus). New ones appear only out of
/// the player's sight, those left beyond the radius are taken away, and a pedestrian put out of play
/// comes back elsewhere. It steps the traffic on the game clock and shows the result.
/// </summary>
public sealed class TrafficSpawner : Component
{
    const float UpkeepSeconds = 0.25f;
    /// <summary>
    /// Bounds the random search, so a street network with no acceptable spot ends the loop instead
    /// of hanging the frame.
    /// </summary>
    const int SpawnAttemptsPerUpkeep = 40;
    const int MaxSpawnsPerUpkeep = 4;
    const float FirstFillMinDistanceMetres = 25f;
    const float FirstFillWalkerMinDistanceMetres = 12f;
    /// <summary>
    /// Kept from the centre of every obstacle in the list, not just the bus.
    /// </summary>
    const float BusClearanceMetres = 25f;
    const float OutOfPlayMarginMetres = 500f;
    /// <summary>
    /// A faster apparent speed is taken as the bus being set down elsewhere, not as driving.
    /// </summary>
    const float MaxBusSpeedMs = 45f;
    const float DefaultBusLengthMetres = 12f, DefaultBusWidthMetres = 2.5f;

    readonly Dictionary<TrafficCarState, TrafficCar> cars = new();
    /// <summary>
    /// The same cars as in cars, found by id for horn events; TrySpawnCar and RemoveCar must change
    /// both maps together.
    /// </summary>
    readonly Dictionary<int, TrafficCar> carsById = new();
    /// <summary>
    /// Includes people out of play, whose State is null. They still count towards
    /// Settings.Pedestrians, so Fill does not replace them while they wait to return.
    /// </summary>
    readonly List<Pedestrian> pedestrians = new();
    readonly List<TrafficObstacle> obstacles = new();

    // Cars and people taken away wait here, inactive, for the next to appear. Making one anew builds
    // its meshes and parts and makes the scene list its components again, all in the frame it appears;
    // a reserve made while the scene loads covers the first spawns before any is taken away.
    // Cars wait by style, so the traffic drives as it would with every car new; a person comes back
    // looking as before, which nobody can tell from a new one.
    readonly Dictionary<CarStyle, Stack<TrafficCar>> idleCars = new();
    readonly Stack<Pedestrian> idlePeople = new();
    /// <summary>
    /// Four people cover one full upkeep. A third car of one style may find its stack empty, and is
    /// then created anew.
    /// </summary>
    const int ReserveCarsPerStyle = 2, ReservePeople = MaxSpawnsPerUpkeep;
    WeightedPicker<Lane>? lanePicker;
    WeightedPicker<WalkEdge>? walkPicker;
    /// <summary>
    /// Looks and placing are drawn from separate streams, so an extra draw for paint or style does
    /// not shift where things spawn.
    /// </summary>
    GameRandom looks = new(1);
    GameRandom placing = new(1);
    /// <summary>
    /// NaN marks that no position has been measured yet, so the first measurement gives no
    /// velocity.
    /// </summary>
    Vector2 lastBusPosition = new(float.NaN);
    BodyFootprint? busFootprint;
    List<(SceneObject Section, BodyFootprint Footprint)>? trailingSections;
    /// <summary>
    /// Game-clock time of the next upkeep; it starts at 0, so the first Update already runs one.
    /// </summary>
    double upkeepDue;
    (Vector2 Min, Vector2 Max) playArea;

    /// <summary>
    /// Needed before Start, which builds the simulation, pickers and play area from it; a graph set
    /// later is not picked up here.
    /// </summary>
    public LaneGraph? Lanes { get; set; }
    public WalkGraph? Walks { get; set; }
    public TrafficSettings Settings { get; set; } = new();

    /// <summary>The player's bus: cars brake and honk for it. Found by the tag "Bus" when not set.</summary>
    public SceneObject? Bus { get; set; }

    /// <summary>More bodies cars must avoid, asked for every frame.</summary>
    public Func<IEnumerable<TrafficObstacle>>? MoreObstacles { get; set; }

    /// <summary>Seed of the traffic's random choices; 0 takes one from the runtime.</summary>
    public int Seed { get; set; }

    public DriverModel? Model { get; set; }

    /// <summary>
    /// Null until Start has found a lane graph; Update does nothing while it is null.
    /// </summary>
    public TrafficSimulation? Simulation { get; private set; }

    /// <summary>The bus's velocity on the ground plane, measured from its movement.</summary>
    public Vector2 BusVelocity { get; private set; }

    public IReadOnlyCollection<TrafficCar> Cars => cars.Values;
    public IReadOnlyList<Pedestrian> Pedestrians => pedestrians;

    /// <summary>A car sounded its horn.</summary>
    public event Action<TrafficCar, HornEvent>? Honked;

    /// <summary>A car or pedestrian appeared (or a pedestrian came back) after the first fill.</summary>
    public event Action<SceneObject>? Appeared;

    /// <summary>
    /// Radius and sight are judged from this object's own place and heading, not from Bus.
    /// </summary>
    Vector2 Centre => Plane2D.Flat(Transform.Position);
    Vector2 Facing => Plane2D.HeadingOf(Transform.Rotation);

    protected override void Start()
    {
        if (Lanes is null)
        {
            Runtime.Log.Write("Traffic: no lane graph was given, so the streets stay empty.");
            Enabled = false;
            return;
        }
        // Drawing from 1 upwards keeps the seed off 0, which means "choose one".
        int seed = Seed != 0 ? Seed : Runtime.Random.Range(1, int.MaxValue);
        Simulation = new TrafficSimulation(Lanes, Walks, seed, Model);
        Simulation.Honked += OnHonked;
        looks = new GameRandom(seed ^ 0x5bd1e995);
        placing = new GameRandom(seed + 17);
        Bus ??= SceneObject.Scene.FindWithTag("Bus");
        // Cars do not spawn on connectors or on lanes of 12 m or less, where little room is left
        // after the margins TrySpawnCar keeps at both ends.
        lanePicker = new WeightedPicker<Lane>(Lanes.Lanes.Where(l => !l.IsConnector && l.Length > 12), l => l.Length);
        // Crossings are left out so that nobody appears on the road. Without Walks the picker
        // stays null and Fill places cars only.
        if (Walks is not null) walkPicker = new WeightedPicker<WalkEdge>(Walks.Edges.Where(e => !e.IsCrossing && e.Length > 2), e => e.Length);
        (Vector2 min, Vector2 max) = Lanes.Bounds();
        playArea = (min - new Vector2(OutOfPlayMarginMetres), max + new Vector2(OutOfPlayMarginMetres));
        // Fills the obstacle list before Fill tests spots against it; a step of 0 records the
        // bus's position without dividing by time.
        TrackBus(0);
        Fill(firstFill: true);
        ShowAll(0);
        // Comes after the first fill, which would otherwise use the reserve up.
        MakeReserve(seed);
    }

    /// <summary>The reserve has its own random looks, so the traffic's own choices stay as they were.</summary>
    void MakeReserve(int seed)
    {
        var reserveLooks = new GameRandom(seed ^ 0x2f6b3a91);
        foreach (CarStyle style in Enum.GetValues<CarStyle>())
            for (int i = 0; i < ReserveCarsPerStyle; i++)
            {
                TrafficCar car = TrafficCar.Create(SceneObject.Scene.CreateObject("TrafficCar"), style, CarModels.Paints[reserveLooks.Range(0, CarModels.Paints.Count)]);
                car.Spawner = this;
                PutAway(car);
            }
        for (int i = 0; i < ReservePeople; i++)
            PutAway(Pedestrian.Create(SceneObject.Scene.CreateObject("Pedestrian"), PedestrianLook.Random(reserveLooks.Range(0, 2) == 1, reserveLooks)));
    }

    /// <summary>
    /// The car must already be out of cars and carsById, or it could be handed out a second time
    /// while still driving.
    /// </summary>
    void PutAway(TrafficCar car)
    {
        car.SceneObject.SetActive(false);
        if (!idleCars.TryGetValue(car.Style, out Stack<TrafficCar>? waiting)) idleCars[car.Style] = waiting = new Stack<TrafficCar>();
        waiting.Push(car);
    }

    void PutAway(Pedestrian p)
    {
        p.SceneObject.SetActive(false);
        idlePeople.Push(p);
    }

    protected override void Update()
    {
        if (Simulation is null) return;
        float dt = Runtime.Clock.DeltaTime;
        // Obstacles go in before Advance, so cars react to where the bus is in this frame.
        TrackBus(dt);
        CatchPedestriansOutOfPlay();
        Simulation.Advance(dt);
        if (Runtime.Clock.Time >= upkeepDue)
        {
            // Counted from now, not from the missed time: if upkeep was due at 10.00 and a long
            // frame ends at 10.90, the next is at 11.15, with no burst of catching up.
            upkeepDue = Runtime.Clock.Time + UpkeepSeconds;
            trailingSections = null;
            busFootprint = null;   // the bus's shape may change (another bus, a door, a new body): measure it again
            // Removal comes before Fill, so freed places and idle objects can be used again in the
            // same upkeep.
            RemoveFarAway();
            RemoveBeyondDensity();
            ReturnPedestriansToPlay();
            Fill(firstFill: false);
        }
        ShowAll(dt);
    }

    protected override void OnDestroy()
    {
        foreach (TrafficCar car in cars.Values.ToArray()) SceneObject.Scene.Destroy(car.SceneObject);
        foreach (Pedestrian p in pedestrians.ToArray()) SceneObject.Scene.Destroy(p.SceneObject);
        // Idle objects are in neither cars nor pedestrians, so the loops above miss them.
        foreach (TrafficCar car in idleCars.Values.SelectMany(w => w)) SceneObject.Scene.Destroy(car.SceneObject);
        foreach (Pedestrian p in idlePeople) SceneObject.Scene.Destroy(p.SceneObject);
        cars.Clear();
        pedestrians.Clear();
        idleCars.Clear();
        idlePeople.Clear();
    }

    /// <summary>An articulated bus's rear section is a body of its own under the bus: cars keep clear of it as well.</summary>
    void AddTrailingSections()
    {
        // The search through the bus's children runs only after upkeep has cleared the list; the
        // sections found are placed afresh every frame.
        if (trailingSections is null)
        {
            trailingSections = new();
            // The bus's own body is skipped because TrackBus has already added it; a body without
            // a footprint is left out.
            foreach (Rigidbody body in Bus!.GetComponentsInChildren<Rigidbody>())
                if (body.SceneObject != Bus && BodyFootprint.Of(body.SceneObject) is BodyFootprint footprint) trailingSections.Add((body.SceneObject, footprint));
        }
        foreach ((SceneObject section, BodyFootprint footprint) in trailingSections)
        {
            GroundBox box = footprint.Placed(section.Transform);
            // Speed is the bus's velocity along the section's own heading: at 10 m/s, a section
            // turned 60° from the movement reports 5 m/s.
            obstacles.Add(new TrafficObstacle(0, box.Centre, box.Heading, box.Length, box.Width, Vector2.Dot(BusVelocity, box.Heading), HonkAt: true));
        }
    }

    void TrackBus(float dt)
    {
        obstacles.Clear();
        if (Bus is { ActiveInHierarchy: true, IsDestroyed: false })
        {
            // Uses the kept footprint, else measures the bus, else assumes a box of 12 by 2.5 m.
            busFootprint ??= BodyFootprint.Of(Bus) ?? new BodyFootprint(Vector2.Zero, DefaultBusLengthMetres, DefaultBusWidthMetres);
            GroundBox box = busFootprint.Value.Placed(Bus.Transform);
            Vector2 heading = box.Heading, position = box.Centre;
            float length = box.Length, width = box.Width;
            // With no time passed the division is impossible, so the last velocity stands.
            if (dt > 0 && !float.IsNaN(lastBusPosition.X))
            {
                Vector2 v = (position - lastBusPosition) / dt;
                // Moving 0.3 m in 0.02 s gives 15 m/s and is kept; 1 m in 0.02 s gives 50 m/s,
                // above the limit, and counts as standing.
                BusVelocity = v.Length() > MaxBusSpeedMs ? Vector2.Zero : v;
            }
            lastBusPosition = position;
            // The speed is signed: negative when the bus moves against its heading.
            obstacles.Add(new TrafficObstacle(0, position, heading, length, width, Vector2.Dot(BusVelocity, heading), HonkAt: true));
            AddTrailingSections();
        }
        if (MoreObstacles is not null) obstacles.AddRange(MoreObstacles());
        // Passed on even when empty, so a bus that has gone does not linger as an obstacle.
        Simulation!.SetObstacles(obstacles);
    }

    void OnHonked(HornEvent horn)
    {
        // A horn from a car no longer listed is dropped.
        if (!carsById.TryGetValue(horn.CarId, out TrafficCar? car)) return;
        car.SoundHorn();
        Honked?.Invoke(car, horn);
    }

    void ShowAll(float dt)
    {
        foreach ((TrafficCarState state, TrafficCar car) in cars) car.Show(state, dt);
        // People out of play have no state to show and stay where they were moved to.
        foreach (Pedestrian p in pedestrians)
            if (p.State is not null) p.Show(p.State, Settings.PavementHeightMetres);
    }

    void RemoveFarAway()
    {
        float radius = Settings.RadiusMetres;
        // Loops over a copy, because RemoveCar changes the dictionary.
        foreach ((TrafficCarState state, TrafficCar car) in cars.ToArray())
        {
            bool far = Vector2.Distance(state.Position, Centre) > radius;
            // A car needing replacement stays until it is out of sight; one beyond the radius goes
            // whether seen or not.
            bool wreck = state.NeedsReplacement && SpawnView.IsHidden(state.Position, Centre, Facing, Settings);
            if (far || wreck || car.SceneObject.IsDestroyed) RemoveCar(state, car);
        }
        // Someone out of play has no simulated position, so distance does not remove them; only a
        // destroyed object does.
        foreach (Pedestrian p in pedestrians.ToArray())
            if (p.SceneObject.IsDestroyed || (p.State is not null && Vector2.Distance(p.State.Position, Centre) > radius)) RemovePedestrian(p);
    }

    /// <summary>When the density setting is lowered, the farthest cars and people out of sight go first.</summary>
    void RemoveBeyondDensity()
    {
        // With 30 cars and a setting of 24, the six farthest hidden ones go. If only four are
        // hidden, the other two wait for a later upkeep.
        foreach ((TrafficCarState state, TrafficCar car) in cars.Where(c => SpawnView.IsHidden(c.Key.Position, Centre, Facing, Settings))
                     .OrderByDescending(c => Vector2.Distance(c.Key.Position, Centre)).Take(Math.Max(0, cars.Count - Settings.Cars)).ToArray())
            RemoveCar(state, car);
        foreach (Pedestrian p in pedestrians.Where(p => p.State is not null && SpawnView.IsHidden(p.State.Position, Centre, Facing, Settings))
                     .OrderByDescending(p => Vector2.Distance(p.State!.Position, Centre)).Take(Math.Max(0, pedestrians.Count - Settings.Pedestrians)).ToArray())
            RemovePedestrian(p);
    }

    /// <summary>
    /// Clears the car from the simulation and both maps before it goes idle. A destroyed object is
    /// not kept for reuse.
    /// </summary>
    void RemoveCar(TrafficCarState state, TrafficCar car)
    {
        Simulation!.RemoveCar(state);
        cars.Remove(state);
        carsById.Remove(state.Id);
        car.State = null;
        if (!car.SceneObject.IsDestroyed) PutAway(car);
    }

    void RemovePedestrian(Pedestrian p)
    {
        if (p.State is not null) Simulation!.RemoveWalker(p.State);
        pedestrians.Remove(p);
        p.State = null;
        p.OutOfPlaySince = double.NaN;
        if (!p.SceneObject.IsDestroyed) PutAway(p);
    }

    /// <summary>A pedestrian the bus moved far outside the town leaves the walking until it comes back.</summary>
    void CatchPedestriansOutOfPlay()
    {
        foreach (Pedestrian p in pedestrians)
        {
            // A transform still equal to ShownAt has not been moved since, so the bounds need no
            // test.
            if (p.State is null || p.Transform.Position == p.ShownAt) continue;
            Vector2 at = Plane2D.Flat(p.Transform.Position);
            // Height counts as well: more than 500 m up or down is outside, even above the town.
            bool outside = at.X < playArea.Min.X || at.Y < playArea.Min.Y || at.X > playArea.Max.X || at.Y > playArea.Max.Y || MathF.Abs(p.Transform.Position.Y) > OutOfPlayMarginMetres;
            if (!outside) continue;
            Simulation!.RemoveWalker(p.State);
            // Only the walking state ends; the person stays in pedestrians, and the time noted
            // below starts the respawn delay.
            p.State = null;
            p.OutOfPlaySince = Runtime.Clock.Time;
        }
    }

    void ReturnPedestriansToPlay()
    {
        foreach (Pedestrian p in pedestrians)
        {
            if (p.State is not null || Runtime.Clock.Time < p.OutOfPlaySince + Settings.RespawnDelaySeconds) continue;
            // With no hidden spot found, the person stays out and is tried again at the next
            // upkeep.
            if (FindWalkSpot(strict: true) is not { } spot) continue;
            p.State = Simulation!.AddWalker(spot.Edge, spot.From, spot.Distance, WalkingSpeed(), SideOffset());
            p.OutOfPlaySince = double.NaN;
            p.Show(p.State, Settings.PavementHeightMetres);
            Appeared?.Invoke(p.SceneObject);
        }
    }

    void Fill(bool firstFill)
    {
        int spawned = 0, limit = firstFill ? int.MaxValue : MaxSpawnsPerUpkeep;
        // The first fill shares 40 tries per wanted car, so 30 cars get 1200; it may end short,
        // and later upkeeps add the rest.
        int attempts = firstFill ? SpawnAttemptsPerUpkeep * Math.Max(1, Settings.Cars) : SpawnAttemptsPerUpkeep;
        for (int i = 0; i < attempts && cars.Count < Settings.Cars && spawned < limit; i++)
            if (TrySpawnCar(firstFill)) spawned++;
        if (walkPicker is null) return;
        spawned = 0;
        attempts = firstFill ? SpawnAttemptsPerUpkeep * Math.Max(1, Settings.Pedestrians) : SpawnAttemptsPerUpkeep;
        for (int i = 0; i < attempts && pedestrians.Count < Settings.Pedestrians && spawned < limit; i++)
        {
            // Each try makes up to 40 draws of its own, so an upkeep that finds no spot tests up
            // to 1600 points.
            if (FindWalkSpot(strict: !firstFill) is not { } spot) continue;
            SpawnPedestrian(spot, announce: !firstFill);
            spawned++;
        }
    }

    bool IsGoodSpot(Vector2 point, bool strict, float firstFillMinimum)
    {
        float distance = Vector2.Distance(point, Centre);
        // Keeps 10 m inside the radius, so that something just placed is not taken away at once
        // for driving or walking slightly outward.
        if (distance > Settings.RadiusMetres - 10) return false;
        // Strict asks for a spot out of sight; the first fill asks only for a minimum distance.
        if (strict ? !SpawnView.IsHidden(point, Centre, Facing, Settings) : distance < firstFillMinimum) return false;
        foreach (TrafficObstacle o in obstacles)
            if (Vector2.Distance(o.Position, point) < BusClearanceMetres) return false;
        return true;
    }

    bool TrySpawnCar(bool firstFill)
    {
        if (lanePicker is null || lanePicker.IsEmpty) return false;
        CarStyle style = (CarStyle)looks.Range(0, Enum.GetValues<CarStyle>().Length);
        CarDimensions d = CarModels.Dimensions(style);
        Lane lane = lanePicker.Pick(placing);
        // The range keeps the car's whole length on the lane and its front 6 m short of the end;
        // the spot test below uses the car's middle.
        float s = placing.Range(d.Length + 1, lane.Length - 6);
        // On a lane too short for the car the two bounds cross, and a result within the car's own
        // length is refused.
        if (s <= d.Length) return false;
        if (!IsGoodSpot(lane.PointAt(s - d.Length / 2), !firstFill, FirstFillMinDistanceMetres)) return false;
        TrafficSimulation sim = Simulation!;
        bool nearLight = lane.Signal is not null && lane.Length - s < 60;
        // Within 60 m of a signal the car starts at rest, whatever the light shows; elsewhere at
        // 70% of the limit, so 14 m/s gives 9.8.
        float speed = nearLight ? 0 : lane.SpeedLimitMs * 0.7f;
        if (!sim.IsRoomFor(lane, s, d.Length, speed > 0 ? 30 : 6, 15)) return false;
        // Done after the other checks, because from here the car exists in the simulation; a null
        // result refuses it before any scene object is taken.
        TrafficCarState? state = sim.AddCar(lane, s, speed, d.Length, d.Width);
        if (state is null) return false;
        Color paint = CarModels.Paints[looks.Range(0, CarModels.Paints.Count)];
        TrafficCar car;
        if (idleCars.TryGetValue(style, out Stack<TrafficCar>? waiting) && waiting.Count > 0)
        {
            car = waiting.Pop();
            car.ReturnToTraffic(paint);
        }
        else car = TrafficCar.Create(SceneObject.Scene.CreateObject("TrafficCar"), style, paint);
        SceneObject root = car.SceneObject;
        root.Name = $"TrafficCar {state.Id}";
        car.Horn.Pitch = looks.Range(0.9f, 1.15f);
        car.State = state;
        car.Spawner = this;
        // Shown before being switched on, so a reused car is not active at its old place.
        car.Show(state, 0);
        root.SetActive(true);
        cars[state] = car;
        carsById[state.Id] = car;
        if (!firstFill) Appeared?.Invoke(root);
        return true;
    }

    (WalkEdge Edge, int From, float Distance)? FindWalkSpot(bool strict)
    {
        if (walkPicker is null || walkPicker.IsEmpty) return null;
        for (int i = 0; i < SpawnAttemptsPerUpkeep; i++)
        {
            WalkEdge edge = walkPicker.Pick(placing);
            // The starting end sets the walking direction, and distance is measured from it.
            int from = placing.Range(0, 2) == 0 ? edge.From : edge.To;
            float distance = placing.Range(0, edge.Length);
            if (IsGoodSpot(Walks!.PointOn(edge, from, distance), strict, FirstFillWalkerMinDistanceMetres)) return (edge, from, distance);
        }
        return null;
    }

    void SpawnPedestrian((WalkEdge Edge, int From, float Distance) spot, bool announce)
    {
        WalkerState walker = Simulation!.AddWalker(spot.Edge, spot.From, spot.Distance, WalkingSpeed(), SideOffset());
        bool female = looks.Range(0, 2) == 1;
        // Drawn even when an idle person is reused, so later draws from looks do not depend on
        // whether one was waiting.
        PedestrianLook look = PedestrianLook.Random(female, looks);
        Pedestrian p = idlePeople.Count > 0 ? idlePeople.Pop() : Pedestrian.Create(SceneObject.Scene.CreateObject("Pedestrian"), look);
        SceneObject root = p.SceneObject;
        // Named after the person's own sex, not the one just drawn, since a reused person keeps
        // their looks.
        root.Name = $"{(p.IsFemale ? "Woman" : "Man")} {walker.Id}";
        p.State = walker;
        p.Show(walker, Settings.PavementHeightMetres);
        root.SetActive(true);
        pedestrians.Add(p);
        if (announce) Appeared?.Invoke(root);
    }

    float WalkingSpeed() => placing.Range(1.15f, 1.45f);

    float SideOffset() => placing.Range(-0.6f, 0.6f);
}

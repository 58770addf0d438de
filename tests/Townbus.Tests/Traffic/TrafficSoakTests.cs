/*
 * Drives fifty cars through a lit grid for five simulated minutes in steps of a sixtieth of a
 * second and judges the whole run at the end. After each step every car goes to a watch that
 * remembers what its lane's signal said, while the test gathers the lanes driven, the turns taken
 * and the first overlap. Speeds from the last minute give a mean that shows the traffic has not
 * jammed.
 */
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Tests.Traffic;

/// <summary>Long headless drives through a lit block grid.</summary>
public sealed class TrafficSoakTests
{
    const float Dt = 1f / 60f;

    /// <summary>Watches every car cross stop lines: a car that saw the light say stop while it could
    /// still stop comfortably, and then crossed while it still said stop, ran a red light.</summary>
    sealed class StopLineWatch
    {
        const float ComfortableStopMs2 = 3f;
        readonly Dictionary<int, (Lane Lane, bool StopSeen, bool CouldStop)> seen = new();
        public readonly List<string> Violations = new();

        /// <summary>
        /// Needs a call for each car after each step, because a crossing is noticed as a change of
        /// lane since the previous call.
        /// </summary>
        public void Observe(TrafficCarState car)
        {
            if (seen.TryGetValue(car.Id, out var before) && before.Lane != car.Lane)
            {
                if (before.StopSeen && before.CouldStop && before.Lane.Signal.SaysStop())
                    Violations.Add($"car {car.Id} crossed the stop line of lane {before.Lane.Id} on {before.Lane.Signal!.Aspect}");
                seen.Remove(car.Id);
            }
            Lane lane = car.Lane;
            // A light that lets cars go wipes the earlier sighting, so the next stop is judged
            // afresh from where the car is then.
            if (!lane.Signal.SaysStop()) { seen[car.Id] = (lane, false, false); return; }
            if (seen.TryGetValue(car.Id, out var now) && now.Lane == lane && now.StopSeen) return;
            float distance = lane.Length - car.S;
            // Stopping from speed v within distance d takes v²/2d: at 10 m/s with 20 m left that
            // is 2.5 m/s², so the car could stop; with 15 m left it is 3.3, so crossing is
            // excused. The floor of 0.01 avoids dividing by zero at the line.
            seen[car.Id] = (lane, true, car.Speed * car.Speed / (2 * MathF.Max(distance, 0.01f)) <= ComfortableStopMs2);
        }
    }

    [Fact]
    public void Fifty_cars_for_five_minutes_never_overlap_never_run_a_red_and_use_every_lane()
    {
        TrafficSimulation sim = TrafficFixture.WithLights(TrafficFixture.Grid(4, 4, 150));
        TrafficFixture.Populate(sim, 50);
        var watch = new StopLineWatch();
        var driven = new HashSet<int>();
        var turns = new Dictionary<TurnKind, int>();
        var lastLane = new Dictionary<int, Lane>();
        string? overlap = null;
        double metres = 0;
        int steps = (int)(300 / Dt);
        for (int i = 0; i < steps; i++)
        {
            sim.Step(Dt);
            foreach (TrafficCarState car in sim.Cars)
            {
                watch.Observe(car);
                driven.Add(car.Lane.Id);
                if (lastLane.TryGetValue(car.Id, out Lane? was) && was != car.Lane && car.Lane.IsConnector)
                    turns[car.Lane.Turn] = turns.GetValueOrDefault(car.Lane.Turn) + 1;
                lastLane[car.Id] = car.Lane;
                // The last 3600 steps make up 60 seconds, hence the division by 60 for the mean
                // speed below.
                if (i >= steps - 3600) metres += car.Speed * Dt;
            }
            if (overlap is null && TrafficFixture.FirstOverlap(sim.Cars) is var (a, b))
                overlap = $"at {sim.Time:0.00} s: {a} and {b}";
        }
        Assert.Null(overlap);
        Assert.Empty(watch.Violations);
        Assert.Empty(sim.Lanes.Lanes.Where(l => !l.IsConnector).Select(l => l.Id).Except(driven));
        var ways = sim.Lanes.Lanes.Where(l => l.IsConnector).ToList();
        Assert.True(ways.Count(w => driven.Contains(w.Id)) >= ways.Count * 0.9, "nearly every way through an intersection was taken");
        Assert.True(turns.GetValueOrDefault(TurnKind.Left) > 50 && turns.GetValueOrDefault(TurnKind.Right) > 50 && turns.GetValueOrDefault(TurnKind.Straight) > 100,
            string.Join(", ", turns.Select(t => $"{t.Key} {t.Value}")));
        double meanSpeed = metres / 60 / sim.Cars.Count;
        Assert.True(meanSpeed > 3, $"traffic flows in the last minute: mean {meanSpeed:0.0} m/s");
    }
}

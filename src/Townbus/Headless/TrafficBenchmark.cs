using System.Diagnostics;
using System.Numerics;
using Townbus.Engine.Kits.Traffic;

namespace Townbus.Desktop.Headless;

/// <summary>
/// Measures how fast the traffic simulates a town-sized grid (600 m square, 25 lit intersections)
/// with a given number of cars and the default number of pedestrians, stepped at 60 Hz. This is
/// a desktop tool: the game itself never reads the wall clock.
/// </summary>
public static class TrafficBenchmark
{
    const float StepSeconds = 1f / 60f;
    const float LightCycleSeconds = 48f;
    const int WarmUpSteps = 600;

    /// <summary>Simulates <paramref name="simSeconds"/> with <paramref name="cars"/> cars and returns the
    /// wall-clock seconds spent per simulated second (below 0.05 is more than 20 times real time).</summary>
    public static double Run(int cars, double simSeconds, int pedestrians = 40, int seed = 1)
    {
        if (cars < 0 || pedestrians < 0) throw new ArgumentOutOfRangeException(nameof(cars), "Counts cannot be negative.");
        if (!(simSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(simSeconds), simSeconds, "Simulate some time.");
        TrafficSimulation sim = BuildTown(cars, pedestrians, seed);
        sim.SetObstacles([new TrafficObstacle(0, new Vector2(301.75f, 370), Vector2.UnitY, 12, 2.5f, 0, HonkAt: true)]);
        for (int i = 0; i < WarmUpSteps; i++) sim.Step(StepSeconds);   // let the code settle and the traffic get going
        int steps = (int)Math.Ceiling(simSeconds / StepSeconds);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) sim.Step(StepSeconds);
        return Stopwatch.GetElapsedTime(start).TotalSeconds / (steps * StepSeconds);
    }

    static TrafficSimulation BuildTown(int cars, int pedestrians, int seed)
    {
        StreetGrid grid = StreetGrid.Rectangular(5, 5, 150);
        LaneGraph lanes = LaneGraph.FromStreetGrid(grid);
        TrafficSimulation? sim = null;
        lanes.PlugSignals(a =>
        {
            bool northSouth = MathF.Abs(a.Heading.Y) > MathF.Abs(a.Heading.X);
            double offset = a.Intersection * 5.0 + (northSouth ? 0 : LightCycleSeconds / 2);
            return TrafficSignals.FromFunc(() => ((sim!.Time + offset) % LightCycleSeconds) switch
            {
                < 20 => LightAspect.Green,
                < 23 => LightAspect.Amber,
                _ => LightAspect.Red,
            });
        });
        sim = new TrafficSimulation(lanes, WalkGraph.FromStreetGrid(grid, lanes: lanes), seed);
        var streets = lanes.Lanes.Where(l => !l.IsConnector).ToList();
        int placed = 0;
        for (int round = 0; placed < cars && round < 20; round++)
            foreach (Lane lane in streets)
                if (placed < cars && lane.Length - 10 - round * 12 > 6 && sim.AddCar(lane, lane.Length - 10 - round * 12, 0) is not null) placed++;
        if (placed < cars) throw new ArgumentOutOfRangeException(nameof(cars), cars, $"The town holds only {placed} cars.");
        var pavements = sim.Walks!.Edges.Where(e => !e.IsCrossing).ToList();
        for (int i = 0; i < pedestrians; i++)
        {
            WalkEdge edge = pavements[i * 7 % pavements.Count];
            sim.AddWalker(edge, edge.From, edge.Length / 2, 1.3f);
        }
        return sim;
    }
}

/*
 * Checks the town's walkers and cars against its painted zebras, in the free-drive scene run
 * headless. Each test starts with StartFreeDrive, which loads the scene, steps it twice and hands
 * over a host the test must dispose. Two tests read the walk graph edge by edge as it stands; the
 * third runs the traffic for a minute and looks at people and cars once a second. OnPavement is
 * the yardstick they share, worked out from the town data and not from meshes or colliders.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Town;

/// <summary>The town's people cross where its zebras are painted, and its cars wait behind them.</summary>
[Collection(HostCollection.Name)]
public sealed class TownCrossingsTests
{
    static (GameHost Host, TownData Town, TrafficSpawner Traffic, List<Zebra> Zebras) StartFreeDrive()
    {
        GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        TownData town = host.FindComponent<TownMap>()!.Data;
        return (host, town, host.FindComponent<TrafficSpawner>()!, new JunctionMarkings(town.Road).Zebras(town).ToList());
    }

    [Fact]
    public void Every_zebra_is_crossed_over_its_middle_from_pavement_to_pavement_and_every_corner_stays_reachable()
    {
        (GameHost host, TownData town, TrafficSpawner traffic, List<Zebra> zebras) = StartFreeDrive();
        using GameHost _ = host;
        WalkGraph walks = traffic.Walks!;
        var crossings = walks.Edges.Where(e => e.IsCrossing).ToList();
        // A crossing belongs to a zebra when the midpoint of its two nodes is covered: ends at (0,
        // 0) and (8, 0) ask about (4, 0). The loop below checks the other direction, that no
        // crossing lies beside the zebras.
        Assert.All(zebras, z => Assert.Contains(crossings, c => z.Covers((walks.Nodes[c.From] + walks.Nodes[c.To]) / 2)));
        foreach (WalkEdge crossing in crossings)
        {
            Vector2 a = walks.Nodes[crossing.From], b = walks.Nodes[crossing.To], middle = (a + b) / 2;
            Zebra? zebra = zebras.FirstOrDefault(z => z.Covers(middle));
            Assert.True(zebra is not null, $"{crossing} crosses at {middle}, beside every zebra");
            // Covers alone would accept a crossing near the edge of the stripes; this asks that
            // both middles agree along the street to one decimal.
            Assert.Equal(zebra.Street.Along(zebra.Centre), zebra.Street.Along(middle), 1);
            Assert.True(OnPavement(town, a), $"{crossing} starts off the pavement at {a}");
            Assert.True(OnPavement(town, b), $"{crossing} ends off the pavement at {b}");
        }
        Assert.Equal(walks.Nodes.Count, Reachable(walks).Count);
    }

    [Fact]
    public void Along_the_streets_and_round_the_rounded_corners_people_walk_on_the_pavement()
    {
        (GameHost host, TownData town, TrafficSpawner traffic, List<Zebra> _) = StartFreeDrive();
        using GameHost _ = host;
        WalkGraph walks = traffic.Walks!;
        Assert.True(town.Road.CornerRadius > 0f, "the town's corners are rounded");
        foreach (WalkEdge edge in walks.Edges.Where(e => !e.IsCrossing))
            for (float t = 0f; t <= 1f; t += 0.1f)
            {
                // Edges are straight, so one round a curve can have both ends on the pavement and
                // still cut across the road; hence the points between.
                Vector2 p = Vector2.Lerp(walks.Nodes[edge.From], walks.Nodes[edge.To], t);
                Assert.True(OnPavement(town, p), $"{edge} leaves the pavement at {p}");
            }
    }

    [Fact]
    public void People_wait_to_cross_up_on_the_pavement_step_down_only_at_the_kerb_and_cars_held_at_red_stand_clear_of_the_zebras()
    {
        (GameHost host, TownData town, TrafficSpawner traffic, List<Zebra> zebras) = StartFreeDrive();
        using GameHost _ = host;
        var approaches = traffic.Lanes!.Approaches.Select(a => a.Lane).ToHashSet();
        int waiting = 0, onRoad = 0, held = 0;
        for (int second = 0; second < 60; second++)
        {
            host.RunSeconds(1);
            TrafficSimulation sim = traffic.Simulation!;
            foreach (Pedestrian person in traffic.Pedestrians.Where(p => p.State is { Edge.IsCrossing: true }))
            {
                WalkerState w = person.State!;
                Vector2 at = new(person.Transform.Position.X, person.Transform.Position.Z);
                if (w.IsWaiting && w.Distance <= 0)
                {
                    waiting++;
                    Assert.True(OnPavement(town, at), $"{w} waits off the pavement at {at}");
                }
                bool onCarriageway = town.StreetAt(at) is not null;
                if (onCarriageway) onRoad++;
                // Height has just two values here and switches where StreetAt does, so a gradual
                // step down would fail.
                Assert.Equal(onCarriageway ? 0f : town.Road.KerbHeight, person.Transform.Position.Y, 3);
            }
            // A lane without a signal yields null, which does not equal true, so its cars are left
            // out.
            foreach (TrafficCarState car in sim.Cars.Where(c => approaches.Contains(c.Lane) && c.Speed < 0.1f && c.Lane.Signal?.SaysStop() == true))
            {
                held++;
                // Points run from nose to tail every half metre: a car 4 long is tried at 2, 1.5
                // and so on down to -2 from its centre.
                for (float back = 0; back <= car.Length; back += 0.5f)
                {
                    Vector2 body = car.Position + car.Heading * (car.Length / 2 - back);
                    Assert.True(!zebras.Any(z => z.Covers(body)), $"car {car.Id} held at red stands on a zebra at {body}");
                }
            }
        }
        // The checks above also pass when their loops find nobody, so these counts make sure each
        // case came up during the minute.
        Assert.True(waiting > 0, "nobody waited to cross");
        Assert.True(onRoad > 0, "nobody crossed");
        Assert.True(held > 0, "no car waited at a red light");
    }

    /// <summary>Off the carriageways, junctions and the road round their corners, within the outer pavements, and outside
    /// every block's buildings and lawns.</summary>
    static bool OnPavement(TownData town, Vector2 p)
    {
        if (town.Intersections.SelectMany(j => RoundedCorner.Of(j, town.Road)).Any(c => c.Inside(p) > 0f)) return false;
        var bounds = town.Bounds;
        float pavement = town.Road.PavementWidth;
        bool inTown = p.X >= bounds.MinX && p.X <= bounds.MaxX && p.Y >= bounds.MinZ && p.Y <= bounds.MaxZ;
        // A block's bounds take in its pavement, so only what lies deeper counts as inside. With
        // bounds 0 to 60 and a pavement of 3, x = 2 is pavement and x = 30 is not.
        bool insideABlock = town.Blocks.Any(b => p.X > b.MinX + pavement && p.X < b.MaxX - pavement && p.Y > b.MinZ + pavement && p.Y < b.MaxZ - pavement);
        return inTown && town.StreetAt(p) is null && !insideABlock;
    }

    /// <summary>
    /// Searches breadth-first from node 0. Add returns false for a node already seen, so each is
    /// queued once and loops in the graph end.
    /// </summary>
    static HashSet<int> Reachable(WalkGraph walks)
    {
        var seen = new HashSet<int> { 0 };
        var queue = new Queue<int>([0]);
        while (queue.TryDequeue(out int node))
            foreach (WalkEdge e in walks.EdgesAt(node))
                if (seen.Add(e.OtherEnd(node))) queue.Enqueue(e.OtherEnd(node));
        return seen;
    }
}

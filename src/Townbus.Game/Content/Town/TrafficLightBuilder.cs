using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Signals for a junction: a pole on each corner (at the stop line where the corners are rounded) carrying heads back to back,
/// facing the traffic that arrives there, and eight phase objects holding the lit lamps of each
/// phase for <see cref="TrafficLightSystem"/>. Phase 0 is shown, the others hidden.
/// </summary>
internal sealed class TrafficLightBuilder(TownContext town)
{
    const float poleInset = 0.8f;
    const float headHeight = 3.4f;
    const float lampSpacing = 0.32f;
    const float lampRadius = 0.12f;

    static readonly Color[] darkLamps = [Color.FromHex("#3a1210"), Color.FromHex("#3a2a0c"), Color.FromHex("#0f2e1a")];
    static readonly Color redLit = Color.FromHex("#ff2a1a"), amberLit = Color.FromHex("#ffb21a"), greenLit = Color.FromHex("#3dff8a");

    public TrafficSignal Build(TownIntersection junction)
    {
        Vector3 centre = new(junction.Centre.X, 0, junction.Centre.Y);
        SceneObject root = town.Root.Transform.Find("Signals")!.SceneObject.CreateChild("Signals " + junction.Name, centre);
        TrafficLightSystem system = root.AddComponent<TrafficLightSystem>();
        TrafficSignal signal = root.AddComponent<TrafficSignal>();
        signal.Lights = system;
        signal.FirstGreen = junction.FirstGreen;

        var heads = Heads(junction).ToList();
        var poles = new List<KnockableProp>();
        foreach (Vector3 corner in heads.Select(h => h.Pole).Distinct())
        {
            var mesh = new MeshBuilder();
            mesh.AddCylinder(new Vector3(0, (headHeight + 0.7f) / 2, 0), Vector3.UnitY, 0.09f, headHeight + 0.7f, 6, TownPalette.Metal);
            foreach ((Vector3 pole, Vector3 head, Vector3 facing, TravelDirection _) in heads)
                if (pole == corner) Housing(mesh, head - corner, facing);
            poles.Add(town.Props.Knockable("Signal pole", corner, Quaternion.Identity, DrawRange.Street, mesh.Build($"{junction.Name} pole"), new Vector3(0.3f, 4f, 0.3f), 200f));
        }

        system.trafficLights = new SceneObject?[TrafficLightSystem.PhaseCount];
        for (int phase = 0; phase < TrafficLightSystem.PhaseCount; phase++)
        {
            var lit = new MeshBuilder();
            foreach ((Vector3 _, Vector3 head, Vector3 facing, TravelDirection direction) in heads)
                LitLamps(lit, head - centre, facing, SignalPlan.AspectFor(phase, junction.FirstGreen, direction.Axis()));
            SceneObject phaseObject = root.CreateChild("Phase" + phase);
            MeshRenderer renderer = phaseObject.AddComponent<MeshRenderer>();
            renderer.Mesh = lit.Build($"{junction.Name} phase {phase}");
            renderer.Material = town.Materials.Glow;
            renderer.CastsShadow = false;
            renderer.DrawDistanceMetres = StaticChunks.DrawDistanceMetres(DrawRange.Street);
            phaseObject.SetActive(phase == 0);
            system.trafficLights[phase] = phaseObject;
        }
        // A pole knocked down takes the junction's lamps out with it until it is stood up again.
        MeshRenderer[] lamps = system.trafficLights.Select(p => p!.GetComponent<MeshRenderer>()!).ToArray();
        foreach (KnockableProp pole in poles) pole.Lamps = lamps;
        return signal;
    }

    /// <summary>
    /// One head per approach on the near-right corner and one on the far-left, each facing the
    /// drivers who arrive from that arm; only arms that exist get heads.
    /// </summary>
    IEnumerable<(Vector3 Pole, Vector3 Head, Vector3 Facing, TravelDirection Direction)> Heads(TownIntersection junction)
    {
        foreach (TravelDirection d in TravelDirections.All)
        {
            if (!junction.HasArm(Opposite(d))) continue;
            Vector3 facing = -d.Forward();
            foreach (bool nearRight in (bool[])[true, false])
            {
                Vector3 pole = PoleFor(junction, d, nearRight, town.Road) + new Vector3(0, town.KerbTop, 0);
                yield return (pole, pole + facing * 0.2f + new Vector3(0, headHeight, 0), facing, d);
            }
        }
    }

    /// <summary>Where the poles of a signalled junction stand on the ground, for furniture to keep clear of.</summary>
    public static IEnumerable<Vector2> Poles(TownIntersection junction, RoadProfile road)
        => TravelDirections.All.Where(d => junction.HasArm(Opposite(d))).Select(d => PoleFor(junction, d, true, road)).Select(p => new Vector2(p.X, p.Z));

    /// <summary>The near-right pole of the approach heading <paramref name="d"/>, or its far-left one, which is the
    /// near-right pole of the opposite approach.</summary>
    static Vector3 PoleFor(TownIntersection junction, TravelDirection d, bool nearRight, RoadProfile road)
    {
        float reach = road.HalfWidth + poleInset;
        // A square corner has room for the pole at its tip; a rounded one leaves only a narrow pavement there.
        float setback = road.CornerRadius > 0f ? new JunctionMarkings(road).StopLineMetres : reach;
        float side = nearRight ? 1f : -1f;
        return new Vector3(junction.Centre.X, 0, junction.Centre.Y) + d.Right() * (side * reach) - d.Forward() * (side * setback);
    }

    static TravelDirection Opposite(TravelDirection d) => d switch
    {
        TravelDirection.Northbound => TravelDirection.Southbound,
        TravelDirection.Southbound => TravelDirection.Northbound,
        TravelDirection.Eastbound => TravelDirection.Westbound,
        _ => TravelDirection.Eastbound,
    };

    void Housing(MeshBuilder mesh, Vector3 head, Vector3 facing)
    {
        Quaternion q = TownProps.Transform(facing);
        mesh.AddBox(head, new Vector3(0.36f, 1.05f, 0.26f), Color.FromHex("#1d1f21"), q);
        TownShapes.Panel(mesh, head - facing * 0.135f, 0.56f, 1.25f, -facing, Color.FromHex("#111213"));
        TownShapes.Panel(mesh, head + facing * 0.135f, 0.52f, 1.21f, facing, Color.FromHex("#111213"));
        for (int i = 0; i < 3; i++)
            TownShapes.Panel(mesh, LampCentre(head, i) + facing * 0.14f, 2 * lampRadius, 2 * lampRadius, facing, darkLamps[i]);
    }

    static Vector3 LampCentre(Vector3 head, int lamp) => head + new Vector3(0, lampSpacing * (1 - lamp), 0);

    static void LitLamps(MeshBuilder mesh, Vector3 head, Vector3 facing, SignalAspect aspect)
    {
        void Lamp(int index, Color color) => mesh.AddCylinder(LampCentre(head, index) + facing * 0.15f, facing, lampRadius, 0.02f, 8, color);
        switch (aspect)
        {
            case SignalAspect.Red: Lamp(0, redLit); break;
            case SignalAspect.RedAmber: Lamp(0, redLit); Lamp(1, amberLit); break;
            case SignalAspect.Amber: Lamp(1, amberLit); break;
            case SignalAspect.Green: Lamp(2, greenLit); break;
        }
    }
}

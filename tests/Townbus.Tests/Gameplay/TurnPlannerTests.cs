/*
 * Checks the lines TurnPlanner lays through a crossroads against what each bus can steer and where
 * its body goes. Every design is turned right and left at the same junction: ShapeOf converts the
 * design for the planner, and SharpestCurvature measures the line that comes back. A second test
 * gives Margin a hand-made line that fails, which shows that the measure can tell a bad line from
 * a good one.
 */
using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Gameplay;

public sealed class TurnPlannerTests
{
    /// <summary>
    /// Sideways distance from the middle of the road to the line driven. A northbound bus keeps to
    /// +X, so traffic drives on the right.
    /// </summary>
    const float Lane = 2.75f;
    static readonly Vector2 Crossroads = new(-60, -60);
    static readonly Vector2 North = Vector2.UnitY, East = Vector2.UnitX, West = -Vector2.UnitX;

    /// <summary>
    /// Rows carry the design's name, which the test looks up with Single, so names must be unique
    /// in BusDesigns.All.
    /// </summary>
    public static TheoryData<string, bool> Turns()
    {
        var data = new TheoryData<string, bool>();
        foreach (BusDesign design in BusDesigns.All)
            foreach (bool right in new[] { true, false }) data.Add(design.Name, right);
        return data;
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void Every_bus_turns_from_lane_to_lane_along_a_line_it_can_steer_keeping_its_body_on_the_road_and_out_of_the_waiting_lanes(string busName, bool right)
    {
        BusDesign design = BusDesigns.All.Single(d => d.Name == busName);
        BusShape shape = ShapeOf(design);
        var planner = new TurnPlanner(TownData.LoadDefault(), shape);
        Vector2 to = right ? East : West;

        IReadOnlyList<Vector2> line = planner.Turn(Crossroads, North, to, Lane);

        Assert.Equal(Lane, line[0].X - Crossroads.X, 0.05f);
        Assert.True(line[0].Y < Crossroads.Y - 11f, "the line starts in the lane, before the junction");
        // Keeping right, an eastbound bus leaves south of the middle, at -Lane, and a westbound
        // one north of it, at +Lane. The last argument allows 5 cm.
        Assert.Equal(right ? -Lane : Lane, line[^1].Y - Crossroads.Y, 0.05f);
        // Curvature is one over the radius, with 5% to spare: a bus that can turn within 10 m may
        // reach 0.105 per metre.
        Assert.True(SharpestCurvature(line) <= 1.05f / shape.TightestRadius, $"curvature {SharpestCurvature(line):0.000} against {1 / shape.TightestRadius:0.000} per metre");
        // The articulated bus's rear section, dragged round behind the joint, is on the road as well.
        Assert.True(planner.Margin(line, Crossroads, North, to) >= 0.25f, $"margin {planner.Margin(line, Crossroads, North, to):0.00} m");
        // Round the town's rounded corners the nose keeps (all but) out of the lanes where cars wait at their stop lines.
        float intoWaitingLanes = planner.Check(Crossroads, North, to, Lane).IntoWaitingLanes;
        Assert.True(intoWaitingLanes <= 1f, $"{intoWaitingLanes:0.00} m into a lane where cars wait");
    }

    [Fact]
    public void The_line_through_the_middle_of_the_junction_that_served_short_vehicles_puts_a_bus_over_the_kerb()
    {
        var planner = new TurnPlanner(TownData.LoadDefault(), ShapeOf(BusDesigns.CityClassic));
        Vector2[] cut = [Crossroads + new Vector2(Lane, -30f), Crossroads + new Vector2(Lane, -Lane * 2.5f), Crossroads + new Vector2(0.8f, -0.8f),
                         Crossroads + new Vector2(Lane * 2.5f, -Lane), Crossroads + new Vector2(30f, -Lane)];
        var line = new List<Vector2>();
        // Each leg between two corner points is filled with points 5% of its length apart, so the
        // body is tested all along the line and not just at the corners.
        for (int i = 0; i + 1 < cut.Length; i++)
            for (float t = 0; t < 1f; t += 0.05f) line.Add(Vector2.Lerp(cut[i], cut[i + 1], t));

        // A negative margin means that part of the body is off the road. The planned turn of the
        // same bus has to keep more than 0.25 m.
        Assert.True(planner.Margin(line, Crossroads, North, East) < 0f);
        Assert.True(planner.Margin(planner.Turn(Crossroads, North, East, Lane), Crossroads, North, East) > 0.25f);
    }

    static BusShape ShapeOf(BusDesign d)
    {
        var model = new BusModel { FrontAxleZ = d.FrontAxleZ, RearAxleZ = d.RearAxleZ, ExtraAxleZ = d.ExtraAxleZ, FrontZ = d.FrontZ, RearZ = d.RearZ, WidthM = d.WidthM, JointZ = d.JointZ };
        // The rear section is measured from the joint: with the joint at -2 and the rear at -8,
        // its rear lies at -6. A design with a joint must also have an extra axle, or Value
        // throws.
        if (d.JointZ is float joint) (model.RearSectionAxleZ, model.RearSectionRearZ) = (d.ExtraAxleZ!.Value - joint, d.RearZ - joint);
        return BusShape.Of(model, new VehicleTuning { HandlingRating = 0.5f }, 2f);
    }

    /// <summary>
    /// Divides the angle between neighbouring segments by their mean length: 0.1 rad between two 1
    /// m segments is 0.1 per metre, a 10 m radius. The clamp stops rounding from pushing the dot
    /// product past 1, where Acos returns NaN. Neighbouring points must differ, since a segment of
    /// no length has no direction. Fewer than three points give 0.
    /// </summary>
    static float SharpestCurvature(IReadOnlyList<Vector2> line)
    {
        float worst = 0f;
        for (int i = 1; i + 1 < line.Count; i++)
        {
            Vector2 a = line[i] - line[i - 1], b = line[i + 1] - line[i];
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f));
            worst = MathF.Max(worst, turn / ((a.Length() + b.Length()) / 2f));
        }
        return worst;
    }
}

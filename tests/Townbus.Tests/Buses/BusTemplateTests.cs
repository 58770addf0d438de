/*
 * Checks the bus templates against their designs and the measurements their BusModel reports. Each
 * test spawns its buses on a fresh BusBench, by default at the origin and unrotated, so world
 * positions can be read as positions on the bus. An articulated bus keeps some parts under
 * RearSection, so the tests look for a part on the bus first and then there, and join the two
 * halves of the shell before measuring it.
 */
using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content;
using Townbus.Game.Content.Buses;

namespace Townbus.Tests.Buses;

[Collection(HostCollection.Name)]
public sealed class BusTemplateTests
{
    /// <summary>
    /// The names come from the menu's showroom list, so a bus added there is tested here as well.
    /// </summary>
    public static TheoryData<string> BusNames => new(MenuSceneBuilder.ShowroomBusNames);

    [Theory]
    [MemberData(nameof(BusNames))]
    public void Every_bus_instantiates_with_the_parts_the_game_drives(string name)
    {
        using var bench = new BusBench();
        SceneObject bus = bench.Spawn(name);

        Assert.Equal(name + "(Clone)", bus.Name);
        Assert.Equal("Bus", bus.Tag);
        Assert.NotNull(bus.GetComponent<Animator>());
        Assert.NotNull(bus.GetComponent<DoorAnimation>());
        BusModel model = bus.GetComponent<BusModel>()!;
        Transform t = bus.Transform;
        // Part also accepts a path under RearSection, which lets one list serve both rigid and
        // articulated buses.
        foreach (string path in new[] { "Body", "Body/headsLight", "Body/BrakeLights", "Body/FrontDoor", "Body/RearDoor", "GuideArrow", "CockpitCamera", "Seats", "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
            Assert.True(Part(t, path) is not null, $"{name} has no {path}");
        Assert.Equal(BusDesigns.All.Single(b => b.Name == name).JointZ is not null, model.IsArticulated);

        // Lamps and guide arrow must start switched off; they are present but inactive.
        Assert.False(t.Find("Body/headsLight")!.SceneObject.ActiveInHierarchy);
        Assert.False(Part(t, "Body/BrakeLights")!.SceneObject.ActiveInHierarchy);
        Assert.False(t.Find("GuideArrow")!.SceneObject.ActiveInHierarchy);
        // The model must hold the very object found by path, since switching a different one would
        // leave the visible part unchanged.
        Assert.Same(t.Find("Body/headsLight")!.SceneObject, model.HeadsLight);
        Assert.Same(t.Find("GuideArrow")!.SceneObject, model.GuideArrow);

        // An articulated bus seats the people behind the joint on its rear section.
        Transform[] seatGroups = new[] { t.Find("Seats"), t.Find("RearSection/Seats") }.OfType<Transform>().ToArray();
        Assert.True(model.SeatCount > 30, $"{name} has only {model.SeatCount} seats");
        Assert.Equal(model.SeatCount, seatGroups.Sum(g => g.ChildCount));
        // Seat numbers run on across both groups instead of starting again at the joint. Single
        // fails if a number is missing or is used in both groups, and the order must match the
        // model's Seats.
        for (int i = 0; i < model.SeatCount; i++)
            Assert.Same(seatGroups.Select(g => g.Find($"Seat{i}")).Single(s => s is not null), model.Seats[i]);

        // Two axles give four wheels; a third axle adds a left and a right one.
        Assert.Equal(model.ExtraAxleZ is null ? 4 : 6, model.Wheels.Length);
        Assert.Equal(model.ExtraAxleZ is not null, Part(t, "WheelRL2") is not null && Part(t, "WheelRR2") is not null);
    }

    /// <summary>A part of the bus, on its rear section when it is articulated and the part is behind the joint.</summary>
    static Transform? Part(Transform bus, string path) => bus.Find(path) ?? bus.Find("RearSection/" + path);

    // The caps between corner posts standing on one another are left out; the ends of each run must stay.
    [Theory]
    [MemberData(nameof(BusNames))]
    public void Every_corner_is_closed_underneath(string name)
    {
        using var bench = new BusBench();
        SceneObject bus = bench.Spawn(name);
        BusDesign d = BusDesigns.All.Single(b => b.Name == name);
        // The shell of an articulated bus is drawn in two halves, each on its section.
        var shells = bus.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh!.Name.StartsWith(name + "Body", StringComparison.Ordinal)).ToList();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (MeshRenderer shell in shells)
        {
            // Indices count from the start of their own mesh, so each shell's are shifted by the
            // vertices already gathered: after a first shell of 100 vertices, index 0 of the
            // second becomes 100.
            int first = vertices.Count;
            vertices.AddRange(shell.Mesh!.Vertices.Select(v => Vector3.Transform(v, shell.Transform.WorldMatrix)));
            // Normals are copied untransformed, which is enough here because only their Y is read
            // and the sections stand level.
            normals.AddRange(shell.Mesh.Normals);
            indices.AddRange(shell.Mesh.Indices.Select(i => i + first));
        }
        // Joins the shells into one mesh for the search below. Colours and texture coordinates are
        // left blank, at matching lengths, as the search does not read them.
        var body = new Mesh(name + "Shell", vertices.ToArray(), normals.ToArray(), new Townbus.Engine.Color[vertices.Count], new Vector2[vertices.Count], indices.ToArray());
        float r = d.CornerRadiusM;
        // Visits the centres of the four corner roundings, each one radius in from the end and the
        // side of the bus.
        foreach (float z in new[] { d.FrontZ - r, d.RearZ + r })
            foreach (float x in new[] { -(d.HalfWidth - r), d.HalfWidth - r })
            {
                bool closed = false;
                for (int t = 0; t < body.Indices.Length && !closed; t += 3)
                {
                    Vector3 a = body.Vertices[body.Indices[t]], b = body.Vertices[body.Indices[t + 1]], c = body.Vertices[body.Indices[t + 2]];
                    Vector3 centre = (a + b + c) / 3;
                    // A triangle closes the corner if it lies within 1 cm of the skirt height,
                    // faces down and has its centre less than one radius from the corner's centre.
                    // One such triangle is enough and ends the search.
                    closed = MathF.Abs(centre.Y - d.SkirtM) < 0.01f && body.Normals[body.Indices[t]].Y < -0.9f
                        && Vector2.Distance(new(centre.X, centre.Z), new(x, z)) < r;
                }
                Assert.True(closed, $"{name}: the corner at x {x:0.00}, z {z:0.00} is open underneath");
            }
    }

    [Theory]
    [MemberData(nameof(BusNames))]
    public void The_parts_sit_where_the_measurements_say(string name)
    {
        using var bench = new BusBench();
        SceneObject bus = bench.Spawn(name);
        BusModel m = bus.GetComponent<BusModel>()!;
        Transform t = bus.Transform;

        Assert.Equal(m.WheelbaseM, m.FrontAxleZ - m.RearAxleZ, 3);
        // The bus's origin lies midway between the front and rear axles, so their Z values cancel
        // out.
        Assert.Equal(0f, (m.FrontAxleZ + m.RearAxleZ) / 2, 3);
        Assert.Equal(m.LengthM, m.FrontZ - m.RearZ, 3);
        // Wheel centres sit one radius up, which puts the tyres on the ground at height 0; left is
        // -X.
        AssertNear(new Vector3(-m.TrackM / 2, m.WheelRadiusM, m.FrontAxleZ), t.Find("WheelFL")!.LocalPosition);
        AssertNear(new Vector3(m.TrackM / 2, m.WheelRadiusM, m.RearAxleZ), t.Find("WheelRR")!.LocalPosition);
        if (m.ExtraAxleZ is float extra)
            AssertNear(new Vector3(-m.TrackM / 2, m.WheelRadiusM, extra), t.InverseTransformPoint(Part(t, "WheelRL2")!.Position));
        if (m.RearSection is Transform rear)
        {
            // The rear section's origin is the joint itself, so its own Z values need JointZ added
            // to become positions on the bus.
            AssertNear(new Vector3(0, 0, m.JointZ!.Value), rear.LocalPosition);
            Assert.Equal(m.ExtraAxleZ!.Value, m.JointZ.Value + m.RearSectionAxleZ, 3);
            Assert.Equal(m.RearZ, m.JointZ.Value + m.RearSectionRearZ, 3);
        }

        var shells = new[] { t.Find("Body"), t.Find("RearSection/Body") }.OfType<Transform>()
            .Select(b => (b, b.SceneObject.GetComponent<MeshRenderer>()!.Mesh!)).ToList();
        // Brings each shell's upper or lower bounds corner into the bus's space and keeps the
        // furthest along one axis. The result is the extent of the whole bus, whether the shell is
        // one piece or two.
        float Extreme(Func<Vector3, float> along, bool max) => shells.Select(s => along(t.InverseTransformPoint(s.b.TransformPoint(max ? s.Item2.BoundsMax : s.Item2.BoundsMin)))).Aggregate(max ? MathF.Max : MathF.Min);
        // The shell may stand out up to 15 cm beyond the nominal front, but may not fall short of
        // it.
        Assert.InRange(Extreme(v => v.Z, max: true), m.FrontZ, m.FrontZ + 0.15f);
        Assert.InRange(Extreme(v => v.Z, max: false), m.RearZ - 0.15f, m.RearZ);
        Assert.InRange(Extreme(v => v.Y, max: true), m.HeightM - 0.05f, m.HeightM + 0.05f);

        foreach (Transform seat in m.Seats)
        {
            // Seats behind the joint have another parent, so each is measured in the bus's space
            // before the shared limits apply.
            Vector3 p = t.InverseTransformPoint(seat.Position);
            Assert.True(MathF.Abs(p.X) < m.WidthM / 2 - 0.1f && p.Z < m.FrontZ - 0.5f && p.Z > m.RearZ + 0.3f && p.Y >= m.FloorHeightM - 0.01f && p.Y < m.HeightM - 1.5f,
                $"{name}: {seat.SceneObject.Name} at {p} is outside the saloon");
        }
        Vector3 eye = m.CockpitCamera!.LocalPosition;
        // The negative product puts the driver's eye on the side away from the doors, whichever
        // side those are on.
        Assert.True(eye.Z < m.FrontZ && eye.Z > m.FrontAxleZ - 1f && eye.Y > m.FloorHeightM + 1f && eye.X * m.DoorSideX < 0, $"{name}: driver's eye at {eye}");
        Vector3 look = Vector3.Transform(Vector3.UnitZ, m.CockpitCamera.LocalRotation);
        // A Y between -0.15 and 0 is a downward look of less than about 9°, with practically no
        // turn to the side.
        Assert.True(look.Z > 0.99f && look.Y < 0f && look.Y > -0.15f && MathF.Abs(look.X) < 1e-4f, $"{name}: the driver looks along {look}, not a little down the road");

        Transform arrow = t.Find("GuideArrow")!;
        Assert.Equal(m.HeightM + 1.5f, arrow.LocalPosition.Y, 2);
        Mesh arrowMesh = arrow.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        // Only the arrow's head is wider than half a metre from the centre line, so these vertices
        // show which way it points.
        Assert.All(arrowMesh.Vertices.Where(v => MathF.Abs(v.X) > 0.5f), v => Assert.True(v.Z > 0, "the arrow's head points along +Z"));

        foreach (Transform door in m.Doors)
            Assert.Equal(m.DoorSideX * m.WidthM / 2, door.LocalPosition.X, 3);
    }

    [Fact]
    public void The_six_buses_differ_in_size_and_each_stays_inside_its_vertex_budget()
    {
        using var bench = new BusBench();
        var models = MenuSceneBuilder.ShowroomBusNames.Select(n => bench.Spawn(n).GetComponent<BusModel>()!).ToList();

        // Two buses may share a single measurement, but not all four.
        Assert.Equal(6, models.Select(m => (m.LengthM, m.HeightM, m.WheelbaseM, m.FloorHeightM)).Distinct().Count());
        Assert.Equal("RCCBus3(Clone)", models.MaxBy(m => m.LengthM)!.SceneObject.Name);
        Assert.Equal("RCCBus4(Clone)", models.MaxBy(m => m.HeightM)!.SceneObject.Name);
        // Index 3 is the double-decker's place in the showroom list, so this check depends on that
        // order.
        Assert.True(models[3].SeatCount > models.Where((_, i) => i != 3).Max(m => m.SeatCount), "the double-decker seats the most");
        Assert.Equal(6, models.Select(m => m.DisplayName).Distinct().Count());

        foreach (BusModel m in models)
        {
            // Inactive renderers are counted too, so lamps and arrow use up the budget even while
            // switched off.
            int vertices = m.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh!.Vertices.Length);
            Assert.True(vertices < 25_000, $"{m.SceneObject.Name} draws {vertices} vertices");
        }
    }

    [Fact]
    public void Copies_of_a_bus_share_meshes_but_not_renderers_or_materials()
    {
        using var bench = new BusBench();
        var first = bench.Spawn("RCCBus2").GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
        var second = bench.Spawn("RCCBus2", new Vector3(10, 0, 0)).GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();

        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // The pairs rely on both copies listing their renderers in the same order. A shared
            // mesh saves memory, while separate materials let one bus change its look without
            // touching the other.
            Assert.Same(first[i].Mesh, second[i].Mesh);
            Assert.NotSame(first[i], second[i]);
            Assert.NotSame(first[i].Material, second[i].Material);
        }
        Assert.Contains(first, r => r.Material.Texture == TextureNames.Glass && r.Material.Transparent);
    }

    /// <summary>
    /// Accepts a distance of up to 1 mm, to absorb rounding in the transforms.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}

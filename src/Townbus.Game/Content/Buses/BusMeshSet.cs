using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Game.Bus;

namespace Townbus.Game.Content.Buses;

/// <summary>A wheel of a bus: its object name, its centre (the pivot) and its mesh.</summary>
sealed record WheelPlan(string Name, Vector3 Center, Mesh Mesh, Mesh Hub);

/// <summary>A door leaf: how it is drawn and how it moves, relative to its door object.</summary>
sealed record LeafPlan(string Name, Mesh Frame, Mesh Glass, DoorLeafMotion Motion);

/// <summary>A door object standing on the kerb-side wall at the door's middle, on the ground.</summary>
sealed record DoorPlan(string Name, Vector3 Position, IReadOnlyList<LeafPlan> Leaves);

/// <summary>What rides on the rear section of an articulated bus, in the section's own frame
/// (origin on the ground under the joint): the rear halves of the shell, glass, lamps and saloon.</summary>
sealed record RearSectionMeshes(Mesh Body, Mesh Glass, Mesh Lamps, Mesh Interior, Mesh InteriorDetail);

/// <summary>
/// Everything drawn for one bus model, built once when its template is first used and shared by
/// all its copies: the meshes and where the moving parts and seat points go.
/// </summary>
sealed class BusMeshSet
{
    public required BusDesign Design { get; init; }
    public required Mesh Body { get; init; }
    public required Mesh Glass { get; init; }
    public required Mesh Lamps { get; init; }
    public required Mesh Interior { get; init; }
    public required Mesh InteriorDetail { get; init; }
    public required Mesh HeadLamps { get; init; }
    public required Mesh Beams { get; init; }
    public required Mesh Pool { get; init; }
    public required Mesh BrakeLamps { get; init; }
    public required Mesh Arrow { get; init; }
    public required IReadOnlyList<WheelPlan> Wheels { get; init; }
    public required IReadOnlyList<DoorPlan> Doors { get; init; }
    public required IReadOnlyList<Vector3> Seats { get; init; }
    public required Vector3 DriverEye { get; init; }

    /// <summary>For an articulated bus, what is behind the joint; the parts above are then the front section's only.</summary>
    public RearSectionMeshes? Rear { get; init; }

    /// <summary>The bellows of an articulated bus, in the bus's frame; empty for a rigid one.</summary>
    public required Mesh Bellows { get; init; }

    public static BusMeshSet Build(BusDesign d)
    {
        var targets = new BusMeshTargets();
        new BusShellBuilder(d, targets).Build();
        new BusTrimBuilder(d, targets).Build();
        var interior = new BusInteriorBuilder(d, targets);
        IReadOnlyList<Vector3> seats = interior.Build();
        string n = d.Name;
        Mesh body = targets.Body.Build(n + "Body"), glass = targets.Glass.Build(n + "Glass"), lamps = targets.Lamps.Build(n + "Lamps");
        Mesh saloon = targets.Interior.Build(n + "Interior"), detail = targets.InteriorDetail.Build(n + "InteriorDetail");
        RearSectionMeshes? rear = null;
        if (d.JointZ is float joint)
        {
            var toSection = new Vector3(0, 0, -joint);
            (body, Mesh rearBody) = MeshSplit.AtZ(body, joint, toSection);
            (glass, Mesh rearGlass) = MeshSplit.AtZ(glass, joint, toSection);
            (lamps, Mesh rearLamps) = MeshSplit.AtZ(lamps, joint, toSection);
            (saloon, Mesh rearSaloon) = MeshSplit.AtZ(saloon, joint, toSection);
            (detail, Mesh rearDetail) = MeshSplit.AtZ(detail, joint, toSection);
            rear = new RearSectionMeshes(rearBody, rearGlass, rearLamps, rearSaloon, rearDetail);
        }
        return new BusMeshSet
        {
            Design = d,
            Body = body,
            Glass = glass,
            Lamps = lamps,
            Interior = saloon,
            InteriorDetail = detail,
            Rear = rear,
            Bellows = targets.Bellows.Build(n + "Bellows"),
            HeadLamps = BusLightBuilder.HeadLamps(d, n + "HeadLamps"),
            Beams = BusLightBuilder.Beams(d, n + "Beams"),
            Pool = BusLightBuilder.Pool(d, n + "Pool"),
            BrakeLamps = BusLightBuilder.BrakeLamps(d, n + "BrakeLamps"),
            Arrow = GuideArrowBuilder.Build(n + "GuideArrow"),
            Wheels = PlanWheels(d),
            Doors = PlanDoors(d),
            Seats = seats,
            DriverEye = interior.DriverEye,
        };
    }

    /// <summary>Vertices drawn for one copy of the bus, counting each wheel and leaf it carries.</summary>
    public int VertexCount =>
        new[] { Body, Glass, Lamps, Interior, InteriorDetail, HeadLamps, Beams, Pool, BrakeLamps, Arrow, Bellows }.Sum(m => m.Vertices.Length)
        + (Rear is { } r ? new[] { r.Body, r.Glass, r.Lamps, r.Interior, r.InteriorDetail }.Sum(m => m.Vertices.Length) : 0)
        + Wheels.Sum(w => w.Mesh.Vertices.Length + w.Hub.Vertices.Length)
        + Doors.SelectMany(x => x.Leaves).Sum(l => l.Frame.Vertices.Length + l.Glass.Vertices.Length);

    static List<WheelPlan> PlanWheels(BusDesign d)
    {
        float r = d.WheelRadiusM, x = d.TrackM / 2;
        (Mesh, Mesh) Wheel(string name, bool twin, float outerSide)
            => (BusWheelBuilder.Build(d.Name + name, r, twin, outerSide), BusWheelBuilder.HubFace(d.Name + name + "Hub", r, twin, outerSide));
        (Mesh Mesh, Mesh Hub) frontL = Wheel("WheelFrontLeft", false, -1), frontR = Wheel("WheelFrontRight", false, 1);
        (Mesh Mesh, Mesh Hub) rearL = Wheel("WheelRearLeft", true, -1), rearR = Wheel("WheelRearRight", true, 1);
        var wheels = new List<WheelPlan>
        {
            new("WheelFL", new Vector3(-x, r, d.FrontAxleZ), frontL.Mesh, frontL.Hub),
            new("WheelFR", new Vector3(x, r, d.FrontAxleZ), frontR.Mesh, frontR.Hub),
            new("WheelRL", new Vector3(-x, r, d.RearAxleZ), rearL.Mesh, rearL.Hub),
            new("WheelRR", new Vector3(x, r, d.RearAxleZ), rearR.Mesh, rearR.Hub),
        };
        if (d.ExtraAxleZ is float extra)
        {
            // A tag axle runs on single tyres; the rear section of an articulated bus is driven, on twins.
            bool twin = d.JointZ is not null;
            (Mesh Mesh, Mesh Hub) left = twin ? rearL : frontL, right = twin ? rearR : frontR;
            wheels.Add(new("WheelRL2", new Vector3(-x, r, extra), left.Mesh, left.Hub));
            wheels.Add(new("WheelRR2", new Vector3(x, r, extra), right.Mesh, right.Hub));
        }
        return wheels;
    }

    static List<DoorPlan> PlanDoors(BusDesign d)
    {
        const float pushM = 0.1f, foldDegrees = 84f;
        float side = BusShellBuilder.DoorSideX;
        float bottom = d.SkirtM + 0.03f, height = d.Windows[0].TopM - 0.02f - bottom;
        var plans = new List<DoorPlan>();
        foreach (DoorDesign door in d.Doors)
        {
            var leaves = new List<LeafPlan>();
            float w = door.WidthM / door.Leaves, x = -side * BusGeometry.WallM / 2, half = door.WidthM / 2;
            var push = new Vector3(side * pushM, 0, 0);
            string key = $"{d.Name}{door.Name}";
            if (door.Style == DoorStyle.Plug)
            {
                // A leaf slides forward only where the side runs on far enough; at the nose it
                // slides back instead, standing further out so that it passes over its pair.
                float frontLimit = d.FrontFaceZ(d.Windows[0].TopM) - d.CornerRadiusM;
                (var frame, var glass) = DoorLeafBuilder.Build(key + "Leaf", -w / 2, w / 2, height, d.Livery.Frame, d.Livery.Main, door.Leaves == 2 ? -w / 2 : w / 2);
                if (door.Leaves == 1)
                {
                    float slide = door.EndZ + w * 0.96f <= frontLimit ? w * 0.96f : -w * 0.96f;
                    leaves.Add(new("Leaf", frame, glass, DoorLeafMotion.Plug(new Vector3(x, bottom, 0), push, new Vector3(0, 0, slide))));
                }
                else
                {
                    bool ahead = door.EndZ + w * 0.92f <= frontLimit;
                    var pushA = ahead ? push : push * 1.7f;
                    float slideA = ahead ? w * 0.92f : -w * 1.92f;
                    (var frameB, var glassB) = DoorLeafBuilder.Build(key + "LeafB", -w / 2, w / 2, height, d.Livery.Frame, d.Livery.Main, w / 2);
                    leaves.Add(new("LeafA", frame, glass, DoorLeafMotion.Plug(new Vector3(x, bottom, half - w / 2), pushA, new Vector3(0, 0, slideA))));
                    leaves.Add(new("LeafB", frameB, glassB, DoorLeafMotion.Plug(new Vector3(x, bottom, -half + w / 2), push, new Vector3(0, 0, -w * 0.92f))));
                }
            }
            else
            {
                // Folding leaves hang from hinges at the door's edges and swing inwards, into the step well.
                (var front, var frontGlass) = DoorLeafBuilder.Build(key + "LeafA", -w, 0, height, d.Livery.Frame, d.Livery.Main, -w);
                leaves.Add(new("LeafA", front, frontGlass, DoorLeafMotion.Fold(new Vector3(x, bottom, half), side * foldDegrees)));
                if (door.Leaves == 2)
                {
                    (var rear, var rearGlass) = DoorLeafBuilder.Build(key + "LeafB", 0, w, height, d.Livery.Frame, d.Livery.Main, w);
                    leaves.Add(new("LeafB", rear, rearGlass, DoorLeafMotion.Fold(new Vector3(x, bottom, -half), -side * foldDegrees)));
                }
            }
            plans.Add(new DoorPlan(door.Name, new Vector3(side * d.HalfWidth, 0, door.CenterZ), leaves));
        }
        return plans;
    }
}

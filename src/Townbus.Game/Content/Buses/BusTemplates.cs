/*
 * Builds the scene object for each bus design and registers it under a template name. Register
 * checks every design at once but leaves mesh building to a Lazy that the first instantiation
 * triggers; the callback then runs Assemble and EquipDriving on each new root. Assemble creates
 * the object tree from the mesh set, splits it at the joint when the bus is articulated, and hands
 * the finished parts to BusModel, DoorAnimation and BusController. The driving ratings come from
 * one lazily loaded showroom table that serves all the designs.
 */
using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Menu;

namespace Townbus.Game.Content.Buses;

/// <summary>
/// The six buses of the resource folder, "Buses/RCCBus1" … "Buses/RCCBus6". Each design is
/// checked when it is registered; its meshes are built the first time the template is used
/// and shared by every copy, while each copy gets its own renderers and materials.
/// </summary>
public static class BusTemplates
{
    public const string Folder = "Buses/";
    public const string Tag = "Bus";
    public const float GuideArrowClearanceM = 1.5f;

    /// <summary>The driver looks a few degrees down the road (rise over run).</summary>
    const float CockpitLookDown = 0.07f;

    public static void Register(TemplateRegistry templates)
    {
        foreach (BusDesign design in BusDesigns.All)
        {
            BusDesignRules.Validate(design);
            // The lambda runs at the first read of meshes.Value and the Lazy keeps its result, so
            // changing a mesh through one copy would show on the other copies of the same design.
            var meshes = new Lazy<BusMeshSet>(() => BusMeshSet.Build(design));
            string name = design.Name;
            templates.Register(Folder + name, root =>
            {
                // Assemble has to come first: it puts the model, the controller and the child
                // objects on the root before the driving parts are fitted.
                Assemble(root, meshes.Value);
                EquipDriving(root, name);
            });
        }
    }

    /// <summary>The driving parts come with every copy; the showroom switches them off on its turntable.</summary>
    static void EquipDriving(SceneObject root, string busName)
    {
        // The lookup takes the bare design name, without the folder, and is case-sensitive. A bus
        // missing from the catalogue gives null, and each rating then falls back to 0.5 instead of
        // failing.
        ShowroomBus? ratings = ratingsByName.Value.GetValueOrDefault(busName);
        BusDrivingParts.Equip(root, ratings?.Speed ?? 0.5f, ratings?.Handling ?? 0.5f, ratings?.Brakes ?? 0.5f);
    }

    /// <summary>
    /// Loaded when the first bus is instantiated, not at registration. ToDictionary throws on a
    /// repeated key, so bus names in the catalogue must be unique.
    /// </summary>
    static readonly Lazy<Dictionary<string, ShowroomBus>> ratingsByName =
        new(() => ShowroomCatalog.LoadDefault().ToDictionary(b => b.Name, StringComparer.Ordinal));

    /// <summary>
    /// The plans give positions in whole-bus coordinates, with z growing towards the front. Parts
    /// behind the joint are converted to the rear section's coordinates as they are created.
    /// </summary>
    static void Assemble(SceneObject root, BusMeshSet set)
    {
        BusDesign d = set.Design;
        root.Tag = Tag;
        root.AddComponent<Animator>();
        DoorAnimation doors = root.AddComponent<DoorAnimation>();
        BusModel model = root.AddComponent<BusModel>();

        SceneObject body = Shell(root, set.Body, set.Glass, set.Interior, set.InteriorDetail, set.Lamps);
        // The rear section of an articulated bus carries what is behind the joint; it stands at the joint.
        SceneObject? rear = null, rearBody = null;
        if (d.JointZ is float joint && set.Rear is { } r)
        {
            rear = root.CreateChild(RearSectionName, new Vector3(0, 0, joint));
            // The rear section carries the same tag as the root, so a search by tag can meet two
            // objects for one articulated bus.
            rear.Tag = Tag;
            rearBody = Shell(rear, r.Body, r.Glass, r.Interior, r.InteriorDetail, r.Lamps);
            SceneObject bellows = root.CreateChild("Bellows");
            Draw(bellows, set.Bellows, new Material());
            bellows.AddComponent<BellowsFlex>().Setup(set.Bellows, body.Transform, rearBody.Transform, joint, BusGeometry.JointLengthM);
        }
        // Cancels the rear section's own position. With the joint at z = -3, a wheel at z = -5
        // gets the offset +3 and stands at local z = -2, which is -5 again on the bus. A rigid bus
        // gets zero.
        Vector3 SectionOffset(float z) => rear is not null && z < d.JointZ ? new Vector3(0, 0, -d.JointZ!.Value) : Vector3.Zero;
        // Uses the same strict comparison as SectionOffset, and the two must agree, or a part
        // would get one section's parent with the other's offset. A part exactly at the joint
        // belongs to the front.
        SceneObject SectionOf(float z, SceneObject front, SceneObject? behind) => behind is not null && z < d.JointZ ? behind : front;

        SceneObject headsLight = body.CreateChild("headsLight");
        Draw(headsLight, set.HeadLamps, new Material { Unlit = true }, castsShadow: false);
        Draw(headsLight.CreateChild("Beams"), set.Beams, new Material { Unlit = true, Transparent = true }, castsShadow: false);
        Draw(headsLight.CreateChild("Pool"), set.Pool, new Material { Unlit = true, Transparent = true }, castsShadow: false);
        headsLight.SetActive(false);

        // The brake lamp mesh is modelled in whole-bus coordinates, so under the rear section the
        // object is shifted back by the joint's z to end up where the mesh expects its origin.
        SceneObject brakeLights = (rearBody ?? body).CreateChild("BrakeLights", rear is not null ? new Vector3(0, 0, -d.JointZ!.Value) : Vector3.Zero);
        Draw(brakeLights, set.BrakeLamps, new Material { Unlit = true }, castsShadow: false);
        brakeLights.SetActive(false);

        var doorObjects = new List<Transform>();
        foreach (DoorPlan plan in set.Doors)
        {
            SceneObject door = SectionOf(plan.Position.Z, body, rearBody).CreateChild(plan.Name, plan.Position + SectionOffset(plan.Position.Z));
            foreach (LeafPlan leafPlan in plan.Leaves)
            {
                SceneObject leaf = door.CreateChild(leafPlan.Name);
                Draw(leaf, leafPlan.Frame, new Material());
                Draw(leaf.CreateChild("Glass"), leafPlan.Glass, GlassMaterial(), castsShadow: false);
                doors.AddLeaf(leaf.Transform, leafPlan.Motion);
            }
            doorObjects.Add(door.Transform);
        }

        var wheels = new List<Transform>();
        foreach (WheelPlan plan in set.Wheels)
        {
            // Wheels hang on the section itself, while doors hang on its Body, so a movement of
            // the Body carries the doors but not the wheels.
            SceneObject wheel = SectionOf(plan.Center.Z, root, rear).CreateChild(plan.Name, plan.Center + SectionOffset(plan.Center.Z));
            Draw(wheel, plan.Mesh, new Material());
            Draw(wheel.CreateChild("Hub"), plan.Hub, new Material()).DrawDistanceMetres = HubDetailMetres;
            wheels.Add(wheel.Transform);
        }

        SceneObject seatsParent = root.CreateChild("Seats");
        SceneObject? rearSeats = rear?.CreateChild("Seats");
        // Seats keep the order and numbering of the plan even when they are split between two
        // parents. ToArray runs the creating lambda exactly once; a lazy query would create new
        // seat objects at each enumeration.
        var seats = set.Seats.Select((at, i) => SectionOf(at.Z, seatsParent, rearSeats).CreateChild($"Seat{i}", at + SectionOffset(at.Z)).Transform).ToArray();

        // Centred over the length of the bus and 1.5 m above its height: a 3 m high bus has the
        // arrow at 4.5 m.
        SceneObject arrow = root.CreateChild("GuideArrow", new Vector3(0, d.HeightM + GuideArrowClearanceM, (d.FrontZ + d.RearZ) / 2));
        Draw(arrow, set.Arrow, new Material { Unlit = true }, castsShadow: false);
        arrow.SetActive(false);

        SceneObject cockpit = root.CreateChild("CockpitCamera", set.DriverEye);
        // A drop of 0.07 for each unit forward tilts the view down by about 4 degrees.
        cockpit.Transform.LocalRotation = Transform.LookRotation(new Vector3(0, -CockpitLookDown, 1), Vector3.UnitY);

        Describe(model, d);
        model.Body = body.Transform;
        model.HeadsLight = headsLight;
        model.BrakeLights = brakeLights;
        model.GuideArrow = arrow;
        model.CockpitCamera = cockpit.Transform;
        model.Doors = doorObjects.ToArray();
        model.Wheels = wheels.ToArray();
        model.Seats = seats;
        model.RearSection = rear?.Transform;

        BusController controller = root.AddComponent<BusController>();
        // The controller and the model hold the same seat array, so replacing an element through
        // one is seen by the other.
        controller.seats = seats;
        controller.anim = root.GetComponent<Animator>();
        controller.headsLight = headsLight;
    }

    /// <summary>The painted shell with its glass, saloon and lamps, as drawn on one section.</summary>
    static SceneObject Shell(SceneObject section, Mesh shell, Mesh glass, Mesh saloon, Mesh detail, Mesh lamps)
    {
        SceneObject body = section.CreateChild("Body");
        Draw(body, shell, new Material());
        Draw(body.CreateChild("Glass"), glass, GlassMaterial(), castsShadow: false);
        SceneObject interior = body.CreateChild("Interior");
        Draw(interior, saloon, new Material(), castsShadow: false);
        Draw(interior.CreateChild("Detail"), detail, new Material(), castsShadow: false).DrawDistanceMetres = InteriorDetailMetres;
        Draw(body.CreateChild("Lamps"), lamps, new Material { Unlit = true }, castsShadow: false);
        return body;
    }

    /// <summary>The child of an articulated bus that is its rear section.</summary>
    public const string RearSectionName = "RearSection";

    static void Describe(BusModel model, BusDesign d)
    {
        model.DisplayName = d.DisplayName;
        model.LengthM = d.LengthM;
        model.WidthM = d.WidthM;
        model.HeightM = d.HeightM;
        model.WheelbaseM = d.WheelbaseM;
        model.FrontAxleZ = d.FrontAxleZ;
        model.RearAxleZ = d.RearAxleZ;
        model.ExtraAxleZ = d.ExtraAxleZ;
        model.TrackM = d.TrackM;
        model.WheelRadiusM = d.WheelRadiusM;
        model.FloorHeightM = d.FloorM;
        model.FrontZ = d.FrontZ;
        model.RearZ = d.RearZ;
        model.JointZ = d.JointZ;
        if (d.JointZ is float joint)
        {
            // Measured from the joint: with the joint at -3, an extra axle at -5 becomes -2. An
            // articulated design must have an extra axle, because Value throws when it is null.
            model.RearSectionAxleZ = d.ExtraAxleZ!.Value - joint;
            model.RearSectionRearZ = d.RearZ - joint;
        }
        model.DoorSideX = BusShellBuilder.DoorSideX;
        model.SeatCushionHeightM = BusGeometry.SeatCushionM;
    }

    /// <summary>
    /// Returns a new material at each call, so changing the glass of one pane or bus leaves the
    /// others as they are.
    /// </summary>
    static Material GlassMaterial() => new() { Texture = TextureNames.Glass, Transparent = true };

    /// <summary>The saloon's fine parts are drawn from the cab and from beside the bus; the chase camera sees the seats through the glass without them.</summary>
    public const float InteriorDetailMetres = 6f;

    /// <summary>The wheels' hubs and nuts face sideways: from the chase camera behind the bus they are a few grazing pixels.</summary>
    public const float HubDetailMetres = 8f;

    /// <summary>
    /// Adds one renderer for one mesh, which is why further meshes go on child objects. The
    /// renderer is returned so that callers can also limit its draw distance.
    /// </summary>
    static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material, bool castsShadow = true)
    {
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastsShadow = castsShadow;
        return renderer;
    }
}

/*
 * Adds the fixed outer details of one bus to a set of mesh builders, using the measurements and
 * colours of its design. Build runs the steps one after another; they share only the design and
 * the builders, and none reads what another has produced. All coordinates are those of the whole
 * bus: x to the sides, y up, and z growing from RearZ to FrontZ. The builder chosen for a piece
 * decides which mesh it ends up in, and thin pieces stand a few millimetres proud of the surface
 * behind them so that the two do not flicker.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using static Townbus.Game.Content.Buses.BusGeometry;
using static Townbus.Game.Content.Buses.BusLampLayout;

namespace Townbus.Game.Content.Buses;

/// <summary>Everything fixed on the shell: bumpers, lamp housings, grilles, displays, mirrors,
/// wipers, plates, stripes, luggage-bay seams, roof equipment and the bellows.</summary>
sealed class BusTrimBuilder(BusDesign d, BusMeshTargets to)
{
    static readonly Color Amber = Color.FromHex("#ffb000");
    static readonly Color DimAmber = Color.FromHex("#b86a00");
    static readonly Color DimRed = Color.FromHex("#7a0d0d");
    static readonly Color Chrome = Color.FromHex("#c9ced4");
    static readonly Color Plate = Color.FromHex("#f1f0e8");

    /// <summary>
    /// Height at which the side wall ends and the roof shell begins; the side markers hang just
    /// below it.
    /// </summary>
    float WallTop => d.RoofM - RoofShellM;

    public void Build()
    {
        BuildBumpers();
        BuildFrontLamps();
        BuildRearLamps();
        BuildDisplays();
        BuildMirrors();
        BuildWipers();
        BuildDecals();
        if (d.LuggageBays) BuildLuggageBays();
        BuildRoofEquipment();
        if (d.JointZ is float joint) BuildBellows(joint);
    }

    void BuildBumpers()
    {
        Color bumper = d.Livery.Bumper;
        to.Body.Block(new Vector3(-(d.HalfWidth - 0.03f), 0.28f, d.FrontZ - 0.1f), new Vector3(d.HalfWidth - 0.03f, 0.6f, d.FrontZ + 0.09f), bumper, withBottom: true);
        to.Body.Block(new Vector3(-(d.HalfWidth - 0.03f), 0.28f, d.RearZ - 0.09f), new Vector3(d.HalfWidth - 0.03f, 0.6f, d.RearZ + 0.1f), bumper, withBottom: true);
        // The plate is 0.02 m thick and centred 0.1 m ahead of the nose, so its back touches the
        // bumper's face at 0.09 m. Moving the bumper face means moving the plate too.
        to.Body.AddBox(new Vector3(0, 0.44f, d.FrontZ + 0.1f), new Vector3(0.52f, 0.12f, 0.02f), Plate, skipBottom: false);
        to.Body.AddBox(new Vector3(0, 0.44f, d.RearZ - 0.1f), new Vector3(0.52f, 0.12f, 0.02f), Plate, skipBottom: false);
    }

    void BuildFrontLamps()
    {
        // Everything on the lamp is stacked from this depth. The frame box is 0.03 m thick, so its
        // face lies at z + 0.015; the chrome follows at z + 0.016 and the amber lamp at z + 0.017.
        float z = d.FrontZ + 0.012f;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = HeadlampX(d, side);
            to.Body.AddBox(new Vector3(x, HeadlampY, z), new Vector3(HeadlampSize.X + 0.06f, HeadlampSize.Y + 0.06f, 0.03f), d.Livery.Frame, skipBottom: false);
            to.Body.Facing(new Vector3(x, HeadlampY, z + 0.016f), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, HeadlampSize.X, HeadlampSize.Y, Chrome);
            to.Lamps.Facing(new Vector3(side * (d.HalfWidth - 0.1f), HeadlampY, z + 0.017f), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.16f, DimAmber);
            // Side repeater behind the front wheel and amber side markers along the roof edge.
            to.Lamps.Facing(new Vector3(side * (d.HalfWidth + 0.004f), 0.9f, d.FrontAxleZ - d.ArchRadiusM - 0.25f), new Vector3(side, 0, 0), Vector3.UnitZ, Vector3.UnitY, 0.14f, 0.06f, Amber);
            // Markers stand 3 m apart from 1.2 m behind the nose and stop 0.8 m short of the rear.
            // With FrontZ = 6 and RearZ = -6 they fall at 4.8, 1.8, -1.2 and -4.2, four on each
            // side.
            for (float mz = d.FrontZ - 1.2f; mz > d.RearZ + 0.8f; mz -= 3f)
                to.Lamps.Facing(new Vector3(side * (d.HalfWidth + 0.004f), WallTop - 0.05f, mz), new Vector3(side, 0, 0), Vector3.UnitZ, Vector3.UnitY, 0.08f, 0.04f, DimAmber);
        }
        float grilleHalf = d.HalfWidth - 0.62f;
        to.Body.Block(new Vector3(-grilleHalf, 0.66f, d.FrontZ), new Vector3(grilleHalf, 0.94f, d.FrontZ + 0.02f), Color.FromHex("#141516"));
        // A split windscreen goes with four chrome bars, starting at 0.70, 0.76, 0.82 and 0.88 m,
        // all inside the grille panel that ends at 0.94 m. Other fronts get a thin light strip
        // just above the panel instead.
        if (d.SplitWindscreen)
            for (float y = 0.7f; y < 0.92f; y += 0.06f)
                to.Body.Block(new Vector3(-grilleHalf + 0.03f, y, d.FrontZ + 0.02f), new Vector3(grilleHalf - 0.03f, y + 0.025f, d.FrontZ + 0.03f), Chrome);
        else
            to.Lamps.Facing(new Vector3(0, 0.98f, d.FrontZ + 0.013f), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 2 * d.HalfWidth - 0.5f, 0.025f, Color.FromHex("#eef4ff"));
    }

    void BuildRearLamps()
    {
        float z = d.RearZ - 0.012f;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = RearLampX(d, side);
            // The housing reaches from below the tail lamp to above the pale lamp at the top, so
            // it relies on BrakeY being higher than TailY. Its outer face is at z - 0.005, and the
            // lamp faces lie 3 mm further out.
            to.Body.Block(new Vector3(x - 0.15f, TailY - 0.14f, z - 0.005f), new Vector3(x + 0.15f, BrakeY + 0.24f, z + 0.02f), d.Livery.Frame);
            to.Lamps.Facing(new Vector3(x, TailY, z - 0.008f), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, RearLampSize.X, RearLampSize.Y, DimRed);
            // The dark brake lens goes into the body, not the lamps, so it is there whether or not
            // the brakes are on; the glowing lamp is a separate object that is switched.
            to.Body.Facing(new Vector3(x, BrakeY, z - 0.008f), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, RearLampSize.X, RearLampSize.Y, Color.FromHex("#4a0a0a"));
            to.Lamps.Facing(new Vector3(x, (TailY + BrakeY) / 2, z - 0.008f), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, RearLampSize.X, 0.07f, DimAmber);
            to.Body.Facing(new Vector3(x, BrakeY + 0.16f, z - 0.008f), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, RearLampSize.X, 0.08f, Color.FromHex("#d8d8d0"));
        }
        // Engine-bay louvres between the lamp clusters.
        float half = d.HalfWidth - 0.55f;
        to.Body.Block(new Vector3(-half, 0.72f, d.RearZ - 0.015f), new Vector3(half, 1.32f, d.RearZ), Color.FromHex("#1b1c1e"));
        // Gives eight slats, from 0.76 to 1.25 m. Each is 0.03 m high with a 0.04 m gap, and the
        // last ends at 1.28 m, inside the panel.
        for (float y = 0.76f; y < 1.3f; y += 0.07f)
            to.Body.Block(new Vector3(-half + 0.03f, y, d.RearZ - 0.03f), new Vector3(half - 0.03f, y + 0.03f, d.RearZ - 0.015f), d.Livery.Lower.Scaled(0.8f));
    }

    void BuildDisplays()
    {
        // Leaves 0.04 m above the windscreen and adds half the panel's 0.26 m height, because
        // AddDisplay takes the centre. The normal is taken at this height so that the panel leans
        // with the nose.
        float y = d.ScreenTopM + 0.04f + 0.13f;
        Vector3 normal = BusShellBuilder.NoseNormal(d, y);
        var front = new Vector3(0, y, d.FrontFaceZ(y));
        AddDisplay(front, normal, 2 * d.HalfWidth - 0.7f, 0.26f, d.RouteNumber + " " + d.Destination);

        float rearHeight = RearDisplayHeight(d);
        // The rear number must fit between the last window band and the roof; when less than 0.12
        // m is available the bus has no rear display.
        if (rearHeight >= 0.12f)
            AddDisplay(new Vector3(0, d.Windows[^1].TopM + 0.02f + rearHeight / 2, d.RearZ), -Vector3.UnitZ, 0.7f, rearHeight, d.RouteNumber);

        // The side display stands just inside the first window behind the front door.
        DoorDesign door = d.Doors.First(x => x.Name == "FrontDoor");
        WindowBand band = d.Windows[0];
        float side = BusShellBuilder.DoorSideX;
        // StartZ is the door's rear edge. The 1.1 m panel is centred 0.7 m behind it and so covers
        // 0.15 to 1.25 m behind the door. It faces outwards, with its dots still about 1 cm inside
        // the wall.
        var inside = new Vector3(side * (d.HalfWidth - WallM - 0.025f), band.TopM - 0.2f, door.StartZ - 0.7f);
        AddDisplay(inside, new Vector3(side, 0, 0), 1.1f, 0.22f, d.RouteNumber + " " + d.Destination, target: to.Interior);
    }

    /// <summary>A black panel with the text in amber dots, centred and scaled to fit.</summary>
    void AddDisplay(Vector3 center, Vector3 normal, float width, float height, string text, MeshBuilder? target = null)
    {
        Vector3 right = ReadingRight(normal);
        // Removes the part of the vertical that points along the normal, leaving an up direction
        // in the panel's plane. The normal must not be vertical, since nothing would then be left
        // to normalise.
        Vector3 up = Vector3.Normalize(Vector3.UnitY - normal * Vector3.Dot(normal, Vector3.UnitY));
        (target ?? to.Body).Oriented(center + normal * 0.004f, new Vector3(width, height, 0.02f), normal, up, Color.FromHex("#0b0b0c"));
        // The tighter of height and width sets the dot spacing, and the 2 added to each count
        // keeps one dot of margin on every side. A text 48 dots wide on a 1.8 m panel gets at most
        // 1.8 / 50 = 0.036 m.
        float pitch = MathF.Min(height / (DisplayFont.Rows + 2), width / (DisplayFont.Width(text) + 2));
        float dot = pitch * 0.82f;
        // Top left corner of the text, centred on the panel. The panel's face is 0.014 m from the
        // centre, so the dots lie 1.5 mm in front of it.
        Vector3 origin = center + normal * 0.0155f - right * (DisplayFont.Width(text) * pitch / 2) + up * (DisplayFont.Rows * pitch / 2);
        foreach ((int column, int row, int length) in DisplayFont.Runs(text))
        {
            // Each run of neighbouring dots becomes one quad, placed by its middle; rows count
            // downwards. The quad is shortened by one gap: three dots at a 0.02 m pitch give 0.06
            // - 0.0036 = 0.0564 m.
            Vector3 at = origin + right * ((column + length / 2f) * pitch) - up * ((row + 0.5f) * pitch);
            to.Lamps.Facing(at, normal, right, up, length * pitch - (pitch - dot), dot, Amber);
        }
    }

    void BuildMirrors()
    {
        float y = d.ScreenTopM - 0.05f;
        // The offset of 0.12 m is added again for the mirror head below, so the head is centred
        // exactly at the depth of the front face.
        float z = d.FrontFaceZ(y) - 0.12f;
        foreach (float side in new[] { -1f, 1f })
        {
            float x0 = side * (d.HalfWidth - 0.04f), x1 = side * (d.HalfWidth + 0.3f);
            // Block takes a lower and an upper corner. On the left side x1 is smaller than x0, so
            // the two have to be sorted.
            to.Body.Block(new Vector3(Math.Min(x0, x1), y - 0.02f, z + 0.1f), new Vector3(Math.Max(x0, x1), y + 0.02f, z + 0.14f), d.Livery.Frame, withBottom: true);
            to.Body.Block(new Vector3(x1 - 0.02f, y - 0.3f, z + 0.1f), new Vector3(x1 + 0.02f, y, z + 0.14f), d.Livery.Frame, withBottom: true);
            // The head is 0.4 m high, so its top is at y - 0.3, where the post ends. The glass
            // lies 2 mm behind its rear face and looks back along the bus.
            var head = new Vector3(x1, y - 0.5f, z + 0.12f);
            to.Body.AddBox(head, new Vector3(0.22f, 0.4f, 0.06f), d.Livery.Frame, skipBottom: false);
            to.Glass.Facing(head - new Vector3(0, 0, 0.032f), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.18f, 0.36f, Color.FromHex("#cfe0ea"));
        }
    }

    void BuildWipers()
    {
        float y = d.ScreenBottomM + 0.12f;
        Vector3 normal = BusShellBuilder.NoseNormal(d, y + 0.1f);
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            var at = new Vector3(x, y + 0.06f, d.FrontFaceZ(y + 0.06f) + 0.02f);
            // The blade rises 0.3 for 0.95 sideways, about 17.5 degrees, and both wipers lean the
            // same way.
            Vector3 along = Vector3.Normalize(new Vector3(0.95f, 0.3f, 0));
            to.Body.Oriented(at, new Vector3(0.02f, 0.025f, 0.75f), along, normal, Color.FromHex("#111111"));
        }
    }

    void BuildDecals()
    {
        foreach (SideDecal decal in d.Decals)
            foreach (float side in new[] { -1f, 1f })
            {
                float tilt = decal.TiltDegrees * MathF.PI / 180f;
                // Direction of the decal's length: zero degrees runs level towards the front, and
                // a positive tilt raises the front end. Both sides use the same direction, so the
                // pattern is mirrored across the bus.
                Vector3 along = new(0, MathF.Sin(tilt), MathF.Cos(tilt));
                to.Body.Oriented(new Vector3(side * (d.HalfWidth + 0.004f), decal.CenterY, decal.CenterZ), new Vector3(0.008f, decal.HeightM, decal.LengthM), along, new Vector3(side, 0, 0), decal.Color);
            }
    }

    void BuildLuggageBays()
    {
        Color seam = d.Livery.Lower.Scaled(0.55f);
        // The bays fill the space between the wheel arches, with 0.15 m kept free at each arch.
        float from = d.RearAxleZ + d.ArchRadiusM + 0.15f, toZ = d.FrontAxleZ - d.ArchRadiusM - 0.15f;
        float y0 = d.SkirtM + 0.08f, y1 = d.ArchTopM + 0.15f;
        foreach (float side in new[] { -1f, 1f })
        {
            // Only the door side has openings to leave out, each widened by 0.05 m at both ends.
            // The comparison is exact, so DoorSideX has to be exactly 1 or -1.
            var doors = side == BusShellBuilder.DoorSideX ? d.Doors.Select(x => (x.StartZ - 0.05f, x.EndZ + 0.05f)).ToList() : [];
            float x = side * (d.HalfWidth + 0.003f);
            foreach ((float z0, float z1) in Without(from, toZ, doors))
            {
                // Picks the whole number of bays closest to 1.6 m each, and at least one for a
                // short stretch. A stretch of 5 m gives 3.125, so three bays of about 1.67 m.
                int bays = Math.Max(1, (int)MathF.Round((z1 - z0) / 1.6f));
                // Runs one step past the last bay to close it with a seam: three bays have four
                // seams but only three handles, each in the middle of its bay.
                for (int k = 0; k <= bays; k++)
                {
                    float z = z0 + (z1 - z0) * k / bays;
                    to.Body.Facing(new Vector3(x, (y0 + y1) / 2, z), new Vector3(side, 0, 0), Vector3.UnitZ, Vector3.UnitY, 0.02f, y1 - y0, seam);
                    if (k < bays)
                        to.Body.Facing(new Vector3(x, y1 - 0.12f, z + (z1 - z0) / bays / 2), new Vector3(side, 0, 0), Vector3.UnitZ, Vector3.UnitY, 0.3f, 0.04f, Chrome);
                }
                to.Body.Facing(new Vector3(x, y1, (z0 + z1) / 2), new Vector3(side, 0, 0), Vector3.UnitZ, Vector3.UnitY, z1 - z0, 0.02f, seam);
            }
        }
    }

    void BuildRoofEquipment()
    {
        Color roof = d.Livery.Roof;
        float top = d.RoofM;
        // The three roof layouts exclude each other and batteries come first, so a design with
        // both pods and air conditioning shows only the pods.
        if (d.RoofBatteryPods > 0)
        {
            const float podLength = 2.1f, gap = 0.35f;
            float total = d.RoofBatteryPods * podLength + (d.RoofBatteryPods - 1) * gap;
            // Front edge of the first pod; the row is centred 0.8 m ahead of the middle of the bus
            // and runs backwards from here. Two pods take 2 × 2.1 + 0.35 = 4.55 m, so the first
            // starts 3.075 m ahead of the middle.
            float start = (d.FrontZ + d.RearZ) / 2 + 0.8f + total / 2;
            float half = d.HalfWidth - 0.35f, h = PodHeightM, round = 0.12f;
            for (int i = 0; i < d.RoofBatteryPods; i++)
            {
                float z1 = start - i * (podLength + gap), z0 = z1 - podLength;
                to.Body.Block(new Vector3(-half, top, z0), new Vector3(half, top + h - round, z1), Color.FromHex("#dfe5e6"));
                to.Body.Block(new Vector3(-(half - round), top + h - round, z0), new Vector3(half - round, top + h, z1), Color.FromHex("#dfe5e6"));
                // The upper block is narrower by the rounding radius on each side; a cylinder
                // along each step fills the corner and makes the edge look round.
                foreach (float side in new[] { -1f, 1f })
                    to.Body.AddCylinder(new Vector3(side * (half - round), top + h - round, (z0 + z1) / 2), Vector3.UnitZ, round, podLength, 8, Color.FromHex("#dfe5e6"));
                to.Body.Block(new Vector3(-half - 0.005f, top + 0.05f, z1 - 0.18f), new Vector3(half + 0.005f, top + h - round, z1 - 0.1f), d.Livery.Stripe, withBottom: true);
            }
            // Charging rails over the front axle for the pantograph at the terminus.
            foreach (float x in new[] { -0.35f, 0.35f })
            {
                to.Body.Block(new Vector3(x - 0.03f, top, d.FrontAxleZ - 0.6f), new Vector3(x + 0.03f, top + 0.16f, d.FrontAxleZ - 0.5f), Chrome);
                to.Body.Block(new Vector3(x - 0.03f, top, d.FrontAxleZ + 0.5f), new Vector3(x + 0.03f, top + 0.16f, d.FrontAxleZ + 0.6f), Chrome);
                to.Body.Block(new Vector3(x - 0.04f, top + 0.16f, d.FrontAxleZ - 0.8f), new Vector3(x + 0.04f, top + 0.2f, d.FrontAxleZ + 0.8f), Chrome, withBottom: true);
            }
        }
        else if (d.RoofAirCon)
        {
            // A bus with luggage bays has a long unit over its middle; others have a short one
            // just behind the front axle, reaching from 1.8 m behind it to 0.6 m ahead.
            float length = d.LuggageBays ? 4.2f : 2.4f;
            float centre = d.LuggageBays ? (d.FrontZ + d.RearZ) / 2 : d.FrontAxleZ - 0.6f;
            float half = d.HalfWidth - 0.3f;
            to.Body.Block(new Vector3(-half, top, centre - length / 2), new Vector3(half, top + AirConHeightM, centre + length / 2), roof.Scaled(0.95f));
            to.Body.Block(new Vector3(-half + 0.2f, top + AirConHeightM, centre - length / 2 + 0.3f), new Vector3(half - 0.2f, top + AirConHeightM + 0.01f, centre + length / 2 - 0.3f), Color.FromHex("#5a5f63"));
        }
        else
        {
            foreach (float z in new[] { d.FrontZ - 3.2f, d.RearZ + 3.2f })
                to.Body.Block(new Vector3(-0.4f, top, z - 0.4f), new Vector3(0.4f, top + HatchHeightM, z + 0.4f), roof.Scaled(0.88f));
        }
    }

    void BuildBellows(float joint)
    {
        // An odd number, so that both the first and the last rib are of the wide kind.
        const int ribs = 11;
        const float skin = 0.07f;
        float z0 = joint - JointLengthM / 2, rib = JointLengthM / ribs;
        for (int i = 0; i < ribs; i++)
        {
            // Wide and narrow ribs alternate to form the folds. The step between them is 0.06 m
            // and the skin is 0.07 m thick, so neighbouring ribs overlap by 0.01 m and leave no
            // slit to see through.
            float inset = i % 2 == 0 ? 0.05f : 0.11f;
            Color color = i % 2 == 0 ? Color.FromHex("#2e3033") : Color.FromHex("#202224");
            float a = z0 + i * rib, b = a + rib, half = d.HalfWidth - inset, top = d.RoofM - inset;
            foreach (float side in new[] { -1f, 1f })
                to.Bellows.Block(new Vector3(side > 0 ? half - skin : -half, d.SkirtM + 0.1f, a), new Vector3(side > 0 ? half : -half + skin, top, b), color, withBottom: true);
            to.Bellows.Block(new Vector3(-half, top - skin, a), new Vector3(half, top, b), color, withBottom: true);
        }
        // The ribs have sides and a top but no floor, so this disc covers the joint underfoot,
        // standing 0.015 m above the floor. It belongs to the interior and stays out of the
        // bellows mesh that flexes.
        to.Interior.AddCylinder(new Vector3(0, d.FloorM + 0.005f, joint), Vector3.UnitY, 0.85f, 0.02f, 20, Color.FromHex("#6e7378"));
    }
}

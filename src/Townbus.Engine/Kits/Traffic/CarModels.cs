/*
 * Turns a car style into drawable meshes: a table of measurements per style feeds a builder that
 * stacks boxes and cylinders into separate paint, trim, brake-light and wheel meshes. For builds a
 * style on its first request and hands back the same set from then on. PaintedBody starts from
 * that set, merges paint and trim under one colour and caches the result per style and colour.
 * Build and AddCabin place their parts from the same measurements, so changing a number in
 * Dimensions moves the body, lamps, glass and roof together.
 */
using System.Numerics;
using Townbus.Engine.Rendering;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// The meshes of each car style, built once from boxes and cylinders. The paint mesh is white and
/// takes the car's colour from its material's tint; the trim (glass, bumpers, lamps) keeps its own
/// colours. The model's nose points along +Z and its wheels stand on y = 0.
/// </summary>
public static class CarModels
{
    static readonly Color Glass = Color.FromBytes(36, 48, 62), Bumper = Color.FromBytes(34, 34, 36), Headlamp = Color.FromBytes(240, 238, 214),
        TailLamp = Color.FromBytes(110, 16, 16), BrakeLamp = Color.FromBytes(255, 34, 24), Tyre = Color.FromBytes(22, 22, 22),
        Hub = Color.FromBytes(178, 180, 186), Rail = Color.FromBytes(40, 40, 44), TaxiSign = Color.FromBytes(250, 250, 240);

    /// <summary>Body colours that traffic cars are painted in.</summary>
    public static readonly IReadOnlyList<Color> Paints =
    [
        Color.FromBytes(196, 28, 32), Color.FromBytes(24, 70, 160), Color.FromBytes(236, 236, 232), Color.FromBytes(22, 22, 26),
        Color.FromBytes(150, 154, 160), Color.FromBytes(30, 110, 60), Color.FromBytes(236, 150, 30), Color.FromBytes(110, 30, 60),
        Color.FromBytes(90, 170, 210), Color.FromBytes(120, 88, 60), Color.FromBytes(60, 64, 70), Color.FromBytes(210, 190, 140),
    ];

    /// <summary>
    /// Not one of Paints, so a colour picked from that list is never this one.
    /// </summary>
    public static readonly Color TaxiYellow = Color.FromBytes(246, 196, 20);

    /// <summary>Beyond this distance a car's wheels are drawn plainer (<see cref="Mesh.CoarseIndices"/>).</summary>
    public const float PlainWheelsFromMetres = 45f;

    /// <summary>
    /// For indexes this array by the enum's number, which works because CarStyle counts up from 0
    /// without gaps. Giving its members explicit values would break the lookup.
    /// </summary>
    static readonly Lazy<CarMeshes>[] meshes = Enum.GetValues<CarStyle>().Select(s => new Lazy<CarMeshes>(() => Build(s))).ToArray();
    /// <summary>
    /// Entries are never removed, so each new colour asked for keeps another mesh alive; callers
    /// should draw from a small set of colours.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(CarStyle, Color), Mesh> painted = new();

    /// <summary>
    /// Heights are measured from the ground and the cabin's two ends from the car's middle,
    /// negative towards the tail. The van's cabin runs from -2.5 to 1.55 in a body reaching 2.6
    /// either way. A style without a row throws.
    /// </summary>
    public static CarDimensions Dimensions(CarStyle style) => style switch
    {
        CarStyle.Hatchback => new(3.9f, 1.74f, 0.95f, 1.48f, -1.75f, 0.55f, 0.31f),
        CarStyle.Sedan or CarStyle.Taxi => new(4.6f, 1.8f, 0.92f, 1.45f, -1.15f, 0.85f, 0.32f),
        CarStyle.Estate => new(4.75f, 1.8f, 0.92f, 1.5f, -2.15f, 0.85f, 0.32f),
        CarStyle.Suv => new(4.7f, 1.9f, 1.1f, 1.8f, -2.05f, 0.95f, 0.38f),
        CarStyle.Van => new(5.2f, 2f, 1.15f, 2.3f, -2.5f, 1.55f, 0.34f),
        CarStyle.Pickup => new(5.3f, 1.95f, 1.05f, 1.85f, -0.45f, 1.1f, 0.38f),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, null),
    };

    public static CarMeshes For(CarStyle style) => meshes[(int)style].Value;

    /// <summary>The whole body of a style in one colour, paint and trim in one mesh (one draw per car).</summary>
    public static Mesh PaintedBody(CarStyle style, Color paint)
        => painted.GetOrAdd((style, paint), key =>
        {
            // Wheels and brake lights stay out of the merged mesh and need their own draws.
            CarMeshes m = For(key.Item1);
            return new MeshBuilder().AddMesh(m.Paint, Matrix4x4.Identity, key.Item2).AddMesh(m.Trim, Matrix4x4.Identity).Build($"{key.Item1} body");
        });

    static CarMeshes Build(CarStyle style)
    {
        CarDimensions d = Dimensions(style);
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        float halfL = d.Length / 2, w = d.Width;
        // The body spans from 0.3 up to the belt line: for the hatchback, centre 0.625 and height
        // 0.65 give 0.3 to 0.95.
        paint.AddBox(new Vector3(0, (0.3f + d.BeltY) / 2, 0), new Vector3(w, d.BeltY - 0.3f, d.Length - 0.1f), Color.White);
        AddCabin(style, d, paint, trim);
        // The body box stops 0.05 short of halfL, while the bumper reaches 0.06 past it, so it
        // stands out by 0.11.
        trim.AddBox(new Vector3(0, 0.38f, halfL - 0.02f), new Vector3(w + 0.04f, 0.22f, 0.16f), Bumper);
        trim.AddBox(new Vector3(0, 0.38f, -halfL + 0.02f), new Vector3(w + 0.04f, 0.22f, 0.16f), Bumper);
        float lampY = d.BeltY - 0.16f;
        foreach (float side in (float[])[-1, 1])
        {
            trim.AddBox(new Vector3(side * (w / 2 - 0.24f), lampY, halfL - 0.04f), new Vector3(0.34f, 0.14f, 0.1f), Headlamp);
            trim.AddBox(new Vector3(side * (w / 2 - 0.2f), lampY, -halfL + 0.04f), new Vector3(0.28f, 0.14f, 0.1f), TailLamp);
        }
        // Kept as a separate mesh so the lights can be drawn only while braking. The boxes are
        // slightly larger than the tail lamps and reach 0.045 further back, so they cover them.
        var brake = new MeshBuilder();
        foreach (float side in (float[])[-1, 1])
            brake.AddBox(new Vector3(side * (w / 2 - 0.2f), lampY, -halfL - 0.005f), new Vector3(0.3f, 0.15f, 0.1f), BrakeLamp);
        // Modelled around its own axle at the origin, so it must be raised by WheelRadius to stand
        // on the ground. The bar across the hub pokes out 0.01 each side and makes the spin
        // visible.
        var wheel = new MeshBuilder()
            .AddCylinder(Vector3.Zero, Vector3.UnitX, d.WheelRadius, 0.24f, 14, Tyre, Hub)
            .AddBox(new Vector3(0, 0, 0), new Vector3(0.26f, d.WheelRadius * 1.3f, 0.07f), Hub);
        // Far off a wheel is a few pixels across: a six-sided tyre with its hub's colour on the caps reads the same.
        var farWheel = new MeshBuilder().AddCylinder(Vector3.Zero, Vector3.UnitX, d.WheelRadius, 0.24f, 6, Tyre, Hub);
        string name = style.ToString();
        return new CarMeshes(paint.Build(name + " paint"), trim.Build(name + " trim"), brake.Build(name + " brake lights"), wheel.Build(name + " wheel", farWheel), d);
    }

    static void AddCabin(CarStyle style, CarDimensions d, MeshBuilder paint, MeshBuilder trim)
    {
        float w = d.Width, cabinLength = d.CabinFront - d.CabinRear, cabinMid = (d.CabinFront + d.CabinRear) / 2;
        // The glass ends 0.08 below the roof line and the 0.1 thick roof slab reaches down past
        // it, so they overlap by 0.02 and leave no slit.
        float glassHeight = d.RoofY - 0.08f - d.BeltY;
        trim.AddBox(new Vector3(0, d.BeltY + glassHeight / 2, cabinMid), new Vector3(w - 0.14f, glassHeight, cabinLength - 0.1f), Glass);
        paint.AddBox(new Vector3(0, d.RoofY - 0.05f, cabinMid), new Vector3(w - 0.1f, 0.1f, cabinLength), Color.White);
        // Corner pillars stand 0.03 proud of the glass on both outer faces, so they show as paint.
        foreach (float z in (float[])[d.CabinRear + 0.08f, d.CabinFront - 0.08f])
            foreach (float side in (float[])[-1, 1])
                paint.AddBox(new Vector3(side * (w / 2 - 0.08f), d.BeltY + glassHeight / 2, z), new Vector3(0.08f, glassHeight, 0.12f), Color.White);
        switch (style)
        {
            case CarStyle.Van:
                // A panel van: the load space behind the front seats is painted steel, not glass.
                paint.AddBox(new Vector3(0, d.BeltY + glassHeight / 2, (d.CabinRear + 0.6f) / 2), new Vector3(w - 0.1f, glassHeight + 0.01f, 0.6f - d.CabinRear), Color.White);
                break;
            case CarStyle.Pickup:
                // The bed starts just behind the cabin and ends flush with the body box: -0.5 to
                // -2.6 for the pickup, 2.1 long. Its walls rise 0.34 from the belt line, and the
                // top of the body serves as the floor.
                float bedFront = d.CabinRear - 0.05f, bedRear = -d.Length / 2 + 0.05f, bedMid = (bedFront + bedRear) / 2, bedLength = bedFront - bedRear;
                foreach (float side in (float[])[-1, 1])
                    paint.AddBox(new Vector3(side * (w / 2 - 0.05f), d.BeltY + 0.17f, bedMid), new Vector3(0.1f, 0.34f, bedLength), Color.White);
                paint.AddBox(new Vector3(0, d.BeltY + 0.17f, bedRear + 0.05f), new Vector3(w, 0.34f, 0.1f), Color.White);
                break;
            case CarStyle.Suv:
                foreach (float side in (float[])[-1, 1])
                    trim.AddBox(new Vector3(side * (w / 2 - 0.2f), d.RoofY + 0.04f, cabinMid), new Vector3(0.06f, 0.06f, cabinLength - 0.3f), Rail);
                break;
            case CarStyle.Taxi:
                // The sign tops out 0.21 above RoofY, so RoofY is not the taxi's full height.
                trim.AddBox(new Vector3(0, d.RoofY + 0.11f, cabinMid), new Vector3(0.7f, 0.2f, 0.3f), TaxiSign);
                break;
        }
    }
}

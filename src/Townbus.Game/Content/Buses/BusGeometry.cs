using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Buses;

/// <summary>Shared measurements and small solids the bus builders are made of.</summary>
static class BusGeometry
{
    public const float WallM = 0.06f;
    public const float GlassM = 0.02f;
    public const float PillarM = 0.09f;
    public const float RoofShellM = 0.12f;
    public const float PodHeightM = 0.34f;
    public const float AirConHeightM = 0.24f;
    public const float HatchHeightM = 0.06f;
    public const float JointLengthM = 0.9f;
    public const float SeatCushionM = 0.45f;
    public const float FrontTyreWidthM = 0.3f;
    public const float RearTyreWidthM = 0.5f;

    /// <summary>Sideways flip for text: +1 reads along the object's right (+X when facing +Z).</summary>
    public const float ReadingHandedness = 1f;

    /// <summary>The direction a reader facing a face with outward normal <paramref name="normal"/> calls right.</summary>
    public static Vector3 ReadingRight(Vector3 normal) => ReadingHandedness * Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));

    /// <summary>A box given by its two opposite corners.</summary>
    public static MeshBuilder Block(this MeshBuilder mb, Vector3 min, Vector3 max, Color color, bool withBottom = false)
        => mb.AddBox((min + max) / 2, Vector3.Abs(max - min), color, skipBottom: !withBottom);

    /// <summary>A one-sided rectangle facing <paramref name="normal"/>, spanned by <paramref name="right"/> and <paramref name="up"/>.</summary>
    public static MeshBuilder Facing(this MeshBuilder mb, Vector3 center, Vector3 normal, Vector3 right, Vector3 up, float width, float height, Color color)
    {
        Vector3 r = right * (width / 2), u = up * (height / 2);
        Vector3 a = center - r - u, b = center + r - u, c = center + r + u, d = center - r + u;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (a, b, c, d) = (b, a, d, c);
        return mb.AddQuad(a, b, c, d, normal, color, new Vector2(width, height));
    }

    /// <summary>A one-sided triangle facing <paramref name="normal"/>.</summary>
    public static MeshBuilder Triangle(this MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
        return mb.AddQuad(a, b, c, c, normal, color, Vector2.One);
    }

    /// <summary>A one-sided flat four-cornered face towards <paramref name="normal"/>.</summary>
    public static MeshBuilder Face(this MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (a, b, c, d) = (b, a, d, c);
        return mb.AddQuad(a, b, c, d, normal, color, Vector2.One);
    }

    /// <summary>A flat four-cornered panel seen from both sides.</summary>
    public static MeshBuilder Panel(this MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
        => mb.Face(a, b, c, d, normal, color).Face(a, b, c, d, -normal, color);

    /// <summary>A box turned so that its local Z runs along <paramref name="forward"/>.</summary>
    public static MeshBuilder Oriented(this MeshBuilder mb, Vector3 center, Vector3 size, Vector3 forward, Vector3 up, Color color)
        => mb.AddBox(center, size, color, Townbus.Engine.Scenes.Transform.LookRotation(forward, up), skipBottom: false);

    /// <summary>A vertical cylinder standing from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public static MeshBuilder Post(this MeshBuilder mb, float x, float z, float y0, float y1, float radius, int segments, Color color, bool topCap = true, bool bottomCap = true)
        => mb.AddCylinder(new Vector3(x, (y0 + y1) / 2, z), Vector3.UnitY, radius, y1 - y0, segments, color, topCap: topCap, bottomCap: bottomCap);

    /// <summary>The parts of [<paramref name="from"/>, <paramref name="to"/>] that no hole covers, each at least 1 cm long.</summary>
    public static List<(float From, float To)> Without(float from, float to, IEnumerable<(float From, float To)> holes)
    {
        var pieces = new List<(float, float)>();
        float at = from;
        foreach ((float h0, float h1) in holes.Where(h => h.To > from && h.From < to).OrderBy(h => h.From))
        {
            if (h0 > at + 0.01f) pieces.Add((at, h0));
            at = Math.Max(at, h1);
        }
        if (to > at + 0.01f) pieces.Add((at, to));
        return pieces;
    }
}

using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Buses;

/// <summary>
/// A wheel centred on its own pivot, axle along X: tyre (twin tyres on a driven rear axle),
/// rim, hub with its nuts on the outer side, so that a spin about X and a steer about Y read.
/// The rim's face, the hub and the nuts are a mesh of their own, drawn only close by.
/// </summary>
static class BusWheelBuilder
{
    const int TyreSegments = 22;
    static readonly Color Tyre = Color.FromHex("#1b1b1c");
    static readonly Color Sidewall = Color.FromHex("#2a2a2c");
    static readonly Color Rim = Color.FromHex("#3c4044");
    static readonly Color Hub = Color.FromHex("#b9bec4");
    static readonly Color Nut = Color.FromHex("#7d8288");

    /// <param name="outerSide">+1 when the outer face is towards +X (a right wheel), -1 for a left wheel.</param>
    public static Mesh Build(string name, float radius, bool twin, float outerSide)
    {
        var mb = new MeshBuilder();
        float width = twin ? BusGeometry.RearTyreWidthM : BusGeometry.FrontTyreWidthM;
        if (twin)
        {
            float each = width / 2 - 0.015f;
            foreach (float offset in new[] { -width / 4, width / 4 })
                mb.AddCylinder(new Vector3(offset, 0, 0), Vector3.UnitX, radius, each, TyreSegments, Tyre, Sidewall);
            mb.AddCylinder(Vector3.Zero, Vector3.UnitX, radius * 0.82f, width - 0.02f, 14, Rim);
        }
        else mb.AddCylinder(Vector3.Zero, Vector3.UnitX, radius, width, TyreSegments, Tyre, Sidewall);
        return mb.Build(name);
    }

    /// <summary>The outer face of the wheel <see cref="Build"/> makes with the same arguments: rim, hub and nuts.</summary>
    public static Mesh HubFace(string name, float radius, bool twin, float outerSide)
    {
        var mb = new MeshBuilder();
        float width = twin ? BusGeometry.RearTyreWidthM : BusGeometry.FrontTyreWidthM;
        float face = outerSide * width / 2;
        mb.AddCylinder(new Vector3(face, 0, 0), Vector3.UnitX, radius * 0.66f, 0.02f, 18, Rim);
        mb.AddCylinder(new Vector3(face + outerSide * 0.01f, 0, 0), Vector3.UnitX, radius * 0.5f, 0.02f, 16, Hub);
        mb.AddCylinder(new Vector3(face + outerSide * 0.04f, 0, 0), Vector3.UnitX, radius * 0.16f, 0.07f, 10, Nut);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var at = new Vector3(face + outerSide * 0.025f, MathF.Sin(a) * radius * 0.3f, MathF.Cos(a) * radius * 0.3f);
            mb.AddBox(at, new Vector3(0.03f, 0.035f, 0.035f), Nut);
        }
        return mb.Build(name);
    }
}

/*
 * Builds the meshes of a bus's switching lights, which BusMeshSet.Build requests once per design
 * and keeps apart from the fixed lamp mesh. Positions come from BusLampLayout and from the
 * design's front and rear Z, in the bus's frame with +Z ahead. Beams and Pool first build geometry
 * with one flat alpha, then rewrite the vertex colours of the finished mesh so that the light
 * fades. The methods share only constants and can run in any order.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using static Townbus.Game.Content.Buses.BusLampLayout;

namespace Townbus.Game.Content.Buses;

/// <summary>The lamps that switch: bright headlamp faces with soft beams and a pool of light on
/// the road ahead, and the red brake lamps.</summary>
static class BusLightBuilder
{
    static readonly Color HeadlampWhite = new(1f, 0.98f, 0.9f);
    static readonly Color BrakeRed = new(1f, 0.08f, 0.05f);

    /// <summary>
    /// The faces stand 3 cm ahead of the nose so that they are not buried in it; the beams start 1
    /// cm further out.
    /// </summary>
    public static Mesh HeadLamps(BusDesign d, string name)
    {
        var mb = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector3(HeadlampX(d, side), HeadlampY, d.FrontZ + 0.03f);
            mb.Facing(at, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, HeadlampSize.X, HeadlampSize.Y, HeadlampWhite);
        }
        return mb.Build(name);
    }

    /// <summary>Two cones of light, seen from inside and out, fading from the lamp to their far end.</summary>
    public static Mesh Beams(BusDesign d, string name)
    {
        const int segments = 12;
        const float startAlpha = 0.1f;
        var mb = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            var apex = new Vector3(HeadlampX(d, side), HeadlampY, d.FrontZ + 0.04f);
            var far = apex + new Vector3(side * 0.3f, -0.5f, BeamLengthM);
            Vector3 axis = Vector3.Normalize(far - apex);
            // The axis points mostly along +Z, so u lies level across the beam and w points
            // roughly up. Scaling w by 0.6 below flattens the cone into an oval.
            Vector3 u = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)), w = Vector3.Cross(u, axis);
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                Vector3 d0 = u * MathF.Cos(a0) + w * MathF.Sin(a0) * 0.6f, d1 = u * MathF.Cos(a1) + w * MathF.Sin(a1) * 0.6f;
                // Each segment is a quad from a ring of radius 0.12 m at the lamp to one of 1.7 m
                // at the far end.
                Vector3 p0 = apex + d0 * 0.12f, p1 = apex + d1 * 0.12f, q0 = far + d0 * 1.7f, q1 = far + d1 * 1.7f;
                Vector3 outward = Vector3.Normalize(d0 + d1);
                var color = HeadlampWhite.WithAlpha(startAlpha);
                // The same quad is added with opposite normals, so the cone shows from either
                // side.
                mb.Face(p0, p1, q1, q0, outward, color).Face(p0, p1, q1, q0, -outward, color);
            }
        }
        Mesh mesh = mb.Build(name);
        FadeAlongZ(mesh, d.FrontZ, BeamLengthM, startAlpha);
        return mesh;
    }

    /// <summary>An oval of light on the road ahead, brightest in its middle.</summary>
    public static Mesh Pool(BusDesign d, string name)
    {
        const int segments = 20;
        const float alpha = 0.1f;
        // The oval's centre is 6 m ahead and its half length 5.5 m, so it runs from 0.5 m to 11.5
        // m before the nose, 3 cm above the ground.
        var centre = new Vector3(0, 0.03f, d.FrontZ + 6f);
        var radii = new Vector2(2.6f, 5.5f);
        var mb = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = centre + new Vector3(MathF.Cos(a0) * radii.X, 0, MathF.Sin(a0) * radii.Y);
            var p1 = centre + new Vector3(MathF.Cos(a1) * radii.X, 0, MathF.Sin(a1) * radii.Y);
            mb.Triangle(centre, p0, p1, Vector3.UnitY, HeadlampWhite.WithAlpha(alpha));
        }
        Mesh mesh = mb.Build(name);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vector3 off = mesh.Vertices[i] - centre;
            // This is the distance from the centre in units of the oval's radii: 0 in the middle
            // and 1 on the rim, where alpha reaches zero.
            float r = MathF.Sqrt(off.X * off.X / (radii.X * radii.X) + off.Z * off.Z / (radii.Y * radii.Y));
            mesh.Colors[i] = mesh.Colors[i].WithAlpha(alpha * Math.Clamp(1f - r, 0f, 1f));
        }
        return mesh;
    }

    /// <summary>
    /// The main lamps stand 2.4 cm behind the tail and the high pair 0.6 cm, all facing backwards.
    /// </summary>
    public static Mesh BrakeLamps(BusDesign d, string name)
    {
        var mb = new MeshBuilder();
        float z = d.RearZ - 0.024f;
        foreach (float side in new[] { -1f, 1f })
        {
            mb.Facing(new Vector3(RearLampX(d, side), BrakeY, z), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, RearLampSize.X, RearLampSize.Y, BrakeRed);
            mb.Facing(new Vector3(side * 0.55f, HighBrakeY(d), d.RearZ - 0.006f), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.3f, 0.06f, BrakeRed);
        }
        return mb.Build(name);
    }

    /// <summary>
    /// Alpha falls with the square of the remaining distance: halfway along a 9 m beam, 0.1 becomes
    /// 0.025. The clamp matters beyond the far end, where the square would otherwise grow again.
    /// </summary>
    static void FadeAlongZ(Mesh mesh, float fromZ, float length, float startAlpha)
    {
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            float t = Math.Clamp((mesh.Vertices[i].Z - fromZ) / length, 0f, 1f);
            mesh.Colors[i] = mesh.Colors[i].WithAlpha(startAlpha * (1f - t) * (1f - t));
        }
    }
}

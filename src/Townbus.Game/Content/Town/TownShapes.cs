using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>Solids the simple mesh builder lacks: bare walls for window textures, gable roofs, sloped boxes.</summary>
internal static class TownShapes
{
    /// <summary>
    /// The four outer walls of an axis-aligned box with no top or bottom, texture coordinates in
    /// metres starting at each wall's corner so window bays line up with the building's edges.
    /// </summary>
    public static void Walls(MeshBuilder mesh, float x0, float z0, float x1, float z1, float y0, float y1, Color color)
    {
        float w = x1 - x0, d = z1 - z0, h = y1 - y0;
        mesh.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, color, new Vector2(w, h));
        mesh.AddQuad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Vector3.UnitZ, color, new Vector2(w, h));
        mesh.AddQuad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Vector3.UnitX, color, new Vector2(d, h));
        mesh.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, color, new Vector2(d, h));
    }

    /// <summary>A gable roof over the rectangle, its ridge along the longer side, <paramref name="rise"/> high.</summary>
    public static void GableRoof(MeshBuilder mesh, float x0, float z0, float x1, float z1, float y, float rise, Color color, float overhang = 0.4f)
    {
        x0 -= overhang; z0 -= overhang; x1 += overhang; z1 += overhang;
        Color gable = color.Scaled(0.8f);
        if (x1 - x0 >= z1 - z0)
        {
            float zm = (z0 + z1) / 2;
            Vector3 r0 = new(x0, y + rise, zm), r1 = new(x1, y + rise, zm);
            mesh.AddQuad(new(x0, y, z1), new(x1, y, z1), r1, r0, Vector3.Normalize(new Vector3(0, z1 - zm, rise)), color, Vector2.One);
            mesh.AddQuad(new(x1, y, z0), new(x0, y, z0), r0, r1, Vector3.Normalize(new Vector3(0, z1 - zm, -rise)), color, Vector2.One);
            mesh.AddQuad(new(x1, y, z1), new(x1, y, z0), r1, r1, Vector3.UnitX, gable, Vector2.One);
            mesh.AddQuad(new(x0, y, z0), new(x0, y, z1), r0, r0, -Vector3.UnitX, gable, Vector2.One);
        }
        else
        {
            float xm = (x0 + x1) / 2;
            Vector3 r0 = new(xm, y + rise, z0), r1 = new(xm, y + rise, z1);
            mesh.AddQuad(new(x1, y, z1), new(x1, y, z0), r0, r1, Vector3.Normalize(new Vector3(rise, x1 - xm, 0)), color, Vector2.One);
            mesh.AddQuad(new(x0, y, z0), new(x0, y, z1), r1, r0, Vector3.Normalize(new Vector3(-rise, x1 - xm, 0)), color, Vector2.One);
            mesh.AddQuad(new(x0, y, z1), new(x1, y, z1), r1, r1, Vector3.UnitZ, gable, Vector2.One);
            mesh.AddQuad(new(x1, y, z0), new(x0, y, z0), r0, r0, -Vector3.UnitZ, gable, Vector2.One);
        }
    }

    /// <summary>A flat strip on the ground from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> wide.</summary>
    public static void Strip(MeshBuilder mesh, Vector2 a, Vector2 b, float width, float y, Color color)
    {
        Vector2 dir = Vector2.Normalize(b - a);
        Vector2 side = new Vector2(-dir.Y, dir.X) * (width / 2);
        Vector3 P(Vector2 p) => new(p.X, y, p.Y);
        // Wound like the mesh builder's ground rectangles, so the strip faces up.
        Vector2 p0 = a + side, p1 = a - side, p2 = b - side, p3 = b + side;
        if (Cross(p1 - p0, p2 - p0) < 0) mesh.AddQuad(P(p0), P(p1), P(p2), P(p3), Vector3.UnitY, color, new Vector2(width, Vector2.Distance(a, b)));
        else mesh.AddQuad(P(p3), P(p2), P(p1), P(p0), Vector3.UnitY, color, new Vector2(width, Vector2.Distance(a, b)));
    }

    /// <summary>A single upright rectangle facing <paramref name="facing"/> (seen from one side only: signs, lenses, shop windows).</summary>
    public static void Panel(MeshBuilder mesh, Vector3 centre, float width, float height, Vector3 facing, Color color)
    {
        Vector3 f = Vector3.Normalize(new Vector3(facing.X, 0, facing.Z));
        Vector3 right = new(-f.Z, 0, f.X);   // the right hand of someone looking at the panel
        Vector3 r = right * (width / 2), u = new(0, height / 2, 0);
        mesh.AddQuad(centre + r - u, centre - r - u, centre - r + u, centre + r + u, f, color, new Vector2(width, height));
    }

    /// <summary>A soft low-poly ellipsoid (tree crowns, bushes): smooth normals, lighter on top.</summary>
    public static void Blob(MeshBuilder mesh, Vector3 centre, Vector3 radii, Color color, int segments = 7, int rings = 4)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(centre + n * radii);
                normals.Add(Vector3.Normalize(n / radii));
                colors.Add(color.Scaled(0.82f + 0.28f * (n.Y + 1f) / 2f));
            }
        }
        var indices = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // At the poles one corner pair meets in a point: that half of the quad has no area.
                if (r > 0) indices.AddRange([a, b, d]);
                if (r < rings - 1) indices.AddRange([a, d, c]);
            }
        mesh.AddMesh(new Mesh("blob", vertices.ToArray(), normals.ToArray(), colors.ToArray(), new Vector2[vertices.Count], indices.ToArray()), Matrix4x4.Identity);
    }

    /// <summary>
    /// The far stand-in of a <see cref="Blob"/> of the same arguments: four sides instead of the
    /// blob's own number, its rings and poles at the same heights and reaching exactly as far out each way,
    /// so both have the same outline from afar and the same bounds.
    /// </summary>
    public static void FarCrown(MeshBuilder mesh, Vector3 centre, Vector3 radii, Color color, int segments = 7, int rings = 4)
    {
        // The blob's reach each way, worked out as the blob places its vertices.
        float minX = 0, maxX = 0, minZ = 0, maxZ = 0;
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                Vector3 p = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)) * radii;
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
        }
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings, share = MathF.Sin(polar) / MaxSine(rings), y = MathF.Cos(polar);
            Vector3[] corners = [new(maxX, 0, 0), new(0, 0, maxZ), new(minX, 0, 0), new(0, 0, minZ), new(maxX, 0, 0)];
            foreach (Vector3 corner in corners)
            {
                Vector3 offset = corner * share + new Vector3(0, y * radii.Y, 0);
                vertices.Add(centre + offset);
                normals.Add(offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset / radii) : Vector3.UnitY);
                colors.Add(color.Scaled(0.82f + 0.28f * (y + 1f) / 2f));
            }
        }
        var indices = new List<int>();
        const int row = 5;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < 4; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                if (r > 0) indices.AddRange([a, b, d]);
                if (r < rings - 1) indices.AddRange([a, d, c]);
            }
        mesh.AddMesh(new Mesh("far crown", vertices.ToArray(), normals.ToArray(), colors.ToArray(), new Vector2[vertices.Count], indices.ToArray()), Matrix4x4.Identity);
    }

    /// <summary>The widest a ring of a blob with this many rings stands out, as a share of its radius.</summary>
    static float MaxSine(int rings)
    {
        float most = 0;
        for (int r = 0; r <= rings; r++) most = MathF.Max(most, MathF.Sin(MathF.PI * r / rings));
        return most;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}

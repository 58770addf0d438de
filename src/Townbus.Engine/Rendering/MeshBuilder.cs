using System.Numerics;

namespace Townbus.Engine.Rendering;

/// <summary>
/// Builds meshes from simple solids (boxes, quads, cylinders, other meshes) with colours baked
/// into the vertices. Texture coordinates run in metres times <c>uvPerMetre</c>, so a texture
/// tiles evenly over walls of any size.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>A box centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, float uvPerMetre = 1f, bool skipBottom = true)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        Vector3 h = size / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Vector3 N(Vector3 n) => Vector3.Transform(n, q);
        float sx = size.X * uvPerMetre, sy = size.Y * uvPerMetre, sz = size.Z * uvPerMetre;
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), N(Vector3.UnitZ), color, new Vector2(sx, sy));      // front (+Z)
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), N(-Vector3.UnitZ), color, new Vector2(sx, sy)); // back
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), N(Vector3.UnitX), color, new Vector2(sz, sy));      // right (+X)
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), N(-Vector3.UnitX), color, new Vector2(sz, sy)); // left
        AddQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), N(Vector3.UnitY), color, new Vector2(sx, sz));      // top
        if (!skipBottom)
            AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), N(-Vector3.UnitY), color, new Vector2(sx, sz));
        return this;
    }

    /// <summary>A flat quad a→b→c→d (counter-clockwise seen from the front), uv from (0,0) to <paramref name="uvSize"/>.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 uvSize)
    {
        int start = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        for (int i = 0; i < 4; i++) { normals.Add(normal); colors.Add(color); }
        uvs.AddRange([new Vector2(0, uvSize.Y), new Vector2(uvSize.X, uvSize.Y), new Vector2(uvSize.X, 0), Vector2.Zero]);
        indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        return this;
    }

    /// <summary>A horizontal rectangle facing up, from corner (x0, z0) to (x1, z1) at height y.</summary>
    public MeshBuilder AddGroundRect(float x0, float z0, float x1, float z1, float y, Color color, float uvPerMetre = 1f)
    {
        Vector2 uv = new(MathF.Abs(x1 - x0) * uvPerMetre, MathF.Abs(z1 - z0) * uvPerMetre);
        return AddQuad(new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), new Vector3(x0, y, z0), Vector3.UnitY, color, uv);
    }

    /// <summary>A horizontal fan facing up at height y, from <paramref name="hub"/> to each step along <paramref name="rim"/> (x, z);
    /// texture coordinates follow the ground, so it tiles on with the rectangles beside it.</summary>
    public MeshBuilder AddGroundFan(Vector2 hub, IReadOnlyList<Vector2> rim, float y, Color color, float uvPerMetre = 1f)
    {
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            Vector2 a = hub, b = rim[i], c = rim[i + 1];
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);   // counter-clockwise seen from above
            int start = vertices.Count;
            foreach (Vector2 p in (ReadOnlySpan<Vector2>)[a, b, c])
            {
                vertices.Add(new Vector3(p.X, y, p.Y));
                normals.Add(Vector3.UnitY);
                colors.Add(color);
                uvs.Add(p * uvPerMetre);
            }
            indices.AddRange([start, start + 1, start + 2]);
        }
        return this;
    }

    /// <summary>A closed cylinder along <paramref name="axis"/> (unit vector), centred at <paramref name="center"/>.</summary>
    /// <summary>A cylinder round <paramref name="axis"/>; a cap that another solid covers (a post standing on another) can be left out.</summary>
    public MeshBuilder AddCylinder(Vector3 center, Vector3 axis, float radius, float length, int segments, Color color, Color? capColor = null, bool topCap = true, bool bottomCap = true)
    {
        axis = Vector3.Normalize(axis);
        Vector3 side = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, side));
        Vector3 w = Vector3.Cross(axis, u);
        Vector3 top = center + axis * (length / 2), bottom = center - axis * (length / 2);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = u * MathF.Cos(a0) + w * MathF.Sin(a0), d1 = u * MathF.Cos(a1) + w * MathF.Sin(a1);
            int s = vertices.Count;
            vertices.AddRange([bottom + d0 * radius, bottom + d1 * radius, top + d1 * radius, top + d0 * radius]);
            normals.AddRange([d0, d1, d1, d0]);
            for (int k = 0; k < 4; k++) colors.Add(color);
            uvs.AddRange([new Vector2(i / (float)segments, 1), new Vector2((i + 1) / (float)segments, 1), new Vector2((i + 1) / (float)segments, 0), new Vector2(i / (float)segments, 0)]);
            indices.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        if (topCap) AddDisc(top, axis, u, w, radius, segments, capColor ?? color);
        if (bottomCap) AddDisc(bottom, -axis, w, u, radius, segments, capColor ?? color);
        return this;
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/>, optionally recoloured.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int start = vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)));
            Color c = mesh.Colors[i];
            colors.Add(tint is Color t ? new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A) : c);
            uvs.Add(mesh.Uvs[i]);
        }
        foreach (int index in mesh.Indices) indices.Add(start + index);
        return this;
    }

    public Mesh Build(string name)
        => new(name, vertices.ToArray(), normals.ToArray(), colors.ToArray(), uvs.ToArray(), indices.ToArray());

    /// <summary>
    /// This mesh with a plainer stand-in for far off: <paramref name="coarse"/>'s solids ride along in the
    /// same vertices, drawn only as the <see cref="Mesh.CoarseIndices"/>.
    /// </summary>
    public Mesh Build(string name, MeshBuilder coarse)
    {
        int offset = vertices.Count;
        return new Mesh(name, [.. vertices, .. coarse.vertices], [.. normals, .. coarse.normals], [.. colors, .. coarse.colors], [.. uvs, .. coarse.uvs], indices.ToArray())
        {
            CoarseIndices = coarse.indices.Select(i => i + offset).ToArray(),
        };
    }

    void AddDisc(Vector3 center, Vector3 normal, Vector3 u, Vector3 w, float radius, int segments, Color color)
    {
        int c = vertices.Count;
        vertices.Add(center); normals.Add(normal); colors.Add(color); uvs.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vector3 d = u * MathF.Cos(a) + w * MathF.Sin(a);
            vertices.Add(center + d * radius); normals.Add(normal); colors.Add(color);
            uvs.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < segments; i++) indices.AddRange([c, c + 1 + i, c + 2 + i]);
    }
}

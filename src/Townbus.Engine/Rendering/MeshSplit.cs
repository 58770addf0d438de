using System.Numerics;

namespace Townbus.Engine.Rendering;

/// <summary>
/// Cuts a mesh in two across the plane z = <c>cutZ</c>: what lies ahead (+Z) and what lies behind
/// it. A triangle crossing the plane is clipped into pieces on each side, its normals, colours and
/// texture coordinates carried along the cut edges, so the two halves meet without a seam.
/// </summary>
public static class MeshSplit
{
    /// <summary>The two halves; the rear one is moved by <paramref name="rearOffset"/> (to put it in
    /// the frame of the part that carries it).</summary>
    public static (Mesh Front, Mesh Rear) AtZ(Mesh mesh, float cutZ, Vector3 rearOffset)
    {
        var front = new Half();
        var rear = new Half();
        int[] ix = mesh.Indices;
        var polygon = new List<Vertex>(4);
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vertex a = Vertex.Of(mesh, ix[t]), b = Vertex.Of(mesh, ix[t + 1]), c = Vertex.Of(mesh, ix[t + 2]);
            float da = a.Position.Z - cutZ, db = b.Position.Z - cutZ, dc = c.Position.Z - cutZ;
            if (da >= 0f && db >= 0f && dc >= 0f) { front.AddShared(mesh, ix[t], ix[t + 1], ix[t + 2]); continue; }
            if (da <= 0f && db <= 0f && dc <= 0f) { rear.AddShared(mesh, ix[t], ix[t + 1], ix[t + 2]); continue; }
            Clip(a, b, c, cutZ, keepAhead: true, polygon);
            front.AddFan(polygon);
            Clip(a, b, c, cutZ, keepAhead: false, polygon);
            rear.AddFan(polygon);
        }
        return (front.Build(mesh.Name + "Front", Vector3.Zero), rear.Build(mesh.Name + "Rear", rearOffset));
    }

    /// <summary>The part of a triangle on one side of the plane, as a convex polygon.</summary>
    static void Clip(Vertex a, Vertex b, Vertex c, float cutZ, bool keepAhead, List<Vertex> polygon)
    {
        polygon.Clear();
        Vertex[] corners = { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            Vertex p = corners[i], q = corners[(i + 1) % 3];
            float dp = p.Position.Z - cutZ, dq = q.Position.Z - cutZ;
            bool pIn = keepAhead ? dp >= 0f : dp <= 0f, qIn = keepAhead ? dq >= 0f : dq <= 0f;
            if (pIn) polygon.Add(p);
            if (pIn != qIn && dp != dq) polygon.Add(Vertex.Lerp(p, q, dp / (dp - dq)));
        }
    }

    readonly record struct Vertex(Vector3 Position, Vector3 Normal, Color Color, Vector2 Uv)
    {
        public static Vertex Of(Mesh m, int i) => new(m.Vertices[i], m.Normals[i], m.Colors[i], m.Uvs[i]);

        public static Vertex Lerp(Vertex p, Vertex q, float t)
        {
            Vector3 n = Vector3.Lerp(p.Normal, q.Normal, t);
            return new(Vector3.Lerp(p.Position, q.Position, t), n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : p.Normal,
                p.Color.Lerp(q.Color, t), Vector2.Lerp(p.Uv, q.Uv, t));
        }
    }

    sealed class Half
    {
        readonly List<Vertex> vertices = new();
        readonly List<int> indices = new();
        readonly Dictionary<int, int> shared = new();

        /// <summary>A whole triangle of the source: its corners are kept once, as in the source.</summary>
        public void AddShared(Mesh source, int a, int b, int c)
        {
            indices.Add(Shared(source, a));
            indices.Add(Shared(source, b));
            indices.Add(Shared(source, c));
        }

        public void AddFan(List<Vertex> polygon)
        {
            if (polygon.Count < 3) return;
            int first = vertices.Count;
            vertices.AddRange(polygon);
            for (int i = 1; i + 1 < polygon.Count; i++)
            {
                indices.Add(first);
                indices.Add(first + i);
                indices.Add(first + i + 1);
            }
        }

        int Shared(Mesh source, int i)
        {
            if (shared.TryGetValue(i, out int mine)) return mine;
            mine = vertices.Count;
            vertices.Add(Vertex.Of(source, i));
            shared.Add(i, mine);
            return mine;
        }

        public Mesh Build(string name, Vector3 offset)
        {
            int n = vertices.Count;
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            var colors = new Color[n];
            var uvs = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                positions[i] = vertices[i].Position + offset;
                normals[i] = vertices[i].Normal;
                colors[i] = vertices[i].Color;
                uvs[i] = vertices[i].Uv;
            }
            return new Mesh(name, positions, normals, colors, uvs, indices.ToArray());
        }
    }
}

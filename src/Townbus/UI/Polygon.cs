/*
 * Turns an outline into triangles by repeatedly cutting off an ear, a convex corner whose triangle
 * holds no other vertex. Triangulate first makes the winding positive, because its corner test and
 * AnyInside both read a positive Cross as the inner side. It works on a copy of the points, so the
 * caller's list stays as it was.
 */
using System.Numerics;

namespace Townbus.Desktop.UI;

/// <summary>Cuts a simple polygon (convex or not, either winding) into triangles by clipping ears.</summary>
public static class Polygon
{
    public static List<(Vector2 A, Vector2 B, Vector2 C)> Triangulate(IReadOnlyList<Vector2> points)
    {
        var result = new List<(Vector2, Vector2, Vector2)>();
        if (points.Count < 3) return result;
        var ring = new List<Vector2>(points);
        if (SignedArea(ring) < 0) ring.Reverse();
        // Each pass removes one vertex or returns, so n - 3 passes are enough: a square needs one,
        // against a guard of 16.
        int guard = ring.Count * ring.Count;
        while (ring.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < ring.Count; i++)
            {
                Vector2 a = ring[(i + ring.Count - 1) % ring.Count], b = ring[i], c = ring[(i + 1) % ring.Count];
                if (Cross(b - a, c - b) <= 0 || AnyInside(ring, a, b, c)) continue;
                result.Add((a, b, c));
                ring.RemoveAt(i);
                clipped = true;
                break;
            }
            // A polygon that crosses itself has no ear left; what remains is dropped rather than drawn wrong.
            if (!clipped) return result;
        }
        if (ring.Count == 3 && Cross(ring[1] - ring[0], ring[2] - ring[1]) > 0) result.Add((ring[0], ring[1], ring[2]));
        return result;
    }

    static bool AnyInside(List<Vector2> ring, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (Vector2 p in ring)
        {
            // Compared by value, so a repeated point equal to a corner does not block the ear.
            if (p == a || p == b || p == c) continue;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Shoelace sum, negative for the winding that Triangulate reverses.
    /// </summary>
    static float SignedArea(List<Vector2> ring)
    {
        float area = 0;
        for (int i = 0; i < ring.Count; i++)
        {
            Vector2 p = ring[i], q = ring[(i + 1) % ring.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area / 2;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}

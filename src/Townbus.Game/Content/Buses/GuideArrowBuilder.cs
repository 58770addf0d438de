/*
 * Extrudes a seven-point outline into one solid mesh centred on the origin: first the flat top and
 * underside, then a side wall for each edge of the outline.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Buses;

/// <summary>A bold, thick arrow lying flat, pointing along +Z, turning about its middle.</summary>
static class GuideArrowBuilder
{
    public const float LengthM = 2.6f;
    static readonly Color Top = Color.FromHex("#6dff4a");
    static readonly Color Edge = Color.FromHex("#2a9e1c");
    static readonly Color Under = Color.FromHex("#1f7a14");

    public static Mesh Build(string name)
    {
        const float thickness = 0.32f, shaft = 0.3f, head = 0.8f;
        float back = -LengthM / 2, neck = 0.05f, tip = LengthM / 2;
        // Each point is X and Z on the ground. The fills below pick points by index, so a point
        // inserted here shifts them.
        Vector2[] outline =
        [
            new(-shaft, back), new(shaft, back), new(shaft, neck), new(head, neck),
            new(0, tip), new(-head, neck), new(-shaft, neck),
        ];
        var mb = new MeshBuilder();
        Vector3 P(Vector2 p, float y) => new(p.X, y, p.Y);
        float y0 = -thickness / 2, y1 = thickness / 2;
        foreach ((float y, Vector3 n, Color c) in new[] { (y1, Vector3.UnitY, Top), (y0, -Vector3.UnitY, Under) })
        {
            // The outline turns inward at the neck, so it is filled as two convex pieces: points
            // 0, 1, 2 and 6 make the shaft, 3, 4 and 5 the head, meeting at Z 0.05 without
            // overlap.
            mb.Face(P(outline[0], y), P(outline[1], y), P(outline[2], y), P(outline[6], y), n, c);
            mb.Triangle(P(outline[3], y), P(outline[4], y), P(outline[5], y), n, c);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
            Vector2 e = b - a;
            // The outline runs counter-clockwise seen from above, so the outward side is to the right of each edge.
            var n = Vector3.Normalize(new Vector3(e.Y, 0, -e.X));
            mb.Face(P(a, y0), P(b, y0), P(b, y1), P(a, y1), n, Edge);
        }
        return mb.Build(name);
    }
}

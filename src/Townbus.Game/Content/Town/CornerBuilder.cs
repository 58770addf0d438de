using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// A rounded junction corner: the asphalt that fills it out to the curved kerb, and on the block's side the kerb
/// stones round the curve, the pavement behind them and the slab wheels and feet stand on.
/// </summary>
internal sealed class CornerBuilder(TownContext town)
{
    const float asphaltY = 0.02f;
    const float kerbStoneWidth = 0.3f;
    // Eight chords keep the kerb within 3.4 cm of its 7 m curve: a pixel or two at the nearest the camera comes.
    const int drawnSegments = 8;
    // Under the kerb's top the pavement only has to reach in past the stones' back edge: three chords, set in from the
    // kerb's face, stay between its face and its back, and the stones hide where they run.
    const int pavementSegments = 3;
    const float pavementSetInMetres = 0.05f;
    // The slab is a fan of boxes under the curve; six of them keep within 6 cm of it at a 7 m radius.
    const int solidSegments = 6;

    public void Carriageway(RoundedCorner corner)
    {
        // With the junction's own square of asphalt: one mesh, not a new one in every block round it. Two triangles
        // out to the curve's ends and its middle cover all the road inside it; what they take in beyond the curve lies
        // under the kerb stones and the pavement, which stand higher.
        List<Vector2> rim = [corner.Kerb(0f), corner.Kerb(0.5f), corner.Kerb(1f)];
        town.Chunks.At(corner.Junction.X, corner.Junction.Y, town.Materials.Asphalt)
            .AddGroundFan(corner.SquareCorner, rim, asphaltY, TownPalette.Road);
    }

    public void Pavement(RoundedCorner corner, string blockName)
    {
        float pw = town.Road.PavementWidth, k = kerbStoneWidth, r = corner.Radius;
        // Local (along x, along y) from the square corner into the block.
        Vector2 P(float alongX, float alongY) => corner.SquareCorner + corner.Sign * new Vector2(alongX, alongY);
        Vector2 inner = P(pw, pw);

        var rim = new List<Vector2> { P(r, pw) };
        rim.AddRange(Curve(corner, pavementSetInMetres, pavementSegments));
        rim.Add(P(pw, r));
        town.Chunks.At(inner.X, inner.Y, town.Materials.Paving).AddGroundFan(inner, rim, town.KerbTop, TownPalette.Pavement);

        Kerb(corner, k);

        Solid(corner, blockName);
    }

    /// <summary>The kerb stones round the curve: their top and the face towards the road, the only sides anyone sees.</summary>
    void Kerb(RoundedCorner corner, float width)
    {
        MeshBuilder kerb = town.Plain(corner.SquareCorner.X, corner.SquareCorner.Y);
        float top = town.KerbTop + 0.01f;
        List<Vector2> face = Curve(corner, 0f, drawnSegments), back = Curve(corner, width, drawnSegments);
        for (int i = 0; i < drawnSegments; i++)
        {
            Vector3 F(int j, float y) => new(face[j].X, y, face[j].Y);
            Vector3 B(int j) => new(back[j].X, top, back[j].Y);
            Quad(kerb, F(i, top), F(i + 1, top), B(i + 1), B(i), Vector3.UnitY);
            Vector2 outward = Vector2.Normalize((face[i] + face[i + 1]) / 2 - corner.Centre);
            Quad(kerb, F(i, 0f), F(i + 1, 0f), F(i + 1, top), F(i, top), new Vector3(outward.X, 0f, outward.Y));
        }
    }

    /// <summary>A kerb stone's quad facing <paramref name="normal"/>, whichever way round its corners were listed.</summary>
    internal static void Quad(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) (b, d) = (d, b);
        mesh.AddQuad(a, b, c, d, normal, TownPalette.Kerb, Vector2.One);
    }

    void Solid(RoundedCorner corner, string blockName)
    {
        float step = 1f / solidSegments;
        for (int i = 0; i < solidSegments; i++)
        {
            Vector2 a = corner.Kerb(i * step), b = corner.Kerb((i + 1) * step);
            Vector2 tangent = Vector2.Normalize(b - a);
            float width = Vector2.Distance(a, b);
            // Half way between the circle's centre and the middle of the chord: the box reaches from one to the other.
            Vector2 chordMiddle = (a + b) / 2;
            Vector2 centre = (corner.Centre + chordMiddle) / 2;
            float depth = Vector2.Distance(corner.Centre, chordMiddle);
            TownColliders.Solid(town.Colliders, $"{blockName} corner", new Vector3(centre.X, (town.KerbTop - 0.5f) / 2, centre.Y),
                new Vector3(width + 0.1f, town.KerbTop + 0.5f, depth), Yaw(tangent));
        }
    }

    /// <summary>Points round the kerb, <paramref name="inset"/> back from its face, from the street along x to the one along y.</summary>
    static List<Vector2> Curve(RoundedCorner corner, float inset, int segments)
        => Enumerable.Range(0, segments + 1).Select(i => corner.Kerb(i / (float)segments, inset)).ToList();

    /// <summary>Turns a box's x onto <paramref name="along"/> (x, z on the ground).</summary>
    static Quaternion Yaw(Vector2 along) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-along.Y, along.X));
}

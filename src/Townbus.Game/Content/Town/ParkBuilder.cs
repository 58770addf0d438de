/*
 * Fills one rectangular block with a park, drawing on the shared chunks, props and colliders of
 * TownContext. Build lays the ground, then hands the rectangle and its centre lines cx and cz to
 * the steps that add hedges, benches and trees. Those steps do not see each other's results: they
 * keep apart only through distances measured from the same centre lines and pathMetres. The shared
 * Random decides where trees stand, their kind and their size.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>A town park: lawns, crossing paths with benches, a fountain, a hedge round the edge and plenty of trees.</summary>
internal sealed class ParkBuilder(TownContext town, Random random)
{
    const float pathMetres = 4f;

    public void Build(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) r)
    {
        float y = town.KerbTop;
        float cx = (r.MinX + r.MaxX) / 2, cz = (r.MinZ + r.MaxZ) / 2;
        town.Chunks.At(cx, cz, town.Materials.Grass).AddGroundRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, TownPalette.ParkGrass);
        // Ground layers are separated by height: lawn at y, paths 1 cm above, centre square 2 mm
        // above the paths. Overlapping faces at equal height would flicker, which is also why the
        // path along x is laid in two pieces that stop at the other path's edges.
        MeshBuilder paving = town.Chunks.At(cx, cz, town.Materials.Paving);
        paving.AddGroundRect(cx - pathMetres / 2, r.MinZ, cx + pathMetres / 2, r.MaxZ, y + 0.01f, TownPalette.Courtyard);
        paving.AddGroundRect(r.MinX, cz - pathMetres / 2, cx - pathMetres / 2, cz + pathMetres / 2, y + 0.01f, TownPalette.Courtyard);
        paving.AddGroundRect(cx + pathMetres / 2, cz - pathMetres / 2, r.MaxX, cz + pathMetres / 2, y + 0.01f, TownPalette.Courtyard);
        paving.AddGroundRect(cx - 10, cz - 10, cx + 10, cz + 10, y + 0.012f, TownPalette.Pavement);
        Fountain(new Vector3(cx, y, cz));
        Hedges(r, cx, cz);
        Benches(r, cx, cz);
        Trees(r, cx, cz);
        // The box is square, so its corners reach about 8.5 m from the centre while the round
        // basin ends at 6 m.
        TownColliders.Solid(town.Colliders, block.Name + " fountain", new Vector3(cx, y + 0.4f, cz), new Vector3(12f, 0.8f, 12f));
    }

    void Fountain(Vector3 c)
    {
        MeshBuilder plain = town.Plain(c);
        plain.AddCylinder(c + new Vector3(0, 0.35f, 0), Vector3.UnitY, 6f, 0.7f, 20, TownPalette.Stone, TownPalette.Stone.Scaled(1.1f));
        plain.AddCylinder(c + new Vector3(0, 0.72f, 0), Vector3.UnitY, 5.5f, 0.06f, 20, Color.FromHex("#4f8fb0"));
        plain.AddCylinder(c + new Vector3(0, 1.6f, 0), Vector3.UnitY, 0.5f, 2f, 10, TownPalette.Stone);
        plain.AddCylinder(c + new Vector3(0, 2.7f, 0), Vector3.UnitY, 1.8f, 0.3f, 14, TownPalette.Stone);
        plain.AddCylinder(c + new Vector3(0, 2.88f, 0), Vector3.UnitY, 1.6f, 0.05f, 14, Color.FromHex("#5d9cc0"));
    }

    void Hedges((float MinX, float MinZ, float MaxX, float MaxZ) r, float cx, float cz)
    {
        // The gap is 3 m either side of a centre line, leaving a 6 m opening for a 4 m path.
        float y = town.KerbTop + 0.5f, gap = pathMetres / 2 + 1f, inset = 0.8f;
        void Hedge(float x0, float z0, float x1, float z1)
        {
            var c = new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2);
            town.Plain(c).AddBox(c, new Vector3(MathF.Max(x1 - x0, 1f), 1f, MathF.Max(z1 - z0, 1f)), TownPalette.Hedge);
        }
        Hedge(r.MinX + inset, r.MinZ + inset, cx - gap, r.MinZ + inset + 1);
        Hedge(cx + gap, r.MinZ + inset, r.MaxX - inset, r.MinZ + inset + 1);
        Hedge(r.MinX + inset, r.MaxZ - inset - 1, cx - gap, r.MaxZ - inset);
        Hedge(cx + gap, r.MaxZ - inset - 1, r.MaxX - inset, r.MaxZ - inset);
        // The side hedges start 1 m further in than the end hedges, so the boxes meet at the
        // corners without overlapping.
        Hedge(r.MinX + inset, r.MinZ + inset + 1, r.MinX + inset + 1, cz - gap);
        Hedge(r.MinX + inset, cz + gap, r.MinX + inset + 1, r.MaxZ - inset - 1);
        Hedge(r.MaxX - inset - 1, r.MinZ + inset + 1, r.MaxX - inset, cz - gap);
        Hedge(r.MaxX - inset - 1, cz + gap, r.MaxX - inset, r.MaxZ - inset - 1);
    }

    void Benches((float MinX, float MinZ, float MaxX, float MaxZ) r, float cx, float cz)
    {
        float y = town.KerbTop, off = pathMetres / 2 + 0.6f;
        // In a park 100 m deep the limit is 44, so t takes 18 and 34 and eight benches are placed;
        // at 48 m or less there are none.
        for (float t = 18f; t < (r.MaxZ - r.MinZ) / 2 - 6f; t += 16f)
        {
            town.Props.Bench(new Vector3(cx - off, y, cz + t), Vector3.UnitX);
            town.Props.Bench(new Vector3(cx + off, y, cz - t), -Vector3.UnitX);
            town.Props.Bench(new Vector3(cx + t, y, cz + off), -Vector3.UnitZ);
            town.Props.Bench(new Vector3(cx - t, y, cz - off), Vector3.UnitZ);
        }
    }

    void Trees((float MinX, float MinZ, float MaxX, float MaxZ) r, float cx, float cz)
    {
        var placed = new List<Vector2>();
        // One tree per 360 square metres: 100 by 100 m asks for 27. The cap of four attempts per
        // tree ends the loop when the spacing tests leave no room, so fewer may be placed.
        int wanted = (int)((r.MaxX - r.MinX) * (r.MaxZ - r.MinZ) / 360f);
        for (int attempt = 0; attempt < wanted * 4 && placed.Count < wanted; attempt++)
        {
            var p = new Vector2(r.MinX + 4 + (float)random.NextDouble() * (r.MaxX - r.MinX - 8), r.MinZ + 4 + (float)random.NextDouble() * (r.MaxZ - r.MinZ - 8));
            // p.Y holds the world z. Rejected points have already used two random numbers, so
            // changing a test shifts the trees that follow.
            if (MathF.Abs(p.X - cx) < pathMetres + 2 || MathF.Abs(p.Y - cz) < pathMetres + 2) continue;
            if (Vector2.Distance(p, new Vector2(cx, cz)) < 16f) continue;
            if (placed.Any(q => Vector2.Distance(p, q) < 6.5f)) continue;
            placed.Add(p);
            Vector3 foot = new(p.X, town.KerbTop, p.Y);
            if (random.NextDouble() < 0.25) town.Props.Conifer(foot, 0.9f + (float)random.NextDouble() * 0.5f, random);
            else town.Props.Tree(foot, 0.9f + (float)random.NextDouble() * 0.6f, random);
        }
    }
}

using System.Numerics;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The part every block shares: kerb stones, the pavement ring, its raised slab, street lamps and
/// street trees; then the block's own filling by kind.
/// </summary>
internal sealed class BlockBuilder(TownContext town)
{
    const float kerbStoneWidth = 0.3f;
    const float lampSpacingMetres = 40f;
    const float clearOfStopMetres = 12f;
    const float clearOfSignalPoleMetres = 4f;
    static readonly CompassSide[] sides = [CompassSide.South, CompassSide.North, CompassSide.West, CompassSide.East];
    readonly CornerBuilder corners = new(town);
    readonly List<Vector2> signalPoles = town.Data.SignalledIntersections.SelectMany(j => TrafficLightBuilder.Poles(j, town.Road)).ToList();

    public void Build(TownBlock block)
    {
        var random = new Random(block.Seed);
        IReadOnlyList<PavementGap> gaps = block.Kind == BlockKind.Fuel ? new FuelStationBuilder(town).Gaps(block) : [];
        foreach (CompassSide side in sides) Side(block, side, gaps.Where(g => g.Side == side).ToList(), random);
        foreach (RoundedCorner corner in RoundedCorners(block)) corners.Pavement(corner, block.Name);
        var inner = Inner(block);
        switch (block.Kind)
        {
            case BlockKind.Buildings:
                Interior(inner, town.Materials.Paving, TownPalette.Courtyard);
                new BuildingLots(town, random).Fill(block, inner);
                break;
            case BlockKind.Park:
                new ParkBuilder(town, random).Build(block, inner);
                break;
            case BlockKind.Plaza:
                new PlazaBuilder(town, random).Build(block, inner);
                break;
            case BlockKind.Fuel:
                new FuelStationBuilder(town).Build(block, inner, random);
                return;   // the forecourt lies at road level: the fuel builder lays its own slabs
        }
        TownColliders.Slab(town.Colliders, block.Name + " ground", inner.MinX, inner.MinZ, inner.MaxX, inner.MaxZ, -0.5f, town.KerbTop);
    }

    /// <summary>The block inside its pavements.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Inner(TownBlock block)
    {
        float p = town.Road.PavementWidth;
        return (block.MinX + p, block.MinZ + p, block.MaxX - p, block.MaxZ - p);
    }

    public void Interior((float MinX, float MinZ, float MaxX, float MaxZ) r, Material material, Engine.Color color)
        => town.Chunks.At((r.MinX + r.MaxX) / 2, (r.MinZ + r.MaxZ) / 2, material).AddGroundRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ, town.KerbTop, color);

    void Side(TownBlock block, CompassSide side, List<PavementGap> gaps, Random random)
    {
        BlockFrame f = BlockFrame.Of(block, side);
        bool full = side is CompassSide.South or CompassSide.North;
        float pw = town.Road.PavementWidth, k = kerbStoneWidth;
        float kerbFrom = full ? 0 : k, paveFrom = full ? k : pw;
        // Where a corner is rounded its own builder lays kerb and pavement round the curve.
        float startTrim = RoundedAt(f, 0) is RoundedCorner a ? a.Radius : 0f, endTrim = RoundedAt(f, f.Length) is RoundedCorner b ? b.Radius : 0f;
        float kerbStart = MathF.Max(kerbFrom, startTrim), kerbEnd = f.Length - MathF.Max(kerbFrom, endTrim);
        // A run's end shows at a gap and at a square corner of a side that runs through it; elsewhere it meets
        // the kerb round the corner or the side of the kerb across it.
        foreach ((float u0, float u1) in Open(kerbStart, kerbEnd, gaps))
            KerbRun(f, u0, u1, startShows: u0 > kerbStart || full && startTrim == 0f, endShows: u1 < kerbEnd || full && endTrim == 0f);
        foreach ((float u0, float u1) in Open(MathF.Max(paveFrom, startTrim), f.Length - MathF.Max(paveFrom, endTrim), gaps))
        {
            var r = f.WorldRect(u0, k, u1, pw);
            town.Chunks.At((r.MinX + r.MaxX) / 2, (r.MinZ + r.MaxZ) / 2, town.Materials.Paving)
                .AddGroundRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ, town.KerbTop, TownPalette.Pavement);
            var slab = f.WorldRect(u0, 0, u1, pw);
            TownColliders.Slab(town.Colliders, $"{block.Name} pavement", slab.MinX, slab.MinZ, slab.MaxX, slab.MaxZ, -0.5f, town.KerbTop);
        }
        Furniture(block, f, gaps, random);
    }

    /// <summary>
    /// A straight run of kerb stones: the top and the face to the road, and the ends that show. The back stands a
    /// centimetre over the pavement and the bottom on the road, where no one sees them.
    /// </summary>
    void KerbRun(BlockFrame f, float u0, float u1, bool startShows, bool endShows)
    {
        MeshBuilder kerb = town.Plain(f.World((u0 + u1) / 2, 0, 0));
        float top = town.KerbTop + 0.01f, k = kerbStoneWidth;
        Vector3 along = Vector3.Normalize(f.World(1, 0, 0) - f.World(0, 0, 0));
        CornerBuilder.Quad(kerb, f.World(u0, top, 0), f.World(u1, top, 0), f.World(u1, top, k), f.World(u0, top, k), Vector3.UnitY);
        CornerBuilder.Quad(kerb, f.World(u0, 0, 0), f.World(u1, 0, 0), f.World(u1, top, 0), f.World(u0, top, 0), f.Outward);
        if (startShows) CornerBuilder.Quad(kerb, f.World(u0, 0, 0), f.World(u0, 0, k), f.World(u0, top, k), f.World(u0, top, 0), -along);
        if (endShows) CornerBuilder.Quad(kerb, f.World(u1, 0, 0), f.World(u1, 0, k), f.World(u1, top, k), f.World(u1, top, 0), along);
    }

    void Furniture(TownBlock block, BlockFrame f, List<PavementGap> gaps, Random random)
    {
        bool trees = block.Kind != BlockKind.Fuel && random.NextDouble() < 0.45;
        for (float u = 10f; u <= f.Length - 10f; u += lampSpacingMetres / 2)
        {
            bool lamp = ((int)MathF.Round((u - 10f) / (lampSpacingMetres / 2)) % 2) == 0;
            if (!lamp && !trees) continue;
            if (gaps.Any(g => u > g.U0 - 3f && u < g.U1 + 3f)) continue;
            Vector3 foot = f.World(u, town.KerbTop, lamp ? 0.6f : 1.3f);
            if (NearStop(foot) || NearSignalPole(foot)) continue;
            if (lamp) town.Props.StreetLamp(foot, f.Outward);
            else town.Props.Tree(foot, 0.8f + (float)random.NextDouble() * 0.3f, random, solid: true);
        }
    }

    RoundedCorner? RoundedAt(BlockFrame f, float u)
    {
        Vector3 corner = f.World(u, 0, 0);
        return RoundedCorner.At(town.Data, new Vector2(corner.X, corner.Z));
    }

    IEnumerable<RoundedCorner> RoundedCorners(TownBlock block)
    {
        foreach (Vector2 corner in (Vector2[])[new(block.MinX, block.MinZ), new(block.MaxX, block.MinZ), new(block.MinX, block.MaxZ), new(block.MaxX, block.MaxZ)])
            if (RoundedCorner.At(town.Data, corner) is RoundedCorner rounded) yield return rounded;
    }

    bool NearSignalPole(Vector3 foot)
        => signalPoles.Any(p => Vector2.Distance(p, new Vector2(foot.X, foot.Z)) < clearOfSignalPoleMetres);

    bool NearStop(Vector3 foot)
        => town.Data.Stops.Any(s => Vector2.Distance(s.Position, new Vector2(foot.X, foot.Z)) < clearOfStopMetres);

    /// <summary>The stretches of [from, to] left open by the gaps.</summary>
    static IEnumerable<(float, float)> Open(float from, float to, List<PavementGap> gaps)
    {
        float a = from;
        foreach (PavementGap g in gaps.OrderBy(g => g.U0))
        {
            if (g.U0 > a) yield return (a, Math.Min(g.U0, to));
            a = Math.Max(a, g.U1);
        }
        if (to > a) yield return (a, to);
    }
}

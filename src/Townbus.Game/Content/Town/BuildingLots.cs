using Townbus.Engine;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Fills a block with a ring of buildings along its pavements, lots a few window bays wide, with
/// a courtyard in the middle; downtown blocks raise towers in the courtyard.
/// </summary>
internal sealed class BuildingLots(TownContext town, Random random)
{
    static readonly int[] lotBays = [3, 4, 5, 6, 7, 8];
    const float bayMetres = 3f;

    readonly BuildingBuilder buildings = new(town, random);
    int count;

    public void Fill(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) inner)
    {
        int Depth() => random.Next(4, block.MaxFloors >= 10 ? 8 : 7) * 3;
        float south = Depth(), north = Depth(), west = Depth(), east = Depth();
        Row(block, inner, CompassSide.South, 0, inner.MaxX - inner.MinX, south);
        Row(block, inner, CompassSide.North, 0, inner.MaxX - inner.MinX, north);
        Row(block, inner, CompassSide.West, north, inner.MaxZ - inner.MinZ - south, west);
        Row(block, inner, CompassSide.East, south, inner.MaxZ - inner.MinZ - north, east);
        Courtyard(block, (inner.MinX + west, inner.MinZ + south, inner.MaxX - east, inner.MaxZ - north));
    }

    /// <summary>Lots along one side of the block, from <paramref name="u0"/> to <paramref name="u1"/>.</summary>
    public void Row(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) inner, CompassSide side, float u0, float u1, float depth)
    {
        var f = new BlockFrame(inner.MinX, inner.MinZ, inner.MaxX, inner.MaxZ, side);
        var street = BlockFrame.Of(block, side);
        bool shops = block.MaxFloors >= 5 && random.NextDouble() < 0.75;
        float u = u0;
        while (u1 - u > 0.5f)
        {
            float width = lotBays[random.Next(lotBays.Length)] * bayMetres;
            if (u1 - u - width < 9f) width = u1 - u;
            float lotDepth = depth - random.Next(0, 2) * 3f;
            var r = f.WorldRect(u, 0, u + width, lotDepth);
            buildings.Build($"{block.Name} building {++count}", r.MinX, r.MinZ, r.MaxX, r.MaxZ, Floors(block.MaxFloors), Facade(), street, shops);
            u += width;
        }
    }

    void Courtyard(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) yard)
    {
        float w = yard.MaxX - yard.MinX, d = yard.MaxZ - yard.MinZ;
        if (w < 20f || d < 20f) return;
        if (block.MaxFloors >= 12)
        {
            float size = MathF.Min(24f, MathF.Min(w, d) - 12f);
            int towers = w > 2 * size + 16f ? 2 : 1;
            for (int i = 0; i < towers; i++)
            {
                float cx = towers == 1 ? (yard.MinX + yard.MaxX) / 2 : yard.MinX + w * (i == 0 ? 0.3f : 0.7f);
                float cz = (yard.MinZ + yard.MaxZ) / 2 + (i == 0 ? -1 : 1) * (d - size) * 0.25f;
                float half = (towers == 1 ? size : MathF.Min(size, w * 0.4f - 4f)) / 2;
                int floors = random.Next(block.MaxFloors * 2 / 3, block.MaxFloors + 1);
                Color colour = TownPalette.Towers[random.Next(TownPalette.Towers.Length)];
                buildings.Build($"{block.Name} tower {i + 1}", cx - half, cz - half, cx + half, cz + half, floors, colour, null, false);
            }
            return;
        }
        // A green yard with a few trees behind the houses.
        town.Chunks.At((yard.MinX + yard.MaxX) / 2, (yard.MinZ + yard.MaxZ) / 2, town.Materials.Grass)
            .AddGroundRect(yard.MinX + 2, yard.MinZ + 2, yard.MaxX - 2, yard.MaxZ - 2, town.KerbTop + 0.01f, TownPalette.Grass);
        int trees = random.Next(2, 6);
        for (int i = 0; i < trees; i++)
        {
            float x = yard.MinX + 5 + (float)random.NextDouble() * (w - 10), z = yard.MinZ + 5 + (float)random.NextDouble() * (d - 10);
            town.Props.Tree(new System.Numerics.Vector3(x, town.KerbTop, z), 0.8f + (float)random.NextDouble() * 0.5f, random);
        }
    }

    int Floors(int maxFloors)
    {
        int low = Math.Min(2, maxFloors), high = Math.Min(maxFloors, 8);
        return random.Next(low, high + 1);
    }

    Color Facade() => TownPalette.Facades[random.Next(TownPalette.Facades.Length)];
}

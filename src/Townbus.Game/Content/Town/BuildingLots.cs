/*
 * Lays out a block from one Random shared with BuildingBuilder, so the order of draws decides the
 * result: an added or moved draw can change everything placed after it. Fill draws four row
 * depths, lets Row cut each side into lots that go to BuildingBuilder.Build, then passes the
 * ground enclosed by the rows to Courtyard. Courtyard raises towers, or lays a car park and a
 * garden. Fill sets keepClear for Row to read, and count numbers the buildings on from row to row.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Fills a block with a ring of buildings along its pavements, lots a few window bays wide, with
/// a courtyard in the middle; downtown blocks raise towers in the courtyard.
/// </summary>
internal sealed class BuildingLots(TownContext town, Random random)
{
    static readonly int[] lotBays = [3, 4, 5, 6, 7, 8];
    const float bayMetres = 3f;

    /// <summary>
    /// One builder serves ring and courtyard, because its fansLeft allowance is held per instance:
    /// a new builder per lot would allow a roof fan on each.
    /// </summary>
    readonly BuildingBuilder buildings = new(town, random);
    int count;

    (float MinX, float MinZ, float MaxX, float MaxZ)? keepClear;

    /// <summary>Rings the block with buildings, leaving out any lot that would reach into <paramref name="clear"/> (a forecourt).</summary>
    public void Fill(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) inner, (float MinX, float MinZ, float MaxX, float MaxZ)? clear = null)
    {
        // A call without a rectangle resets this to null, so none lingers from an earlier call.
        keepClear = clear;
        // Next leaves out its upper bound, so depths are 12 to 21 m from ten floors up, otherwise
        // 12 to 18 m.
        int Depth() => random.Next(4, block.MaxFloors >= 10 ? 8 : 7) * 3;
        float south = Depth(), north = Depth(), west = Depth(), east = Depth();
        // South and north take the corners, and the other two rows fit between them. West's u
        // starts at the north end and east's at the south end, hence the swapped depths: with 80 m
        // between south and north, south 12 and north 18, west runs from 18 to 68 and east from 12
        // to 62, both covering the same stretch of z.
        Row(block, inner, CompassSide.South, 0, inner.MaxX - inner.MinX, south);
        Row(block, inner, CompassSide.North, 0, inner.MaxX - inner.MinX, north);
        Row(block, inner, CompassSide.West, north, inner.MaxZ - inner.MinZ - south, west);
        Row(block, inner, CompassSide.East, south, inner.MaxZ - inner.MinZ - north, east);
        if (clear is null) Courtyard(block, (inner.MinX + west, inner.MinZ + south, inner.MaxX - east, inner.MaxZ - north));
    }

    /// <summary>Lots along one side of the block, from <paramref name="u0"/> to <paramref name="u1"/>.</summary>
    public void Row(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) inner, CompassSide side, float u0, float u1, float depth)
    {
        // This frame starts at the building line inside the pavement and places the lots; street
        // starts at the block's edge and gives BuildingBuilder the shopfront's direction.
        var f = new BlockFrame(inner.MinX, inner.MinZ, inner.MaxX, inner.MaxZ, side);
        var street = BlockFrame.Of(block, side);
        bool shops = block.MaxFloors >= 5 && random.NextDouble() < 0.75;
        float u = u0;
        while (u1 - u > 0.5f)
        {
            float width = lotBays[random.Next(lotBays.Length)] * bayMetres;
            // A rest under 9 m, the narrowest lot, joins this one: with 30 m left and 24 m drawn,
            // 6 m would remain, so the lot becomes 30 m wide. That also ends the loop, whose 0.5 m
            // tolerance absorbs float rounding.
            if (u1 - u - width < 9f) width = u1 - u;
            // The front stays on the building line; the back steps in by 0 or 3 m.
            float lotDepth = depth - random.Next(0, 2) * 3f;
            var r = f.WorldRect(u, 0, u + width, lotDepth);
            // A null keepClear fails the pattern, so nothing is skipped. Otherwise a lot within 2
            // m of the rectangle is left out, but its width is still used up, which leaves a gap
            // instead of shifting the row.
            if (keepClear is var (cx0, cz0, cx1, cz1) && r.MinX < cx1 + 2f && r.MaxX > cx0 - 2f && r.MinZ < cz1 + 2f && r.MaxZ > cz0 - 2f)
            {
                u += width;
                continue;
            }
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
            // Both sides of the yard are at least 20 m here, so size lies between 8 and 24 m.
            float size = MathF.Min(24f, MathF.Min(w, d) - 12f);
            int towers = w > 2 * size + 16f ? 2 : 1;
            for (int i = 0; i < towers; i++)
            {
                float cx = towers == 1 ? (yard.MinX + yard.MaxX) / 2 : yard.MinX + w * (i == 0 ? 0.3f : 0.7f);
                float cz = (yard.MinZ + yard.MaxZ) / 2 + (i == 0 ? -1 : 1) * (d - size) * 0.25f;
                // Twin towers have centres 0.4 w apart, so this cap keeps at least 4 m between
                // them: w = 65 gives centres 26 m apart and towers at most 22 m wide.
                float half = (towers == 1 ? size : MathF.Min(size, w * 0.4f - 4f)) / 2;
                // A limit of 12 floors gives 8 to 12.
                int floors = random.Next(block.MaxFloors * 2 / 3, block.MaxFloors + 1);
                Color colour = TownPalette.Towers[random.Next(TownPalette.Towers.Length)];
                buildings.Build($"{block.Name} tower {i + 1}", cx - half, cz - half, cx + half, cz + half, floors, colour, null, false);
            }
            return;
        }
        // Behind the houses: a car park along one side, a garden with trees, now and then a low workshop.
        float split = yard.MinZ + d * (0.35f + (float)random.NextDouble() * 0.2f);
        // The split lies 35 to 55 % into the yard. In a yard 40 m deep it can fall at 14 m, which
        // leaves 11 m here, too shallow for CarPark, which then lays nothing.
        CarPark(block, (yard.MinX + 3, yard.MinZ + 3, yard.MaxX - 3, split));
        // Raised a centimetre because BlockBuilder has already paved the interior at KerbTop, and
        // coplanar faces would flicker.
        town.Chunks.At((yard.MinX + yard.MaxX) / 2, (split + yard.MaxZ) / 2, town.Materials.Grass)
            .AddGroundRect(yard.MinX + 2, split, yard.MaxX - 2, yard.MaxZ - 2, town.KerbTop + 0.01f, TownPalette.Grass);
        if (random.NextDouble() < 0.5 && yard.MaxZ - split > 30f)
        {
            float x0 = yard.MinX + 6f + (float)random.NextDouble() * (w - 36f);
            buildings.Build($"{block.Name} workshop", x0, yard.MaxZ - 20f, x0 + 24f, yard.MaxZ - 6f, 2, Facade(), null, false);
        }
        int trees = random.Next(3, 7);
        for (int i = 0; i < trees; i++)
        {
            float x = yard.MinX + 5 + (float)random.NextDouble() * (w - 10), z = split + 4 + (float)random.NextDouble() * (yard.MaxZ - split - 8);
            town.Props.Tree(new Vector3(x, town.KerbTop, z), 0.8f + (float)random.NextDouble() * 0.5f, random);
        }
    }

    /// <summary>Rows of parking bays with some cars in them.</summary>
    void CarPark(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) r)
    {
        if (r.MaxX - r.MinX < 12f || r.MaxZ - r.MinZ < 12f) return;
        float y = town.KerbTop + 0.012f;
        town.Chunks.At((r.MinX + r.MaxX) / 2, (r.MinZ + r.MaxZ) / 2, town.Materials.Asphalt).AddGroundRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, TownPalette.Road);
        MeshBuilder plain = town.Plain((r.MinX + r.MaxX) / 2, (r.MinZ + r.MaxZ) / 2);
        MeshBuilder cars = town.Prop(new Vector3((r.MinX + r.MaxX) / 2, 0, (r.MinZ + r.MaxZ) / 2), DrawRange.Street);
        foreach (float rowZ in new[] { r.MinZ + 2.6f, r.MaxZ - 2.6f })
        {
            // Each row reaches 5.1 m in from its edge, so at 16 m two rows leave a lane of 5.8 m;
            // anything shallower gets the first row alone.
            if (r.MaxZ - r.MinZ < 16f && rowZ > r.MinZ + 3f) continue;
            for (float x = r.MinX + 1f; x + 2.6f <= r.MaxX - 1f; x += 2.6f)
            {
                TownShapes.Strip(plain, new Vector2(x, rowZ - 2.5f), new Vector2(x, rowZ + 2.5f), 0.12f, y + 0.01f, TownPalette.Marking);
                if (random.NextDouble() < 0.4) ParkedCar(cars, new Vector3(x + 1.3f, town.KerbTop, rowZ), random);
            }
        }
        TownColliders.Slab(town.Colliders, block.Name + " car park", r.MinX, r.MinZ, r.MaxX, r.MaxZ, 0f, 0.2f);
    }

    static readonly Color[] carColours =
    [
        Color.FromHex("#c0392b"), Color.FromHex("#2c3e50"), Color.FromHex("#ecf0f1"), Color.FromHex("#7f8c8d"),
        Color.FromHex("#2980b9"), Color.FromHex("#16a085"), Color.FromHex("#f39c12"), Color.FromHex("#1b1b1b"),
    ];

    static void ParkedCar(MeshBuilder plain, Vector3 at, Random random)
    {
        Color body = carColours[random.Next(carColours.Length)];
        plain.AddBox(at + new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.7f, 4.2f), body);
        // The cabin starts 2.5 cm below the top of the body, so no gap shows between them.
        plain.AddBox(at + new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), Color.FromHex("#2a3440"));
    }

    int Floors(int maxFloors)
    {
        // Ring buildings have 3 to 8 floors, less if the block's limit is lower: a limit of 2
        // gives exactly 2.
        int low = Math.Min(3, maxFloors), high = Math.Min(maxFloors, 8);
        return random.Next(low, high + 1);
    }

    Color Facade() => TownPalette.Facades[random.Next(TownPalette.Facades.Length)];
}

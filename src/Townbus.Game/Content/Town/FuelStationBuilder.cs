/*
 * Builds a fuel station in the frame of its block, where u runs along the frontage, v runs in from
 * it and y is up; BlockFrame turns these into world positions. Gaps gives the opening to leave in
 * the pavement, and Build lays out the station, then the raised ground, houses and trees round it.
 * Both find the station by its block and use the same half width about the frontage's middle, so
 * opening and forecourt line up. Fixed shapes join the town's shared meshes, with colliders added
 * separately, while the turning sign is its own object.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Rendering;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// A fuel station on its block: a road-level forecourt open to the street, a canopy over four
/// pump islands with the "FuelStation" volume under it, a shop, and a price pylon with a turning sign.
/// </summary>
internal sealed class FuelStationBuilder(TownContext town)
{
    public const string VolumeTag = "FuelStation";
    internal const float OpeningHalfMetres = 24f;
    const float openingHalfMetres = OpeningHalfMetres;
    const float forecourtDepthMetres = 50f;
    /// <summary>
    /// The canopy's middle, in from the frontage: its 16 m depth covers 8 m to 24 m. Columns, pump
    /// islands and trigger are placed from here and move with it, but PumpsFromKerbMetres is a
    /// separate number that has to stay under the roof.
    /// </summary>
    const float canopyV = 16f;

    /// <summary>How far in from the kerb a vehicle stands to fill up: under the canopy's front, in the volume, clear of the front islands.</summary>
    internal const float PumpsFromKerbMetres = 8.8f;
    static readonly Vector3 canopySize = new(28f, 1.1f, 16f);
    const float canopyHeight = 5.6f;

    public IReadOnlyList<PavementGap> Gaps(TownBlock block)
    {
        FuelStationSite site = Site(block);
        BlockFrame f = BlockFrame.Of(block, site.Frontage);
        return [new PavementGap(site.Frontage, f.Length / 2 - openingHalfMetres, f.Length / 2 + openingHalfMetres)];
    }

    /// <summary>
    /// Throws when no station in the town's data stands on the block, so Gaps and Build are only
    /// for fuel blocks.
    /// </summary>
    FuelStationSite Site(TownBlock block) => town.Data.FuelStations.First(s => s.Block == block);

    public void Build(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) inner, Random random)
    {
        FuelStationSite site = Site(block);
        BlockFrame f = BlockFrame.Of(block, site.Frontage);
        float mid = f.Length / 2, pw = town.Road.PavementWidth;
        // The root sits on the ground under the canopy's middle and turns with the block, so the
        // trigger below can use local measurements. The "FuelStations" parent must already be in
        // the scene.
        var root = town.Root.Transform.Find("FuelStations")!.SceneObject.CreateChild(site.ObjectName, f.World(mid, 0, canopyV));
        root.Transform.LocalRotation = f.Rotation;
        MapMarker marker = root.AddComponent<MapMarker>();
        marker.Kind = MapMarkerKind.FuelStation;
        marker.Label = site.Name;
        marker.Color = Color.FromHex("#e63946");

        Forecourt(f, mid);
        Canopy(f, mid);
        Pumps(f, mid);
        Shop(block, f, mid);
        Pylon(f, mid + openingHalfMetres + 3f);
        // As wide and deep as the canopy, from the ground up to 4 m, which ends below the roof at
        // 5.6 m.
        TownColliders.Trigger(root, "Pumps", VolumeTag, new Vector3(0, 2f, 0), new Vector3(canopySize.X, 4f, canopySize.Z));

        // Raised ground either side of and behind the forecourt, with a row of houses at the back.
        Raised(block, f, pw, pw, mid - openingHalfMetres, f.Depth - pw);
        Raised(block, f, mid + openingHalfMetres, pw, f.Length - pw, f.Depth - pw);
        Raised(block, f, mid - openingHalfMetres, forecourtDepthMetres, mid + openingHalfMetres, f.Depth - pw);
        new BuildingLots(town, random).Fill(block, inner, f.WorldRect(mid - openingHalfMetres, 0, mid + openingHalfMetres, forecourtDepthMetres));
        foreach (float du in new[] { -openingHalfMetres - 4f, openingHalfMetres + 4f })
            town.Props.Tree(f.World(mid + du, town.KerbTop, pw + 5f), 0.9f, random);
    }

    /// <summary>
    /// Kerbs close the two sides and the back; the street side gets none, so that vehicles can
    /// drive in.
    /// </summary>
    void Forecourt(BlockFrame f, float mid)
    {
        var r = f.WorldRect(mid - openingHalfMetres, 0, mid + openingHalfMetres, forecourtDepthMetres);
        town.Plain((r.MinX + r.MaxX) / 2, (r.MinZ + r.MaxZ) / 2).AddGroundRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ, 0.025f, TownPalette.Concrete);
        MeshBuilder plain = town.Plain(f.World(mid, 0, forecourtDepthMetres / 2));
        // Centred at half the kerb height but 1 cm taller, a kerb ends 5 mm above the grass beside
        // it, so the two surfaces don't flicker.
        foreach (float u in new[] { mid - openingHalfMetres, mid + openingHalfMetres })
            plain.AddBox(f.World(u, town.KerbTop / 2, forecourtDepthMetres / 2), new Vector3(0.3f, town.KerbTop + 0.01f, forecourtDepthMetres), TownPalette.Kerb, f.Rotation);
        plain.AddBox(f.World(mid, town.KerbTop / 2, forecourtDepthMetres), new Vector3(2 * openingHalfMetres, town.KerbTop + 0.01f, 0.3f), TownPalette.Kerb, f.Rotation);
    }

    void Canopy(BlockFrame f, float mid)
    {
        MeshBuilder plain = town.Plain(f.World(mid, 0, canopyV));
        plain.AddBox(f.World(mid, canopyHeight + canopySize.Y / 2, canopyV), canopySize, Color.FromHex("#f4f4f2"), f.Rotation, skipBottom: false);
        // The red band is 10 cm wider and 50 cm lower than the white roof, so it stands out 5 cm
        // on each side and leaves 25 cm of white above and below.
        plain.AddBox(f.World(mid, canopyHeight + canopySize.Y / 2, canopyV), canopySize + new Vector3(0.1f, -0.5f, 0.1f), Color.FromHex("#d62828"), f.Rotation);
        town.Plain(f.World(mid, 0, canopyV))
            .AddBox(f.World(mid, canopyHeight - 0.02f, canopyV), new Vector3(canopySize.X - 2f, 0.04f, canopySize.Z - 2f), Color.FromHex("#fffbe8"), f.Rotation);
        // Columns are centred 10 m from the middle, 1 m past the islands' outer ends at 6 + 3 = 9
        // m. Being square, they look the same after a quarter turn and need no rotation.
        foreach (float du in new[] { -10f, 10f })
            foreach (float dv in new[] { -4f, 4f })
            {
                Vector3 foot = f.World(mid + du, 0, canopyV + dv);
                plain.AddBox(foot + new Vector3(0, canopyHeight / 2, 0), new Vector3(0.5f, canopyHeight, 0.5f), Color.FromHex("#e9e9e6"));
                TownColliders.Solid(town.Colliders, "Canopy column", foot + new Vector3(0, canopyHeight / 2, 0), new Vector3(0.5f, canopyHeight, 0.5f));
            }
    }

    void Pumps(BlockFrame f, float mid)
    {
        MeshBuilder plain = town.Plain(f.World(mid, 0, canopyV));
        // The front islands begin at 16 - 4 - 0.65 = 11.35 m from the frontage, about 2.5 m beyond
        // the line where vehicles stand to fill up.
        foreach (float du in new[] { -6f, 6f })
            foreach (float dv in new[] { -4f, 4f })
            {
                Vector3 c = f.World(mid + du, 0, canopyV + dv);
                plain.AddBox(c + new Vector3(0, 0.12f, 0), new Vector3(6f, 0.24f, 1.3f), TownPalette.Kerb, f.Rotation);
                foreach (float pu in new[] { -1.6f, 1.6f })
                {
                    Vector3 p = f.World(mid + du + pu, 0, canopyV + dv);
                    plain.AddBox(p + new Vector3(0, 1.1f, 0), new Vector3(0.9f, 1.7f, 0.55f), Color.FromHex("#e8e8e8"), f.Rotation);
                    plain.AddBox(p + new Vector3(0, 1.75f, 0), new Vector3(0.92f, 0.35f, 0.57f), Color.FromHex("#d62828"), f.Rotation);
                    town.Plain(p).AddBox(p + new Vector3(0, 1.35f, 0), new Vector3(0.5f, 0.3f, 0.6f), Color.FromHex("#9be7ff"), f.Rotation);
                }
                // One box covers the island and both its pumps, which reach 1.95 m.
                TownColliders.Solid(town.Colliders, "Pump island", c + new Vector3(0, 1f, 0), new Vector3(6f, 2f, 1.3f), f.Rotation);
            }
    }

    void Shop(TownBlock block, BlockFrame f, float mid)
    {
        Vector3 c = f.World(mid, 0, 42f);
        MeshBuilder plain = town.Plain(c);
        plain.AddBox(c + new Vector3(0, 2.4f, 0), new Vector3(22f, 4.8f, 10f), Color.FromHex("#eeeae2"), f.Rotation);
        // The shop's front face lies at 42 - 5 = 37 m. The glass and the red band above it have
        // their backs on that face, so moving the shop or changing its depth means moving them
        // too.
        plain.AddBox(f.World(mid, 1.6f, 36.95f), new Vector3(16f, 2.6f, 0.1f), TownPalette.ShopGlass, f.Rotation);
        plain.AddBox(f.World(mid, 4.2f, 36.9f), new Vector3(22.2f, 0.9f, 0.2f), Color.FromHex("#d62828"), f.Rotation);
        TownColliders.Solid(town.Colliders, block.Name + " shop", c + new Vector3(0, 2.4f, 0), new Vector3(22f, 4.8f, 10f), f.Rotation);
    }

    /// <summary>The price pylon by the entrance; its sign box turns on the top.</summary>
    void Pylon(BlockFrame f, float u)
    {
        Vector3 foot = f.World(u, town.KerbTop, 1.6f);
        MeshBuilder plain = town.Plain(foot);
        plain.AddBox(foot + new Vector3(0, 3f, 0), new Vector3(0.4f, 6f, 0.4f), TownPalette.Metal, f.Rotation);
        plain.AddBox(foot + new Vector3(0, 4.2f, 0), new Vector3(2.2f, 2.6f, 0.35f), Color.FromHex("#f4f4f2"), f.Rotation);
        town.Plain(foot).AddBox(foot + new Vector3(0, 4.2f, 0), new Vector3(1.9f, 2.2f, 0.4f), Color.FromHex("#ffd23f"), f.Rotation);
        // The sign turns, so it can't be merged into a fixed mesh like the post. Its boxes are
        // centred on the origin to make it spin about its own middle; at 6.8 m up and 1.2 m tall
        // it clears the 6 m post by 20 cm.
        var sign = new MeshBuilder();
        sign.AddBox(Vector3.Zero, new Vector3(2.6f, 1.2f, 0.3f), Color.FromHex("#d62828"));
        sign.AddBox(new Vector3(0, 0, 0), new Vector3(2.2f, 0.8f, 0.34f), Color.FromHex("#ffffff"));
        var obj = town.Animated.CreateChild("Fuel sign", foot + new Vector3(0, 6.8f, 0));
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = sign.Build("Fuel sign");
        renderer.Material = town.Materials.Glow;
        ObjectRotation spin = obj.AddComponent<ObjectRotation>();
        spin.speed = 45f;
        spin.y = true;
        TownColliders.Solid(town.Colliders, "Fuel pylon", foot + new Vector3(0, 3f, 0), new Vector3(0.5f, 6f, 0.5f));
    }

    void Raised(TownBlock block, BlockFrame f, float u0, float v0, float u1, float v1)
    {
        // On a small block a strip can be too thin or even negative: with a 50 m frontage and 4 m
        // pavements, the first side strip would run from 4 m to 25 - 24 = 1 m, and is left out.
        if (u1 - u0 < 0.5f || v1 - v0 < 0.5f) return;
        var r = f.WorldRect(u0, v0, u1, v1);
        town.Chunks.At((r.MinX + r.MaxX) / 2, (r.MinZ + r.MaxZ) / 2, town.Materials.Grass).AddGroundRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ, town.KerbTop, TownPalette.Grass);
        TownColliders.Slab(town.Colliders, block.Name + " ground", r.MinX, r.MinZ, r.MaxX, r.MaxZ, -0.5f, town.KerbTop);
    }

    static CompassSide Opposite(CompassSide side) => side switch
    {
        CompassSide.North => CompassSide.South,
        CompassSide.South => CompassSide.North,
        CompassSide.East => CompassSide.West,
        _ => CompassSide.East,
    };
}

using System.Numerics;

namespace Townbus.Engine.Rendering;

/// <summary>
/// Which regions of the static scene can be seen from where: the ground is cut into square cells,
/// and each cell names the regions seen from anywhere in it up to <see cref="MaxEyeHeightMetres"/>.
/// Above that height, off the cells, or in a cell nothing was worked out for, everything counts as seen.
/// </summary>
public sealed class VisibilityTable
{
    readonly int[] cellSets;
    readonly ulong[][] sets;

    /// <param name="cellSets">Per cell (column-major, <paramref name="columns"/> x <paramref name="rows"/>) the index into <paramref name="sets"/>, or -1 where every region counts as seen.</param>
    public VisibilityTable(RegionGrid regions, Vector2 origin, float cellMetres, int columns, int rows, float maxEyeHeightMetres, int[] cellSets, ulong[][] sets)
    {
        if (cellSets.Length != columns * rows) throw new ArgumentException("one entry per cell", nameof(cellSets));
        Regions = regions;
        Origin = origin;
        CellMetres = cellMetres;
        Columns = columns;
        Rows = rows;
        MaxEyeHeightMetres = maxEyeHeightMetres;
        this.cellSets = cellSets;
        this.sets = sets;
    }

    public RegionGrid Regions { get; }
    public Vector2 Origin { get; }
    public float CellMetres { get; }
    public int Columns { get; }
    public int Rows { get; }
    public float MaxEyeHeightMetres { get; }

    /// <summary>The regions seen from <paramref name="eye"/>, or null where the table cannot tell (everything is drawn).</summary>
    public ulong[]? SeenFrom(Vector3 eye)
    {
        if (eye.Y > MaxEyeHeightMetres) return null;
        int c = (int)MathF.Floor((eye.X - Origin.X) / CellMetres), r = (int)MathF.Floor((eye.Z - Origin.Y) / CellMetres);
        if (c < 0 || r < 0 || c >= Columns || r >= Rows) return null;
        int set = cellSets[c * Rows + r];
        return set < 0 ? null : sets[set];
    }

    /// <summary>True when the region is in the set; a mesh of no region is always seen.</summary>
    public static bool Contains(ulong[] seen, int region) => region < 0 || (seen[region >> 6] & (1UL << (region & 63))) != 0;

    /// <summary>True when any region under the box's footprint is seen, or part of it lies off the regions.</summary>
    public bool Shows(ulong[] seen, Vector3 min, Vector3 max)
    {
        if (Regions.Leaves(min.X, min.Z, max.X, max.Z)) return true;
        (int c0, int c1, int r0, int r1) = Regions.Span(min.X, min.Z, max.X, max.Z);
        for (int c = c0; c <= c1; c++)
            for (int r = r0; r <= r1; r++)
                if (Contains(seen, c * Regions.Rows + r)) return true;
        return false;
    }

    /// <summary>How many cells have a set of their own (the rest draw everything).</summary>
    public int KnownCells => cellSets.Count(s => s >= 0);
}

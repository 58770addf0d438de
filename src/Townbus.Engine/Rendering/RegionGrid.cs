namespace Townbus.Engine.Rendering;

/// <summary>
/// A rectilinear split of the ground into regions by column and row edges, so a street grid can give
/// each block, each stretch of street and each junction a region of its own. Regions are numbered
/// column by column; off the grid there is none (-1).
/// </summary>
public sealed class RegionGrid
{
    readonly float[] xEdges, zEdges;

    /// <param name="xEdges">Ascending column edges along x; n edges make n-1 columns.</param>
    /// <param name="zEdges">Ascending row edges along z.</param>
    public RegionGrid(float[] xEdges, float[] zEdges)
    {
        if (xEdges.Length < 2 || zEdges.Length < 2) throw new ArgumentException("a region grid needs at least two edges each way");
        for (int i = 1; i < xEdges.Length; i++) if (!(xEdges[i] > xEdges[i - 1])) throw new ArgumentException("column edges must ascend", nameof(xEdges));
        for (int i = 1; i < zEdges.Length; i++) if (!(zEdges[i] > zEdges[i - 1])) throw new ArgumentException("row edges must ascend", nameof(zEdges));
        this.xEdges = xEdges;
        this.zEdges = zEdges;
    }

    public int Columns => xEdges.Length - 1;
    public int Rows => zEdges.Length - 1;
    public int Count => Columns * Rows;
    public float MinX => xEdges[0];
    public float MaxX => xEdges[^1];
    public float MinZ => zEdges[0];
    public float MaxZ => zEdges[^1];

    /// <summary>The region under the point, or -1 off the grid.</summary>
    public int At(float x, float z)
    {
        int c = Slot(xEdges, x), r = Slot(zEdges, z);
        return c < 0 || r < 0 ? -1 : c * Rows + r;
    }

    /// <summary>The region's rectangle on the ground.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Rect(int region)
    {
        int c = region / Rows, r = region % Rows;
        return (xEdges[c], zEdges[r], xEdges[c + 1], zEdges[r + 1]);
    }

    /// <summary>The columns and rows a rectangle touches, clamped to the grid; empty when it lies wholly off it.</summary>
    public (int C0, int C1, int R0, int R1) Span(float minX, float minZ, float maxX, float maxZ)
        => (Clamped(xEdges, minX), Clamped(xEdges, maxX), Clamped(zEdges, minZ), Clamped(zEdges, maxZ));

    /// <summary>True when part of the rectangle lies off the grid.</summary>
    public bool Leaves(float minX, float minZ, float maxX, float maxZ) => minX < MinX || minZ < MinZ || maxX > MaxX || maxZ > MaxZ;

    static int Slot(float[] edges, float v)
    {
        if (v < edges[0] || v > edges[^1]) return -1;
        int i = Array.BinarySearch(edges, v);
        if (i < 0) i = ~i - 1;
        return Math.Min(i, edges.Length - 2);
    }

    static int Clamped(float[] edges, float v) => Slot(edges, Math.Clamp(v, edges[0], edges[^1]));
}

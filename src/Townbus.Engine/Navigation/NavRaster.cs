using System.Numerics;

namespace Townbus.Engine.Navigation;

/// <summary>
/// The cells a straight segment over the ground passes through, in order. Where the segment runs
/// exactly through a cell corner, both cells beside the corner count as touched too: that is what
/// keeps a straight walk from squeezing between two diagonal obstacles.
/// </summary>
static class NavRaster
{
    const float CornerToleranceT = 1e-5f;

    /// <summary>Told of each cell (x, z), possibly outside the grid, and the cell the walk came
    /// from; returns false to stop the walk. A struct, so that walks allocate nothing.</summary>
    public interface IVisitor
    {
        bool Visit(int x, int z, int fromX, int fromZ);
    }

    /// <summary>Visits every cell from a to b; false when a visit stopped the walk.</summary>
    public static bool Walk<TVisitor>(NavGrid grid, Vector2 a, Vector2 b, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        float px = (a.X - grid.Origin.X) / grid.CellSize, pz = (a.Y - grid.Origin.Y) / grid.CellSize;
        float qx = (b.X - grid.Origin.X) / grid.CellSize, qz = (b.Y - grid.Origin.Y) / grid.CellSize;
        int x = (int)MathF.Floor(px), z = (int)MathF.Floor(pz);
        int endX = (int)MathF.Floor(qx), endZ = (int)MathF.Floor(qz);
        if (!visitor.Visit(x, z, x, z)) return false;

        float dx = qx - px, dz = qz - pz;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float deltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float deltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float nextX = dx > 0 ? (x + 1 - px) * deltaX : dx < 0 ? (px - x) * deltaX : float.PositiveInfinity;
        float nextZ = dz > 0 ? (z + 1 - pz) * deltaZ : dz < 0 ? (pz - z) * deltaZ : float.PositiveInfinity;

        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            float t = MathF.Min(nextX, nextZ);
            if (t > 1f + CornerToleranceT) break;
            if (MathF.Abs(nextX - nextZ) <= CornerToleranceT)
            {
                if (!visitor.Visit(x + stepX, z, x, z) || !visitor.Visit(x, z + stepZ, x, z)) return false;
                int fromX = x, fromZ = z;
                x += stepX; z += stepZ;
                nextX += deltaX; nextZ += deltaZ;
                if (!visitor.Visit(x, z, fromX, fromZ)) return false;
            }
            else if (nextX < nextZ)
            {
                x += stepX; nextX += deltaX;
                if (!visitor.Visit(x, z, x - stepX, z)) return false;
            }
            else
            {
                z += stepZ; nextZ += deltaZ;
                if (!visitor.Visit(x, z, x, z - stepZ)) return false;
            }
        }
        return true;
    }

    /// <summary>True when every cell under the segment is walkable and each one steps onto the next.</summary>
    public static bool IsClear(NavGrid grid, Vector2 a, Vector2 b)
    {
        var check = new ClearCheck(grid);
        return Walk(grid, a, b, ref check);
    }

    readonly struct ClearCheck(NavGrid grid) : IVisitor
    {
        public bool Visit(int x, int z, int fromX, int fromZ)
            => grid.IsWalkable(x, z) && grid.IsWalkable(fromX, fromZ)
               && grid.CanStep(fromZ * grid.Width + fromX, z * grid.Width + x);
    }
}

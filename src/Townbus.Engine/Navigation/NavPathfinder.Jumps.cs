namespace Townbus.Engine.Navigation;

/// <summary>
/// The jumping search. Along a straight run a route has no reason to turn until a side opening
/// appears that could not have been reached more cheaply from behind, so the search scans ahead
/// and only stops at such cells (and at the target); a diagonal run stops wherever one of its two
/// straight runs would stop. Entering a cell depends on that cell alone here, which is what makes
/// skipping the cells in between safe.
/// </summary>
public sealed partial class NavPathfinder
{
    bool SearchByJumps(int startCell, int targetCell, out int endCell, out int work)
    {
        NextGeneration();
        int width = Grid.Width;
        int tx = targetCell % width, tz = targetCell / width;
        open.Clear();
        Reach(startCell, 0f, -1, Estimate(startCell % width, startCell / width, tx, tz));
        endCell = startCell;
        float bestToGo = float.PositiveInfinity;
        work = 0;
        while (open.Count > 0)
        {
            int c = open.Pop();
            if (stamp[c] == generation + 1) continue;
            if (work >= maxNodes) return false;
            stamp[c] = generation + 1;
            work++;
            int x = c % width, z = c / width;
            float toGo = Estimate(x, z, tx, tz);
            if (toGo < bestToGo) { bestToGo = toGo; endCell = c; }
            if (c == targetCell) return true;

            int directions = NextDirections(c, x, z);
            for (int dir = 0; dir < 8; dir++)
            {
                if ((directions & (1 << dir)) == 0) continue;
                int n = Jump(x, z, StepX[dir], StepZ[dir], targetCell, ref work);
                if (n < 0 || stamp[n] == generation + 1) continue;
                int nx = n % width, nz = n / width;
                float reached = cost[c] + Estimate(x, z, nx, nz);
                if (stamp[n] == generation && reached >= cost[n]) continue;
                Reach(n, reached, c, Estimate(nx, nz, tx, tz));
            }
        }
        return false;
    }

    /// <summary>The directions worth jumping in from a cell, given the way the route came in:
    /// straight on, and to a side that opened up behind a wall.</summary>
    int NextDirections(int c, int x, int z)
    {
        int p = parent[c];
        if (p < 0) return 0xFF;
        int width = Grid.Width;
        int dx = Math.Sign(x - p % width), dz = Math.Sign(z - p / width);
        if (dx != 0 && dz != 0) return Bit(dx, 0) | Bit(0, dz) | Bit(dx, dz);
        int mask = Bit(dx, dz);
        if (dx != 0)
        {
            for (int side = -1; side <= 1; side += 2)
                if (Open(x, z + side) && !Open(x - dx, z + side)) mask |= Bit(0, side) | Bit(dx, side);
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
                if (Open(x + side, z) && !Open(x + side, z - dz)) mask |= Bit(side, 0) | Bit(side, dz);
        }
        return mask;
    }

    /// <summary>The next cell from (x, z) in direction (dx, dz) where the route may turn, or -1
    /// when the run ends at a wall first. Every cell passed counts as work.</summary>
    int Jump(int x, int z, int dx, int dz, int targetCell, ref int work)
    {
        int width = Grid.Width;
        while (true)
        {
            int nx = x + dx, nz = z + dz;
            if (!Open(nx, nz)) return -1;
            if (dx != 0 && dz != 0 && (!Open(x + dx, z) || !Open(x, z + dz))) return -1;
            if (work >= maxNodes) return -1;   // out of work: the search ends with what it has
            work++;
            int n = nz * width + nx;
            if (n == targetCell) return n;
            if (dx != 0 && dz != 0)
            {
                if (Jump(nx, nz, dx, 0, targetCell, ref work) >= 0 || Jump(nx, nz, 0, dz, targetCell, ref work) >= 0) return n;
            }
            else if (dx != 0)
            {
                if ((Open(nx, nz + 1) && !Open(x, nz + 1)) || (Open(nx, nz - 1) && !Open(x, nz - 1))) return n;
            }
            else if ((Open(nx + 1, nz) && !Open(nx + 1, z)) || (Open(nx - 1, nz) && !Open(nx - 1, z)))
            {
                return n;
            }
            x = nx;
            z = nz;
        }
    }

    bool Open(int x, int z) => Grid.IsWalkable(x, z);

    static int Bit(int dx, int dz)
    {
        for (int dir = 0; dir < 8; dir++)
            if (StepX[dir] == dx && StepZ[dir] == dz) return 1 << dir;
        return 0;
    }
}

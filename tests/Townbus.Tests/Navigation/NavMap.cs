using System.Numerics;
using Townbus.Engine.Navigation;

namespace Townbus.Tests.Navigation;

/// <summary>
/// A walk grid drawn as text, one character per 1 m cell; the first line is z = 0 and x grows
/// to the right. '.' walkable, '#' an obstacle on walkable ground, ' ' nothing to walk on,
/// '^' a platform 0.2 m high, 'H' a ledge 1 m high, 'S' and 'G' walkable start and goal.
/// </summary>
public sealed class NavMap
{
    public NavMap(params string[] rows)
    {
        int width = rows.Max(r => r.Length);
        Grid = new NavGrid(0, 0, width, rows.Length, cellSize: 1f);
        for (int z = 0; z < rows.Length; z++)
            for (int x = 0; x < rows[z].Length; x++)
            {
                char c = rows[z][x];
                if (c == ' ') continue;
                float height = c switch { '^' => 0.2f, 'H' => 1f, _ => 0f };
                Grid.AddWalkableRect(x, z, x + 1, z + 1, height);
                if (c == '#') Grid.AddObstacleRect(x + 0.25f, z + 0.25f, x + 0.75f, z + 0.75f);
                if (c == 'S') Start = Centre(x, z);
                if (c == 'G') Goal = Centre(x, z);
            }
    }

    public NavGrid Grid { get; }
    public Vector3 Start { get; }
    public Vector3 Goal { get; }

    public static Vector3 Centre(int x, int z) => new(x + 0.5f, 0, z + 0.5f);

    /// <summary>True when every point of every leg, sampled every 2 cm, is over a walkable cell.</summary>
    public static bool StaysOnWalkableCells(NavGrid grid, IReadOnlyList<Vector3> corners, out string offender)
    {
        offender = "";
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            int samples = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
            for (int k = 0; k <= samples; k++)
            {
                Vector3 p = Vector3.Lerp(a, b, k / (float)samples);
                if (!grid.IsWalkable(p)) { offender = $"{p} on the leg {a} → {b}"; return false; }
            }
        }
        return true;
    }
}

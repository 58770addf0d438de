using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// Pavement corners at every node, pavements along the streets, crossings at intersections. With a
/// crossing setback each crossing lies that far out along its arm (where the town paints its zebra),
/// its ends on the pavements beside the arm, joined to the corners by a short stretch of pavement.
/// </summary>
internal sealed class StreetGridPavements
{
    // A crossing end nearer its corner than this is the corner itself.
    const float SameSpotMetres = 0.01f;
    // Two streets whose directions from their node are closer than 120° make a corner, not a bend.
    static readonly float CornerCosine = MathF.Cos(MathF.PI * 2 / 3);

    readonly StreetGrid grid;
    readonly StreetGridOptions options;
    readonly LaneGraph? lanes;
    readonly WalkGraph walk = new();
    // corners[node][i]: the corner between arm i and arm i + 1 (counter-clockwise), as a walk node
    readonly List<(int Neighbour, Vector2 Direction)>[] arms;
    readonly int[][] corners;
    // kerbs[node][i]: where the pavements of arm i start on its two sides, which are the ends of its crossing
    readonly (int Before, int After)[][] kerbs;

    public StreetGridPavements(StreetGrid grid, StreetGridOptions options, LaneGraph? lanes)
    {
        options.Validate();
        this.grid = grid;
        this.options = options;
        this.lanes = lanes;
        arms = new List<(int, Vector2)>[grid.Nodes.Count];
        corners = new int[grid.Nodes.Count][];
        kerbs = new (int, int)[grid.Nodes.Count][];
    }

    public WalkGraph Build()
    {
        for (int node = 0; node < grid.Nodes.Count; node++) AddCorners(node);
        for (int node = 0; node < grid.Nodes.Count; node++) AddKerbs(node);
        foreach ((int a, int b) in grid.Streets) AddPavements(a, b);
        for (int node = 0; node < grid.Nodes.Count; node++) AddCrossings(node);
        return walk;
    }

    void AddCorners(int node)
    {
        Vector2 centre = grid.Nodes[node];
        var list = new List<(int, Vector2)>();
        foreach ((int a, int b) in grid.Streets)
        {
            if (a == node) list.Add((b, Vector2.Normalize(grid.Nodes[b] - centre)));
            else if (b == node) list.Add((a, Vector2.Normalize(grid.Nodes[a] - centre)));
        }
        list.Sort((x, y) => Angle(x.Item2).CompareTo(Angle(y.Item2)));
        arms[node] = list;
        float p = options.PavementOffsetMetres;
        if (list.Count == 0) { corners[node] = []; return; }
        if (list.Count == 1)
        {
            Vector2 side = Plane2D.Right(list[0].Item2) * p;
            corners[node] = [walk.AddNode(centre - side), walk.AddNode(centre + side)];
            return;
        }
        corners[node] = new int[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            float from = Angle(list[i].Item2), to = Angle(list[(i + 1) % list.Count].Item2);
            float between = to - from;
            if (between <= 0) between += MathF.Tau;
            float bisector = from + between / 2;
            float reach = CornerReach(p, between);
            corners[node][i] = walk.AddNode(centre + new Vector2(MathF.Cos(bisector), MathF.Sin(bisector)) * reach);
        }
    }

    /// <summary>
    /// How far out along its bisector a corner's walk node lies: in the middle of the pavement, between the kerb and
    /// the back of the pavement. A rounded kerb takes the corner of the pavement away, so the node moves in with it.
    /// </summary>
    float CornerReach(float pavementLine, float between)
    {
        float sin = MathF.Max(0.2f, MathF.Sin(between / 2));
        float square = pavementLine / sin;
        return between < MathF.PI ? square + options.CornerRadiusMetres * (1f / sin - 1f) / 2f : square;
    }

    /// <summary>Where the pavements of each arm start: at the corners, or out along the arm at its
    /// crossing for an intersection with a crossing setback and for a crossed corner.</summary>
    void AddKerbs(int node)
    {
        int k = arms[node].Count;
        kerbs[node] = new (int, int)[k];
        float? crossingLine = k >= 3 ? options.CrossingSetbackMetres : IsCrossedCorner(node) ? options.CrossingLineMetres : null;
        for (int i = 0; i < k; i++)
        {
            (int before, int after) = k == 1 ? (corners[node][0], corners[node][1]) : (corners[node][(i - 1 + k) % k], corners[node][i]);
            if (crossingLine is float setback)
            {
                Vector2 centre = grid.Nodes[node], d = arms[node][i].Direction;
                // An acute corner reaches further out than the setback: the crossing starts there instead.
                float along = MathF.Max(setback, MathF.Max(Along(before, centre, d), Along(after, centre, d)));
                before = StepOut(before, centre, d, along);
                after = StepOut(after, centre, d, along);
            }
            kerbs[node][i] = (before, after);
        }
    }

    /// <summary>The walk node <paramref name="along"/> metres out on the arm from a corner, on the line people walk along
    /// its pavement, joined to that corner.</summary>
    int StepOut(int corner, Vector2 centre, Vector2 d, float along)
    {
        float beyond = along - Along(corner, centre, d);
        if (beyond < SameSpotMetres) return corner;
        Vector2 side = walk.Nodes[corner] - centre - d * Along(corner, centre, d);
        int end = walk.AddNode(centre + d * along + Vector2.Normalize(side) * options.PavementOffsetMetres);
        walk.AddEdge(corner, end);
        return end;
    }

    float Along(int walkNode, Vector2 centre, Vector2 d) => Vector2.Dot(walk.Nodes[walkNode] - centre, d);

    /// <summary>Where the pavements on either side of the arm of <paramref name="node"/> towards <paramref name="neighbour"/> start.</summary>
    (int Before, int After) KerbsBeside(int node, int neighbour) => kerbs[node][arms[node].FindIndex(a => a.Neighbour == neighbour)];

    void AddPavements(int a, int b)
    {
        Vector2 d = grid.Nodes[b] - grid.Nodes[a];
        (int a1, int a2) = KerbsBeside(a, b);
        (int b1, int b2) = KerbsBeside(b, a);
        foreach (int ca in (int[])[a1, a2])
        {
            float side = Cross(d, walk.Nodes[ca] - grid.Nodes[a]);
            int cb = MathF.Sign(Cross(d, walk.Nodes[b1] - grid.Nodes[b])) == MathF.Sign(side) ? b1 : b2;
            if (Vector2.Dot(walk.Nodes[cb] - walk.Nodes[ca], d) < 0)
                throw new ArgumentException($"The street from node {a} to node {b} is too short for the crossings at its ends.");
            walk.AddEdge(ca, cb);
        }
    }

    void AddCrossings(int node)
    {
        int degree = arms[node].Count;
        if (degree == 1)
        {
            walk.AddEdge(corners[node][0], corners[node][1], isCrossing: true).KerbMetres = KerbMetres;
            return;
        }
        if (degree < 3 && !IsCrossedCorner(node)) return;
        foreach ((int neighbour, _) in arms[node])
        {
            (int before, int after) = KerbsBeside(node, neighbour);
            WalkEdge crossing = walk.AddEdge(before, after, isCrossing: true);
            crossing.KerbMetres = KerbMetres;
            Lane? approach = ApproachLane(node, neighbour);
            // Read the light when asked, so that lights plugged in after the build still count.
            if (approach is not null) crossing.MayCross = () => approach.Signal is not ITrafficSignal light || light.SaysStop();
        }
    }

    bool IsCrossedCorner(int node)
        => options.CrossAtCorners && arms[node].Count == 2 && Vector2.Dot(arms[node][0].Direction, arms[node][1].Direction) > CornerCosine;

    /// <summary>The lane that comes from <paramref name="neighbour"/> into <paramref name="node"/>.</summary>
    Lane? ApproachLane(int node, int neighbour)
    {
        if (lanes is null) return null;
        Vector2 heading = Vector2.Normalize(grid.Nodes[node] - grid.Nodes[neighbour]);
        return lanes.Approaches.FirstOrDefault(a => a.Intersection == node && Vector2.Dot(a.Heading, heading) > 0.99f)?.Lane;
    }

    /// <summary>From the line people walk along to the kerb: a street is one lane each way.</summary>
    float KerbMetres => options.PavementOffsetMetres - options.LaneWidthMetres;

    static float Angle(Vector2 d) => MathF.Atan2(d.Y, d.X);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

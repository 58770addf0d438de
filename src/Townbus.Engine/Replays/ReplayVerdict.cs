namespace Townbus.Engine.Replays;

/// <summary>How a replay went: every checkpoint matched, or the first frame whose state differed and in which parts.</summary>
public sealed record ReplayVerdict(int Frames, int? DifferingFrame, IReadOnlyList<string> DifferingParts)
{
    public bool Matches => DifferingFrame is null;

    public override string ToString() => Matches
        ? $"replay matches: {Frames} frames"
        : $"replay differs at frame {DifferingFrame}: {string.Join(", ", DifferingParts)}";
}

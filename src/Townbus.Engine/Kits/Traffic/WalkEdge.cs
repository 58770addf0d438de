namespace Townbus.Engine.Kits.Traffic;

/// <summary>A stretch of pavement, or a crossing over a street, between two walk nodes.</summary>
public sealed class WalkEdge
{
    internal WalkEdge(int id, int from, int to, float length, bool isCrossing)
    {
        Id = id;
        From = from;
        To = to;
        Length = length;
        IsCrossing = isCrossing;
    }

    public int Id { get; }
    public int From { get; }
    public int To { get; }
    public float Length { get; }
    public bool IsCrossing { get; }

    /// <summary>For a crossing: how far its ends lie back from the kerbs, on the pavements either side
    /// (0: it starts at the kerb).</summary>
    public float KerbMetres { get; internal set; }

    /// <summary>For a crossing: whether people may step onto it now (null: always).</summary>
    public Func<bool>? MayCross { get; set; }

    public int OtherEnd(int node) => node == From ? To : From;

    public override string ToString() => $"{(IsCrossing ? "crossing" : "pavement")} {From}–{To}";
}

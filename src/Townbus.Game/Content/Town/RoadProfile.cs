namespace Townbus.Game.Content.Town;

/// <summary>Cross-section of every street: carriageway, pavements and kerb, in metres.</summary>
public sealed record RoadProfile(float Width, float PavementWidth, float KerbHeight)
{
    public float HalfWidth => Width / 2f;

    /// <summary>The radius of the kerb round each corner of a junction: a bus's rear wheels cut in where a square corner would catch them.</summary>
    public float CornerRadius { get; init; }

    /// <summary>From the centre line to the back of the pavement.</summary>
    public float Reserve => HalfWidth + PavementWidth;
}

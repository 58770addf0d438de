using System.Numerics;

namespace Townbus.Game.Content.Town;

/// <summary>A straight street of the grid: its centre line lies at <see cref="At"/> and runs from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record TownStreet(string Name, StreetAxis Axis, float At, float From, float To)
{
    /// <summary>A point on the centre line, <paramref name="along"/> metres down the street.</summary>
    public Vector2 PointAt(float along) => Axis == StreetAxis.NorthSouth ? new Vector2(At, along) : new Vector2(along, At);

    /// <summary>The coordinate that runs along the street.</summary>
    public float Along(Vector2 point) => Axis == StreetAxis.NorthSouth ? point.Y : point.X;

    /// <summary>Signed distance from the centre line (positive towards +x or +z).</summary>
    public float Across(Vector2 point) => Axis == StreetAxis.NorthSouth ? point.X - At : point.Y - At;

    public bool Spans(float along, float margin = 0f) => along >= From - margin && along <= To + margin;
}

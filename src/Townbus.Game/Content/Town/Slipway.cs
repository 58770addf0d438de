namespace Townbus.Game.Content.Town;

/// <summary>A gap in the quay wall where a ramp runs down into the water, centred at <see cref="X"/>.</summary>
public sealed record Slipway(float X, float Width);

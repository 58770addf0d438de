namespace Townbus.Game.Content.Town;

/// <summary>A stretch of a block's side, from <see cref="U0"/> to <see cref="U1"/> along it, where the kerb drops to road level (a forecourt entrance).</summary>
internal sealed record PavementGap(CompassSide Side, float U0, float U1);

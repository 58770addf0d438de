namespace Townbus.Game.Content.Town;

/// <summary>
/// The land between four streets, from kerb to kerb (pavements included). <see cref="Seed"/>
/// picks its buildings, trees and colours, so the same data always builds the same town.
/// </summary>
public sealed record TownBlock(string Name, BlockKind Kind, int Seed, int MaxFloors, float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}

namespace Townbus.Game.Content.Town;

/// <summary>How far away a piece of the town is still drawn: street furniture fades out of the
/// picture long before the buildings do. The distances are in <see cref="StaticChunks"/>.</summary>
internal enum DrawRange
{
    /// <summary>Buildings, roads, ground: as far as the camera sees.</summary>
    Town,
    /// <summary>Trees far off: a few large faces each, large enough to be seen well down a street.</summary>
    Trees,
    /// <summary>Trees near by, in full detail; beyond, their far stand-ins of the same size take over.</summary>
    TreeDetail,
    /// <summary>Lamps, signal poles, parked cars.</summary>
    Street,
    /// <summary>Benches, bins, bollards.</summary>
    Close,
}

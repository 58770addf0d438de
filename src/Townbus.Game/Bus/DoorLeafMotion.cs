using System.Numerics;

namespace Townbus.Game.Bus;

/// <summary>
/// How one door leaf travels from shut to open. A plug door first pushes out of its frame and
/// then slides along the body; a folding door only turns about its hinge. The first stage runs
/// over the first <see cref="PushShare"/> of the opening, the second over the rest.
/// </summary>
public sealed class DoorLeafMotion
{
    public DoorLeafMotion(Vector3 closedPosition, Quaternion closedRotation, Vector3 pushOffset, Vector3 slideOffset, float turnDegrees, float pushShare)
    {
        if (pushShare is < 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(pushShare), "The push share is a fraction of the opening, 0 to 1.");
        ClosedPosition = closedPosition;
        ClosedRotation = closedRotation;
        PushOffset = pushOffset;
        SlideOffset = slideOffset;
        TurnDegrees = turnDegrees;
        PushShare = pushShare;
    }

    public Vector3 ClosedPosition { get; }
    public Quaternion ClosedRotation { get; }
    public Vector3 PushOffset { get; }
    public Vector3 SlideOffset { get; }
    public float TurnDegrees { get; }
    public float PushShare { get; }

    /// <summary>A leaf that only turns about the vertical axis through its hinge (its pivot).</summary>
    public static DoorLeafMotion Fold(Vector3 hinge, float turnDegrees)
        => new(hinge, Quaternion.Identity, Vector3.Zero, Vector3.Zero, turnDegrees, 0f);

    /// <summary>A leaf that pushes out by <paramref name="push"/>, then slides by <paramref name="slide"/>.</summary>
    public static DoorLeafMotion Plug(Vector3 closedPosition, Vector3 push, Vector3 slide)
        => new(closedPosition, Quaternion.Identity, push, slide, 0f, 0.3f);

    /// <summary>Local position and rotation at <paramref name="opening"/> (0 shut, 1 open, already eased).</summary>
    public (Vector3 Position, Quaternion Rotation) Pose(float opening)
    {
        float t = Math.Clamp(opening, 0f, 1f);
        float push = PushShare <= 0f ? 1f : Math.Clamp(t / PushShare, 0f, 1f);
        float rest = PushShare >= 1f ? push : Math.Clamp((t - PushShare) / (1f - PushShare), 0f, 1f);
        Vector3 position = ClosedPosition + PushOffset * push + SlideOffset * rest;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnDegrees * rest * MathF.PI / 180f);
        return (position, Quaternion.Normalize(turn * ClosedRotation));
    }
}

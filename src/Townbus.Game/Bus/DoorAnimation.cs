using Townbus.Engine.Animation;
using Townbus.Engine.Scenes;
using Townbus.Engine.Tweening;

namespace Townbus.Game.Bus;

/// <summary>
/// Opens and closes the bus's door leaves when the animator's "DoorOpen" changes. The requested
/// state is kept apart from the actual opening (0 shut … 1 open), which moves towards it over
/// <see cref="OpenSeconds"/> of game time, so a door reversed half-way turns back from where it is.
/// A disabled animator holds the doors where they are.
/// </summary>
public sealed class DoorAnimation : Component
{
    public const string DoorOpenParameter = "DoorOpen";

    /// <summary>Game time for a full swing from shut to open (or back).</summary>
    public float OpenSeconds { get; set; } = 0.8f;

    readonly List<(Transform Leaf, DoorLeafMotion Motion)> leaves = new();
    Animator? animator;

    /// <summary>What the animator asks for: true while the doors should be open.</summary>
    public bool Requested { get; private set; }

    /// <summary>How far the doors are open, 0 shut to 1 fully open, before easing.</summary>
    public float Opening { get; private set; }

    public bool IsFullyOpen => Opening >= 1f;
    public bool IsFullyClosed => Opening <= 0f;

    public int LeafCount => leaves.Count;

    /// <summary>Adds a leaf (built by the template) and puts it at the current opening.</summary>
    public void AddLeaf(Transform leaf, DoorLeafMotion motion)
    {
        leaves.Add((leaf, motion));
        ApplyPose(leaf, motion);
    }

    protected override void Start() => animator = SceneObject.GetComponent<Animator>();

    protected override void Update()
    {
        if (animator is null || !animator.IsActiveAndEnabled) return;
        Requested = animator.GetBool(DoorOpenParameter);
        float target = Requested ? 1f : 0f;
        if (Opening == target) return;
        float step = OpenSeconds <= 0f ? 1f : Runtime.Clock.DeltaTime / OpenSeconds;
        // The tolerance keeps a swing of exactly OpenSeconds from needing one frame more for rounding.
        Opening = MoveTowards(Opening, target, step * (1f + 1e-4f));
        foreach ((Transform leaf, DoorLeafMotion motion) in leaves) ApplyPose(leaf, motion);
    }

    void ApplyPose(Transform leaf, DoorLeafMotion motion)
    {
        (var position, var rotation) = motion.Pose(EaseFunctions.Apply(Ease.InOutSine, Opening));
        leaf.LocalPosition = position;
        leaf.LocalRotation = rotation;
    }

    static float MoveTowards(float from, float to, float maxStep)
        => MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}

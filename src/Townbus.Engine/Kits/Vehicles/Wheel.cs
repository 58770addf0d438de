using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>One raycast wheel: where its suspension is mounted on the bus, what it does, how it
/// is doing, and the model that shows it.</summary>
internal sealed class Wheel
{
    public Wheel(string name, Vector3 mount, bool steers, bool drives, Transform? visual, Physics.Rigidbody body, float massShareKg)
    {
        Name = name;
        Body = body;
        MassShareKg = massShareKg;
        Mount = mount;
        Steers = steers;
        Drives = drives;
        Visual = visual;
        if (visual is not null)
        {
            VisualRestPosition = visual.LocalPosition;
            VisualRestRotation = visual.LocalRotation;
        }
    }

    public string Name { get; }

    /// <summary>The body the wheel is mounted on: the bus, or the rear section of an articulated one.</summary>
    public Physics.Rigidbody Body { get; }

    /// <summary>The share of its body's mass the wheel carries, for its springs' damping and its grip.</summary>
    public float MassShareKg { get; }

    /// <summary>Top of the suspension in its body's own frame; the ray goes straight down from here.</summary>
    public Vector3 Mount { get; }

    public bool Steers { get; }
    public bool Drives { get; }
    public Transform? Visual { get; }
    public Vector3 VisualRestPosition { get; }
    public Quaternion VisualRestRotation { get; }

    public bool Grounded;

    /// <summary>Metres the spring is pushed in.</summary>
    public float Compression;

    /// <summary>Newtons the road pushes up on this wheel.</summary>
    public float Load;

    /// <summary>Speed of the tyre along its own heading, metres per second.</summary>
    public float RollingSpeed;

    public float SpinDegrees;

    /// <summary>Height of the road under the wheel at the last step, in the bus's own frame; NaN off the ground.</summary>
    public float LastGroundHeight = float.NaN;
}

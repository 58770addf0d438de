using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>
/// What a bus template tells the driving kit, the cameras and the passengers about itself:
/// its measurements (metres, +Z forward, origin on the ground under the middle of the
/// wheelbase) and the parts they move or show.
/// </summary>
public sealed class BusModel : Component
{
    /// <summary>Showroom name, such as "City Classic".</summary>
    public string DisplayName { get; set; } = "";

    public float LengthM { get; set; }
    public float WidthM { get; set; }
    public float HeightM { get; set; }
    public float WheelbaseM { get; set; }
    public float FrontAxleZ { get; set; }
    public float RearAxleZ { get; set; }

    /// <summary>Position of the extra rear axle (WheelRL2/WheelRR2), or null on a two-axle bus.</summary>
    public float? ExtraAxleZ { get; set; }

    /// <summary>Distance between the left and right wheel centres.</summary>
    public float TrackM { get; set; }
    public float WheelRadiusM { get; set; }

    /// <summary>Height of the saloon floor of the lower deck above the road.</summary>
    public float FloorHeightM { get; set; }

    /// <summary>Z of the front bumper and of the rear bumper.</summary>
    public float FrontZ { get; set; }
    public float RearZ { get; set; }

    /// <summary>Z of the articulation joint (the bellows' middle), or null on a rigid bus.</summary>
    public float? JointZ { get; set; }

    /// <summary>The rear section of an articulated bus: a child standing at the joint, turning about
    /// it as the bus bends (its own <c>Rigidbody</c> while driving); null on a rigid bus. Its wheels,
    /// rear door, seats and shell are below it.</summary>
    public Transform? RearSection { get; set; }

    /// <summary>In the rear section's own frame (origin on the ground under the joint, +Z forward):
    /// its axle and its rear bumper. Zero on a rigid bus.</summary>
    public float RearSectionAxleZ { get; set; }
    public float RearSectionRearZ { get; set; }

    public bool IsArticulated => RearSection is not null;

    /// <summary>The section a part of the bus rides on: the rear section for what is below it, else the bus itself.</summary>
    public Transform SectionOf(Transform part)
    {
        for (Transform? t = part; t is not null && t != Transform; t = t.Parent)
            if (t == RearSection) return t;
        return Transform;
    }

    /// <summary>Middle of the body along the bus: the point to turn a showroom turntable about.</summary>
    public float CenterZ => (FrontZ + RearZ) / 2;

    /// <summary>+1 when the doors are on the bus's right (+X), -1 on its left.</summary>
    public float DoorSideX { get; set; } = 1f;

    /// <summary>Height of a seat cushion above its seat point, which stands on the deck floor.</summary>
    public float SeatCushionHeightM { get; set; }

    public int SeatCount => Seats.Length;

    /// <summary>The seat points, in the order "Seats/Seat0" … "Seats/SeatN".</summary>
    public Transform[] Seats { get; set; } = [];

    /// <summary>Wheels in the order FL, FR, RL, RR, then RL2, RR2 when there is an extra axle.</summary>
    public Transform[] Wheels { get; set; } = [];

    /// <summary>The leaning body: every mesh of the shell, the doors and the lamps are below it.</summary>
    public Transform? Body { get; set; }
    public SceneObject? HeadsLight { get; set; }
    public SceneObject? BrakeLights { get; set; }
    public SceneObject? GuideArrow { get; set; }
    public Transform? CockpitCamera { get; set; }
    public Transform[] Doors { get; set; } = [];
}

using System.Numerics;
using Townbus.Engine.Audio;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Sounds;
using Townbus.Game.Scenery;

namespace Townbus.Game.Bus;

/// <summary>
/// What the bus does when it hits something: light street furniture goes over and costs the bus
/// only a little speed, and every knock and kerb strike is heard, louder for harder ones, and
/// shakes the chase camera that follows this bus.
/// </summary>
public sealed class BusImpacts : Component
{
    /// <summary>Closing speeds below this are brushes: no sound, no shake.</summary>
    public const float FeltMps = 0.6f;
    /// <summary>Closing speed that shakes the camera fully.</summary>
    const float fullShakeMps = 12f;
    /// <summary>Share of the bus's speed a knocked prop takes with it, per tonne of prop.</summary>
    const float speedLostPerPropTonne = 0.5f;

    CarController car = null!;
    AudioSource audio = null!;
    ChaseCamera? camera;
    int kerbStrikesHeard;

    /// <summary>Knocks felt since the bus was made (kerbs not counted).</summary>
    public int Impacts { get; private set; }

    /// <summary>Closing speed of the last knock, metres per second.</summary>
    public float LastImpactMps { get; private set; }

    /// <summary>The camera to shake; when unset, the chase camera that follows this bus.</summary>
    public ChaseCamera? Camera { get => camera; set => camera = value; }

    public AudioSource Audio => audio;

    protected override void Start()
    {
        car = SceneObject.GetComponent<CarController>()!;
        audio = SceneObject.CreateChild("ImpactAudio").AddComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (car.KerbStrikes == kerbStrikesHeard) return;
        kerbStrikesHeard = car.KerbStrikes;
        float strength = car.LastKerbStrike;
        Play(ImpactSounds.Kerb(), Math.Clamp(0.25f + strength, 0.25f, 0.8f));
        ShakeCamera(Math.Clamp(strength * 0.35f, 0.05f, 0.3f));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Vector3 closingVelocity = collision.RelativeVelocity;
        float closing = collision.Normal == Vector3.Zero ? closingVelocity.Length() : Vector3.Dot(closingVelocity, collision.Normal);
        if (MathF.Abs(collision.Normal.Y) > 0.7f) return;   // the underside scraping the ground
        KnockableProp? prop = collision.OtherObject.Transform.Parent?.SceneObject.GetComponent<KnockableProp>();
        if (prop is not null && Math.Max(closing, collision.OwnVelocity.Length()) >= KnockableProp.KnockSpeedMps && prop.Knock(collision.OwnVelocity, collision.ContactPoint))
        {
            // The solver met the prop as a fixed post in this step; give back what a light thing
            // really takes from a bus, so the bus drives on through it.
            float keep = 1f - Math.Min(0.5f, prop.MassKg / 1000f * speedLostPerPropTonne);
            car.Rigidbody.Velocity = collision.OwnVelocity * keep;
            Felt(ImpactSounds.Clang(), Math.Max(closing, collision.OwnVelocity.Length()) * 0.6f);
            return;
        }
        if (closing < FeltMps) return;
        Felt(ImpactSounds.Crash(), closing);
    }

    void Felt(AudioClip clip, float closingMps)
    {
        Impacts++;
        LastImpactMps = closingMps;
        Play(clip, ImpactSounds.VolumeFor(closingMps));
        ShakeCamera(Math.Clamp(closingMps / fullShakeMps, 0.1f, 1f));
    }

    void Play(AudioClip clip, float volume)
    {
        // A harder knock cuts a softer one short; a soft one never drowns a loud one still ringing.
        if (audio.IsPlaying && audio.Volume > volume) return;
        audio.Clip = clip;
        audio.Volume = volume;
        audio.Pitch = 1f;
        audio.Play();
    }

    void ShakeCamera(float strength)
    {
        if (camera is null || camera.Target != Transform)
            camera = SceneObject.Scene.FindComponents<ChaseCamera>().FirstOrDefault(c => c.Target == Transform);
        camera?.Shake(strength);
    }
}

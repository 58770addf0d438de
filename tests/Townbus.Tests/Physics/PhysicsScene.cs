/*
 * Gives the physics tests a small world to work in and a component that records what happens
 * there. The constructor starts a headless host, registers a scene whose builder lays the ground
 * and then calls the test's own callback, and loads it, so the test's objects exist once it
 * returns. Tests then advance time with Seconds or Host.Step and read the results from the bodies
 * or from an EventLog.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game;

namespace Townbus.Tests.Physics;

/// <summary>A headless host running one bare test scene with a flat ground box, built by the test.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const string SceneName = "PhysicsTest";

    public PhysicsScene(Action<Scene>? build = null, int seed = 1, float groundSize = 2000f)
    {
        Host = GameApp.StartHeadless(new HostOptions { Seed = seed });
        // The builder is kept under the scene's name, so a later LoadScene runs the test's
        // callback again and makes fresh objects.
        Host.Runtime.Scenes.Register(SceneName, scene =>
        {
            AddGround(scene, groundSize);
            build?.Invoke(scene);
        });
        Host.LoadScene(SceneName);
    }

    public GameHost Host { get; }

    /// <summary>
    /// Looked up on each use, so after a reload it gives the new scene.
    /// </summary>
    public Scene Scene => Host.Runtime.ActiveScene!;

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public static SceneObject AddGround(Scene scene, float size = 2000f)
    {
        SceneObject ground = scene.CreateObject("Ground");
        // The box is 1 m thick and centred half a metre down, which puts its top at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>A dynamic box resting with its base at <paramref name="position"/>.</summary>
    public static Rigidbody AddBox(Scene scene, string name, Vector3 position, Vector3 size, float mass, string tag = "Untagged")
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        // The collider is raised by half its height so that the transform marks the base: a 3 m
        // box at y = 0 fills 0 to 3.
        obj.AddComponent<BoxCollider>().Center = new Vector3(0, size.Y / 2f, 0);
        obj.GetComponent<BoxCollider>()!.Size = size;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Unlike AddBox, the position is the centre of the volume: 3 m high at y = 1.5, it fills 0 to
    /// 3. It gets no Rigidbody.
    /// </summary>
    public static BoxCollider AddVolume(Scene scene, string name, Vector3 centre, Vector3 size, string tag)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = centre;
        var volume = obj.AddComponent<BoxCollider>();
        volume.Size = size;
        volume.IsTrigger = true;
        return volume;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every contact and trigger event its object hears, in order.</summary>
public sealed class EventLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Filtered anew on each enumeration, so events logged later show up too.
    /// </summary>
    public IEnumerable<string> TriggerLines => Lines.Where(l => !l.StartsWith("hit ", StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.SceneObject.Name);

    protected override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.SceneObject.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("hit " + collision.OtherObject.Name);
        // Keeps the whole collision for its speed, tag and normal; entry n belongs to the n-th
        // "hit" line.
        Collisions.Add(collision);
    }
}

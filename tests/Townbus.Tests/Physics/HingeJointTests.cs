/*
 * Checks that a hinge keeps two bodies pinned, stops at its angle limits, survives being rebuilt
 * and passes collisions on to the pair. Build makes the front box, hangs the rear one behind it as
 * a child object with the joint, and lets the world run for half a second before returning all the
 * parts. Each test then drives the bodies by setting velocities, steps the host and reads the
 * joint angle, the pin positions or the hit count. The caller owns the returned world and must
 * dispose it.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Xunit.Abstractions;

namespace Townbus.Tests.Physics;

/// <summary>Two upright boxes hinged end to end, as the sections of an articulated bus are.</summary>
[Collection(HostCollection.Name)]
public sealed class HingeJointTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sits on the front object only, so a hit counted here that the rear body made must have been
    /// passed on to the front.
    /// </summary>
    sealed class Pair : Component
    {
        public int Hits;
        protected override void OnCollisionEnter(Collision collision) => Hits++;
    }

    static (PhysicsScene World, Rigidbody Front, Rigidbody Rear, HingeJoint Joint) Build(Action<Scene>? extra = null)
    {
        Rigidbody front = null!, rear = null!;
        HingeJoint joint = null!;
        var world = new PhysicsScene(scene =>
        {
            // Afloat, so that the only knocks are the ones the test makes.
            front = PhysicsScene.AddBox(scene, "Front", new Vector3(0, 0.5f, 0), new Vector3(2f, 2f, 6f), 6000f);
            front.UseGravity = false;
            front.KeepUpright = true;
            front.SceneObject.AddComponent<Pair>();
            SceneObject back = front.SceneObject.CreateChild("Rear", new Vector3(0, 0, -3f));
            // The rear object's origin is the hinge point and its box reaches from there 6 m back.
            // In the world the front box spans z = -3 to 3 and the rear one -9 to -3, so their end
            // faces touch at the pin.
            back.AddComponent<BoxCollider>().Center = new Vector3(0, 1f, -3f);
            back.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 2f, 6f);
            rear = back.AddComponent<Rigidbody>();
            rear.Mass = 4000f;
            rear.UseGravity = false;
            rear.KeepUpright = true;
            joint = back.AddComponent<HingeJoint>();
            joint.Anchor = new Vector3(0, 1f, 0);
            joint.MinAngleDegrees = -30f;
            joint.MaxAngleDegrees = 30f;
            joint.ConnectedBody = front;
            // Extra objects are added while the scene is being built, so variables the callback
            // sets are ready when Build returns.
            extra?.Invoke(scene);
        });
        world.Seconds(0.5);
        return (world, front, rear, joint);
    }

    [Fact]
    public void The_pin_holds_the_bodies_together_and_the_limit_stops_the_turn()
    {
        var (world, front, rear, joint) = Build();
        using (world)
        {
            Assert.True(joint.IsConnected);
            float most = 0f, gap = 0f;
            // 3 rad/s is about 172° a second, so the 30° limit is reached within some ten steps
            // and the other fifty press against it. The remaining 180 steps show whether the joint
            // stays whole once let go.
            for (int i = 0; i < 240; i++)
            {
                // Something keeps twisting the rear body hard, far past the limit, then lets go.
                if (i < 60) rear.AngularVelocity = new Vector3(0, 3f, 0);
                front.Velocity = new Vector3(0, 0, 2f);
                world.Host.Step(1);
                most = MathF.Max(most, MathF.Abs(joint.AngleDegrees));
                // The same pin point is worked out from each body's own transform; the distance
                // between the two is how far the hinge has opened.
                Vector3 pinOnFront = front.Transform.TransformPoint(new Vector3(0, 1f, -3f)), pinOnRear = rear.Transform.TransformPoint(joint.Anchor);
                gap = MathF.Max(gap, Vector3.Distance(pinOnFront, pinOnRear));
            }
            output.WriteLine($"most {most:0.0}°, gap {gap:0.000} m");
            // The lower bound proves the limit was really reached, and the upper one allows 4° of
            // give.
            Assert.InRange(most, 25f, 34f);
            Assert.True(gap < 0.05f, $"the pin opened {gap:0.000} m");
        }
    }

    [Fact]
    public void A_joint_made_again_while_bent_keeps_its_limits_where_they_were()
    {
        var (world, front, rear, joint) = Build();
        using (world)
        {
            // Six steps at 1 rad/s bend the joint by about 0.1 rad, or 5.7°, well inside the
            // limits.
            for (int i = 0; i < 6; i++) { rear.AngularVelocity = new Vector3(0, 1f, 0); world.Host.Step(1); }
            float bent = joint.AngleDegrees;
            Assert.InRange(bent, 5f, 25f);
            rear.Mass = 4100f;   // the body is rebuilt, and the joint with it
            world.Host.Step(1);
            Assert.True(joint.IsConnected);
            // A joint that took its bent pose as the new zero would read about 0° here, and its
            // 30° stop would then lie near 36° from straight, outside the range checked at the
            // end.
            Assert.InRange(joint.AngleDegrees, bent - 2f, bent + 2f);

            float most = 0f;
            for (int i = 0; i < 120; i++)
            {
                rear.AngularVelocity = new Vector3(0, 3f, 0);
                world.Host.Step(1);
                most = MathF.Max(most, joint.AngleDegrees);
            }
            Assert.InRange(most, 25f, 34f);
        }
    }

    [Fact]
    public void The_hinged_body_never_collides_with_its_pair_and_its_knocks_are_the_pair_s()
    {
        Rigidbody crate = null!;
        var (world, front, rear, joint) = Build(scene => {
            crate = PhysicsScene.AddBox(scene, "Crate", new Vector3(0, 1f, -14f), Vector3.One, 300f);
            crate.UseGravity = false;
        });
        using (world)
        {
            // Half a second with touching end faces has already passed, so a collision within the
            // pair would have been counted by now.
            Assert.Equal(0, front.SceneObject.GetComponent<Pair>()!.Hits);
            // Both bodies get the same speed so that the hinge stays straight. The rear end closes
            // the 4.5 m to the crate in just over a second, and the front box never gets that far.
            rear.Velocity = front.Velocity = new Vector3(0, 0, -4f);
            world.Seconds(2);
            Assert.True(crate.Transform.Position.Z < -14.5f, "the rear body pushed the crate");
            Assert.Equal(1, front.SceneObject.GetComponent<Pair>()!.Hits);
        }
    }
}

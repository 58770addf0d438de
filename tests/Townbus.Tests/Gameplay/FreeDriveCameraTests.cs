/*
 * Drives a bus through the real gameplay scene without a display and checks the chase camera, the
 * cockpit view and the speed display. DriveOff sets the bus, the traffic density and the free
 * drive option before it loads the scene; the tests then hold keys, step frames and look at the
 * result. Physics queries decide whether the view is blocked or the lens is inside something.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.Bus;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Tests.Gameplay;

/// <summary>
/// GameManager.Instance is shared by the whole process, and tests in one xUnit collection do not
/// run at the same time, so one test can't change another's bus.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class FreeDriveCameraTests
{
    public static TheoryData<string> Buses() => new() { "RCCBus1", "RCCBus2", "RCCBus3", "RCCBus4", "RCCBus5", "RCCBus6" };

    /// <summary>
    /// The caller owns the host. The same seed gives the same town, so a failure can be repeated.
    /// </summary>
    static GameHost DriveOff(string bus, string trafficDensity, int seed = 1)
    {
        var host = GameApp.StartHeadless(new HostOptions { Seed = seed });
        host.Runtime.LaunchOptions[TownTraffic.DensityOption] = trafficDensity;
        GameManager.Instance.bus_name = bus;
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        return host;
    }

    /// <summary>
    /// True for what doesn't belong to the bus. A collider with no rigidbody, such as a fixed wall,
    /// gives null here and so counts as well.
    /// </summary>
    static bool NotThe(CarController bus, Collider c) => c.AttachedRigidbody?.SceneObject != bus.SceneObject;

    [Theory]
    [MemberData(nameof(Buses))]
    public void The_chase_view_of_every_bus_sees_the_road_20_m_ahead_over_its_roof(string bus)
    {
        using GameHost host = DriveOff(bus, "0");
        host.RunSeconds(3);
        CarController car = host.FindComponent<CarController>()!;
        BusModel model = car.SceneObject.GetComponent<BusModel>()!;
        Vector3 lens = host.FindComponent<ChaseCamera>()!.Transform.Position;
        // The target is 1 m up and 20 m beyond the front of this model, so a long bus is held to
        // the same view as a short one.
        Vector3 roadAhead = car.Transform.TransformPoint(new Vector3(0, 1f, model.FrontZ + 20f));

        // The bus is not left out of this ray: its own roof blocking the view is a failure too.
        bool blocked = car.SceneObject.Scene.Physics.Raycast(lens, roadAhead - lens, Vector3.Distance(lens, roadAhead), out RaycastHit hit);
        Assert.False(blocked, blocked ? $"the view from {lens} meets {hit.Collider.SceneObject.Name} at {hit.Point}" : "");
    }

    /// <summary>Random driving, reversing and side looks through the busy town: no frame ends with the lens in anything solid.</summary>
    [Theory]
    [InlineData("RCCBus3", 3)]
    [InlineData("RCCBus4", 4)]
    [InlineData("RCCBus1", 5)]
    public void The_camera_never_ends_a_frame_inside_a_collider(string bus, int seed)
    {
        using GameHost host = DriveOff(bus, "2", seed);
        host.Step(30);
        CarController car = host.FindComponent<CarController>()!;
        Transform camera = host.FindComponent<ChaseCamera>()!.Transform;
        PhysicsWorld physics = car.SceneObject.Scene.Physics;
        var random = new Random(seed);
        string[] moves = ["W", "S", "A", "D", "Q", "E"];
        // 3,600 frames are one minute of driving.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // Every 45 frames, or 0.75 s, all keys are let go and each is then held with a chance
            // of 35%. Opposite keys can be down together, which adds awkward moves. The random
            // numbers come from the test's seed, so the reported frame can be reached again.
            if (frame % 45 == 0)
            {
                foreach (string key in moves) host.Input.ReleaseKey(key);
                foreach (string key in moves)
                    if (random.NextDouble() < 0.35) host.Input.HoldKey(key);
            }
            host.Step(1);
            // A small box stands for the lens, so a camera that only grazes a wall fails too. It
            // is tested after every frame, because a single bad frame is enough to be seen.
            List<Collider> inside = physics.OverlapBox(camera.Position, new Vector3(0.3f), Quaternion.Identity, c => NotThe(car, c));
            Assert.True(inside.Count == 0, $"frame {frame}: the camera at {camera.Position} is inside {string.Join(", ", inside.Select(c => c.SceneObject.Name))}");
        }
    }

    [Fact]
    public void Backing_up_shows_R_and_a_negative_speed_and_the_cockpit_moves_the_speed_off_the_dashboard()
    {
        using GameHost host = DriveOff("RCCBus2", "0");
        host.Step(30);
        Label speed = host.Find("SpeedText")!.GetComponent<Label>()!;
        RectTransform panel = host.Find("SpeedPanel")!.GetComponent<RectTransform>()!;
        // Taken before the view changes, to measure later how far the panel has moved.
        Vector2 chasePlace = panel.AnchoredPosition;
        Assert.False(host.Find("GearText")!.ActiveSelf);

        host.Input.HoldKey("S");
        host.RunSeconds(4);
        Assert.True(host.Find("GearText")!.ActiveSelf, "no R while backing up");
        Assert.StartsWith("-", speed.Text);
        Assert.InRange(int.Parse(speed.Text, System.Globalization.CultureInfo.InvariantCulture), -16, -3);

        host.Input.ReleaseKey("S");
        host.Input.PressKey("C");
        host.Step(2);   // the camera turns in the late step, the display follows in the next frame
        Assert.Equal(ChaseView.Cockpit, host.FindComponent<ChaseCamera>()!.View);
        Assert.True(MathF.Abs(panel.AnchoredPosition.X - chasePlace.X) > 150f, "the speed still covers the middle of the dashboard");
    }

    /// <summary>
    /// Metres per second times 3.6, rounded: -0.5 gives -1.8 and shows -2, and 16.7 gives 60.12 and
    /// shows 60. Slow backward creep loses its sign, so -0.2 shows 1 just as 0.2 does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(-0.2f, 1)]     // creeping back under the threshold: still standing, no minus
    [InlineData(-0.5f, -2)]
    [InlineData(-4.2f, -15)]
    [InlineData(16.7f, 60)]
    public void The_shown_speed_is_whole_km_h_and_negative_only_when_really_backing_up(float metresPerSecond, int shown)
        => Assert.Equal(shown, FreeDriveHud.ShownKmh(metresPerSecond));
}

using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game;
using Townbus.Game.Bus;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Tests.Levels;

/// <summary>A level started headless, with steps that read like playing it: park at the stop, open, wait, close.</summary>
public sealed class LevelSession : IDisposable
{
    public GameHost Host { get; }

    public LevelSession(int levelNumber, string bus = "RCCBus1", bool network = false, string? dataDirectory = null, float? trafficDensity = null,
                        Action<GameHost>? beforeLoad = null)
    {
        Host = GameApp.StartHeadless(new HostOptions { NetworkReachable = network, DataDirectory = dataDirectory });
        beforeLoad?.Invoke(Host);
        if (trafficDensity is float density)
            Host.Runtime.LaunchOptions[TownTraffic.DensityOption] = density.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameManager.Instance.mission_no = levelNumber - 1;
        GameManager.Instance.bus_name = bus;
        Host.LoadScene(GameContent.GameplayScene);
        Host.Step(2);
    }

    public GameController Controller => Host.FindComponent<GameController>()!;
    public BusController Bus => Controller.bus!.SceneObject.GetComponent<BusController>()!;
    public Transform BusTransform => Controller.bus!;
    public MissionHandler Mission => Controller.Mission!;
    public static GameManager Game => GameManager.Instance;

    /// <summary>The station of the stop being served now.</summary>
    public SceneObject CurrentStation => Game.bus_stops[Bus.CurrentStop];

    /// <summary>Puts the bus, standing, in the bay of the current station.</summary>
    public void DriveIntoBay()
    {
        Transform station = CurrentStation.Transform;
        BusTransform.Position = station.Position + new Vector3(0, 0.05f, 0);
        BusTransform.Rotation = station.Rotation;
        BusTransform.SceneObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        Host.Input.HoldKey("Space");
    }

    public void DriveOut()
    {
        Host.Input.ReleaseKey("Space");
        BusTransform.Position += BusTransform.Forward * 40f;
    }

    /// <summary>In the bay for the three seconds, then the black cover and the snap.</summary>
    public void Park()
    {
        DriveIntoBay();
        Advance(BusController.ParkAfterSeconds + BusController.ParkNowAfterSeconds + 0.1f);
        Host.Input.ReleaseKey("Space");
    }

    public void PressDoor() => Assert.True(Host.Press("OpenDoorButton"), "the door button was not there to press");

    /// <summary>Parks, opens, waits the dwell time, closes.</summary>
    public void ServeStop()
    {
        Park();
        PressDoor();
        float dwell = Mission.stopTimer[Bus.CurrentStop];
        Advance(dwell + 0.1f);
        PressDoor();
        Host.Step(1);
    }

    public void Advance(float seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

/*
 * Checks that the steering and pedal controls stay on the screen and clear of the corner map, the
 * door button and the map button. The cases come from LevelHudTests.Choices, so each corner is
 * tried with both map sizes. The positions are worked out for a fixed canvas of 1280 by 720, so no
 * window is needed.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class LevelControlsLayoutTests
{
    static readonly Vector2 canvas = new(1280, 720);

    [Theory]
    [MemberData(nameof(LevelHudTests.Choices), MemberType = typeof(LevelHudTests))]
    public void The_on_screen_controls_keep_clear_of_the_corner_map_and_the_door_button(string corner, int size)
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        // The map's corner and size, the steering setting and the level are all set before
        // LoadScene, since the scene is built from them.
        host.Runtime.LaunchOptions[MiniMapChoice.CornerOption] = corner;
        host.Runtime.LaunchOptions[MiniMapChoice.SizeOption] = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        VehicleSettings.WheelSteering = true;
        GameManager.Instance.mission_no = 1;
        host.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        // Switched on by hand, as no bus has parked at a stop here.
        host.Find("OpenDoorButton")!.SetActive(true);
        UiRect map = host.FindComponent<MiniMapController>()!.AreaFor(canvas);
        string[] others = ["OpenDoorButton", "ShowMapButton"];
        foreach (string control in new[] { "SteeringWheel", "BrakePedal", "ThrottlePedal", "SteerLeftButton", "SteerRightButton", "TiltIndicator" })
        {
            UiRect rect = RectOf(host, control);
            Assert.False(Overlap(rect, map), $"{control} {rect} covers the map {map}");
            foreach (string other in others)
                Assert.False(Overlap(rect, RectOf(host, other)), $"{control} {rect} covers {other} {RectOf(host, other)}");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= canvas.X && rect.Y + rect.Height <= canvas.Y, $"{control} {rect} leaves the screen");
        }
    }

    static UiRect RectOf(GameHost host, string name) => host.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect(canvas);

    /// <summary>
    /// Edges that only touch do not count: a box from 0 to 100 and one starting at 100 are apart,
    /// because 100 &lt; 100 is false.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

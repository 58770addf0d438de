/*
 * Checks the full-screen map in free drive: what it shows and hides, in which order, which keys
 * work it, and that it draws the same town as the corner map. Drive starts the game and puts a
 * ShownLog on the map, its close button, the main camera and each part of the driving display.
 * These write into one shared list, so a test can compare the whole sequence of a press with the
 * expected one.
 */
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Scenes;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class LargeMapTests
{
    /// <summary>Writes each show and hide of its object into a list shared with the others.</summary>
    sealed class ShownLog : Component
    {
        /// <summary>
        /// Stays null until AddComponent has returned, so an OnEnable raised while the component is
        /// being added writes nothing.
        /// </summary>
        public List<string>? Into;
        protected override void OnEnable() => Into?.Add("show " + SceneObject.Name);
        protected override void OnDisable() => Into?.Add("hide " + SceneObject.Name);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using block
    /// around their checks.
    /// </summary>
    static (GameHost Host, LargeMap Map, List<string> Log) Drive()
    {
        GameHost host = GameApp.StartHeadless(new HostOptions());
        // The option has to be set before the scene is loaded, because it decides how the gameplay
        // scene starts.
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        LargeMap large = host.FindComponent<LargeMap>()!;
        var log = new List<string>();
        foreach (SceneObject o in new[] { large.map!, large.closeMapButton!, large.mainCamera! }.Concat(large.mapParts))
            o.AddComponent<ShownLog>().Into = log;
        // Leaves the list empty for the test, which compares it from its first entry.
        log.Clear();
        return (host, large, log);
    }

    [Fact]
    public void The_map_button_shows_the_map_and_its_close_button_then_hides_the_camera_and_the_driving_display_and_close_undoes_it()
    {
        var (host, large, log) = Drive();
        using (host)
        {
            Assert.Equal(GameplaySceneBuilder.CameraName, large.mainCamera!.Name);
            // The names are taken from mapParts in their own order, since the parts are expected
            // to be hidden and shown in just that order.
            string[] parts = large.mapParts.Select(p => p.Name).ToArray();
            Assert.Contains("MiniMap", parts);
            Assert.Contains("SpeedPanel", parts);
            Assert.Contains("VehicleControls", parts);

            Assert.True(host.Press("ShowMapButton"));
            // The map and its close button come on before the camera and the driving display go
            // off. Closing hides the map first, brings back the camera and the parts, and hides
            // the close button last.
            Assert.Equal(new[] { "show Map", "show CloseMapButton", "hide Main Camera" }.Concat(parts.Select(p => "hide " + p)), log);
            Assert.False(host.Press("ShowMapButton"));   // it went away with the driving display
            host.Step(1);
            // The route must still be worked out although the corner map is hidden, because the
            // large map takes its data from the same controller.
            Assert.NotEmpty(host.FindComponent<MiniMapController>()!.Route);

            log.Clear();
            Assert.True(host.Press("CloseMapButton"));
            Assert.Equal(new[] { "hide Map", "show Main Camera" }.Concat(parts.Select(p => "show " + p)).Append("hide CloseMapButton"), log);
        }
    }

    [Fact]
    public void M_opens_and_closes_the_map_and_Escape_closes_it_before_it_leaves_for_the_menu()
    {
        var (host, large, _) = Drive();
        using (host)
        {
            host.Input.PressKey("M");
            host.Step(1);
            Assert.True(large.IsShowing);
            // The extra frame lets the key come up, so that the next M counts as a new press.
            host.Step(1);
            host.Input.PressKey("M");
            host.Step(1);
            Assert.False(large.IsShowing);
            Assert.True(large.mainCamera!.ActiveSelf);

            host.Step(1);
            host.Input.PressKey("M");
            host.Step(2);
            Assert.True(large.IsShowing);
            // The first Escape only closes the map and the gameplay scene stays. After a frame for
            // the key to come up, the second one finds no map open and leaves for the menu.
            host.Input.PressKey("Escape");
            host.Step(1);
            Assert.False(large.IsShowing);
            Assert.Equal(GameContent.GameplayScene, host.ActiveSceneName);
            host.Step(1);
            host.Input.PressKey("Escape");
            host.Step(2);
            Assert.Equal(GameContent.MenuScene, host.ActiveSceneName);
        }
    }

    [Fact]
    public void The_full_screen_view_shows_the_corner_maps_town()
    {
        var (host, large, _) = Drive();
        using (host)
        {
            LargeMapView view = large.map!.GetComponent<LargeMapView>()!;
            // Both views must share one controller instance, not two with equal content, or the
            // large map could show another route or town.
            Assert.Same(host.FindComponent<MiniMapController>(), view.Source);
            Assert.NotNull(view.Source!.Map);
        }
    }
}

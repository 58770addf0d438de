using Townbus.Engine.Scenes;
using Townbus.Game.Menu;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The level under the menu's demo: any key, click or gamepad button hands back to the main screen, and so does the
/// autopilot running out of levels to drive.
/// </summary>
public sealed class DemoPlayback : Component
{
    public Autopilot? Autopilot { get; set; }

    protected override void Update()
    {
        if (Runtime.Input.AnyKeyWentDown || Autopilot is { Finished: true }) DemoSession.Stop(Runtime);
    }
}

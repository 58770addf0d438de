using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

/// <summary>The main screen's idle watch: a minute with no key, click, pointer move or gamepad input starts the demo.</summary>
public sealed partial class MainMenu
{
    static readonly string[] touchAxes =
        ["Mouse X", "Mouse Y", "Mouse ScrollWheel", "Gamepad LeftX", "Gamepad LeftY", "Gamepad RightX", "Gamepad RightY", "Gamepad LeftTrigger", "Gamepad RightTrigger"];

    float idleSeconds;
    Vector2? lastPointer;

    /// <summary>Real seconds the main screen has stood untouched.</summary>
    public float IdleSeconds => idleSeconds;

    void WatchIdle()
    {
        bool touched = PlayerTouched();
        if (touched || !MainScreenShown())
        {
            idleSeconds = 0f;
            return;
        }
        idleSeconds += Runtime.Clock.UnscaledDeltaTime;
        if (idleSeconds >= DemoSession.IdleSeconds) StartDemo();
    }

    bool PlayerTouched()
    {
        InputState input = Runtime.Input;
        bool moved = lastPointer is Vector2 last && last != input.PointerPosition;
        lastPointer = input.PointerPosition;
        return moved || input.AnyKeyWentDown || touchAxes.Any(axis => input.GetAxis(axis) != 0f);
    }

    /// <summary>The main screen alone: no showroom, level selection, dialog, notice or change of screen over it.</summary>
    bool MainScreenShown()
        => Shown(menu_buttons)
           && !Shown(bus_selection) && !Shown(level_selection) && !Shown(loading_screen) && !Shown(black_image)
           && !Shown(exit_dialog) && !Shown(menu_Exit) && !Shown(rewardedAdDialog) && !Shown(inSufficientCashDialog) && !Shown(ControllerPicker);

    /// <summary>The demo plays the highest level the player has opened, with the bus chosen last.</summary>
    void StartDemo()
    {
        idleSeconds = 0f;
        int level = Math.Clamp(Runtime.Prefs.GetInt(ProgressKeys.LevelLocked), 0, Game.totalMissions - 1);
        string bus = menu_buses.Length > 0 ? menu_buses[ClampToShowroom(Runtime.Prefs.GetInt(ProgressKeys.SelectedBus))].Name : Game.bus_name;
        DemoSession.Start(Runtime, level, bus);
    }
}

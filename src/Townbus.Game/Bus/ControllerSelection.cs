using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Bus;

/// <summary>
/// The menu's control-scheme picker: three picture buttons whose pictures swap to show the chosen
/// scheme. A pick is held in the game state until "OK" stores it under "ControllerType" and makes
/// it the scheme the bus steers with, by setting the vehicle kit's steering flags.
/// </summary>
public sealed class ControllerSelection : Component
{
    public const int ButtonsScheme = 0, SteerScheme = 1, TiltScheme = 2;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public Image? tilt;
    public Image? steer;
    public Image? buttons;
    public string? tiltAlter;
    public string? steerAlter;
    public string? buttonsAlter;
    public string? tiltNoSelected;
    public string? steerNoSelected;
    public string? buttonsNoSelected;
#pragma warning restore IDE1006

    static GameManager Game => GameManager.Instance;

    /// <summary>At the game's start: the scheme stored under "ControllerType" is the one the bus steers with.</summary>
    public static void UseStoredScheme(Engine.Storage.PreferenceStore prefs)
    {
        Game.controllerType = prefs.GetInt(ProgressKeys.ControllerType, ButtonsScheme);
        SetSteeringFlags(Game.controllerType);
    }

    /// <summary>The vehicle kit's two flags for scheme <paramref name="scheme"/>; an unknown number steers with the buttons.</summary>
    public static void SetSteeringFlags(int scheme)
    {
        VehicleSettings.WheelSteering = scheme == SteerScheme;
        VehicleSettings.TiltSteering = scheme == TiltScheme;
    }

    protected override void Start()
    {
        Runtime.Log.Write(SceneObject.Scene.FindWithTag("Bus")?.Name ?? "Null");
        Game.controllerType = Runtime.Prefs.GetInt(ProgressKeys.ControllerType, ButtonsScheme);
        SetController(Game.controllerType);
    }

    /// <summary>Opens the picker from the menu's settings.</summary>
    public void Show() => SceneObject.SetActive(true);

    public void ControllerButtons(string name)
    {
        switch (name)
        {
            case "Tilt": Pick(TiltScheme); break;
            case "Steer": Pick(SteerScheme); break;
            case "Buttons": Pick(ButtonsScheme); break;
            case "OK":
                SceneObject.SetActive(false);
                Runtime.Prefs.SetInt(ProgressKeys.ControllerType, Game.controllerType);
                // The stored number alone would be read by nothing; the flags are what the bus steers by.
                SetSteeringFlags(Game.controllerType);
                break;
        }
    }

    void Pick(int scheme)
    {
        Game.controllerType = scheme;
        SetController(scheme);
    }

    void SetController(int n)
    {
        if (tilt is not null) tilt.Sprite = n == TiltScheme ? tiltAlter : tiltNoSelected;
        if (steer is not null) steer.Sprite = n == SteerScheme ? steerAlter : steerNoSelected;
        if (buttons is not null) buttons.Sprite = n is not (SteerScheme or TiltScheme) ? buttonsAlter : buttonsNoSelected;
    }
}

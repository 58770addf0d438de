using Townbus.Game.Content;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The pause: game time slows to a ten-thousandth rather than stopping, so everything that runs
/// on it creeps on; resume, restart the level or go home.
/// </summary>
public sealed class PauseDialog : Engine.Scenes.Component
{
    public const float PausedTimeScale = 0.0001f;

    /// <summary>The control-scheme dialog, which opens over the pause and closes back to it.</summary>
    public Engine.Scenes.SceneObject? SettingsDialog { get; set; }

    /// <summary>The full settings screen, which opens over the pause and closes back to it.</summary>
    public Settings.SettingsScreen? SettingsScreen { get; set; }

    protected override void OnEnable() => Runtime.TimeScale = PausedTimeScale;

    public void Buttons(string name)
    {
        switch (name)
        {
            case "Resume":
                SceneObject.SetActive(false);
                Runtime.TimeScale = 1f;
                break;
            // The scene that starts next sets the time scale back to 1.
            case "Restart": Runtime.ReloadActiveScene(); break;
            case "Home": Runtime.LoadScene(GameContent.MenuScene); break;
            case "Settings": SettingsDialog?.SetActive(true); break;
            case "SettingsScreen": SettingsScreen?.Open(); break;
        }
    }
}

using Townbus.Game.Content;
using Townbus.Game.Menu;

namespace Townbus.Game.Gameplay;

/// <summary>A failed level: try it again, go back to the menu, or rate the game.</summary>
public sealed class MissionFailedDialog : Engine.Scenes.Component
{
    /// <summary>Where the rate button sends the player: the game's store page, as on the main screen.</summary>
    public MenuLinks Links { get; set; } = MenuLinks.Default;

    public void Buttons(string name)
    {
        switch (name)
        {
            case "Restart": Runtime.LoadScene(GameContent.GameplayScene); break;
            case "Menu": Runtime.LoadScene(GameContent.MenuScene); break;
            case "RateUs": Runtime.Platform.OpenUrl(Links.GamePage); break;
        }
    }
}

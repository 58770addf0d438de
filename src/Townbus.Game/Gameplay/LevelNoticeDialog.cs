using Townbus.Game.Content;

namespace Townbus.Game.Gameplay;

/// <summary>
/// A plain card that stands in for the fuel, refill and repair offers: it closes, and where the
/// level may be stuck (an empty tank) it also restarts the level or goes to the menu.
/// </summary>
public sealed class LevelNoticeDialog : Engine.Scenes.Component
{
    public void Buttons(string name)
    {
        switch (name)
        {
            case "Close": SceneObject.SetActive(false); break;
            case "Restart": Runtime.LoadScene(GameContent.GameplayScene); break;
            case "Menu": Runtime.LoadScene(GameContent.MenuScene); break;
        }
    }
}

using Townbus.Game.Content;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The empty tank's offer. Its watch and no-thanks controls go to the gameplay controller; these
/// two leave the level, so an empty tank never strands the player.
/// </summary>
public sealed class RefillOfferDialog : Engine.Scenes.Component
{
    public void Buttons(string name)
    {
        switch (name)
        {
            case "Restart": Runtime.LoadScene(GameContent.GameplayScene); break;
            case "Menu": Runtime.LoadScene(GameContent.MenuScene); break;
        }
    }
}

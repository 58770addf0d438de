using Townbus.Game.Content;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>The prompt that takes the player to the showroom to unlock a bus that has become affordable.</summary>
public sealed class UnLockBusDialog : Engine.Scenes.Component
{
    public void Buttons(string name)
    {
        switch (name)
        {
            case "UnLockBus":
                GameManager.Instance.isToBusUnLock = true;
                Runtime.LoadScene(GameContent.MenuSceneOtherName);
                break;
            case "Close":
                SceneObject.SetActive(false);
                break;
        }
    }
}

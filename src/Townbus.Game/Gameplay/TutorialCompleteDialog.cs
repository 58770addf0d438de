using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content;

namespace Townbus.Game.Gameplay;

/// <summary>The tutorial's own end: on to the next level in this scene, the tutorial again, or the menu.</summary>
public sealed class TutorialCompleteDialog : Component
{
    public MissionCompleteDialog? CompleteDialog { get; set; }
    public HowToPlay? HowToPlay { get; set; }

    public void Buttons(string name)
    {
        switch (name)
        {
            case "Next":
                SceneObject.SetActive(false);
                CompleteDialog?.Buttons("Next");
                break;
            case "Restart": HowToPlay?.Restart(); break;
            case "Menu": Runtime.LoadScene(GameContent.MenuScene); break;
        }
    }
}

using Townbus.Engine.Scenes;

namespace Townbus.Game.Content;

/// <summary>Builds the gameplay scene.</summary>
public static class GameplaySceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("GameController");
    }
}

using Townbus.Engine.Hosting;
using Townbus.Game.Content.Buses;

namespace Townbus.Game.Content;

/// <summary>The scenes and templates that make up the build.</summary>
public static class GameContent
{
    public const string MenuScene = "NewMenu";
    public const string GameplayScene = "GamePlay";

    /// <summary>A second name of the menu scene: the unlock-bus prompt loads the menu by it.</summary>
    public const string MenuSceneOtherName = "MainMenu";

    /// <summary>The scenes <see cref="Register"/> registers, known before anything is built.</summary>
    public static readonly string[] SceneNames = [MenuScene, GameplayScene, MenuSceneOtherName];

    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(MenuScene, MenuSceneBuilder.Build);
        runtime.Scenes.Register(MenuSceneOtherName, MenuSceneBuilder.Build);
        runtime.Scenes.Register(GameplayScene, GameplaySceneBuilder.Build);
        BusTemplates.Register(runtime.Templates);
        Town.StopTemplates.Register(runtime.Templates);
        Ads.HouseAds.Configure(runtime);
    }
}

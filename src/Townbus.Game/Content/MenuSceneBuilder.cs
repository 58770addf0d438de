/*
 * Assembles the menu scene in one pass around a single MainMenu component, made early because the
 * screen, dialog and bus builders take it as an argument. Results of one step feed later ones: the
 * click clip goes to the dialogs, the stage's bus stand and the showroom controls go to the buses,
 * and the reach the buses return goes back to the stage as its zoom limit. Moving a step means
 * checking what it reads from the ones before it.
 */
using Townbus.Engine;
using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;
using Townbus.Game.Content.Sounds;
using Townbus.Game.Menu;
using Townbus.Game.State;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content;

/// <summary>
/// Builds the menu scene "NewMenu": the showroom stage with its camera, the menu component with
/// its sounds, and three canvases: the screens, the dialogs above them and the black
/// transition image above everything. The scene starts on the main screen.
/// </summary>
public static class MenuSceneBuilder
{
    public static readonly string[] ShowroomBusNames = ["RCCBus1", "RCCBus2", "RCCBus3", "RCCBus4", "RCCBus5", "RCCBus6"];

    /// <summary>
    /// Sort orders of the two upper canvases; the screens use 0. The gaps leave room: a canvas with
    /// order 15 would land between the dialogs and the transition image.
    /// </summary>
    const int DialogLayer = 10, TransitionLayer = 20;

    public static void Build(Scene scene)
    {
        IReadOnlyList<ShowroomBus> lineUp = ShowroomCatalog.LoadDefault();
        ShowroomStage stage = ShowroomStageBuilder.Build(scene);

        SceneObject controller = scene.CreateObject("MainMenu");
        MainMenu menu = controller.AddComponent<MainMenu>();
        AudioSource audio = controller.AddComponent<AudioSource>();
        menu.audio_source = audio;
        menu.defualtClip = MenuSounds.Click();
        menu.backClip = MenuSounds.Back();
        menu.unlockBusClip = MenuSounds.Purchase();

        SceneObject screens = CanvasObject(scene, "Canvas", 0);
        MainScreenBuilder.Build(screens, menu);
        ShowroomControls showroom = ShowroomScreenBuilder.Build(screens, menu);
        LevelScreenBuilder.Build(screens, menu, GameManager.Instance.totalMissions);
        LevelScreenBuilder.BuildLoadingScreen(screens, menu);

        SceneObject dialogs = CanvasObject(scene, "DialogCanvas", DialogLayer);
        MenuDialogsBuilder.Build(dialogs, menu, audio, menu.defualtClip);
        // menu_buttons is not assigned in this method, so it has to be filled by the time the
        // screen builders above have returned.
        menu.ControllerPicker = ControllerSelectionBuilder.Build(menu.menu_buttons!, dialogs).SceneObject;
        Game.Settings.SettingsScreen settings = Settings.SettingsScreenBuilder.Build(dialogs);
        Settings.SettingsScreenBuilder.OpenButton(menu.menu_buttons!, settings);
        menu.SettingsScreen = settings;

        // The image starts both transparent and inactive, so showing it takes activating the
        // object as well as raising its alpha.
        Image black = Panel(CanvasObject(scene, "TransitionCanvas", TransitionLayer), "black_image", Fill(), Color.Black.WithAlpha(0f));
        black.SceneObject.SetActive(false);
        menu.black_image = black.SceneObject;

        float reach = ShowroomBusesBuilder.Build(scene, lineUp, stage.BusStand, showroom, menu);
        ShowroomStageBuilder.KeepZoomOutside(stage, reach);
    }

    static SceneObject CanvasObject(Scene scene, string name, int order)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = order;
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }
}

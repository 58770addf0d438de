using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;
using Townbus.Game.Gameplay;
using Townbus.Game.Scenery;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Gameplay;

/// <summary>The level's display: for now the countdown, the corner map and the door button.</summary>
public static class LevelHudBuilder
{
    public static void Build(Scene scene, GameController controller, TownMap town, SceneObject mainCamera, MiniMapChoice choice)
    {
        SceneObject root = scene.CreateObject("LevelHud");
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Stretch();
        controller.mission_time_text = Text(root, "MissionTime", At(0.5f, 0f, 0, 20, 200, 50), "", 40, Color.White, bold: true);
        SceneObject map = root.CreateChild("MiniMap");
        MiniMapController mini = map.AddComponent<MiniMapController>();
        mini.Map = town.MapData;
        map.AddComponent<RectTransform>().Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-20, 20), new System.Numerics.Vector2(choice.SizeUnits));
        controller.miniMap = mini;
        Button door = Button(root, "OpenDoorButton", At(1f, 1f, -40, -40, 160, 80), MenuTheme.Primary, "DOOR");
        door.OnClick(controller, nameof(GameController.Buttons), "OpenDoor");
        door.Shortcut = "E";
        door.SceneObject.SetActive(false);
        controller.openDoorButton = door.SceneObject;
        _ = mainCamera;
    }
}

using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Menu;

namespace Townbus.Game.Content;

/// <summary>Builds the menu scene.</summary>
public static class MenuSceneBuilder
{
    public static readonly string[] ShowroomBusNames = ["RCCBus1", "RCCBus2", "RCCBus3", "RCCBus4", "RCCBus5", "RCCBus6"];

    public static void Build(Scene scene)
    {
        SceneObject canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>().Stretch();

        SceneObject background = canvasObject.CreateChild("mainBackGround");
        background.AddComponent<RectTransform>().Stretch();
        background.AddComponent<Image>().Color = Color.FromHex("#1d3557");
        background.GetComponent<Image>()!.GradientTop = Color.FromHex("#457b9d");

        SceneObject title = canvasObject.CreateChild("Title");
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900, 120), new Vector2(0.5f, 0.5f));
        Label titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "TOWNBUS";
        titleLabel.FontSize = 96;
        titleLabel.Bold = true;
        titleLabel.Shadow = true;

        SceneObject cash = canvasObject.CreateChild("UserEarningText");
        cash.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-40, 30), new Vector2(360, 60), new Vector2(1f, 0f));
        Label cashLabel = cash.AddComponent<Label>();
        cashLabel.FontSize = 40;
        cashLabel.Alignment = TextAlignment.Right;
        cashLabel.Shadow = true;

        SceneObject controller = scene.CreateObject("MainMenu");
        MainMenu menu = controller.AddComponent<MainMenu>();
        menu.earning_Text_Menu = cashLabel;
        menu.menu_bus_names = ShowroomBusNames;
    }
}

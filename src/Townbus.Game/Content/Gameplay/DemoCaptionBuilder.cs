using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;
using Townbus.Game.Gameplay;

namespace Townbus.Game.Content.Gameplay;

/// <summary>The demo's caption over the level: a small "DEMO" and the hint that any key ends it, low in the middle, where the level shows nothing, above everything else.</summary>
public static class DemoCaptionBuilder
{
    public const string RootName = "DemoCaption", CaptionText = "DEMO", HintText = "Press any key";
    const float Width = 220f, Height = 68f, FromBottom = 18f;

    public static DemoPlayback Build(Scene scene, Autopilot autopilot)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = 90;
        root.AddComponent<RectTransform>().Stretch();
        Image card = MenuUi.Decoration(root, "Card", MenuUi.At(0.5f, 1f, 0f, -FromBottom, Width, Height), Color.FromHex("#0d1b2acc"), 12f);
        MenuUi.Text(card.SceneObject, "Caption", MenuUi.At(0.5f, 0f, 0f, 6f, Width, 32f), CaptionText, 26f, MenuTheme.BusYellow, bold: true);
        MenuUi.Text(card.SceneObject, "Hint", MenuUi.At(0.5f, 0f, 0f, 38f, Width, 24f), HintText, 17f, MenuTheme.Text);
        DemoPlayback playback = root.AddComponent<DemoPlayback>();
        playback.Autopilot = autopilot;
        return playback;
    }
}

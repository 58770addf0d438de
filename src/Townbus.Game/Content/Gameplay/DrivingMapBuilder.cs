using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Gameplay;
using static Townbus.Game.Content.Gameplay.HudUi;

namespace Townbus.Game.Content.Gameplay;

/// <summary>The corner map where the player chose it, its map button beside it, and the full-screen large map with its close button.</summary>
public static class DrivingMapBuilder
{
    public const string LargeMapRootName = "LargeMapCanvas";
    const float EdgeUnits = 24f, MapButtonUnits = 64f, MapButtonGapUnits = 12f;

    // The corner map rises clear of the steering controls and pedals when it sits at the bottom.
    public const float AboveSteeringUnits = 290f, AbovePedalsUnits = 260f;

    public sealed record Maps(MiniMapController MiniMap, SceneObject MapButton, LargeMap LargeMap);

    /// <summary>Builds the maps; the large map hides <paramref name="mapParts"/>, the corner map and its button while it is shown.</summary>
    public static Maps Build(Scene scene, SceneObject hud, MiniMapChoice choice, IEnumerable<SceneObject> mapParts)
    {
        SceneObject mapObject = hud.CreateChild("MiniMap");
        MiniMapController map = mapObject.AddComponent<MiniMapController>();
        map.Corner = choice.Corner;
        map.SizeUnits = choice.SizeUnits;
        map.HeadingUp = choice.HeadingUp;
        map.OffsetUnits = new Vector2(0, choice.AtTop ? 0 : choice.OnLeft ? AboveSteeringUnits : AbovePedalsUnits);
        mapObject.AddComponent<RectTransform>();
        SceneObject mapButton = RoundButton(hud, "ShowMapButton", "MAP", CornerAnchor(choice), Vector2.Zero, new Vector2(MapButtonUnits), KeyBindings.Map);
        Resize(map, mapButton, choice.SizeUnits);

        (SceneObject largeRoot, SceneObject largeMapObject, SceneObject closeButton) = BuildLargeMap(scene, map);
        LargeMap largeMap = largeRoot.AddComponent<LargeMap>();
        largeMap.map = largeMapObject;
        largeMap.closeMapButton = closeButton;
        largeMap.mapParts = [.. mapParts, mapObject, mapButton];
        Button show = mapButton.GetComponent<Button>()!.OnClick(largeMap, nameof(LargeMap.ShowMapButton));
        show.GamepadShortcuts = [GamepadButtons.Map];
        show.Navigable = false;
        closeButton.GetComponent<Button>()!.OnClick(largeMap, nameof(LargeMap.CloseMapButton)).GamepadShortcuts = [GamepadButtons.Map];
        return new Maps(map, mapButton, largeMap);
    }

    /// <summary>
    /// The corner map at <paramref name="sizeUnits"/> in its corner, and its button beside it, level with its top:
    /// nearer the screen's edge than its middle, wherever the map sits. Nothing else on the display depends on the
    /// map's size, so the settings screen may call it while a level runs.
    /// </summary>
    public static void Resize(MiniMapController map, SceneObject mapButton, float sizeUnits)
    {
        var choice = new MiniMapChoice(sizeUnits, map.Corner, map.HeadingUp);
        map.SizeUnits = sizeUnits;
        Vector2 cornerAnchor = CornerAnchor(choice);
        Vector2 fromCorner = FromCorner(map);
        map.SceneObject.GetComponent<RectTransform>()!.Place(cornerAnchor, Toward(cornerAnchor, fromCorner), new Vector2(sizeUnits));
        float down = choice.AtTop ? 0f : sizeUnits - MapButtonUnits;
        Vector2 buttonFromCorner = fromCorner + new Vector2(sizeUnits + MapButtonGapUnits, down);
        mapButton.GetComponent<RectTransform>()!.Place(cornerAnchor, Toward(cornerAnchor, buttonFromCorner), new Vector2(MapButtonUnits));
    }

    public static Vector2 CornerAnchor(MiniMapChoice choice) => new(choice.OnLeft ? 0f : 1f, choice.AtTop ? 0f : 1f);

    /// <summary>How far the corner map's outer corner sits in from the screen's corner.</summary>
    public static Vector2 FromCorner(MiniMapController map)
        => new(MiniMapController.MarginUnits + map.OffsetUnits.X, MiniMapController.MarginUnits + map.OffsetUnits.Y);

    static (SceneObject Root, SceneObject Map, SceneObject Close) BuildLargeMap(Scene scene, MiniMapController source)
    {
        SceneObject root = scene.CreateObject(LargeMapRootName);
        root.AddComponent<Canvas>().SortOrder = 30;
        root.AddComponent<RectTransform>().Stretch();

        SceneObject mapObject = root.CreateChild("Map");
        mapObject.AddComponent<RectTransform>().Stretch();
        mapObject.AddComponent<LargeMapView>().Source = source;
        Label title = Text(mapObject, "MapTitle", "Town map", 30, Vector2.Zero, new Vector2(600, 44), bold: true);
        title.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(600, 44));
        mapObject.SetActive(false);

        SceneObject close = RoundButton(root, "CloseMapButton", "Close  ({map})", new Vector2(1f, 0f), new Vector2(-EdgeUnits, 14), new Vector2(170, 48), KeyBindings.Map);
        close.SetActive(false);
        return (root, mapObject, close);
    }
}

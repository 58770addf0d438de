using Townbus.Engine.Scenes;

namespace Townbus.Game.Gameplay;

/// <summary>Swaps the driving view for the full-screen town map and back.</summary>
public sealed class LargeMap : Component
{
#pragma warning disable IDE1006
    /// <summary>The full-screen map.</summary>
    public SceneObject? map;

    /// <summary>The main camera's object: with it hidden the town is not drawn behind the map.</summary>
    public SceneObject? mainCamera;

    /// <summary>The driving display's parts that would clutter the map.</summary>
    public SceneObject[] mapParts = [];

    public SceneObject? closeMapButton;
#pragma warning restore IDE1006

    public bool IsShowing => map is { ActiveSelf: true };

    public void ShowMapButton()
    {
        map?.SetActive(true);
        closeMapButton?.SetActive(true);
        mainCamera?.SetActive(false);
        foreach (SceneObject part in mapParts) part.SetActive(false);
    }

    public void CloseMapButton()
    {
        map?.SetActive(false);
        mainCamera?.SetActive(true);
        foreach (SceneObject part in mapParts) part.SetActive(true);
        closeMapButton?.SetActive(false);
    }
}

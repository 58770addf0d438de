using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>
/// Swaps the above-water and under-water looks when its object (the camera) crosses the water
/// level: each crossing switches once, and the first frame above water sets the above-water look.
/// </summary>
public sealed class UnderWater : Component
{
    public static readonly Color UnderWaterBackground = new(0f, 0.4f, 0.7f, 1f);
    const float underWaterFarClip = 1000f;
    const float aboveWaterFarClip = 500f;

#pragma warning disable IDE1006
    /// <summary>Height of the water surface in world units.</summary>
    public int underwaterLevel = 7;
    public SceneObject? underWaterEnvoirnment;
    public SceneObject? outWaterEnvoirnment;
#pragma warning restore IDE1006

    bool justOnce;
    bool justOnce2 = true;
    Camera? mainCamera;

    protected override void Start()
    {
        if (MainCamera() is Camera camera) camera.BackgroundColor = UnderWaterBackground;
    }

    protected override void Update()
    {
        float y = Transform.Position.Y;
        if (y < underwaterLevel && justOnce)
        {
            outWaterEnvoirnment?.SetActive(false);
            underWaterEnvoirnment?.SetActive(true);
            if (MainCamera() is Camera camera)
            {
                camera.ClearWithSky = false;
                camera.FarClip = underWaterFarClip;
            }
            justOnce = false;
            justOnce2 = true;
        }
        else if (y >= underwaterLevel && justOnce2)
        {
            outWaterEnvoirnment?.SetActive(true);
            underWaterEnvoirnment?.SetActive(false);
            justOnce = true;
            justOnce2 = false;
            if (MainCamera() is Camera camera)
            {
                camera.ClearWithSky = true;
                camera.FarClip = aboveWaterFarClip;
            }
        }
    }

    /// <summary>The camera the renderer draws with: the first enabled main camera of the scene.</summary>
    Camera? MainCamera()
    {
        if (mainCamera is { IsActiveAndEnabled: true, IsMain: true }) return mainCamera;
        mainCamera = SceneObject.Scene.FindComponents<Camera>().FirstOrDefault(c => c.IsMain && c.IsActiveAndEnabled);
        return mainCamera;
    }
}

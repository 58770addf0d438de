using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>Keeps a sky dome centred over the main camera, so the camera never reaches its edge; the dome does not turn with the view.</summary>
public sealed class FollowMainCamera : Component
{
    Camera? camera;

    protected override void LateUpdate()
    {
        if (camera is not { IsActiveAndEnabled: true, IsMain: true })
            camera = SceneObject.Scene.FindComponents<Camera>().FirstOrDefault(c => c.IsMain && c.IsActiveAndEnabled);
        if (camera is null) return;
        var p = camera.Transform.Position;
        Transform.Position = Transform.Position with { X = p.X, Z = p.Z };
    }
}

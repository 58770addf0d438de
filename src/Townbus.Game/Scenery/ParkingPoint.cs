using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>Runs the chevrons of a parking marker along the bay: the texture offset follows game time.</summary>
public sealed class ParkingPoint : Component
{
#pragma warning disable IDE1006
    /// <summary>Texture lengths per second.</summary>
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;
#pragma warning restore IDE1006

    protected override void Start() => rend = SceneObject.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (rend is null) return;
        rend.Material.TextureOffset = new Vector2(0f, (float)(Runtime.Clock.Time * scrollSpeed));
    }
}

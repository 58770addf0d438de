using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>Drifts the clouds of the sky dome sideways, wrapping the offset at one texture width.</summary>
public sealed class DomeTextureMovement : Component
{
#pragma warning disable IDE1006
    /// <summary>Texture widths per second.</summary>
    public float speed = 0.1f;
    /// <summary>The current texture offset; only its first value moves.</summary>
    public Vector2 offset;
    /// <summary>The dome's renderer; its own object's renderer when left unset.</summary>
    public MeshRenderer? rend;
#pragma warning restore IDE1006

    protected override void Start() => rend ??= SceneObject.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        offset.X = (offset.X + speed * Runtime.Clock.DeltaTime) % 1f;
        if (rend is not null) rend.Material.TextureOffset = offset;
    }
}

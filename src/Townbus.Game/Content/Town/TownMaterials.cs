using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The town's shared materials. Colours live in the vertices, so one material serves every mesh
/// of its kind and static meshes that share it merge into one draw.
/// </summary>
internal sealed class TownMaterials
{
    public Material Plain { get; } = new();
    // Texture coordinates are in metres; each scale fits one tile of its texture to its size in metres.
    public Material Facade { get; } = new() { Texture = TextureNames.Windows, TextureScale = Tiles(3f) };
    public Material Asphalt { get; } = new() { Texture = TextureNames.Asphalt, TextureScale = Tiles(4f) };
    public Material Paving { get; } = new() { Texture = TextureNames.Paving, TextureScale = Tiles(2f) };
    public Material Grass { get; } = new() { Texture = TextureNames.Grass, TextureScale = Tiles(4f) };
    public Material Glass { get; } = new() { Texture = TextureNames.Glass, Transparent = true, Tint = new Color(0.85f, 0.93f, 0.97f, 0.45f), TextureScale = Tiles(2f) };
    public Material Glow { get; } = new() { Unlit = true };
    public Material Water { get; } = new() { Texture = TextureNames.Water, Transparent = true, Tint = new Color(0.75f, 0.9f, 1f, 0.82f), TextureScale = Tiles(8f) };

    static Vector2 Tiles(float metres) => new(1f / metres, 1f / metres);

    /// <summary>Ground-hugging surfaces (roads, pavements, lawns) throw no shadow worth baking.</summary>
    public bool CastsShadow(Material material) => material == Plain || material == Facade;

    /// <summary>A material of its own for an object whose texture scrolls or whose lamps switch.</summary>
    public static Material Unique(Material template) => template.Clone();
}

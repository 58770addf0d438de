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
    public Material Facade { get; } = new() { Texture = TextureNames.Windows };
    public Material Asphalt { get; } = new() { Texture = TextureNames.Asphalt };
    public Material Paving { get; } = new() { Texture = TextureNames.Paving };
    public Material Grass { get; } = new() { Texture = TextureNames.Grass };
    public Material Glass { get; } = new() { Texture = TextureNames.Glass, Transparent = true, Tint = new Color(1f, 1f, 1f, 0.45f) };
    public Material Glow { get; } = new() { Unlit = true };
    public Material Water { get; } = new() { Texture = TextureNames.Water, Transparent = true, Tint = new Color(0.75f, 0.9f, 1f, 0.82f) };

    /// <summary>A material of its own for an object whose texture scrolls or whose lamps switch.</summary>
    public static Material Unique(Material template) => template.Clone();
}

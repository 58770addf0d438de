using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Content.Town;

/// <summary>What every part of the town builder shares: the data, the materials, the static chunks and the parent objects.</summary>
internal sealed class TownContext
{
    public TownContext(Scene scene, TownData data, SceneObject root)
    {
        Scene = scene;
        Data = data;
        Root = root;
        Colliders = root.CreateChild("Colliders");
        Volumes = root.CreateChild("Volumes");
        Animated = root.CreateChild("Animated");
        Furniture = root.CreateChild(FurnitureName).AddComponent<Scenery.StreetFurniture>();
        Props = new TownProps(this);
        Regions = TownRegions.Of(data);
        Chunks = new StaticChunks(Regions);
    }

    public const string FurnitureName = "Street furniture";

    public Scene Scene { get; }
    public TownData Data { get; }
    public SceneObject Root { get; }
    public TownMaterials Materials { get; } = new();
    public Engine.Rendering.RegionGrid Regions { get; }
    public StaticChunks Chunks { get; }

    /// <summary>The solid bodies of the buildings, which hide what lies behind them.</summary>
    public List<TownVisibility.Occluder> Occluders { get; } = new();
    public TownProps Props { get; }

    /// <summary>Parent of the static colliders of walls, kerbs and buildings.</summary>
    public SceneObject Colliders { get; }

    /// <summary>Parent and keeper of the props a bus knocks over.</summary>
    public Scenery.StreetFurniture Furniture { get; }

    /// <summary>Parent of the trigger volumes (fuel stations, water).</summary>
    public SceneObject Volumes { get; }

    /// <summary>Parent of objects that move or switch: lamps, waves, fans, signs.</summary>
    public SceneObject Animated { get; }

    public RoadProfile Road => Data.Road;
    public float KerbTop => Data.Road.KerbHeight;

    /// <summary>Plain (untextured) geometry at a point.</summary>
    public Engine.Rendering.MeshBuilder Plain(Vector3 at) => Chunks.At(at, Materials.Plain);
    public Engine.Rendering.MeshBuilder Plain(float x, float z) => Chunks.At(x, z, Materials.Plain);

    /// <summary>Plain geometry of a prop, drawn only within its <paramref name="range"/> of the camera.</summary>
    public Engine.Rendering.MeshBuilder Prop(Vector3 at, DrawRange range) => Chunks.At(at, Materials.Plain, range);
}

using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using EMesh = Townbus.Engine.Rendering.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The renderers a frame draws one by one (all that were not merged into the town's chunks), each
/// with its world box kept until its object moves or its mesh changes. Most of them stand still or
/// are switched off (street furniture that can be knocked over, the pooled cars and people held in
/// reserve), and working their boxes out afresh every frame cost more than drawing the rest.
/// </summary>
public sealed class MovingRenderers
{
    /// <summary>A renderer with its world matrix and box as of its transform's and mesh's versions.</summary>
    public struct Entry
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public Matrix4x4 World;
        public Vector3 Min, Max;
        internal EMesh? Mesh;
        internal int MeshVersion, WorldVersion;
    }

    Entry[] entries = [];
    IReadOnlyList<MeshRenderer>? listSeen;

    public int Count { get; private set; }

    /// <summary>Forgets the scene's renderers; the next <see cref="Refresh"/> takes them afresh.</summary>
    public void Clear()
    {
        Array.Clear(entries);
        Count = 0;
        listSeen = null;
    }

    /// <summary>Takes the scene's renderers less the merged ones; the scene's list only changes when objects come or go.</summary>
    public void Refresh(IReadOnlyList<MeshRenderer> all, HashSet<MeshRenderer> merged)
    {
        if (ReferenceEquals(all, listSeen)) return;
        listSeen = all;
        if (entries.Length < all.Count) entries = new Entry[all.Count];
        else Array.Clear(entries);
        int n = 0;
        foreach (MeshRenderer r in all)
            if (!merged.Contains(r)) entries[n++] = new Entry { Renderer = r, Transform = r.Transform };
        Count = n;
    }

    public MeshRenderer RendererAt(int index) => entries[index].Renderer;

    /// <summary>The entry at <paramref name="index"/>, its box brought up to date; its renderer must have a mesh.</summary>
    public ref readonly Entry At(int index)
    {
        ref Entry e = ref entries[index];
        EMesh mesh = e.Renderer.Mesh!;
        if (ReferenceEquals(e.Mesh, mesh) && e.MeshVersion == mesh.Version && e.WorldVersion == e.Transform.WorldVersion) return ref e;
        e.World = e.Transform.WorldMatrix;
        e.WorldVersion = e.Transform.WorldVersion;
        e.Mesh = mesh;
        e.MeshVersion = mesh.Version;
        (e.Min, e.Max) = Bounds.Transform(mesh.BoundsMin, mesh.BoundsMax, e.World);
        return ref e;
    }
}

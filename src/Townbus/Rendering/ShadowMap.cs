using System.Numerics;
using Townbus.Engine.Platform;
using Townbus.Engine.Rendering;

namespace Townbus.Desktop.Rendering;

/// <summary>The sun's shadow over the static town, baked once per scene (the sun does not move).</summary>
public sealed class ShadowMap : IDisposable
{
    readonly Log log;

    public ShadowMap(Log log) => this.log = log;

    public void Bake(SceneEnvironment env, IReadOnlyList<(StaticBatcher.Chunk Chunk, GpuMesh Gpu)> chunks) { }

    public void Use(LitShader shader) => shader.SetShadows(null, Matrix4x4.Identity, 0);

    public void Dispose() { }
}

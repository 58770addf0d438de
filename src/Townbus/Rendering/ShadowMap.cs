using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Townbus.Engine.Platform;
using Townbus.Engine.Rendering;
using RMaterial = Raylib_cs.Material;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The sun's shadow over the static town, baked once per scene: the sun does not move, so one
/// depth picture of the town seen from the sun serves every frame. The lit shader compares against
/// it with the hardware's own depth test (a shadow sampler), one filtered tap of four depth tests.
/// </summary>
public sealed partial class ShadowMap : IDisposable
{
    const int MapSize = 4096;
    const float MarginMetres = 20f, MinCasterHeightMetres = 0.5f;

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    readonly Log log;
    readonly Shader depthShader;
    RMaterial depthMaterial;
    uint framebuffer, depthTexture;
    Matrix4x4 lightMatrix = Matrix4x4.Identity;
    bool baked;

    public ShadowMap(Log log)
    {
        this.log = log;
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(MapSize, MapSize, false);
        Rlgl.EnableFramebuffer(framebuffer);
        // A depth-only target: no colour is drawn or read.
        glDrawBuffer(0);
        glReadBuffer(0);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        Rlgl.EnableTexture(depthTexture);
        glTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        glTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLessOrEqual);
        glTexParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        glTexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        glTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        glTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        Usable = complete;
        if (!complete) log.Write("render: the shadow map's framebuffer is incomplete; drawing without sun shadows");
    }

    /// <summary>False when the driver could not make the depth target; the world is then drawn unshadowed.</summary>
    public bool Usable { get; }

    public Texture2D Texture => new() { Id = depthTexture, Width = MapSize, Height = MapSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>Draws the shadow-casting chunks from the sun into the depth map.</summary>
    /// <param name="stacked">Where the chunks that have no parts of their own lie.</param>
    public void Bake(SceneEnvironment env, IReadOnlyList<(StaticBatcher.Chunk Chunk, GpuMesh Gpu)> chunks, IReadOnlyDictionary<StaticBatcher.Chunk, ChunkStack.Slot> stacked)
    {
        baked = false;
        if (!Usable) return;
        // Flat ground casts nothing worth a texel; leaving it out keeps the map tight round the town.
        var casters = chunks.Where(c => c.Chunk.Surface.CastsShadow && !c.Chunk.Surface.Transparent && c.Gpu.BoundsMax.Y - c.Gpu.BoundsMin.Y > MinCasterHeightMetres).ToList();
        if (casters.Count == 0) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach ((_, GpuMesh gpu) in casters) { min = Vector3.Min(min, gpu.BoundsMin); max = Vector3.Max(max, gpu.BoundsMax); }
        (Matrix4x4 view, Matrix4x4 projection) = LightView(Vector3.Normalize(env.SunDirection), min, max);
        lightMatrix = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, MapSize, MapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var stacks = new HashSet<ChunkStack>();
        foreach ((StaticBatcher.Chunk chunk, GpuMesh gpu) in casters)
        {
            foreach (Raylib_cs.Mesh part in gpu.Parts) Raylib.DrawMesh(part, depthMaterial, Matrix4x4.Identity);
            if (!stacked.TryGetValue(chunk, out ChunkStack.Slot slot)) continue;
            slot.Stack.Add(slot.Index);
            stacks.Add(slot.Stack);
        }
        foreach (ChunkStack stack in stacks) stack.Draw(depthMaterial, lightMatrix);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        baked = true;
        log.Write($"render: baked the sun's shadow over {casters.Count} chunks ({max.X - min.X:0} x {max.Z - min.Z:0} m)");
    }

    /// <summary>An orthographic view from the sun that holds the whole box.</summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) LightView(Vector3 sunDirection, Vector3 min, Vector3 max)
    {
        Vector3 center = (min + max) / 2;
        float radius = (max - min).Length() / 2 + MarginMetres;
        Vector3 up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Quaternion rotation = Engine.Scenes.Transform.LookRotation(sunDirection, up);
        Matrix4x4 view = ViewMath.View(center - sunDirection * radius * 2, rotation);
        // Fit the box tightly across the sun's view; depth covers it all with the margin.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector3 v = Vector3.Transform(corner, view);
            lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v);
        }
        Vector2 mid = new((lo.X + hi.X) / 2, (lo.Y + hi.Y) / 2);
        view *= Matrix4x4.CreateTranslation(-mid.X, -mid.Y, 0);
        float width = hi.X - lo.X + 2, height = hi.Y - lo.Y + 2;
        Matrix4x4 projection = ViewMath.Orthographic(width, height, MathF.Max(0.1f, lo.Z - MarginMetres), hi.Z + MarginMetres);
        return (view, projection);
    }

    /// <summary>Hands the map to the lit shader and to the world's materials (on the shadow unit).</summary>
    public unsafe void Use(LitShader shader, IEnumerable<RMaterial> materials)
    {
        shader.SetShadows(baked ? lightMatrix : null);
        Texture2D texture = baked ? Texture : default;
        foreach (RMaterial m in materials) m.Maps[LitShader.ShadowTextureUnit].Texture = texture;
    }

    public unsafe void Dispose()
    {
        Raylib.MemFree(depthMaterial.Maps);
        Raylib.UnloadShader(depthShader);
        Rlgl.UnloadTexture(depthTexture);
        Rlgl.UnloadFramebuffer(framebuffer);
    }

    const int GlTexture2D = 0x0DE1, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601;
    const int GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlClampToEdge = 0x812F;
    const int GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLessOrEqual = 0x0203;

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glDrawBuffer(int mode);

    [LibraryImport("libGL.so.1")]
    private static partial void glReadBuffer(int mode);
}

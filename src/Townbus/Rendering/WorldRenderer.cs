using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Platform;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using EMaterial = Townbus.Engine.Rendering.Material;
using EMesh = Townbus.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Draws the active scene from its main camera: the sky, the static town merged into chunks,
/// then every moving mesh (the small ones merged per surface), then the transparent ones back to
/// front. Props with a draw distance drop out beyond it, and moving specks under two pixels are
/// skipped. Reads the scene, never writes it.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    readonly Log log;
    readonly TextureLibrary textures;
    readonly LitShader lit;
    readonly LitShader fading;
    readonly SkyDome sky;
    ShadowMap? shadows;
    bool shadowsBaked;
    readonly BlobShadows blobs;
    readonly Dictionary<string, RMaterial> materials = new(StringComparer.Ordinal);
    readonly Dictionary<EMesh, GpuMesh> meshes = new();
    readonly List<(StaticBatcher.Chunk Chunk, GpuMesh Gpu)> chunks = new();
    readonly HashSet<MeshRenderer> merged = new();
    readonly List<(float Distance, MeshRenderer? Renderer, Matrix4x4 World, DynamicBatcher.Batch? Batch)> transparent = new();
    readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> solidSingles = new();
    readonly DynamicBatcher batcher = new();
    readonly DrawQueue queue = new();
    readonly MovingRenderers moving = new();
    readonly List<(float Distance, StaticBatcher.Chunk Chunk, GpuMesh Gpu)> opaqueChunks = new(), seeThroughChunks = new();
    List<ChunkStack> stacks = new();
    Dictionary<StaticBatcher.Chunk, ChunkStack.Slot> stacked = new(ReferenceEqualityComparer.Instance);
    Matrix4x4 viewProjection;

    /// <summary>Which regions the scene's town can see from where; null draws every region.</summary>
    VisibilityTable? visibility;
    /// <summary>The regions seen from this frame's eye; null when every region counts.</summary>
    ulong[]? seen;

    /// <summary>The scene's cloud dome when the sky draws it this frame.</summary>
    MeshRenderer? skyDrawsClouds;

    /// <summary>Moving meshes nearer than this are drawn before the town: the bus and what passes close by.</summary>
    const float NearMetres = 20f;

    /// <summary>The low preset sees this share of the camera's distance: the software rasteriser pays per vertex.</summary>
    const float LowDrawDistanceShare = 0.6f;
    float drawDistanceShare;

    /// <summary>Moving objects smaller than this on screen are left out: a traffic light 400 m away is a speck
    /// that still costs its every vertex.</summary>
    const float MinDrawnPixels = 2f;
    float radiansPerPixel;

    public WorldRenderer(Log log, TextureLibrary textures, bool high)
    {
        this.log = log;
        this.textures = textures;
        lit = new LitShader();
        fading = new LitShader(fades: true);
        if (!lit.IsValid) log.Write("render: the world shader did not compile; drawing with raylib's default");
        sky = new SkyDome(textures, withClouds: true);
        High = high;
        blobs = new BlobShadows(lit);
        materials[""] = NewMaterial(null);
        foreach (string name in TexturePainter.Names) materials[name] = NewMaterial(textures.Get(name));
    }

    /// <summary>
    /// The high preset: sun shadows and the camera's whole distance. Switching it is seen in the next
    /// frame; the first switch to high makes the shadow map and bakes it over the scene drawn then.
    /// </summary>
    public bool High
    {
        get => drawDistanceShare >= 1f;
        set
        {
            drawDistanceShare = value ? 1f : LowDrawDistanceShare;
            if (value && shadows is null && lit.IsValid) shadows = new ShadowMap(log);
            if (value || shadows is null) return;
            shadows.Dispose();
            shadows = null;
            shadowsBaked = false;
            lit.SetShadows(null);
            fading.SetShadows(null);
        }
    }

    public int ChunkCount => chunks.Count;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => queue.DrawCalls;

    /// <summary>Triangles of the last frame.</summary>
    public int Triangles => queue.Triangles;

    /// <summary>Prepares a freshly loaded scene: merges its static meshes and uploads every other mesh it has.</summary>
    public void Prepare(Scene scene)
    {
        planned = null;
        opaqueChunks.Clear();
        seeThroughChunks.Clear();
        foreach ((_, GpuMesh gpu) in chunks) gpu.Dispose();
        chunks.Clear();
        foreach (ChunkStack stack in stacks) stack.Dispose();
        merged.Clear();
        moving.Clear();
        blobs.Prepare();
        foreach (GpuMesh gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
        batcher.Clear();

        var pieces = new List<StaticBatcher.Piece>();
        foreach (MeshRenderer r in scene.FindComponents<MeshRenderer>())
        {
            if (r.Mesh is null || !r.IsActiveAndEnabled) continue;
            if (r.IsStatic)
            {
                pieces.Add(new StaticBatcher.Piece(r.Mesh, r.Transform.WorldMatrix, r.Material, r.CastsShadow, r.DrawDistanceMetres, r.DrawFromMetres, r.VisibilityRegion));
                merged.Add(r);
            }
            else if (!DynamicBatcher.Accepts(r.Mesh)) GpuOf(r.Mesh);
        }
        visibility = scene.FindComponent<PotentiallyVisibleSet>()?.Table;
        List<StaticBatcher.Chunk> built = StaticBatcher.Build(pieces);
        (stacks, stacked) = ChunkStack.Build(built);
        foreach (StaticBatcher.Chunk chunk in built)
            chunks.Add((chunk, stacked.ContainsKey(chunk) ? GpuMesh.BoundsOf(chunk.Data) : GpuMesh.From(chunk.Data)));
        shadows?.Bake(scene.Environment, chunks, stacked);
        shadowsBaked = shadows is not null;
        if (pieces.Count > 0) log.Write($"render: {scene.Name}: {pieces.Count} static meshes merged into {chunks.Count} chunks");
    }

    /// <summary>
    /// Draws the world the way the camera would see it turned to each side and behind, into the frame that is then drawn over.
    /// The rasteriser compiles its programs for each kind of surface and state the first time it draws one, for some
    /// 10-30 ms each; done behind the load, the first seconds of play are drawn without those hitches.
    /// </summary>
    public void WarmUp(Scene scene, int width, int height, double realSeconds)
    {
        foreach (float degrees in WarmUpTurnsDegrees)
            Draw(scene, width, height, realSeconds, turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
    }

    static readonly float[] WarmUpTurnsDegrees = [90, 180, 270];

    /// <summary>What a plan was made for: it is drawn only while all of it still holds.</summary>
    readonly record struct PlanKey(Scene Scene, int Width, int Height, long LogicFrame, float DrawDistanceShare);

    PlanKey? planned;

    /// <summary>The camera's view for the frame planned.</summary>
    Camera? planCamera;
    Vector3 eye;
    Quaternion rotation;
    float far, fog;
    Matrix4x4 view, projection;
    Frustum frustum;
    bool skyShown;

    /// <summary>
    /// Works out what the next frame shows (the camera's view, the town's chunks in sight in drawing order,
    /// the moving meshes gathered into batches) without a call to the driver. Made between a frame's last draw
    /// and its showing, this work runs while the rasteriser is still filling that frame's pixels, where
    /// otherwise the rasteriser would sit idle at the start of the next frame waiting for its first triangles.
    /// <see cref="Draw"/> uses the plan if the scene, the window, the preset and the logic frame are as they were.
    /// </summary>
    /// <param name="logicFrame">The game's frame count: any frame of logic run since moves things.</param>
    public void Plan(Scene scene, int width, int height, long logicFrame) => MakePlan(scene, width, height, logicFrame, turn: null);

    bool MakePlan(Scene scene, int width, int height, long logicFrame, Quaternion? turn)
    {
        planned = null;
        planCamera = MainCamera(scene);
        if (planCamera is null) return false;
        SceneEnvironment env = scene.Environment;
        eye = planCamera.Transform.Position;
        rotation = turn is Quaternion t ? Quaternion.Normalize(t * planCamera.Transform.Rotation) : planCamera.Transform.Rotation;
        float fogDistance = ViewMath.FogOpaqueDistance(env.FogDensity);
        far = MathF.Max(planCamera.NearClip * 2, MathF.Min(planCamera.FarClip * drawDistanceShare, fogDistance));
        view = ViewMath.View(eye, rotation);
        projection = ViewMath.Perspective(planCamera.FieldOfViewDegrees, width / (float)Math.Max(1, height), planCamera.NearClip, far);
        viewProjection = view * projection;
        frustum = new Frustum(viewProjection);
        seen = visibility?.SeenFrom(eye);
        radiansPerPixel = planCamera.FieldOfViewDegrees * MathF.PI / 180f / Math.Max(1, height);
        skyShown = planCamera.ClearWithSky && env.DrawSky;
        // A shortened view thickens the fog to match, so the town fades out instead of ending at an edge.
        fog = drawDistanceShare < 1f ? MathF.Max(env.FogDensity, ViewMath.DensityOpaqueAt(far)) : env.FogDensity;
        skyDrawsClouds = skyShown ? SkyDome.ShownDome(env) : null;
        GatherDynamic(scene, frustum, eye, far);
        CollectChunks(opaqueChunks, transparentPass: false);
        CollectChunks(seeThroughChunks, transparentPass: true);
        if (turn is null) planned = new PlanKey(scene, width, height, logicFrame, drawDistanceShare);
        return true;
    }

    /// <summary>Draws the world; false when the scene has no camera to draw from (the caller clears the screen).</summary>
    /// <param name="logicFrame">As given to <see cref="Plan"/>; a frame not planned for, or planned before logic ran again, is planned here.</param>
    /// <param name="turn">Turns the camera's view about the vertical (for <see cref="WarmUp"/>); the camera itself is left alone.</param>
    public bool Draw(Scene scene, int width, int height, double realSeconds, long logicFrame = -1, Quaternion? turn = null)
    {
        bool fresh = turn is null && logicFrame >= 0 && planned == new PlanKey(scene, width, height, logicFrame, drawDistanceShare);
        if (!fresh && !MakePlan(scene, width, height, logicFrame, turn)) return false;
        // A plan is drawn once: the next frame's batches go into the next of their buffers.
        planned = null;
        Camera camera = planCamera!;
        SceneEnvironment env = scene.Environment;
        if (shadows is not null && !shadowsBaked)
        {
            shadows.Bake(env, chunks, stacked);
            shadowsBaked = true;
        }

        queue.BeginFrame();
        Raylib.ClearBackground(skyShown ? ToRaylib(env.SkyHorizon) : ToRaylib(camera.BackgroundColor));
        BeginView(view, projection);
        // The game's triangles wind the other way round from raylib's default front face.
        Rlgl.SetCullFace(0);
        lit.SetFrame(env, eye, fog);
        fading.SetFrame(env, eye, fog);
        if (shadows is not null) { shadows.Use(lit, materials.Values); shadows.Use(fading, []); }
        // The moving meshes near the camera (the bus above all) go first: the town's pixels behind them
        // then fail the depth test before they are shaded. The rest go after the town, which hides many of them.
        DrawSolidSingles();
        foreach (DynamicBatcher.Batch batch in batcher.Filled(transparent: false, near: true)) DrawBatch(batch);
        DrawChunks(opaqueChunks, far, transparentPass: false);
        foreach (DynamicBatcher.Batch batch in batcher.Filled(transparent: false, near: false)) DrawBatch(batch);
        if (skyShown) sky.Draw(queue, env, eye, rotation, camera.FieldOfViewDegrees, width / (float)Math.Max(1, height), fog, realSeconds);
        DrawTransparent(scene, frustum, eye, far);
        queue.Flush();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        return true;
    }

    static Camera? MainCamera(Scene scene)
    {
        foreach (Camera c in scene.FindComponents<Camera>())
            if (c.IsMain && c.IsActiveAndEnabled) return c;
        return null;
    }

    internal static void BeginView(Matrix4x4 view, Matrix4x4 projection)
    {
        // BeginMode3D sets up raylib's matrix stack; the game's own matrices then replace its camera.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>The chunks in sight, near to far for the opaque ones and far to near for the see-through ones.</summary>
    void CollectChunks(List<(float Distance, StaticBatcher.Chunk Chunk, GpuMesh Gpu)> visibleChunks, bool transparentPass)
    {
        visibleChunks.Clear();
        foreach ((StaticBatcher.Chunk chunk, GpuMesh gpu) in chunks)
        {
            if (chunk.Surface.Transparent != transparentPass) continue;
            if (seen is not null && !VisibilityTable.Contains(seen, chunk.Region)) continue;
            if (!Visible(frustum, eye, Reach(far, chunk.DrawDistanceMetres), gpu.BoundsMin, gpu.BoundsMax)) continue;
            Vector3 nearest = Vector3.Clamp(eye, gpu.BoundsMin, gpu.BoundsMax);
            float distance = Vector3.DistanceSquared(eye, nearest);
            // A far stand-in comes in over the stretch where its detailed twin dissolves.
            if (chunk.DrawFromMetres > 0 && Farthest(eye, gpu.BoundsMin, gpu.BoundsMax) < chunk.DrawFromMetres * (1 - LitShader.FadeShare)) continue;
            visibleChunks.Add((distance, chunk, gpu));
        }
        // Near to far lets the depth test skip hidden pixels; transparent ones go far to near.
        visibleChunks.Sort((a, b) => transparentPass ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance));
    }

    void DrawChunks(List<(float Distance, StaticBatcher.Chunk Chunk, GpuMesh Gpu)> visibleChunks, float far, bool transparentPass)
    {
        foreach ((_, StaticBatcher.Chunk chunk, GpuMesh gpu) in visibleChunks)
        {
            bool inStack = stacked.TryGetValue(chunk, out ChunkStack.Slot slot);
            // Chunks that follow each other in that order and share a stack go in one call; the order itself
            // is kept, since drawing a stack's far chunks before the near ones of others cost the rasteriser more
            // than the calls saved.
            if (openStack is not null && (!inStack || slot.Stack != openStack)) DrawOpenStack(far);
            if (inStack)
            {
                openStack = slot.Stack;
                slot.Stack.Add(slot.Index);
                continue;
            }
            (RMaterial material, string kind) = BeginChunk(chunk, far, transparentPass);
            foreach (Raylib_cs.Mesh part in gpu.Parts) queue.Draw(part, material, Matrix4x4.Identity, kind);
            EndChunk(transparentPass);
        }
        if (openStack is not null) DrawOpenStack(far);
    }

    ChunkStack? openStack;

    void DrawOpenStack(float far)
    {
        ChunkStack stack = openStack!;
        openStack = null;
        (RMaterial material, string kind) = BeginChunk(stack.Sample, far, transparentPass: false);
        int triangles = stack.PendingTriangles;
        stack.Draw(material, viewProjection);
        queue.Drawn(triangles, kind);
    }

    /// <summary>Sets the shader up for <paramref name="chunk"/>'s surface (or its stack's): the material to draw it with and the kind it is tallied under.</summary>
    (RMaterial Material, string Kind) BeginChunk(StaticBatcher.Chunk chunk, float far, bool transparentPass)
    {
        if (transparentPass) { Raylib.BeginBlendMode(BlendMode.Alpha); Rlgl.DisableDepthMask(); }
        EMaterial m = chunk.Material;
        // The tint is in the vertices; only the texture's scroll is read live.
        float fadeAt = chunk.DrawDistanceMetres > 0 && chunk.DrawDistanceMetres < far ? chunk.DrawDistanceMetres : 0f;
        bool fades = (fadeAt > 0 || chunk.DrawFromMetres > 0) && fading.IsValid;
        LitShader shader = fades ? fading : lit;
        shader.SetSurface(chunk.Surface.Unlit, m.TextureOffset, chunk.Surface.TextureScale);
        if (fades) fading.SetFade(fadeAt, chunk.DrawFromMetres);
        RMaterial material = MaterialFor(chunk.Surface.Texture, Engine.Color.White);
        if (fades) material.Shader = fading.Shader;
        return (material, KindOf(transparentPass ? "town see-through" : "town", chunk.Surface.Texture));
    }

    static void EndChunk(bool transparentPass)
    {
        if (transparentPass) { Rlgl.EnableDepthMask(); Raylib.EndBlendMode(); }
    }

    void GatherDynamic(Scene scene, Frustum frustum, Vector3 eye, float far)
    {
        transparent.Clear();
        solidSingles.Clear();
        batcher.Begin();
        moving.Refresh(scene.FindComponents<MeshRenderer>(), merged);
        for (int i = 0; i < moving.Count; i++)
        {
            MeshRenderer r = moving.RendererAt(i);
            if (r.Mesh is null || !r.IsActiveAndEnabled || r == skyDrawsClouds) continue;
            ref readonly MovingRenderers.Entry e = ref moving.At(i);
            (Vector3 min, Vector3 max) = (e.Min, e.Max);
            if (!Visible(frustum, eye, Reach(far, r.DrawDistanceMetres), min, max) || TooSmall(eye, min, max)) continue;
            if (seen is not null && !visibility!.Shows(seen, min, max)) continue;
            float distance = Vector3.Distance(eye, (min + max) / 2);
            float nearestSquared = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, min, max));
            int[]? coarse = r.CoarseFromMetres > 0 && nearestSquared > r.CoarseFromMetres * r.CoarseFromMetres ? r.Mesh.CoarseIndices : null;
            if (DynamicBatcher.Accepts(r.Mesh)) { batcher.Add(r.Mesh, r.Material, e.World, distance, coarse, eye, nearestSquared < NearMetres * NearMetres); continue; }
            if (r.Material.Transparent) { transparent.Add((distance, r, e.World, null)); continue; }
            solidSingles.Add((nearestSquared, r, e.World));
        }
        foreach (DynamicBatcher.Batch batch in batcher.Filled(transparent: true)) transparent.Add((batch.MeanDistance, null, Matrix4x4.Identity, batch));
    }

    void DrawSolidSingles()
    {
        solidSingles.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach ((_, MeshRenderer r, Matrix4x4 world) in solidSingles) DrawOne(r, GpuOf(r.Mesh!), world);
    }

    void DrawBatch(DynamicBatcher.Batch batch)
    {
        (Vector2 offset, Vector2 scale) = batch.TextureTransform;
        lit.SetSurface(batch.Unlit, offset, scale);
        batcher.Draw(batch, MaterialFor(batch.Texture, Engine.Color.White), queue, KindOf("moving", batch.Texture));
    }

    void DrawTransparent(Scene scene, Frustum frustum, Vector3 eye, float far)
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        blobs.Draw(queue, scene, lit, frustum, eye, far);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        DrawChunks(seeThroughChunks, far, transparentPass: true);
        if (transparent.Count == 0) return;
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        foreach ((_, MeshRenderer? r, Matrix4x4 world, DynamicBatcher.Batch? batch) in transparent)
        {
            if (batch is not null) DrawBatch(batch);
            else DrawOne(r!, GpuOf(r!.Mesh!), world);
        }
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    void DrawOne(MeshRenderer r, GpuMesh gpu, Matrix4x4 world)
    {
        EMaterial m = r.Material;
        lit.SetSurface(m.Unlit, m.TextureOffset, m.TextureScale);
        RMaterial material = MaterialFor(m.Texture, m.Tint);
        Matrix4x4 model = Matrix4x4.Transpose(world);
        string kind = KindOf("moving", m.Texture);
        foreach (Raylib_cs.Mesh part in gpu.Parts) queue.Draw(part, material, model, kind);
    }

    readonly Dictionary<(string, string?), string> kinds = new();

    /// <summary>The name a kind of geometry is tallied under: what it is and its texture.</summary>
    string KindOf(string what, string? texture)
    {
        if (kinds.TryGetValue((what, texture), out string? kind)) return kind;
        kind = $"{what} {texture ?? "plain"}";
        kinds[(what, texture)] = kind;
        return kind;
    }

    /// <summary>When set, the last frame's draws and triangles are also kept by kind of geometry (<see cref="DrawsByKind"/>).</summary>
    public bool TallyByKind
    {
        get => queue.Tally;
        set => queue.Tally = value;
    }

    /// <summary>The last frame's draws and triangles by kind of geometry, while <see cref="TallyByKind"/> is set.</summary>
    public IReadOnlyDictionary<string, (int Draws, int Triangles)> DrawsByKind => queue.ByKind;

    static float Farthest(Vector3 eye, Vector3 min, Vector3 max)
        => Vector3.Distance(eye, new Vector3(eye.X < (min.X + max.X) / 2 ? max.X : min.X, eye.Y < (min.Y + max.Y) / 2 ? max.Y : min.Y, eye.Z < (min.Z + max.Z) / 2 ? max.Z : min.Z));

    /// <summary>How far something with its own draw distance is drawn.</summary>
    static float Reach(float far, float drawDistanceMetres) => drawDistanceMetres > 0 ? MathF.Min(far, drawDistanceMetres) : far;

    /// <summary>True for a moving object so far away that it would cover less than <see cref="MinDrawnPixels"/> across.</summary>
    bool TooSmall(Vector3 eye, Vector3 min, Vector3 max)
    {
        float across = Vector3.Distance(min, max);
        float distance = Vector3.Distance(eye, (min + max) / 2);
        return distance > across && across < distance * radiansPerPixel * MinDrawnPixels;
    }

    static bool Visible(Frustum frustum, Vector3 eye, float far, Vector3 min, Vector3 max)
    {
        Vector3 nearest = Vector3.Clamp(eye, min, max);
        if (Vector3.DistanceSquared(eye, nearest) > far * far) return false;
        return frustum.Intersects(min, max);
    }

    GpuMesh GpuOf(EMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            if (gpu.Version != mesh.Version) gpu.Refresh(mesh);
            return gpu;
        }
        gpu = GpuMesh.From(mesh);
        meshes[mesh] = gpu;
        return gpu;
    }

    unsafe RMaterial MaterialFor(string? texture, Engine.Color tint)
    {
        if (texture is null || !materials.TryGetValue(texture, out RMaterial material))
        {
            if (texture is not null) textures.Get(texture);   // reports the unknown name once
            material = materials[""];
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(tint);
        // The shader's program changes with the preset (with or without the sun's shadow).
        if (lit.IsValid) material.Shader = lit.Shader;
        return material;
    }

    RMaterial NewMaterial(Texture2D? texture)
    {
        RMaterial material = Raylib.LoadMaterialDefault();
        if (lit.IsValid) material.Shader = lit.Shader;
        if (texture is Texture2D t) Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, t);
        return material;
    }

    internal static Raylib_cs.Color ToRaylib(Engine.Color c) => UI.UiRenderer.ToRaylib(c);

    public unsafe void Dispose()
    {
        foreach ((_, GpuMesh gpu) in chunks) gpu.Dispose();
        foreach (ChunkStack stack in stacks) stack.Dispose();
        foreach (GpuMesh gpu in meshes.Values) gpu.Dispose();
        foreach (RMaterial m in materials.Values) Raylib.MemFree(m.Maps);
        shadows?.Dispose();
        batcher.Dispose();
        blobs.Dispose();
        sky.Dispose();
        lit.Dispose();
        fading.Dispose();
    }
}

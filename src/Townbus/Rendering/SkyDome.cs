using System.Numerics;
using Raylib_cs;
using EMaterial = Townbus.Engine.Rendering.Material;
using MeshRenderer = Townbus.Engine.Rendering.MeshRenderer;
using TextureNames = Townbus.Engine.Rendering.TextureNames;
using SceneEnvironment = Townbus.Engine.Rendering.SceneEnvironment;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the horizon to the zenith with drifting clouds, and over it the scene's
/// cloud dome seen through the haze. It is a grid over the whole screen on the far plane, so it
/// fills only the pixels the world left, once: the dome drawn as a mesh of its own cost a second,
/// blended pass over all of them and 1,400 triangles. Where the view ray leaves the dome (an
/// intersection, an arc sine and an arc tangent) changes slowly across the screen, so it is worked
/// out at the grid's corners and each pixel only reads the textures and mixes: in an open view the
/// sky is most of what the software rasteriser fills.
/// </summary>
public sealed class SkyDome : IDisposable
{
    const float CloudDriftPerSecond = 0.004f;

    /// <summary>The grid's cells across and down the screen: the dome's layout bends little over one of them.</summary>
    public const int Columns = 8, Rows = 5;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 viewForward;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform int dome;
        uniform vec3 domeCentre;
        uniform vec2 domeRadii;
        uniform vec2 domeUvOffset;
        uniform vec2 domeUvScale;
        uniform vec3 domeLayout;
        uniform float fogDensity;
        out vec3 direction;
        out vec4 domeLook;

        const float pi = 3.14159265;

        // Where a ray from the eye leaves the dome (a half ellipsoid round the eye), in units of its radii,
        // with the distance along the ray in w; w is negative when it misses.
        vec4 domeExit(vec3 d)
        {
            vec3 toUnit = vec3(1.0 / domeRadii.x, 1.0 / domeRadii.y, 1.0 / domeRadii.x);
            vec3 o = -domeCentre * toUnit;
            vec3 v = d * toUnit;
            float a = dot(v, v), b = dot(o, v), c = dot(o, o) - 1.0;
            float disc = b * b - a * c;
            float t = (-b + sqrt(max(disc, 0.0))) / a;
            return vec4(o + v * t, disc < 0.0 ? -1.0 : t);
        }

        void main()
        {
            // Straight in clip space, on the far plane; the direction through each corner is linear across the screen.
            direction = viewForward + vertexPosition.x * viewRight + vertexPosition.y * viewUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
            vec4 p = domeExit(direction);
            float seen = float(dome) * step(0.0, p.w) * step(0.0, p.y);
            float elevation = asin(clamp(p.y, 0.0, 1.0));
            // The angle round is read within half a turn of the view's own, so the place where it wraps
            // round lies behind the eye and no cell of the grid spans it.
            vec4 ahead = domeExit(viewForward);
            float reference = atan(ahead.z, ahead.x);
            float turn = atan(p.z, p.x) - reference;
            turn = reference + turn - 2.0 * pi * floor((turn + pi) / (2.0 * pi));
            vec2 uv = vec2(turn * domeLayout.x / (2.0 * pi), elevation / (0.5 * pi) * domeLayout.y);
            float haze = max(p.w, 0.0) * length(direction) * fogDensity;
            float rim = min(1.0, elevation / (0.5 * pi) / domeLayout.z);
            domeLook = vec4(uv * domeUvScale + domeUvOffset, exp(-haze * haze), rim * seen);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 direction;
        in vec4 domeLook;
        uniform sampler2D texture0;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec2 cloudOffset;
        uniform int clouds;
        uniform vec4 domeTint;
        out vec4 finalColor;

        // No branches: the software rasteriser would run both sides anyway.
        void main()
        {
            vec3 d = normalize(direction);
            vec3 color = mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.55));
            vec3 below = mix(skyHorizon, fogColor, clamp(-d.y * 6.0, 0.0, 1.0));
            color = mix(color, below, 1.0 - step(0.0, d.y));
            // The drifting clouds: a plane high above, faded out towards the horizon.
            vec2 uv = d.xz / (max(d.y, 0.0) + 0.12) * 0.18 + cloudOffset;
            vec4 c = texture(texture0, uv);
            color = mix(color, c.rgb, c.a * smoothstep(0.01, 0.3, d.y) * 0.92 * float(clouds));
            // The dome's own unlit, fogged, see-through surface.
            vec4 cloud = texture(texture0, domeLook.xy) * domeTint;
            color = mix(color, mix(fogColor, cloud.rgb, domeLook.z), cloud.a * domeLook.w);
            finalColor = vec4(color, 1.0);
        }
        """;

    readonly Shader shader;
    readonly Mesh screen;
    Material material;
    readonly int top, horizon, fog, offset, clouds, forward, right, up;
    readonly int dome, domeCentre, domeRadii, domeUvOffset, domeUvScale, domeTint, domeLayout, fogDensity;
    readonly bool withClouds;

    public SkyDome(TextureLibrary textures, bool withClouds)
    {
        this.withClouds = withClouds;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        screen = ScreenGrid(Columns, Rows);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        if (textures.Get(TextureNames.Clouds) is Texture2D cloudTexture) Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, cloudTexture);
        top = Location("skyTop");
        horizon = Location("skyHorizon");
        fog = Location("fogColor");
        offset = Location("cloudOffset");
        clouds = Location("clouds");
        forward = Location("viewForward");
        right = Location("viewRight");
        up = Location("viewUp");
        dome = Location("dome");
        domeCentre = Location("domeCentre");
        domeRadii = Location("domeRadii");
        domeUvOffset = Location("domeUvOffset");
        domeUvScale = Location("domeUvScale");
        domeTint = Location("domeTint");
        domeLayout = Location("domeLayout");
        fogDensity = Location("fogDensity");
        Raylib.SetShaderValue(shader, domeLayout, new Vector3(Engine.Rendering.CloudDome.TextureWrapsAround, Engine.Rendering.CloudDome.TextureRise, Engine.Rendering.CloudDome.FullFromElevationShare), ShaderUniformDataType.Vec3);
    }

    int Location(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>
    /// A grid of <paramref name="columns"/> by <paramref name="rows"/> cells covering clip space from −1 to 1
    /// both ways: each corner's x and y, and two triangles a cell, all wound the same way round.
    /// </summary>
    internal static (float[] Corners, ushort[] Indices) ScreenGridData(int columns, int rows)
    {
        int across = columns + 1;
        var corners = new float[2 * across * (rows + 1)];
        for (int row = 0; row <= rows; row++)
            for (int column = 0; column <= columns; column++)
            {
                corners[2 * (row * across + column)] = -1f + 2f * column / columns;
                corners[2 * (row * across + column) + 1] = -1f + 2f * row / rows;
            }
        var indices = new ushort[6 * columns * rows];
        int next = 0;
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                ushort corner = (ushort)(row * across + column);
                ReadOnlySpan<ushort> cell = [corner, (ushort)(corner + 1), (ushort)(corner + across + 1), corner, (ushort)(corner + across + 1), (ushort)(corner + across)];
                foreach (ushort i in cell) indices[next++] = i;
            }
        return (corners, indices);
    }

    static unsafe Mesh ScreenGrid(int columns, int rows)
    {
        (float[] corners, ushort[] indices) = ScreenGridData(columns, rows);
        var mesh = new Mesh { VertexCount = corners.Length / 2, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            mesh.Vertices[3 * i] = corners[2 * i];
            mesh.Vertices[3 * i + 1] = corners[2 * i + 1];
            mesh.Vertices[3 * i + 2] = 0f;
        }
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Draws the sky behind everything; call after the opaque world inside the 3D pass. The scene's
    /// cloud dome, when it has an active one, is drawn with it and should not be drawn as a mesh.
    /// </summary>
    public void Draw(DrawQueue queue, SceneEnvironment env, Vector3 eye, Quaternion view, float fovYDegrees, float aspect, float fogDensityPerMetre, double seconds)
    {
        Raylib.SetShaderValue(shader, top, Rgb(env.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizon, Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fog, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        float drift = (float)(seconds * CloudDriftPerSecond % 1.0);
        Raylib.SetShaderValue(shader, offset, new Vector2(drift, drift * 0.3f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, clouds, withClouds ? 1 : 0, ShaderUniformDataType.Int);
        float tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        SetVec3(forward, Vector3.Transform(Vector3.UnitZ, view));
        SetVec3(right, Vector3.Transform(Vector3.UnitX, view) * tanY * aspect);
        SetVec3(up, Vector3.Transform(Vector3.UnitY, view) * tanY);
        SetDome(ShownDome(env), eye, fogDensityPerMetre);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        queue.Draw(screen, material, Matrix4x4.Identity, "sky");
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The scene's cloud dome when it is there to be seen.</summary>
    public static MeshRenderer? ShownDome(SceneEnvironment env)
        => env.CloudDome is { IsActiveAndEnabled: true, Mesh: not null } d ? d : null;

    void SetDome(MeshRenderer? cloudDome, Vector3 eye, float density)
    {
        Raylib.SetShaderValue(shader, dome, cloudDome is null ? 0 : 1, ShaderUniformDataType.Int);
        if (cloudDome is null) return;
        Engine.Rendering.Mesh mesh = cloudDome.Mesh!;
        Matrix4x4 world = cloudDome.Transform.WorldMatrix;
        Vector3 scale = new(world.M11, world.M22, world.M33);
        float radius = (mesh.BoundsMax.X - mesh.BoundsMin.X) / 2 * scale.X;
        float height = mesh.BoundsMax.Y * scale.Y;
        EMaterial m = cloudDome.Material;
        SetVec3(domeCentre, world.Translation - eye);
        Raylib.SetShaderValue(shader, domeRadii, new Vector2(radius, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, domeUvOffset, m.TextureOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, domeUvScale, m.TextureScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, domeTint, new Vector4(m.Tint.R, m.Tint.G, m.Tint.B, m.Tint.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, fogDensity, Math.Max(0f, density), ShaderUniformDataType.Float);
    }

    void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    public unsafe void Dispose()
    {
        // The cloud texture belongs to the library; free the material's own map table only.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadMesh(screen);
        Raylib.UnloadShader(shader);
    }
}

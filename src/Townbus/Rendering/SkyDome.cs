using System.Numerics;
using Raylib_cs;
using EMaterial = Townbus.Engine.Rendering.Material;
using MeshRenderer = Townbus.Engine.Rendering.MeshRenderer;
using TextureNames = Townbus.Engine.Rendering.TextureNames;
using SceneEnvironment = Townbus.Engine.Rendering.SceneEnvironment;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the horizon to the zenith with drifting clouds, and over it the scene's
/// cloud dome seen through the haze. It is one triangle over the whole screen on the far plane, so it
/// fills only the pixels the world left, once: the dome drawn as a mesh of its own cost a second,
/// blended pass over all of them and 1,400 triangles.
/// </summary>
public sealed class SkyDome : IDisposable
{
    const float CloudDriftPerSecond = 0.004f;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 viewForward;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        out vec3 direction;
        void main()
        {
            // Straight in clip space, on the far plane; the direction through each corner is linear across the screen.
            direction = viewForward + vertexPosition.x * viewRight + vertexPosition.y * viewUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 direction;
        uniform sampler2D texture0;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec2 cloudOffset;
        uniform int clouds;
        uniform int dome;
        uniform vec3 domeCentre;
        uniform vec2 domeRadii;
        uniform vec2 domeUvOffset;
        uniform vec2 domeUvScale;
        uniform vec4 domeTint;
        uniform vec3 domeLayout;
        uniform float fogDensity;
        out vec4 finalColor;

        const float pi = 3.14159265;

        // Where the view ray leaves the dome (a half ellipsoid round the eye), shaded as the dome's
        // own unlit, fogged, see-through surface.
        vec4 domeColor(vec3 d)
        {
            vec3 toUnit = vec3(1.0 / domeRadii.x, 1.0 / domeRadii.y, 1.0 / domeRadii.x);
            vec3 o = -domeCentre * toUnit;
            vec3 v = d * toUnit;
            float a = dot(v, v), b = dot(o, v), c = dot(o, o) - 1.0;
            float disc = b * b - a * c;
            if (disc < 0.0) return vec4(0.0);
            float t = (-b + sqrt(disc)) / a;
            vec3 p = o + v * t;
            if (p.y < 0.0) return vec4(0.0);
            float elevation = asin(clamp(p.y, 0.0, 1.0));
            // Two readings of the angle round: each is smooth where the other jumps, so the texture's
            // level of detail is taken from the smooth one and no seam shows.
            float round1 = atan(p.z, p.x);
            float round2 = round1 < 0.0 ? round1 + 2.0 * pi : round1;
            float wraps = domeLayout.x / (2.0 * pi);
            vec2 uv1 = vec2(round1 * wraps, elevation / (0.5 * pi) * domeLayout.y);
            vec2 uv2 = vec2(round2 * wraps, uv1.y);
            bool first = fwidth(uv1.x) < fwidth(uv2.x);
            vec2 uv = (first ? uv1 : uv2) * domeUvScale + domeUvOffset;
            vec2 steady = (first ? uv1 : uv2) * domeUvScale;
            vec4 cloud = textureGrad(texture0, uv, dFdx(steady), dFdy(steady)) * domeTint;
            cloud.a *= min(1.0, elevation / (0.5 * pi) / domeLayout.z);
            float haze = t * length(d) * fogDensity;
            return vec4(mix(fogColor, cloud.rgb, exp(-haze * haze)), cloud.a);
        }

        void main()
        {
            vec3 d = normalize(direction);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 color = mix(skyHorizon, skyTop, pow(up, 0.55));
            if (d.y < 0.0) color = mix(skyHorizon, fogColor, clamp(-d.y * 6.0, 0.0, 1.0));
            if (clouds == 1 && d.y > 0.01)
            {
                vec2 uv = d.xz / (d.y + 0.12) * 0.18 + cloudOffset;
                vec4 c = texture(texture0, uv);
                float fade = smoothstep(0.01, 0.3, d.y);
                color = mix(color, c.rgb, c.a * fade * 0.92);
            }
            if (dome == 1)
            {
                vec4 c = domeColor(d);
                color = mix(color, c.rgb, c.a);
            }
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
        screen = ScreenTriangle();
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

    /// <summary>One triangle whose inside covers clip space from −1 to 1 both ways.</summary>
    static unsafe Mesh ScreenTriangle()
    {
        var mesh = new Mesh { VertexCount = 3, TriangleCount = 1 };
        mesh.Vertices = (float*)Raylib.MemAlloc(9 * sizeof(float));
        float[] corners = [-1, -1, 0, 3, -1, 0, -1, 3, 0];
        for (int i = 0; i < corners.Length; i++) mesh.Vertices[i] = corners[i];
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

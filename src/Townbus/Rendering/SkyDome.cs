using System.Numerics;
using Raylib_cs;
using TextureNames = Townbus.Engine.Rendering.TextureNames;
using SceneEnvironment = Townbus.Engine.Rendering.SceneEnvironment;

namespace Townbus.Desktop.Rendering;

/// <summary>The sky: a gradient from the horizon to the zenith with drifting clouds, on a sphere round the camera.</summary>
public sealed class SkyDome : IDisposable
{
    const float CloudDriftPerSecond = 0.004f;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn after the world, it fills only the pixels nothing covered.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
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
        out vec4 finalColor;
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
            finalColor = vec4(color, 1.0);
        }
        """;

    readonly Shader shader;
    readonly Mesh sphere;
    Material material;
    readonly int top, horizon, fog, offset, clouds;
    readonly bool withClouds;

    public SkyDome(TextureLibrary textures, bool withClouds)
    {
        this.withClouds = withClouds;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        sphere = Raylib.GenMeshSphere(1f, 16, 24);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        if (textures.Get(TextureNames.Clouds) is Texture2D cloudTexture) Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, cloudTexture);
        top = Raylib.GetShaderLocation(shader, "skyTop");
        horizon = Raylib.GetShaderLocation(shader, "skyHorizon");
        fog = Raylib.GetShaderLocation(shader, "fogColor");
        offset = Raylib.GetShaderLocation(shader, "cloudOffset");
        clouds = Raylib.GetShaderLocation(shader, "clouds");
    }

    /// <summary>Draws the sky behind everything; call after the opaque world inside the 3D pass.</summary>
    public void Draw(DrawQueue queue, SceneEnvironment env, Vector3 camera, float radius, double seconds)
    {
        Raylib.SetShaderValue(shader, top, Rgb(env.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, horizon, Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fog, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        float drift = (float)(seconds * CloudDriftPerSecond % 1.0);
        Raylib.SetShaderValue(shader, offset, new Vector2(drift, drift * 0.3f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, clouds, withClouds ? 1 : 0, ShaderUniformDataType.Int);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Matrix4x4 model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camera);
        queue.Draw(sphere, material, Matrix4x4.Transpose(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    public unsafe void Dispose()
    {
        // The cloud texture belongs to the library; free the material's own map table only.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadShader(shader);
    }
}

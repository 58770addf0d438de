using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Rendering;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The one shader the world is drawn with: vertex colour × tint × texture, lit by the sun and
/// the sky's ambient light, with exponential-squared fog, and an optional baked sun shadow.
/// </summary>
public sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform mat4 lightViewProj;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        out vec2 uv;
        out vec4 lightPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            tint = vertexColor;
            uv = vertexTexCoord * uvScale + uvOffset;
            lightPos = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        in vec2 uv;
        in vec4 lightPos;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 cameraPosition;
        uniform int unlit;
        uniform int shadows;
        uniform float shadowTexel;
        uniform vec4 fadeRange;
        const float softShadowMetres = 45.0;
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        out vec4 finalColor;

        float sunVisibility(float facing)
        {
            if (shadows == 0) return 1.0;
            vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0025, 0.0006, facing);
            // Far off, a shadow's edge is under a pixel wide: one filtered tap (itself four depth
            // tests) looks the same there and costs a quarter.
            if (length(worldPos - cameraPosition) > softShadowMetres) return texture(texture1, vec3(p.xy, p.z - bias));
            // Four filtered taps half a texel apart: each already blends four depth tests.
            float lit = 0.0;
            lit += texture(texture1, vec3(p.xy + vec2(-0.5, -0.5) * shadowTexel, p.z - bias));
            lit += texture(texture1, vec3(p.xy + vec2(0.5, -0.5) * shadowTexel, p.z - bias));
            lit += texture(texture1, vec3(p.xy + vec2(-0.5, 0.5) * shadowTexel, p.z - bias));
            lit += texture(texture1, vec3(p.xy + vec2(0.5, 0.5) * shadowTexel, p.z - bias));
            return lit * 0.25;
        }

        void main()
        {
            // Towards the end of its draw distance a prop dissolves pixel by pixel, so it is gone
            // by the time it stops being drawn instead of vanishing at once; a far stand-in comes
            // in over the same stretch in the pixels its detailed twin leaves. Only the variant for
            // props has it: a shader that may discard costs the software rasteriser its early
            // depth test on everything drawn with it.
        #ifdef FADES
            {
                float distance = length(worldPos - cameraPosition);
                ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
                float threshold = (dither[cell.y * 4 + cell.x] + 0.5) / 16.0;
                if (fadeRange.y > 0.0 && (distance - fadeRange.x) / (fadeRange.y - fadeRange.x) > threshold) discard;
                if (fadeRange.w > 0.0 && (distance - fadeRange.z) / (fadeRange.w - fadeRange.z) <= threshold) discard;
            }
        #endif
            vec4 base = texture(texture0, uv) * tint * colDiffuse;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(worldNormal);
                float facing = max(dot(n, -sunDirection), 0.0);
                float sky = 0.75 + 0.25 * n.y;
                float sun = facing > 0.0 ? facing * sunVisibility(facing) : 0.0;
                color = base.rgb * (ambientColor * sky + sunColor * sun);
            }
            float d = length(worldPos - cameraPosition) * fogDensity;
            float clear = exp(-d * d);
            finalColor = vec4(mix(fogColor, color, clear), base.a);
        }
        """;

    readonly int sunDirection, sunColor, ambientColor, fogColor, fogDensity, cameraPosition, unlit, uvOffset, uvScale, shadows, lightViewProj, shadowTexel, fadeRange;

    /// <summary>The last share of a draw distance over which a prop dissolves.</summary>
    public const float FadeShare = 0.25f;

    /// <param name="fades">The variant for props, which dissolve towards the ends of their draw distances (<see cref="SetFade"/>).</param>
    public LitShader(bool fades = false)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, fades ? FragmentSource.Replace("#version 330\n", "#version 330\n#define FADES\n") : FragmentSource);
        sunDirection = Location("sunDirection");
        sunColor = Location("sunColor");
        ambientColor = Location("ambientColor");
        fogColor = Location("fogColor");
        fogDensity = Location("fogDensity");
        cameraPosition = Location("cameraPosition");
        unlit = Location("unlit");
        uvOffset = Location("uvOffset");
        uvScale = Location("uvScale");
        shadows = Location("shadows");
        lightViewProj = Location("lightViewProj");
        shadowTexel = Location("shadowTexel");
        fadeRange = Location("fadeRange");
        // Two sampler types may not share a texture unit, even when one is never read.
        Raylib.SetShaderValue(Shader, Location("texture1"), ShadowTextureUnit, ShaderUniformDataType.Int);
        SetSurface(false, Vector2.Zero, Vector2.One);
        SetFade(0f);
        SetShadows(null, Matrix4x4.Identity, 1);
    }

    public const int ShadowTextureUnit = 1;

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(SceneEnvironment env, Vector3 camera, float density)
    {
        Set(sunDirection, Vector3.Normalize(env.SunDirection));
        Set(sunColor, Rgb(env.SunColor));
        Set(ambientColor, Rgb(env.AmbientColor));
        Set(fogColor, Rgb(env.FogColor));
        Raylib.SetShaderValue(Shader, fogDensity, Math.Max(0f, density), ShaderUniformDataType.Float);
        Set(cameraPosition, camera);
    }

    /// <summary>What changes from one material to the next.</summary>
    public void SetSurface(bool isUnlit, Vector2 offset, Vector2 scale)
    {
        Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, uvOffset, offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, uvScale, scale, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Makes what is drawn next dissolve over the last <see cref="FadeShare"/> of <paramref name="drawDistance"/>
    /// and come in over the same share before <paramref name="drawFrom"/>; 0 for either leaves that end whole.
    /// </summary>
    public void SetFade(float drawDistance, float drawFrom = 0f)
    {
        if ((drawDistance, drawFrom) == fade) return;
        fade = (drawDistance, drawFrom);
        Raylib.SetShaderValue(Shader, fadeRange, new Vector4(drawDistance * (1 - FadeShare), drawDistance, drawFrom * (1 - FadeShare), drawFrom), ShaderUniformDataType.Vec4);
    }

    (float, float) fade = (-1f, -1f);

    /// <summary>Turns the baked sun shadow on (with the light's matrix, System.Numerics layout) or off.</summary>
    public void SetShadows(int? mapSize, Matrix4x4 lightMatrix, int on)
    {
        Raylib.SetShaderValue(Shader, shadows, mapSize is null ? 0 : on, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(Shader, lightViewProj, Matrix4x4.Transpose(lightMatrix));
        Raylib.SetShaderValue(Shader, shadowTexel, 1f / (mapSize ?? 1), ShaderUniformDataType.Float);
    }

    void Set(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

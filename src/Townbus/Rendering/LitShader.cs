using System.Numerics;
using Raylib_cs;
using Townbus.Engine.Rendering;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The one shader the world is drawn with: vertex colour × tint × texture, lit by the sun and
/// the sky's ambient light, with exponential-squared fog, and an optional baked sun shadow. Two
/// programs, with and without the shadow, take the same uniforms.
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
        uniform vec4 colDiffuse;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform mat4 lightViewProj;
        uniform vec3 sunDirection;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform int unlit;
        out vec3 toEye;
        out vec4 tint;
        out vec2 uv;
        out vec4 skyAndSun;
        #ifdef SHADOWS
        out vec3 lightPos;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            toEye = world.xyz - cameraPosition;
            tint = vertexColor * colDiffuse;
            uv = vertexTexCoord * uvScale + uvOffset;
            // The lighting terms change slowly across a surface (the town's faces are flat), so they are
            // worked out per corner; only the shadow and the fog are left to each pixel.
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float facing = max(dot(n, -sunDirection), 0.0);
            skyAndSun = mix(vec4(ambientColor * (0.75 + 0.25 * n.y), facing), vec4(1.0, 1.0, 1.0, 0.0), float(unlit));
        #ifdef SHADOWS
            // The light's view is orthographic: no division, and the matrix already maps into the shadow map.
            lightPos = (lightViewProj * world).xyz;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 toEye;
        in vec4 tint;
        in vec2 uv;
        in vec4 skyAndSun;
        #ifdef SHADOWS
        in vec3 lightPos;
        #endif
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogExponent;
        uniform vec4 fadeRange;
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        out vec4 finalColor;

        // The software rasteriser runs both sides of every branch, so this shader has none: what
        // a surface does not need is switched off by arithmetic, and what a frame does not need is
        // left out of the program (variants per preset and for props).
        float sunVisibility(float facing)
        {
        #ifdef SHADOWS
            // One filtered tap, itself four depth tests: four taps cost a quarter of the frame.
            float bias = mix(0.0025, 0.0006, facing);
            float shade = texture(texture1, vec3(lightPos.xy, lightPos.z - bias));
            bool inside = all(greaterThan(lightPos, vec3(0.0))) && all(lessThan(lightPos, vec3(1.0)));
            return inside ? shade : 1.0;
        #else
            return 1.0;
        #endif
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
                float distance = length(toEye);
                ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
                float threshold = (dither[cell.y * 4 + cell.x] + 0.5) / 16.0;
                if (fadeRange.y > 0.0 && (distance - fadeRange.x) / (fadeRange.y - fadeRange.x) > threshold) discard;
                if (fadeRange.w > 0.0 && (distance - fadeRange.z) / (fadeRange.w - fadeRange.z) <= threshold) discard;
            }
        #endif
            vec4 base = texture(texture0, uv) * tint;
            float facing = skyAndSun.a;
            vec3 light = skyAndSun.rgb + sunColor * (facing * sunVisibility(facing));
            // Exponential-squared fog from the squared distance: no square root per pixel.
            float clear = exp2(dot(toEye, toEye) * fogExponent);
            finalColor = vec4(mix(fogColor, base.rgb * light, clear), base.a);
        }
        """;

    /// <summary>The last share of a draw distance over which a prop dissolves.</summary>
    public const float FadeShare = 0.25f;

    // Light space runs −1..1; the shadow map is read at 0..1.
    static readonly Matrix4x4 toMapSpace = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    readonly Program plain;
    readonly Program shadowed;
    Program current;

    /// <param name="fades">The variant for props, which dissolve towards the ends of their draw distances (<see cref="SetFade"/>).</param>
    public LitShader(bool fades = false)
    {
        string defines = fades ? "#define FADES\n" : "";
        plain = new Program(defines);
        shadowed = new Program(defines + "#define SHADOWS\n");
        current = plain;
        foreach (Program p in Both) p.SetSurface(false, Vector2.Zero, Vector2.One);
        SetFade(0f);
    }

    public const int ShadowTextureUnit = 1;

    /// <summary>The program to draw with now: with the sun's shadow while a map is set, without it otherwise.</summary>
    public Shader Shader => current.Shader;

    public bool IsValid => plain.IsValid && shadowed.IsValid;

    public void SetFrame(SceneEnvironment env, Vector3 camera, float density)
    {
        float exponent = -Math.Max(0f, density) * Math.Max(0f, density) / MathF.Log(2f);
        foreach (Program p in Both)
        {
            p.Set(p.SunDirection, Vector3.Normalize(env.SunDirection));
            p.Set(p.SunColor, Rgb(env.SunColor));
            p.Set(p.AmbientColor, Rgb(env.AmbientColor));
            p.Set(p.FogColor, Rgb(env.FogColor));
            Raylib.SetShaderValue(p.Shader, p.FogExponent, exponent, ShaderUniformDataType.Float);
            p.Set(p.CameraPosition, camera);
        }
    }

    /// <summary>
    /// What changes from one material to the next, for the program drawn with now. Every setting of a
    /// uniform makes the driver hand the program's constants over again, so an unchanged surface is not set.
    /// </summary>
    public void SetSurface(bool isUnlit, Vector2 offset, Vector2 scale) => current.SetSurface(isUnlit, offset, scale);

    /// <summary>
    /// Makes what is drawn next dissolve over the last <see cref="FadeShare"/> of <paramref name="drawDistance"/>
    /// and come in over the same share before <paramref name="drawFrom"/>; 0 for either leaves that end whole.
    /// </summary>
    public void SetFade(float drawDistance, float drawFrom = 0f)
    {
        if ((drawDistance, drawFrom) == fade) return;
        fade = (drawDistance, drawFrom);
        var range = new Vector4(drawDistance * (1 - FadeShare), drawDistance, drawFrom * (1 - FadeShare), drawFrom);
        foreach (Program p in Both) Raylib.SetShaderValue(p.Shader, p.FadeRange, range, ShaderUniformDataType.Vec4);
    }

    (float, float) fade = (-1f, -1f);

    /// <summary>Draws with the baked sun shadow seen through the light's matrix (System.Numerics layout), or without it for null.</summary>
    public void SetShadows(Matrix4x4? lightMatrix)
    {
        current = lightMatrix is null ? plain : shadowed;
        if (lightMatrix is Matrix4x4 m) Raylib.SetShaderValueMatrix(shadowed.Shader, shadowed.LightViewProj, Matrix4x4.Transpose(m * toMapSpace));
    }

    Program[] Both => [plain, shadowed];

    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>One compiled variant and where its uniforms are.</summary>
    sealed class Program
    {
        public readonly Shader Shader;
        public readonly int SunDirection, SunColor, AmbientColor, FogColor, FogExponent, CameraPosition, Unlit, UvOffset, UvScale, LightViewProj, FadeRange;

        public Program(string defines)
        {
            string Variant(string source) => source.Replace("#version 330\n", "#version 330\n" + defines);
            Shader = Raylib.LoadShaderFromMemory(Variant(VertexSource), Variant(FragmentSource));
            SunDirection = Location("sunDirection");
            SunColor = Location("sunColor");
            AmbientColor = Location("ambientColor");
            FogColor = Location("fogColor");
            FogExponent = Location("fogExponent");
            CameraPosition = Location("cameraPosition");
            Unlit = Location("unlit");
            UvOffset = Location("uvOffset");
            UvScale = Location("uvScale");
            LightViewProj = Location("lightViewProj");
            FadeRange = Location("fadeRange");
            // Two sampler types may not share a texture unit, even when one is never read.
            Raylib.SetShaderValue(Shader, Location("texture1"), ShadowTextureUnit, ShaderUniformDataType.Int);
        }

        public bool IsValid => Raylib.IsShaderValid(Shader);

        int Location(string name) => Raylib.GetShaderLocation(Shader, name);

        public void Set(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, v, ShaderUniformDataType.Vec3);

        (bool Unlit, Vector2 Offset, Vector2 Scale)? surface;

        public void SetSurface(bool isUnlit, Vector2 offset, Vector2 scale)
        {
            if (surface == (isUnlit, offset, scale)) return;
            surface = (isUnlit, offset, scale);
            Raylib.SetShaderValue(Shader, Unlit, isUnlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, UvOffset, offset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, UvScale, scale, ShaderUniformDataType.Vec2);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(shadowed.Shader);
    }
}

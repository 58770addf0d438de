using Raylib_cs;

namespace Townbus.Desktop.UI;

/// <summary>
/// Draws the interface's large plain panels in their vertex colours alone. Raylib's own shader reads
/// its white texture in every pixel of a plain shape too, and on the software rasteriser that read is
/// a good part of what a full-window cover costs. Changing the shader hands raylib's batch to the
/// driver, so only panels big enough to pay for that are drawn with it.
/// </summary>
public sealed class FlatFill : IDisposable
{
    /// <summary>A panel covering at least this share of the window is drawn flat.</summary>
    public const float MinWindowShare = 0.25f;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    Shader shader;
    bool loaded;

    /// <summary>True when a panel of <paramref name="rect"/> in a window of <paramref name="windowPixels"/> is drawn flat.</summary>
    public static bool Pays(Rectangle rect, float windowPixels) => rect.Width * rect.Height >= MinWindowShare * windowPixels;

    /// <summary>Draws with the flat shader until <see cref="End"/>; raylib's vertex shader is kept.</summary>
    public void Begin()
    {
        if (!loaded)
        {
            shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
            loaded = true;
        }
        if (Raylib.IsShaderValid(shader)) Raylib.BeginShaderMode(shader);
    }

    public void End()
    {
        if (Raylib.IsShaderValid(shader)) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadShader(shader);
        loaded = false;
    }
}

using Townbus.Engine.Rendering;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Paints the game's textures as RGBA bytes, with no GPU: tiling ones wrap seamlessly because
/// every noise lattice repeats across the picture. Colours lean neutral where materials tint them.
/// </summary>
public static class TexturePainter
{
    public const int Size = 256;

    public static IReadOnlyList<string> Names { get; } =
        [TextureNames.Windows, TextureNames.Asphalt, TextureNames.Paving, TextureNames.Grass, TextureNames.Water, TextureNames.Parking, TextureNames.Clouds, TextureNames.Glass];

    /// <summary>The picture of a texture name, <see cref="Size"/> pixels square, or null for an unknown name.</summary>
    public static byte[]? Paint(string name) => name switch
    {
        TextureNames.Windows => Windows(),
        TextureNames.Asphalt => Asphalt(),
        TextureNames.Paving => Paving(),
        TextureNames.Grass => Grass(),
        TextureNames.Water => Water(),
        TextureNames.Parking => Parking(),
        TextureNames.Clouds => Clouds(),
        TextureNames.Glass => Glass(),
        _ => null,
    };

    // One window bay of a facade: light wall (the material tints it), a framed window with a sill.
    static byte[] Windows() => Fill((x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        float grain = 0.94f + 0.06f * Noise.Fbm(u * 16, v * 16, 16, 3, 11);
        (float r, float g, float b) wall = (0.92f * grain, 0.9f * grain, 0.86f * grain);
        const float left = 0.22f, right = 0.78f, top = 0.18f, bottom = 0.72f, frame = 0.03f;
        bool inFrame = u > left - frame && u < right + frame && v > top - frame && v < bottom + frame;
        bool inGlass = u > left && u < right && v > top && v < bottom;
        bool sill = u > left - 0.05f && u < right + 0.05f && v > bottom + frame && v < bottom + frame + 0.035f;
        if (sill) return (0.78f, 0.77f, 0.75f, 1f);
        if (!inFrame) return (wall.r, wall.g, wall.b, 1f);
        if (!inGlass || MathF.Abs(u - 0.5f) < 0.012f) return (0.3f, 0.3f, 0.32f, 1f);
        // Sky reflected in the glass: lighter at the top, a diagonal sheen across.
        float t = (v - top) / (bottom - top);
        float sheen = MathF.Max(0, 1 - MathF.Abs((u - left) * 1.4f + t - 0.75f) * 7f) * 0.25f;
        return (0.36f - 0.16f * t + sheen, 0.48f - 0.2f * t + sheen, 0.62f - 0.22f * t + sheen, 1f);
    });

    static byte[] Asphalt() => Fill((x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        float patches = Noise.Fbm(u * 4, v * 4, 4, 3, 21);
        float grit = Noise.Hash(x, y, 22);
        float l = 0.3f + 0.07f * patches + 0.1f * (grit - 0.5f);
        if (grit > 0.985f) l += 0.15f;
        return (l, l, l * 1.03f, 1f);
    });

    // 2 m of paving: four by four slabs of 50 cm, each its own tone, with grout between.
    static byte[] Paving() => Fill((x, y) =>
    {
        const int slab = Size / 4;
        int sx = x / slab, sy = y / slab, px = x % slab, py = y % slab;
        float tone = 0.9f + 0.12f * Noise.Hash(sx, sy, 31);
        float speckle = 0.06f * (Noise.Hash(x, y, 32) - 0.5f);
        float l = 0.68f * tone + speckle;
        // The grout straddles the slab edges, so it runs on unbroken where the texture repeats.
        bool grout = px < 2 || py < 2 || px >= slab - 1 || py >= slab - 1;
        if (grout) l = 0.42f;
        else if (px < 4 || py < 4 || px >= slab - 3 || py >= slab - 3) l *= 0.93f;   // the slab's bevel
        return (l, l * 0.98f, l * 0.94f, 1f);
    });

    static byte[] Grass() => Fill((x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        float clumps = Noise.Fbm(u * 6, v * 6, 6, 4, 41);
        float blades = Noise.Fbm(u * 64, v * 16, 64, 2, 42);
        float dot = Noise.Hash(x, y, 43);
        float g = 0.8f + 0.3f * clumps + 0.2f * (blades - 0.5f) + 0.12f * (dot - 0.5f);
        return (0.3f * g + 0.06f * clumps, 0.5f * g, 0.18f * g, 1f);
    });

    static byte[] Water() => Fill((x, y) =>
    {
        float u = x / (float)Size * MathF.Tau, v = y / (float)Size * MathF.Tau;
        float waves = MathF.Sin(u * 2 + MathF.Sin(v * 3) * 0.8f) + MathF.Sin(v * 5 + u * 1) * 0.6f + MathF.Sin(u * 7 - v * 4) * 0.3f;
        float n = Noise.Fbm(x / (float)Size * 8, y / (float)Size * 8, 8, 3, 51);
        float crest = MathF.Max(0, waves * 0.5f + n - 0.9f) * 1.6f;
        return (0.12f + crest * 0.6f, 0.36f + n * 0.08f + crest * 0.55f, 0.52f + n * 0.08f + crest * 0.4f, 0.9f);
    });

    // Chevrons pointing along v, so scrolling v makes them run towards the bay.
    static byte[] Parking() => Fill((x, y) =>
    {
        float u = x / (float)Size - 0.5f, v = y / (float)Size;
        float stripe = (v + MathF.Abs(u)) * 4f;
        float phase = stripe - MathF.Floor(stripe);
        // Soft edges a pixel wide, so the chevrons do not shimmer as they scroll.
        float edge = 4f * 1.5f / Size;
        float yellow = Smooth(0, edge, phase) * (1 - Smooth(0.5f, 0.5f + edge, phase)) + Smooth(1 - edge, 1, phase);
        float wear = 0.9f + 0.1f * Noise.Fbm(x / (float)Size * 16, y / (float)Size * 16, 16, 2, 71);
        return ((0.08f + 0.9f * yellow) * wear, (0.08f + 0.72f * yellow) * wear, (0.08f + 0.02f * yellow) * wear, 1f);
    });

    static byte[] Clouds() => Fill((x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        float n = Noise.Fbm(u * 4, v * 4, 4, 5, 61);
        float alpha = Math.Clamp((n - 0.5f) * 3.2f, 0f, 1f);
        float shade = 0.86f + 0.14f * Noise.Fbm(u * 8, v * 8, 8, 2, 62);
        return (shade, shade, shade * 1.02f, alpha * alpha * (3 - 2 * alpha));
    });

    static byte[] Glass() => Fill((x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        float sheen = MathF.Max(0, 1 - MathF.Abs(u + v * 0.6f - 0.6f) * 6f);
        float sheen2 = MathF.Max(0, 1 - MathF.Abs(u + v * 0.6f - 0.85f) * 14f) * 0.6f;
        float s = (sheen + sheen2) * 0.35f;
        return (0.2f + s, 0.28f + s, 0.34f + s, 0.55f + s * 0.5f);
    });

    static float Smooth(float from, float to, float x) => Math.Clamp((x - from) / (to - from), 0f, 1f);

    static byte[] Fill(Func<int, int, (float R, float G, float B, float A)> pixel)
    {
        var data = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                (float r, float g, float b, float a) = pixel(x, y);
                int i = (y * Size + x) * 4;
                data[i] = ToByte(r); data[i + 1] = ToByte(g); data[i + 2] = ToByte(b); data[i + 3] = ToByte(a);
            }
        return data;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

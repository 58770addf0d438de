/*
 * Paints each named texture on the CPU and uploads it once in the constructor, so later lookups
 * only read a dictionary until Dispose unloads the textures.
 */
using Raylib_cs;
using Townbus.Engine.Platform;

namespace Townbus.Desktop.Rendering;

/// <summary>The generated textures on the GPU, made once when the window opens: tiling, mipmapped, smooth.</summary>
public sealed class TextureLibrary : IDisposable
{
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly Log log;

    public TextureLibrary(Log log)
    {
        this.log = log;
        // Paint gives null only for names outside its switch, and each entry of Names has a case
        // there, hence the null-forgiving mark.
        foreach (string name in TexturePainter.Names) textures[name] = Upload(TexturePainter.Paint(name)!, TexturePainter.Size);
    }

    public bool Contains(string name) => textures.ContainsKey(name);

    /// <summary>The texture of a name; an unknown name is reported once and gives null (drawn untextured).</summary>
    public Texture2D? Get(string? name)
    {
        if (name is null) return null;
        if (textures.TryGetValue(name, out Texture2D texture)) return texture;
        if (reported.Add(name)) log.Write($"render: no texture named \"{name}\"; drawing without it");
        return null;
    }

    static unsafe Texture2D Upload(byte[] rgba, int size)
    {
        Texture2D texture;
        // The array stays pinned while raylib copies the pixels to the GPU; the image borrows
        // managed memory, so it must not go to UnloadImage.
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // This stores the level count in the struct, which SetTextureFilter reads to pick a
        // mipmapped filter, so it comes first.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (Texture2D t in textures.Values) Raylib.UnloadTexture(t);
        // Emptying the dictionary keeps a second Dispose from unloading the same textures again.
        textures.Clear();
    }
}

using System.Numerics;
using Raylib_cs;

namespace Townbus.Desktop.UI;

/// <summary>
/// Keeps the interface's settled elements in a picture of their own, painted again only when one of
/// them changes, and lays that picture over the world one pixel deep, where it has something to show.
/// The software rasteriser pays for every blended layer of every panel, outline and letter, every
/// frame, and most of them stay the same for seconds. What changed lately is drawn live over the
/// picture (<see cref="HudLayers"/>).
/// </summary>
public sealed class HudCache : IDisposable
{
    /// <summary>The picture is laid over the world in squares of this size where it is not empty.</summary>
    const int CellPixels = 32;

    /// <summary>A picture is painted at most this often; a screen that changes faster is drawn live, as it would be without one.</summary>
    public const int MinFramesBetweenPaints = 30;

    readonly List<Rectangle> covered = new();
    readonly HudLayers layers = new();
    RenderTexture2D picture;
    bool hasPicture, pictureValid;
    int pictureSignature;
    long frame, paintedAt = long.MinValue / 2;

    /// <summary>Pictures painted since the start; each costs a full draw of the settled elements and a read back.</summary>
    public int Repaints { get; private set; }

    /// <summary>Forgets the last scene's elements: its picture is painted afresh.</summary>
    public void Forget()
    {
        layers.Forget();
        pictureValid = false;
    }

    IReadOnlyList<HudLayers.Item> prepared = [];
    bool drawAllLive;

    /// <summary>
    /// Sorts the frame's items and paints the picture if they changed; <see cref="DrawPrepared"/> then lays it
    /// over the world. Reading the picture back waits for everything the rasteriser was given before it, so this
    /// is best done before the world is drawn: after it, a repaint waited for the whole town's pixels.
    /// </summary>
    public void Prepare(IReadOnlyList<HudLayers.Item> items, Vector2 windowSize, Action<HudLayers.Item> draw)
    {
        frame++;
        prepared = items;
        layers.Sort(items);
        int signature = HashCode.Combine(layers.Signature, windowSize);
        drawAllLive = false;
        if (pictureValid && signature == pictureSignature) return;
        if (frame - paintedAt < MinFramesBetweenPaints)
        {
            pictureValid = false;
            drawAllLive = true;
            return;
        }
        Paint(windowSize, signature, draw);
    }

    /// <summary>Draws the items given to <see cref="Prepare"/>: the picture, then the live ones; or all of them while the screen changes too fast for a picture.</summary>
    public void DrawPrepared(Action<HudLayers.Item> draw)
    {
        if (drawAllLive)
        {
            foreach (HudLayers.Item item in prepared) draw(item);
            return;
        }
        DrawPicture();
        foreach (HudLayers.Item item in layers.Live) draw(item);
    }

    void Paint(Vector2 windowSize, int signature, Action<HudLayers.Item> draw)
    {
        Prepare((int)windowSize.X, (int)windowSize.Y);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as on the screen; coverage adds up, so the picture holds colour already
        // weighted by its coverage, and laying it over the world gives what drawing each element would.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (HudLayers.Item item in layers.Settled) draw(item);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        FindCovered();
        pictureSignature = signature;
        pictureValid = true;
        paintedAt = frame;
        Repaints++;
    }

    void Prepare(int width, int height)
    {
        if (hasPicture && picture.Texture.Width == width && picture.Texture.Height == height) return;
        if (hasPicture) Raylib.UnloadRenderTexture(picture);
        picture = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        hasPicture = true;
    }

    /// <summary>Reads the picture back and keeps the squares with anything in them, joined into runs along each row.</summary>
    unsafe void FindCovered()
    {
        covered.Clear();
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(picture.Texture);
        int width = image.Width, height = image.Height;
        int columns = (width + CellPixels - 1) / CellPixels, rows = (height + CellPixels - 1) / CellPixels;
        var used = new bool[columns * rows];
        uint* pixels = (uint*)image.Data;
        for (int y = 0; y < height; y++)
        {
            // A render texture's rows run bottom-up.
            int row = (height - 1 - y) / CellPixels;
            var line = new ReadOnlySpan<uint>(pixels + (long)y * width, width);
            for (int column = 0; column < columns; column++)
            {
                if (used[row * columns + column]) continue;
                int start = column * CellPixels;
                used[row * columns + column] = AnyCoverage(line.Slice(start, Math.Min(CellPixels, width - start)));
            }
        }
        Raylib.UnloadImage(image);
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                if (!used[row * columns + column]) continue;
                int start = column;
                while (column + 1 < columns && used[row * columns + column + 1]) column++;
                int x0 = start * CellPixels, y0 = row * CellPixels;
                covered.Add(new Rectangle(x0, y0, Math.Min(width, (column + 1) * CellPixels) - x0, Math.Min(height, y0 + CellPixels) - y0));
            }
    }

    /// <summary>True when any pixel of the run has some coverage; a whole screen is read at every repaint, so two pixels at a time.</summary>
    static bool AnyCoverage(ReadOnlySpan<uint> run)
    {
        ReadOnlySpan<ulong> pairs = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, ulong>(run);
        ulong any = 0;
        foreach (ulong pair in pairs) any |= pair;
        if ((any & 0xFF000000_FF000000ul) != 0) return true;
        return run.Length % 2 == 1 && (run[^1] & 0xFF000000u) != 0;
    }

    void DrawPicture()
    {
        if (covered.Count == 0) return;
        float w = picture.Texture.Width, h = picture.Texture.Height;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(picture.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (Rectangle r in covered)
        {
            // The picture's rows run bottom-up: screen y goes down the texture from v = 1.
            float u0 = r.X / w, u1 = (r.X + r.Width) / w, v0 = 1 - r.Y / h, v1 = 1 - (r.Y + r.Height) / h;
            Vertex(r.X, r.Y, u0, v0);
            Vertex(r.X, r.Y + r.Height, u0, v1);
            Vertex(r.X + r.Width, r.Y + r.Height, u1, v1);
            Vertex(r.X + r.Width, r.Y, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    static void Vertex(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void Dispose()
    {
        if (hasPicture) Raylib.UnloadRenderTexture(picture);
        hasPicture = false;
    }
}

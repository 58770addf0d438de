using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// Every draw call of the world goes through here, so a frame's draws and triangles can be counted
/// and the driver's queue handed on in portions. A software rasteriser only starts on the triangles
/// it was given when its queue is flushed; flushing every few thousand triangles lets its threads
/// fill pixels while this thread goes on submitting, instead of all of it waiting for the end of
/// the frame. On a graphics card a flush is cheap and changes nothing.
/// </summary>
public sealed partial class DrawQueue
{
    /// <summary>Measured on the software rasteriser with the town in view: 4,000 leaves the least to wait for at
    /// the end of the frame; 8,000 and 16,000 leave more, and each flush wakes every rasteriser thread.</summary>
    public const int TrianglesPerFlush = 4000;

    /// <summary>
    /// The frame's first portion is handed over sooner: the rasteriser has had nothing to do since the last frame
    /// was shown, and the first draw (the bus, near the camera) is a large one.
    /// </summary>
    public const int TrianglesInFirstFlush = 1000;

    int pending;
    bool flushedThisFrame;
    readonly Dictionary<string, (int Draws, int Triangles)> byKind = new(StringComparer.Ordinal);

    /// <summary>When set, each frame's draws and triangles are also kept by kind (<see cref="ByKind"/>), for the benchmark.</summary>
    public bool Tally { get; set; }

    /// <summary>The last frame's draws and triangles by kind of geometry, while <see cref="Tally"/> is set.</summary>
    public IReadOnlyDictionary<string, (int Draws, int Triangles)> ByKind => byKind;

    /// <summary>Draw calls of the frame so far.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the frame so far.</summary>
    public int Triangles { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
        pending = 0;
        flushedThisFrame = false;
        byKind.Clear();
    }

    /// <summary>Draws one mesh; <paramref name="model"/> is in raylib's layout (transposed).</summary>
    /// <param name="kind">What it is, for the tally: a name made once, not per frame.</param>
    public void Draw(RMesh mesh, RMaterial material, Matrix4x4 model, string kind)
    {
        Raylib.DrawMesh(mesh, material, model);
        Drawn(mesh.TriangleCount, kind);
    }

    /// <summary>Counts a call that was made elsewhere (<see cref="ChunkStack.Draw"/>) as one draw of <paramref name="triangles"/>.</summary>
    public void Drawn(int triangles, string kind)
    {
        DrawCalls++;
        Triangles += triangles;
        if (Tally)
        {
            (int draws, int sum) = byKind.GetValueOrDefault(kind);
            byKind[kind] = (draws + 1, sum + triangles);
        }
        pending += triangles;
        if (pending >= (flushedThisFrame ? TrianglesPerFlush : TrianglesInFirstFlush)) Flush();
    }

    /// <summary>Hands what was drawn so far to the driver to rasterise.</summary>
    public void Flush()
    {
        if (pending == 0) return;
        HandOver();
        flushedThisFrame = true;
        pending = 0;
    }

    /// <summary>Hands everything drawn so far, raylib's own batch included, to the driver.</summary>
    public static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        glFlush();
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}

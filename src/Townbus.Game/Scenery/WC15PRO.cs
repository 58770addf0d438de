using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>
/// Rolls waves over a water tile: an 11 × 11 vertex grid, numbered row by row, whose border stays
/// put so neighbouring tiles and the quay meet without gaps. Each inner vertex rides at its rest
/// height plus a wave that is one radian of phase ahead of the vertex before it.
/// </summary>
public sealed class WC15PRO : Component
{
    public const int GridSize = 11;

#pragma warning disable IDE1006
    /// <summary>Wave amplitude in world units.</summary>
    public float wavesHeight = 0.3f;
    /// <summary>Phase added once per frame.</summary>
    public float speed = 0.015f;
    /// <summary>Frequency factor of the modulating cosine.</summary>
    public float wavesMode = 0.2f;
#pragma warning restore IDE1006

    float buf;
    float iterator;
    int meshCounter;
    Vector3[] lastDy = [];
    Mesh? mesh;

    protected override void Start()
    {
        mesh = SceneObject.GetComponent<MeshRenderer>()?.Mesh;
        buf = 0f;
        iterator = 0f;
        meshCounter = 0;
        lastDy = new Vector3[mesh?.Vertices.Length ?? 0];
    }

    protected override void Update()
    {
        if (mesh is null) return;
        Vector3[] vertices = mesh.Vertices;
        int vertexCount = Math.Min(vertices.Length, lastDy.Length);
        float[] heights = WaveRow.For(Runtime.Clock.Time, iterator, wavesHeight, wavesMode, meshCounter, vertexCount);
        for (int i = meshCounter; i < vertexCount; i++)
        {
            Vector3 dy = new(0f, heights[i], 0f);
            vertices[i] += dy - lastDy[i];
            lastDy[i] = dy;
        }
        if (vertexCount > meshCounter) buf = vertexCount - 1;
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        meshCounter = 0;
        iterator += speed;
    }

    /// <summary>
    /// The wave heights of one frame, shared by every tile that asks with the same clock, phase and
    /// settings: tiles laid out together all started on the same frame, so a whole quay costs one
    /// tile's worth of trigonometry, and each tile still gets exactly the numbers it would have made.
    /// </summary>
    static class WaveRow
    {
        [ThreadStatic] static float[]? heights;
        [ThreadStatic] static (double Time, float Iterator, float Height, float Mode, int From, int Count) key;

        public static float[] For(double time, float iterator, float height, float mode, int from, int count)
        {
            var wanted = (time, iterator, height, mode, from, count);
            if (heights is not null && heights.Length >= count && key == wanted) return heights;
            if (heights is null || heights.Length < count) heights = new float[count];
            for (int i = from; i < count; i++)
            {
                float buf = i;
                heights[i] = IsFixed(i) ? 0f : WaveHeight(time + buf + iterator, height, mode);
            }
            key = wanted;
            return heights;
        }
    }

    /// <summary>Border vertices of the grid (and anything past it) never move.</summary>
    public static bool IsFixed(int index)
        => index % GridSize == 0 || index % GridSize == GridSize - 1 || index < GridSize || index >= GridSize * (GridSize - 1);

    static float WaveHeight(double phase, float height, float mode) => (float)(height * Math.Sin(phase) * Math.Cos(phase * mode));
}

using System.Numerics;

namespace Townbus.Desktop.Rendering;

/// <summary>
/// The view and projection of the game's cameras. The game's world has x right, y up and z forward
/// from the viewer; the projection maps that straight to OpenGL's clip space (depth −1..1).
/// Matrices are System.Numerics (row vectors); raylib wants them transposed.
/// </summary>
public static class ViewMath
{
    /// <summary>World to camera space: x right, y up, z along the view.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out Matrix4x4 view);
        return view;
    }

    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
        => new(
            2 / width, 0, 0, 0,
            0, 2 / height, 0, 0,
            0, 0, 2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>Distance at which exponential-squared fog has all but hidden everything (under 1 % of the colour left).</summary>
    public static float FogOpaqueDistance(float density)
        => density <= 0 ? float.PositiveInfinity : MathF.Sqrt(-MathF.Log(0.01f)) / density;

    /// <summary>The fog density that all but hides everything at <paramref name="distance"/>.</summary>
    public static float DensityOpaqueAt(float distance) => MathF.Sqrt(-MathF.Log(0.01f)) / distance;
}

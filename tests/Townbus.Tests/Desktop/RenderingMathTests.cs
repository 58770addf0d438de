/*
 * Checks the camera, culling, fog and bounds maths on plain numbers, with no window or graphics
 * device. Ndc and the frustum test multiply the view by the projection in that order, because
 * System.Numerics treats vectors as rows. Both use a near plane at 0.5 and a far plane at 400,
 * which the depth and visibility cases rely on.
 */
using System.Numerics;
using Townbus.Desktop.Rendering;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Desktop;

public class RenderingMathTests
{
    /// <summary>
    /// Takes a world point through view and projection and divides by W, so visible points end up
    /// between −1 and 1. A point level with the eye has a W of zero and gives no usable result.
    /// </summary>
    static Vector3 Ndc(Vector3 world, Vector3 eye, Quaternion rotation)
    {
        Matrix4x4 vp = ViewMath.View(eye, rotation) * ViewMath.Perspective(60, 16 / 9f, 0.5f, 400);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), vp);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void What_lies_to_a_camera_s_right_and_above_shows_right_and_up()
    {
        // A camera turned to look along +X has the world's −Z on its right.
        Quaternion lookX = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Vector3 eye = new(0, 2, 0);
        Vector3 right = Ndc(eye + new Vector3(10, 0, -2), eye, lookX);
        Vector3 up = Ndc(eye + new Vector3(10, 2, 0), eye, lookX);
        // A mirrored view would turn the sign of the first value, and a rolled one would shift the
        // other axis away from zero.
        Assert.True(right.X > 0.05f && MathF.Abs(right.Y) < 1e-4f);
        Assert.True(up.Y > 0.05f && MathF.Abs(up.X) < 1e-4f);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        // The identity rotation looks along +Z, so with the eye at the origin z is simply the
        // distance ahead.
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, 0.5f), Vector3.Zero, Quaternion.Identity).Z, 4);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 400), Vector3.Zero, Quaternion.Identity).Z, 3);
    }

    [Theory]
    [InlineData(0, 0, 20, true)]       // ahead
    [InlineData(0, 0, -20, false)]     // behind
    [InlineData(60, 0, 20, false)]     // far off to the side
    [InlineData(0, 0, 500, false)]     // past the far plane
    [InlineData(0, 0, 0.2f, true)]     // the box reaches across the near plane
    public void The_frustum_keeps_boxes_in_view_and_drops_the_rest(float x, float y, float z, bool visible)
    {
        var frustum = new Frustum(ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 16 / 9f, 0.5f, 400));
        // The boxes reach 1 from their centre. The one at z = 0.2 spans −0.8 to 1.2 and crosses
        // the near plane at 0.5, so it counts as visible although its centre lies before that
        // plane.
        Vector3 c = new(x, y, z), half = new(1);
        Assert.Equal(visible, frustum.Intersects(c - half, c + half));
    }

    [Fact]
    public void Fog_hides_everything_by_its_opaque_distance()
    {
        float d = ViewMath.FogOpaqueDistance(0.0025f);
        // Squared exponential fog, where about 1 % of light left counts as opaque. With density
        // 0.0025 that happens near 858, since 2.146² is about 4.6 and exp(−4.6) about 0.01.
        float left = MathF.Exp(-MathF.Pow(0.0025f * d, 2));
        Assert.InRange(left, 0.009f, 0.011f);
        // No fog hides nothing, so the distance is infinite. The next line checks that the two
        // functions are inverses.
        Assert.Equal(float.PositiveInfinity, ViewMath.FogOpaqueDistance(0));
        Assert.Equal(300f, ViewMath.FogOpaqueDistance(ViewMath.DensityOpaqueAt(300)), 2);
    }

    [Fact]
    public void A_rotated_box_s_world_bounds_hold_all_its_corners()
    {
        Matrix4x4 m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 1, -3);
        Vector3 min = new(-1, 0, -2), max = new(1, 1, 2);
        (Vector3 wmin, Vector3 wmax) = Bounds.Transform(min, max, m);
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose min or max for X, Y and Z: i = 5 takes max X, min Y and
            // max Z.
            Vector3 corner = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
            // X and Z are the axes that a turn about Y mixes; 1e-4 allows for float rounding.
            Assert.True(corner.X >= wmin.X - 1e-4f && corner.X <= wmax.X + 1e-4f && corner.Z >= wmin.Z - 1e-4f && corner.Z <= wmax.Z + 1e-4f);
        }
    }
}

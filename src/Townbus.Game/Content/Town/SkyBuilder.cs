/*
 * Sets the scene's sun, ambient light, fog and sky colours, and builds the cloud dome that moves
 * over them. Build writes to the scene's environment, creates the dome object with its mesh and
 * see-through cloud material, and attaches the components that drift the texture and follow the
 * camera. The environment keeps the dome's renderer, and the caller gets the dome object.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>The sky: a cloud dome that drifts slowly and follows the camera, and a warm afternoon sun with a light haze.</summary>
internal static class SkyBuilder
{
    /// <summary>
    /// With the flattening of 0.45 the dome is 198 m high.
    /// </summary>
    public const float DomeRadiusMetres = 440f;
    /// <summary>The dome's height against its radius.</summary>
    const float DomeFlattening = 0.45f;
    const int segments = 32;
    const int rings = 10;
    const float cloudDriftPerSecond = 0.002f;

    public static SceneObject Build(Scene scene, SceneObject parent)
    {
        SceneEnvironment env = scene.Environment;
        env.SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.62f, 0.55f));
        env.SunColor = new Color(1f, 0.93f, 0.8f);
        env.AmbientColor = new Color(0.46f, 0.49f, 0.56f);
        env.FogColor = new Color(0.78f, 0.83f, 0.9f);
        env.FogDensity = 0.0032f;
        env.SkyTop = new Color(0.3f, 0.52f, 0.84f);
        env.SkyHorizon = new Color(0.82f, 0.87f, 0.93f);
        env.DrawSky = true;

        SceneObject dome = parent.CreateChild("SkyDome", new Vector3(0, -30f, 0));
        MeshRenderer renderer = dome.AddComponent<MeshRenderer>();
        renderer.Mesh = DomeMesh();
        renderer.Material = new Material { Texture = TextureNames.Clouds, Unlit = true, Transparent = true, Tint = new Color(1f, 1f, 1f, 0.85f) };
        // A dome over the whole town would otherwise shade it.
        renderer.CastsShadow = false;
        DomeTextureMovement drift = dome.AddComponent<DomeTextureMovement>();
        drift.rend = renderer;
        drift.speed = cloudDriftPerSecond;
        dome.AddComponent<FollowMainCamera>();
        env.CloudDome = renderer;
        return dome;
    }

    /// <summary>A hemisphere seen from inside, laid out as every <see cref="CloudDome"/> is.</summary>
    static Mesh DomeMesh()
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        for (int r = 0; r <= rings; r++)
        {
            float elevation = r / (float)rings * MathF.PI / 2;
            // Runs to segments inclusive: the last column repeats the first one's direction with
            // an azimuth of a full turn, so the texture can have its own coordinates at the seam.
            // That makes 33 columns by 11 rows, 363 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = s / (float)segments * MathF.Tau;
                vertices.Add(CloudDome.Point(azimuth, elevation, DomeRadiusMetres, DomeRadiusMetres * DomeFlattening));
                uvs.Add(CloudDome.Uv(azimuth, elevation));
                // Clouds thin out towards the horizon, where the haze takes over.
                colors.Add(new Color(1f, 1f, 1f, CloudDome.Opacity(elevation)));
            }
        }
        var indices = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Corners a and b lie on the lower ring, c and d above them: r = 1, s = 0 gives
                // 33, 34, 66, 67. The index order sets which side of a triangle is its front, so
                // keep it when editing.
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                indices.AddRange([a, b, d, a, d, c]);
            }
        // Normals point inwards, towards the dome's origin, as it is seen from inside.
        Vector3[] normals = vertices.Select(v => -Vector3.Normalize(v)).ToArray();
        return new Mesh("Sky dome", vertices.ToArray(), normals, colors.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}

/*
 * Builds a stop in two forms: a scene object with child spots that other code can find by name,
 * and furniture written in world coordinates into the town's shared meshes. Build places and turns
 * the stop object first, then derives from it the point mapping W and the rotation q, which
 * Platform, Shelter and TimetableSign use to work in the stop's local frame. The furniture is not
 * parented to the stop, so moving that object later would leave it behind.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The permanent part of every stop: the stop-position object (where a level's station is placed)
/// with its five alighting spots "Spot0".."Spot4" on the pavement, and the street furniture around
/// it — a raised boarding platform with a tactile edge, a glass shelter with a bench and a lit
/// poster, and the timetable sign.
/// </summary>
internal sealed class BusStopBuilder(TownContext town)
{
    /// <summary>
    /// Taken from BusStopLayout, which also places the spots, so the count and the positions stay
    /// in step.
    /// </summary>
    public const int SpotCount = BusStopLayout.SpotCount;

    public SceneObject Build(BusStopSite site, SceneObject parent)
    {
        Vector3 position = new(site.Position.X, 0, site.Position.Y);
        SceneObject stop = parent.CreateChild(site.ObjectName, position);
        // Must come before W and q are used, since both take their direction from this rotation.
        stop.Transform.LocalRotation = Transform.Euler(0, site.HeadingDegrees, 0);

        // Local frame of the stop: +z is the bus's heading, +x its kerb side.
        float kerb = BusStopLayout.Kerb(site, town.Road);
        float pw = town.Road.PavementWidth, y = town.KerbTop;
        for (int i = 0; i < SpotCount; i++)
        {
            Vector2 at = BusStopLayout.Spot(i, kerb);
            SceneObject spot = stop.CreateChild("Spot" + i, new Vector3(at.X, y, at.Y));
            // A quarter turn points the spot's +z along the stop's +x, away from the road.
            spot.Transform.LocalRotation = Transform.Euler(0, 90f, 0);
        }

        Vector3 W(float x, float h, float z) => stop.Transform.TransformPoint(new Vector3(x, h, z));
        Quaternion q = stop.Transform.Rotation;
        MeshBuilder plain = town.Plain(position);
        Platform(plain, W, q, kerb, y);
        Shelter(plain, W, q, BusStopLayout.ShelterBack(kerb, pw), y);
        TimetableSign(W, q, kerb + BusStopLayout.SignFromKerbM, y);
        return stop;
    }

    void Platform(MeshBuilder plain, Func<float, float, float, Vector3> W, Quaternion q, float kerb, float y)
    {
        const float width = BusStopLayout.PlatformWidthM, rise = BusStopLayout.PlatformRiseM, length = BusStopLayout.PlatformLengthM;
        plain.AddBox(W(kerb + width / 2, y + rise / 2, 0), new Vector3(width, rise, length), Color.FromHex("#d6d1c6"), q);
        // The strip covers 0.25 to 0.65 m from the kerb, lies on top of the platform and stops
        // half a metre short of each end.
        plain.AddBox(W(kerb + 0.45f, y + rise + 0.005f, 0), new Vector3(0.4f, 0.01f, length - 1f), TownPalette.YellowMarking, q);
    }

    void Shelter(MeshBuilder plain, Func<float, float, float, Vector3> W, Quaternion q, float back, float y)
    {
        const float height = BusStopLayout.ShelterHeightM, depth = BusStopLayout.ShelterDepthM, shelterLength = BusStopLayout.ShelterLengthM;
        // Local x grows away from the road, so the front is the smaller value.
        float front = back - depth, half = shelterLength / 2;
        Color frame = Color.FromHex("#2f3b45");
        foreach (float z in new[] { -half, half })
            foreach (float x in new[] { front, back })
                plain.AddBox(W(x, y + height / 2, z), new Vector3(0.08f, height, 0.08f), frame, q);
        // Shifted 0.1 m backwards, the roof overhangs 0.15 m at the front and 0.35 m at the back;
        // its underside rests on the posts.
        plain.AddBox(W(back - depth / 2 + 0.1f, y + height + 0.08f, 0), new Vector3(depth + 0.5f, 0.16f, shelterLength + 0.4f), frame, q);
        float bench = back - BusStopLayout.BenchFromBackM;
        plain.AddBox(W(bench, y + 0.45f, 0), new Vector3(BusStopLayout.BenchDepthM, 0.05f, BusStopLayout.BenchLengthM), TownPalette.Wood, q);
        // The legs run slightly into the seat and the ground, which hides the joints. Their 1.8 m
        // offsets are fixed, while the seat's length comes from BusStopLayout, so a change there
        // must be matched here.
        plain.AddBox(W(bench, y + 0.22f, -1.8f), new Vector3(0.05f, 0.45f, 0.4f), frame, q);
        plain.AddBox(W(bench, y + 0.22f, 1.8f), new Vector3(0.05f, 0.45f, 0.4f), frame, q);

        // Panes go into a separate mesh because they need the glass material. They span 0.3 to 2.4
        // m above the pavement.
        MeshBuilder glass = town.Chunks.At(W(back, 0, 0), town.Materials.Glass);
        Color pane = Color.White;   // the glass material gives the tint and the transparency
        glass.AddBox(W(back - 0.02f, y + 1.35f, 0), new Vector3(0.03f, 2.1f, shelterLength - 0.1f), pane, q);
        glass.AddBox(W(back - depth / 2, y + 1.35f, -half), new Vector3(depth - 0.1f, 2.1f, 0.03f), pane, q);

        // The lit poster closes the other end of the shelter.
        plain.AddBox(W(back - depth / 2, y + 1.35f, half), new Vector3(depth - 0.1f, 2.1f, 0.12f), frame, q);
        // At 0.14 m thick against the frame's 0.12 m, the poster stands a centimetre proud on both
        // faces and is not swallowed by the frame. It is narrower and lower too, leaving a dark
        // border.
        town.Plain(W(back, 0, half))
            .AddBox(W(back - depth / 2, y + 1.4f, half), new Vector3(depth - 0.3f, 1.8f, 0.14f), Color.FromHex("#f7d9a8"), q);
    }

    void TimetableSign(Func<float, float, float, Vector3> W, Quaternion q, float x, float y)
    {
        Vector3 foot = W(x, y, BusStopLayout.SignAlongM);
        // The parts are modelled around the foot as origin and use nothing from this stop, so one
        // mesh fits any stop; foot and q place it.
        Mesh mesh = town.Props.Shared("Stop sign", sign =>
        {
            sign.AddCylinder(new Vector3(0, 1.4f, 0), Vector3.UnitY, 0.05f, 2.8f, 6, TownPalette.Metal);
            sign.AddCylinder(new Vector3(0, 2.75f, 0), Vector3.UnitZ, 0.34f, 0.06f, 14, Color.FromHex("#ffd23f"));
            // The green disc is smaller but thicker than the yellow one, so it stands 2 cm out on
            // both sides and leaves an 8 cm yellow ring.
            sign.AddCylinder(new Vector3(0, 2.75f, 0), Vector3.UnitZ, 0.26f, 0.1f, 14, Color.FromHex("#1f7a4d"));
            sign.AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.42f, 0.55f, 0.12f), Color.FromHex("#f4f1e8"));
        });
        // Handed over as an object of its own instead of being merged into the town mesh, so it
        // can move when hit; the 2.8 m matches the pole's height.
        town.Props.Knockable("Stop sign", foot, q, DrawRange.Close, mesh, new Vector3(0.2f, 2.8f, 0.2f), 30f);
    }
}

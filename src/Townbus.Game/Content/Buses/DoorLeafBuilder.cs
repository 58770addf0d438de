using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Buses;

/// <summary>A door leaf in its own frame: upright in the wall, from z0 to z1 about its pivot,
/// from the pivot up by its height; a framed glass leaf with a rubber edge where it meets its pair.</summary>
static class DoorLeafBuilder
{
    const float Thickness = 0.05f;
    static readonly Color Rubber = Color.FromHex("#0c0c0c");

    public static (Mesh Frame, Mesh Glass) Build(string name, float z0, float z1, float height, Color frame, Color kick, float meetingZ)
    {
        var f = new MeshBuilder();
        var g = new MeshBuilder();
        const float stile = 0.06f;
        float midRail = height * 0.4f;
        f.Block(new Vector3(-Thickness / 2, 0, z0), new Vector3(Thickness / 2, 0.12f, z1), kick, withBottom: true);
        f.Block(new Vector3(-Thickness / 2, height - 0.06f, z0), new Vector3(Thickness / 2, height, z1), frame, withBottom: true);
        f.Block(new Vector3(-Thickness / 2, midRail - 0.025f, z0), new Vector3(Thickness / 2, midRail + 0.025f, z1), frame, withBottom: true);
        f.Block(new Vector3(-Thickness / 2, 0, z0), new Vector3(Thickness / 2, height, z0 + stile), frame);
        f.Block(new Vector3(-Thickness / 2, 0, z1 - stile), new Vector3(Thickness / 2, height, z1), frame);
        float edge = Math.Clamp(meetingZ, z0 + 0.015f, z1 - 0.015f);
        f.Block(new Vector3(-Thickness / 2 - 0.005f, 0.02f, edge - 0.015f), new Vector3(Thickness / 2 + 0.005f, height - 0.02f, edge + 0.015f), Rubber);
        // Grab handle on the inside face.
        f.Block(new Vector3(-Thickness / 2 - 0.04f, midRail + 0.2f, (z0 + z1) / 2 - 0.015f), new Vector3(-Thickness / 2, midRail + 0.7f, (z0 + z1) / 2 + 0.015f), Color.FromHex("#f2c200"));
        g.AddBox(new Vector3(0, height / 2, (z0 + z1) / 2), new Vector3(0.015f, height - 0.1f, z1 - z0 - 0.04f), Buses.BusShellBuilder.GlassTint, skipBottom: false);
        return (f.Build(name), g.Build(name + "Glass"));
    }
}

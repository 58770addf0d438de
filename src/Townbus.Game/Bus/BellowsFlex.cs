using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>
/// The bellows of an articulated bus fold with the bend: each point of them follows the front
/// shell at their front end, the rear shell at their rear end, and a blend of the two between, so
/// the two halves of the bus are always joined by the bellows, never by a gap or an overlap.
/// Each copy of the bus bends its own copy of the mesh; it is reshaped only when a shell moved.
/// </summary>
public sealed class BellowsFlex : Component
{
    Vector3[] restVertices = [];
    Vector3[] restNormals = [];
    float[] rearWeights = [];
    Mesh? mesh;
    Transform? frontShell, rearShell;
    Matrix4x4 lastFront, lastRear;
    float restJointZ;
    bool shaped;

    /// <summary>Takes its own copy of <paramref name="rest"/> (in the bus's frame) and the two shells it joins.</summary>
    public void Setup(Mesh rest, Transform front, Transform rear, float jointZ, float lengthM)
    {
        restVertices = rest.Vertices.ToArray();
        restNormals = rest.Normals.ToArray();
        rearWeights = restVertices.Select(v => Math.Clamp((jointZ + lengthM / 2 - v.Z) / lengthM, 0f, 1f)).ToArray();
        mesh = new Mesh(rest.Name, rest.Vertices.ToArray(), rest.Normals.ToArray(), rest.Colors, rest.Uvs, rest.Indices);
        restJointZ = jointZ;
        frontShell = front;
        rearShell = rear;
        if (SceneObject.GetComponent<MeshRenderer>() is MeshRenderer renderer) renderer.Mesh = mesh;
        shaped = false;
    }

    protected override void LateUpdate() => Reshape();

    /// <summary>Fits the bellows between the two shells as they stand now.</summary>
    public void Reshape()
    {
        if (mesh is null || frontShell is null || rearShell is null) return;
        Matrix4x4 front = RelativeToBus(frontShell), rear = RelativeToBus(rearShell);
        if (shaped && front == lastFront && rear == lastRear) return;
        lastFront = front;
        lastRear = rear;
        shaped = true;
        // Both shells are drawn in the bus's own frame at rest: take each rest point there through each shell's pose.
        Matrix4x4.Invert(RestOf(frontShell), out Matrix4x4 frontRestInverse);
        Matrix4x4.Invert(RestOf(rearShell), out Matrix4x4 rearRestInverse);
        Matrix4x4 viaFront = frontRestInverse * front, viaRear = rearRestInverse * rear;
        for (int i = 0; i < restVertices.Length; i++)
        {
            float t = rearWeights[i];
            Vector3 a = Vector3.Transform(restVertices[i], viaFront), b = Vector3.Transform(restVertices[i], viaRear);
            mesh.Vertices[i] = Vector3.Lerp(a, b, t);
            Vector3 n = Vector3.Lerp(Vector3.TransformNormal(restNormals[i], viaFront), Vector3.TransformNormal(restNormals[i], viaRear), t);
            mesh.Normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : restNormals[i];
        }
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }

    /// <summary>A shell's pose in the frame of the bus (this object's parent).</summary>
    Matrix4x4 RelativeToBus(Transform shell)
    {
        Matrix4x4.Invert(Transform.Parent!.WorldMatrix, out Matrix4x4 toBus);
        return shell.WorldMatrix * toBus;
    }

    /// <summary>Where a shell stands relative to the bus when the bus is straight and still: at its
    /// section's origin, which for the rear section is the joint.</summary>
    Matrix4x4 RestOf(Transform shell)
        => shell.Parent == Transform.Parent ? Matrix4x4.Identity : Matrix4x4.CreateTranslation(0, 0, restJointZ);
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexa.Engine;

/// <summary>A convex collider's shape inside the simulation.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>As a trigger's shape: the mesh triangle it last overlapped, while the static shapes stay as they were
    /// (<see cref="LastTriangleGeneration"/>).</summary>
    MeshTriangleShape? LastTriangle { get; set; }
    int LastTriangleGeneration { get; set; }
}

/// <summary>A convex collider's shape inside the simulation, placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
    public MeshTriangleShape? LastTriangle { get; set; }
    public int LastTriangleGeneration { get; set; }
}

/// <summary>A box collider's box where it sits exactly on its body's frame: the bare box, which the simulation
/// handles without going through a placing wrapper at every support point.</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, JVector size) : base(size)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
    public MeshTriangleShape? LastTriangle { get; set; }
    public int LastTriangleGeneration { get; set; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

internal static class ShapeOwner
{
    public static Collider? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape t => t.Owner,
        ColliderBoxShape b => b.Owner,
        _ => null,
    };
}

/// <summary>Conversions between the engine's vectors and the simulation's.</summary>
internal static class JConvert
{
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}

/*
 * Turns box, sphere, capsule and triangle mesh settings into simulation shapes, and gives each
 * collider its world bounds. Property setters and SetMesh only store the value and call
 * ShapeChanged, which tells the physics world if the collider has joined one. BuildShapes then
 * makes new shapes, while TryResize and TryReshape alter those already held in _shapes and return
 * false when they can't. The placement handed to these methods is in the body's frame, with scale
 * passed separately, whereas Bounds works from the live Transform in world space.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexa.Engine;

/// <summary>World-space axis-aligned bounding box.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    /// <summary>
    /// Points on the faces count as inside.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Corners (0,0,0) and (2,4,6) give centre (1,2,3) and size (2,4,6). Min must not exceed max on
    /// an axis, or that size comes out negative and Contains rejects all points.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

/// <summary>Axis of a capsule in its object's local frame.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>
    /// Setting an equal value returns early, so code may assign this each frame without causing a
    /// rebuild.
    /// </summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { if (_size == value) return; _size = value; ShapeChanged(); } }

    /// <summary>World-space bounds of the box.</summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var e = Size * 0.5f;
            // The extremes start inside out, so the first corner replaces both.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                // Each of the low three bits of i picks the sign on one axis, so the eight values
                // visit the eight corners: i = 5 (binary 101) gives +X, -Y, +Z.
                var corner = Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Abs turns a mirroring scale into a positive size, and the floor keeps a flat box from having
    /// a zero side: size (1,0,2) at scale (-2,1,1) becomes (2,0.0001,2).
    /// </summary>
    private Vector3 ScaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var size = ScaledSize(scale).ToJ();
        // The centre is scaled, then turned, then moved: centre (0,1,0) at scale 2, unturned, with
        // translation (3,0,0), lands at (3,2,0). TryResize must use the same formula, or a resized
        // box would sit elsewhere than a rebuilt one.
        var offset = translation + Vector3.Transform(_center * scale, rotation);
        // The bare shape carries no placement of its own, so it is used only when the box sits
        // exactly at the body's origin, unturned. BoxOverlap.TryPlace relies on this and reads
        // such a shape with zero offset and identity rotation.
        if (offset == Vector3.Zero && rotation == Quaternion.Identity) { into.Add(new ColliderBoxShape(this, size)); return; }
        into.Add(new ColliderShape(this, new BoxShape(size), offset.ToJ(), Rotation(rotation)));
    }

    /// <summary>
    /// Checks come before writes, so a false result leaves the shape as it was. Rotation only turns
    /// the centre here; the wrapper's own turn stays unchanged, and TryReshape sets it.
    /// </summary>
    internal override bool TryResize(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_shapes.Count != 1) return false;
        var offset = translation + Vector3.Transform(_center * scale, rotation);
        if (_shapes[0] is ColliderBoxShape bare)
        {
            if (offset != Vector3.Zero || rotation != Quaternion.Identity) return false; // it needs the wrapper now
            bare.Size = ScaledSize(scale).ToJ();
            return true;
        }
        // A wrapped box stays wrapped even if its offset returns to zero.
        if (_shapes[0] is not ColliderShape { OriginalShape: BoxShape box } cs) return false;
        box.Size = ScaledSize(scale).ToJ();
        cs.Translation = offset.ToJ();
        return true;
    }

    internal override bool TryReshape(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (!TryResize(translation, rotation, scale)) return false;
        // The bare box only fits an unturned, uncentred place (TryResize checked), so it has no turn to set.
        if (_shapes[0] is ColliderShape placed) placed.Transformation = Rotation(rotation);
        return true;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float r = _radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            // Turning a sphere doesn't change its extent, so the box needs only the centre and a
            // side of twice the radius.
            return new Bounds(Transform.TransformPoint(_center), new Vector3(2f * r));
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (1,-3,2) gives 1.5: the largest axis counts, whatever its sign.
    /// </summary>
    private float ScaledRadius(Vector3 s) => MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var sphere = new SphereShape(ScaledRadius(scale));
        into.Add(new ColliderShape(this, sphere, (translation + Vector3.Transform(_center * scale, rotation)).ToJ(), Rotation(rotation)));
    }

    internal override bool TryResize(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_shapes.Count != 1 || _shapes[0] is not ColliderShape { OriginalShape: SphereShape sphere } cs) return false;
        sphere.Radius = ScaledRadius(scale);
        cs.Translation = (translation + Vector3.Transform(_center * scale, rotation)).ToJ();
        return true;
    }

    internal override bool TryReshape(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        // Success here also proves that the only shape is a ColliderShape, which the cast below
        // depends on.
        if (!TryResize(translation, rotation, scale)) return false;
        ((ColliderShape)_shapes[0]).Transformation = Rotation(rotation);
        return true;
    }
}

/// <summary>A capsule of total <see cref="Height"/> (end to end) and <see cref="Radius"/> along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; ShapeChanged(); } }
    public CapsuleAxis Axis { get => _axis; set { if (_axis == value) return; _axis = value; ShapeChanged(); } }

    public override Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var (r, half) = Scaled(scale);
            // Only the rotation is applied, because Scaled has already put the scale into the half
            // length.
            var axis = Vector3.Transform(AxisVector, Transform.Rotation);
            var c = Transform.TransformPoint(_center);
            var a = c + axis * half; var b = c - axis * half;
            // The box around the two end-sphere centres is widened by the radius. Radius 0.5 and
            // height 2, upright and unscaled, give a half length of 0.5, so the box reaches 1 up
            // and down and 0.5 sideways.
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    private Vector3 AxisVector => _axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>Scaled radius and half length of the cylinder part.</summary>
    private (float radius, float halfLength) Scaled(Vector3 s)
    {
        s = Vector3.Abs(s);
        float along = _axis switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // The radius follows the larger of the two scales across the axis, so the cross-section
        // stays round.
        float across = _axis switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * across);
        float h = MathF.Abs(_height) * along;
        // The caps are taken off the total height. Along Y at scale (1,2,3), radius 0.5 and height
        // 2 give r = 1.5 and a half length of 4 / 2 - 1.5 = 0.5. With height 1 the difference is
        // negative, so the floor applies and the capsule is nearly a sphere, taller than the
        // height asked for.
        return (r, MathF.Max(1e-4f, h * 0.5f - r));
    }

    // The simulation's capsule runs along its local y axis.
    private Quaternion AxisRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var capsule = new CapsuleShape(r, half * 2f);
        // The product applies AxisRotation first, laying the capsule along its axis, and then the
        // collider's rotation. The centre is turned by rotation alone, since it is given in the
        // object's frame and not the capsule's.
        into.Add(new ColliderShape(this, capsule, (translation + Vector3.Transform(_center * scale, rotation)).ToJ(), Rotation(rotation * AxisRotation)));
    }

    internal override bool TryResize(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_shapes.Count != 1 || _shapes[0] is not ColliderShape { OriginalShape: CapsuleShape capsule } cs) return false;
        var (r, half) = Scaled(scale);
        capsule.Radius = r;
        capsule.Length = half * 2f;
        cs.Translation = (translation + Vector3.Transform(_center * scale, rotation)).ToJ();
        // Set here as well because a change of Axis alters the turn, not only the sizes. That
        // leaves nothing more for TryReshape to do.
        cs.Transformation = Rotation(rotation * AxisRotation);
        return true;
    }

    internal override bool TryReshape(Vector3 translation, Quaternion rotation, Vector3 scale) => TryResize(translation, rotation, scale);
}

/// <summary>
/// A static triangle mesh (road surfaces), in its object's local frame. Always static, even below a rigid body.
/// Triangles are solid on one side: the side that <c>Vector3.Cross(v1 - v0, v2 - v0)</c> points to. In this
/// left-handed world that is a triangle listed clockwise when seen from that side: (0,0,0), (0,0,1), (1,0,0)
/// faces up. Rays and bodies coming from behind pass through.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    /// <summary>
    /// Counts triangles as given, including degenerate ones that get no shape.
    /// </summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Replaces the mesh; three indices per triangle. Degenerate triangles are skipped.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("mesh indices must come in threes", nameof(indices));
        // The cast to uint makes a negative index huge, so one comparison catches both ends of the
        // range. Checking all indices before storing means a throw leaves the previous mesh in
        // place.
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length) throw new ArgumentException($"mesh index {indices[i]} is out of range", nameof(indices));
        // Copies are kept, so later changes to the caller's buffers don't reach the collider.
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        ShapeChanged();
    }

    public override Bounds Bounds
    {
        get
        {
            // Without vertices the loop would leave min and max at their inside-out starting
            // values.
            if (_vertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.WorldMatrix;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in _vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override Rigidbody? ResolveBody() => null;

    /// <summary>
    /// TryResize and TryReshape aren't overridden for meshes, so they return false and a change
    /// means building anew.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        // Placement and scale are worked into the vertices themselves, so the triangle shapes need
        // no wrapper.
        for (int i = 0; i < verts.Length; i++) verts[i] = (translation + Vector3.Transform(_vertices[i] * scale, rotation)).ToJ();
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, _indices, true); }
        catch (TriangleMesh.DegenerateTriangleException) { return; }
        // The count comes from the built mesh, not from _indices, because skipped triangles make
        // it smaller.
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }
}

/*
 * Keeps each scene object's pose relative to its parent and derives the world pose from it on
 * demand. Setters write the local fields and then mark the transform and its whole subtree dirty;
 * the world matrix is rebuilt at the next read, walking up through the parents as far as they are
 * dirty too. World-space setters convert their value into the parent's space and store only local
 * values. The parent field and the parent's child list describe the same link from both ends, so
 * they must change together.
 */
using System.Numerics;

namespace Vexa.Engine;

/// <summary>
/// Local and world pose of a scene object. The world is left-handed like the road: +x right, +y up,
/// +z forward; a positive rotation about +y turns forward toward +x.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read builds the matrix. A clean transform has clean ancestors,
    /// because marking a parent reaches its whole subtree.
    /// </summary>
    private bool _dirty = true;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject go) { GameObject = go; }

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public Transform Root => _parent == null ? this : _parent.Root;

    /// <summary>Raised after any change of this transform's world pose (own or inherited).</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalizing on every write keeps the stored rotation at unit length, which the products and
    /// inverses elsewhere rely on.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Quat.ToEuler(_localRotation); set => LocalRotation = Quat.Euler(value); }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // With row vectors the left factor applies first: local pose, then parent. A child
                // at local x = 1 under an unrotated parent of scale 2 at x = 10 lands at 1 * 2 +
                // 10 = 12.
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // Takes the parent's turn off the left, the reverse of the getter's product. Parent at 90
        // degrees and wanted world 120 about the same axis gives local 30.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Quat.ToEuler(Rotation); set => Rotation = Quat.Euler(value); }

    /// <summary>
    /// Multiplies scales axis by axis up the chain; rotations between the levels play no part in
    /// it.
    /// </summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Sets the world pose with one pass over the subtree (the same values as setting each in turn).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            // Writes the fields directly instead of through the setters, so the subtree is marked
            // once and Version rises by one, not two.
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Quat.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    /// <summary>
    /// The new turn is the right-hand factor, so it is about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 localEulerDegrees) => LocalRotation = _localRotation * Quat.Euler(localEulerDegrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// alone and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    /// <summary>Re-parents this object; with <paramref name="worldPositionStays"/> its world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to itself is refused as well. A
        // cycle would make the upward walks and recursions endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {GameObject.Name} under its own descendant");
        // Must be read before the links change, since all three are computed through the old
        // parent.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 3 becomes local 2.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        // Comes last, so the runtime is told once links and pose are final; an unchanged parent
        // returns earlier and reports nothing.
        GameObject.Runtime.OnReparented(GameObject);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by name anywhere below this transform.</summary>
    public Transform? FindDeep(string name)
    {
        // Depth first: a child's whole branch is searched before its next sibling, so a deep match
        // in the first branch wins over a direct child further on.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>True when this is <paramref name="ancestor"/> or lies anywhere below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent) if (t == ancestor) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A parent scale of nearly zero cannot be divided out, so the world scale is kept as the local
    /// one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        // Descends even into children already dirty, because their Version must count this change
        // too.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}

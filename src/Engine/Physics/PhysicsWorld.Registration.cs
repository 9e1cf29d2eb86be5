using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Registration of bodies and colliders, and the Jitter2 bodies and shapes made for them.
public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody rb)
    {
        if (_disposed) return;
        rb._world = this;
        if (rb._registered || rb._pending) return;
        rb._pending = true;
        _pendingBodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (_disposed) { rb._body = null; rb._registered = rb._pending = false; return; }
        if (rb._pending) { rb._pending = false; _pendingBodies.Remove(rb); return; }
        if (!rb._registered) return;
        ForgetIgnoredPairsOf(rb);
        for (int i = rb._colliders.Count - 1; i >= 0; i--)
        {
            var c = rb._colliders[i];
            Detach(c, keepBody: false);
            if (c.IsActiveAndEnabled) QueueCollider(c); // it re-homes to another body or becomes static
        }
        rb._colliders.Clear();
        rb._wheels.Clear();
        J.Remove(rb._body!);
        rb._body = null;
        rb._registered = false;
        rb._restsDriven = false; // its sleep ends with its body
        rb._drivenSteps = 0;
        rb.StoredVelocity = Vector3.Zero;
        rb.StoredAngularVelocity = Vector3.Zero;
        RemoveAt(_bodies, rb._index);
        rb._index = -1;
    }

    internal void Register(Collider c)
    {
        if (_disposed) return;
        c._world = this;
        if (c._id == 0) c._id = _nextColliderId++;
        if (c._registered || c._pending) return;
        QueueCollider(c);
    }

    internal void Unregister(Collider c)
    {
        if (_disposed) { c._registered = c._pending = false; c._shapes.Clear(); c._staticBodies.Clear(); return; }
        if (c._pending) { c._pending = false; _pendingColliders.Remove(c); return; }
        if (!c._registered) return;
        Detach(c, keepBody: true);
    }

    private void QueueCollider(Collider c)
    {
        c._pending = true;
        _pendingColliders.Add(c);
    }

    /// <summary>Creates pending bodies, then attaches pending colliders to their nearest registered body.</summary>
    internal void Flush()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0) return;
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            if (!rb._pending) continue;
            rb._pending = false;
            if (rb.IsDestroyed || !rb.IsActiveAndEnabled) continue;
            CreateBody(rb);
        }
        _pendingBodies.Clear();
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c._pending) continue;
            c._pending = false;
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            Attach(c);
        }
        _pendingColliders.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = J.CreateRigidBody();
        rb._body = body;
        rb._registered = true;
        rb._comOffset = rb.CenterOfMass * t.LossyScale;
        var rot = t.Rotation;
        SetPose(body, (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ(), rot.ToJ());
        body.AffectedByGravity = false;
        body.DeactivationTime = TimeSpan.FromDays(3650);
        body.DeactivationThreshold = (0f, 0f);
        body.Tag = rb;
        // The component keeps its handlers for every body it is given (a pooled object switched on again).
        body.BeginCollide += rb._beginCollide ??= arb => OnBeginCollide(rb._body!, arb);
        body.EndCollide += rb._endCollide ??= arb => OnEndCollide(rb._body!, arb);
        UpdateMaterial(rb);
        UpdateMass(rb);
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            rb._kinPos = body.Position.ToNumerics();
            rb._kinRot = rot;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        rb._syncVersion = t.Version;
        rb._drivenSteps = 0;
        rb._restsDriven = false;
        rb.ResetInterpolation();
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        rb._depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Rigidbody>() is { _registered: true }) rb._depth++;

        // Colliders already registered below this body (static, or on an ancestor body) now belong to it.
        _collidersBelow.Clear();
        GameObject.Collect(rb.GameObject, _collidersBelow, includeInactive: false);
        foreach (var c in _collidersBelow)
        {
            if (!c._registered || c._owner == rb || ResolveRegistered(c) != rb) continue;
            Detach(c, keepBody: true);
            QueueCollider(c);
        }
        _collidersBelow.Clear();
    }

    private readonly List<Collider> _collidersBelow = new();

    /// <summary>Nearest enabled body in the world on the collider's object or an ancestor (mesh colliders: none).</summary>
    private static Rigidbody? ResolveRegistered(Collider c)
    {
        if (c is MeshCollider) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { _registered: true } r && r.Enabled) return r;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = ResolveRegistered(c);
        var ct = c.Transform;
        var scale = ct.LossyScale;
        c._owner = rb;
        c._registered = true;
        c._syncVersion = ct.Version;
        if (rb != null)
        {
            GetPlacement(c, rb, out var relPos, out var relRot);
            if (!TakeBackShape(c, relPos, relRot, scale)) c.BuildShapes(c._shapes, relPos, relRot, scale);
            var body = rb._body!;
            foreach (var s in c._shapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapesById[s.ShapeId] = s;
            }
            rb._colliders.Add(c);
            if (c is WheelCollider w) { w.ResetState(); rb._wheels.Add(w); }
            if (c._shapes.Count > 0) UpdateMass(rb);
        }
        else
        {
            c.BuildShapes(c._shapes, Vector3.Zero, Quaternion.Identity, scale);
            if (c._shapes.Count > 0)
            {
                // Large meshes are split over several static bodies of nearby triangles: a body touching the
                // road then wakes only its part of it in the broad phase, not every triangle.
                if (c._shapes.Count > StaticChunk) SortAlongLongestAxis(c._shapes);
                for (int start = 0; start < c._shapes.Count; start += StaticChunk)
                {
                    var body = J.CreateRigidBody();
                    // Static before the shapes go in, so that they join the broad phase as resting proxies.
                    body.MotionType = MotionType.Static;
                    SetPose(body, ct.Position.ToJ(), ct.Rotation.ToJ());
                    int end = Math.Min(c._shapes.Count, start + StaticChunk);
                    for (int i = start; i < end; i++)
                    {
                        body.AddShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
                        _shapesById[c._shapes[i].ShapeId] = c._shapes[i];
                    }
                    body.Tag = c;
                    body.BeginCollide += arb => OnBeginCollide(body, arb);
                    body.EndCollide += arb => OnEndCollide(body, arb);
                    c._staticBodies.Add(body);
                }
                c._staticIndex = _statics.Count;
                _statics.Add(c);
                StaticsChanged();
            }
        }
        if (c.IsTrigger && c._shapes.Count > 0) AddTrigger(c);
    }

    /// <summary>
    /// Gives a collider joining a body the shape it had on its last one (a pooled object switched on again) instead
    /// of a new one, set to all a new one would be. The solver orders contacts by shape ids, and new shapes take the
    /// next ids, so the shape and its inner one take fresh ids in the order a new pair would: the simulation runs
    /// exactly as with new shapes.
    /// </summary>
    private static bool TakeBackShape(Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var spare = c._spareShape;
        c._spareShape = null;
        if (spare == null || spare.RigidBody != null || c._shapes.Count != 0) return false;
        c._shapes.Add(spare);
        if (!c.TryReshape(relPos, relRot, scale)) { c._shapes.Clear(); return false; }
        // A placed shape's inner shape is made first, so it takes the lower id, as when both are new.
        if (spare is ColliderShape placed) ShapeIdOf(placed.OriginalShape) = JWorld.RequestId();
        ShapeIdOf(spare) = JWorld.RequestId();
        var own = (IColliderShape)spare;
        own.LastTriangle = null;
        own.LastTriangleGeneration = 0;
        return true;
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>Where a collider's own frame sits in its body's simulation frame (origin at the centre of mass).</summary>
    private static void GetPlacement(Collider c, Rigidbody rb, out Vector3 relPos, out Quaternion relRot)
    {
        var bt = rb.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        relRot = Quaternion.Normalize(inv * ct.Rotation);
        relPos = Vector3.Transform(ct.Position - bt.Position, inv) - rb._comOffset;
    }

    /// <summary>Takes a collider out of the world, ending its contacts and trigger overlaps.</summary>
    private void Detach(Collider c, bool keepBody)
    {
        EndPairsOf(c);
        var rb = c._owner;
        if (rb != null)
        {
            if (keepBody && rb._body != null)
            {
                var body = rb._body;
                if (c._shapes.Count > 0)
                {
                    // Removing a shape leaves its contacts cached; drop them first.
                    _arbiterBuffer.Clear();
                    foreach (var arb in body.Contacts)
                    {
                        ref var cd = ref arb.Handle.Data;
                        if (OwnsShape(c, cd.Key.Key1) || OwnsShape(c, cd.Key.Key2)) _arbiterBuffer.Add(arb);
                    }
                    foreach (var arb in _arbiterBuffer) J.Remove(arb);
                    _arbiterBuffer.Clear();
                    foreach (var s in c._shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
                rb._colliders.Remove(c);
                if (c is WheelCollider w) rb._wheels.Remove(w);
                if (c._shapes.Count > 0) UpdateMass(rb);
            }
        }
        else if (c._staticBodies.Count > 0)
        {
            foreach (var body in c._staticBodies) J.Remove(body);
            c._staticBodies.Clear();
            RemoveStaticAt(c._staticIndex);
            c._staticIndex = -1;
            StaticsChanged();
        }
        foreach (var s in c._shapes) _shapesById.Remove(s.ShapeId);
        if (c._triggerIndex >= 0) RemoveTrigger(c);
        // The shape is off the body now, or once the body leaves the world: the collider's next body can take it.
        if (rb != null && c._shapes.Count == 1 && c._shapes[0] is IColliderShape and RigidBodyShape spare) c._spareShape = spare;
        c._shapes.Clear();
        c._owner = null;
        c._registered = false;
    }

    /// <summary>Places a body. Each of the position and orientation setters re-inserts every shape of the body
    /// into the broad-phase tree; writing the position directly leaves one re-insertion, by the orientation setter,
    /// which also refreshes the world inertia and wakes the body.</summary>
    internal static void SetPose(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        body.Data.Position = position;
        body.Orientation = orientation;
    }

    private bool OwnsShape(Collider c, ulong id) => _shapesById.TryGetValue(id, out var s) && ShapeOwner.Of(s) == c;

    private const int StaticChunk = 256;

    /// <summary>Orders triangles along the longest extent of their bounds, so that chunks of them lie together.</summary>
    private static void SortAlongLongestAxis(List<RigidBodyShape> shapes)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        var keys = new float[shapes.Count];
        var centres = new Vector3[shapes.Count];
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].GetCenter(out var jc);
            centres[i] = jc.ToNumerics();
            min = Vector3.Min(min, centres[i]); max = Vector3.Max(max, centres[i]);
        }
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (int i = 0; i < keys.Length; i++) keys[i] = axis == 0 ? centres[i].X : axis == 1 ? centres[i].Y : centres[i].Z;
        var arr = shapes.ToArray();
        Array.Sort(keys, arr); // the same mesh always sorts the same way
        shapes.Clear();
        shapes.AddRange(arr);
    }

    private void AddTrigger(Collider c)
    {
        c._triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        RemoveTriggerAt(c._triggerIndex);
        c._triggerIndex = -1;
    }

    // Swap-remove keeping each item's stored index right; the order stays a pure function of the calls made.
    private static void RemoveAt(List<Rigidbody> list, int index)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last) { list[index] = list[last]; list[index]._index = index; }
        list.RemoveAt(last);
    }

    private void RemoveStaticAt(int index)
    {
        int last = _statics.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last) { _statics[index] = _statics[last]; _statics[index]._staticIndex = index; }
        _statics.RemoveAt(last);
    }

    private void RemoveTriggerAt(int index)
    {
        int last = _triggers.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last) { _triggers[index] = _triggers[last]; _triggers[index]._triggerIndex = index; }
        _triggers.RemoveAt(last);
    }
}

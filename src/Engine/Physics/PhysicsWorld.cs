using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

/// <summary>
/// The rigid-body world stepped once per physics step by the runtime, on the main thread.
/// One step: physics-step tweens → pending registrations → static colliders follow their transforms →
/// bodies take the poses game code gave them (kinematic targets, teleports) and gravity → wheel suspension →
/// simulation → dynamic bodies write their poses back → contact and trigger pairs are updated. The callbacks
/// are delivered afterwards by <see cref="DeliverEvents"/>, to the components of both objects of a pair and of
/// their rigid bodies' objects.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body moved farther than this in one step is teleported instead of swept.</summary>
    public const float KinematicTeleportDistance = 10f;

    private readonly Runtime _runtime;
    private JWorld? _world;
    private bool _disposed;
    private int _nextColliderId = 1;
    private int _queryStamp;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapesById = new();

    // Contacts and triggers.
    private readonly List<RawContact> _raw = new();
    private readonly Dictionary<long, ContactPair> _contacts = new();
    private Dictionary<long, TriggerPair> _triggerPairs = new();
    private Dictionary<long, TriggerPair> _triggerPairsNext = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<long> _keyBuffer = new();
    private readonly List<Component> _receivers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Arbiter> _arbiterBuffer = new();

    // Query state (queries run on the main thread only, so one set of fields serves every call).
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _qHitTriggers;
    private Rigidbody? _qIgnore;
    private Vector3 _qOrigin, _qDir;
    private float _qMax;
    private bool _qAll;
    private List<RaycastHit>? _qHits;
    private float _qTriBest;
    private RaycastHit _qTriHit;
    private bool _qTriFound;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Gravity applied to dynamic bodies that use it, world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger colliders unless a call says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Solver substeps per physics step.</summary>
    public int SubstepCount
    {
        get => _substeps;
        set { _substeps = Math.Max(1, value); if (_world != null) _world.SubstepCount = _substeps; }
    }
    private int _substeps = 1;

    public int BodyCount => _bodies.Count;

    internal JWorld J
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _world ??= CreateWorld();
        }
    }

    private JWorld CreateWorld()
    {
        var w = new JWorld
        {
            Gravity = JVector.Zero, // gravity is applied per body before each step, so that it acts at once
            // Deactivation stays on for the world so that static shapes rest in the broad phase (a road mesh
            // would otherwise have every triangle's box refreshed each step); bodies themselves never sleep.
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
            SubstepCount = _substeps,
        };
        var filter = new ShapeFilter();
        w.BroadPhaseFilter = filter;
        w.NarrowPhaseFilter = filter;
        w.DynamicTree.Filter = ShapeFilter.PairCanTouch;
        return w;
    }

    private float StepDt => _runtime.Clock.FixedDeltaTime;

    // ================================================================ registration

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
        body.Position = (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ();
        body.Orientation = rot.ToJ();
        body.AffectedByGravity = false;
        body.DeactivationTime = TimeSpan.FromDays(3650);
        body.DeactivationThreshold = (0f, 0f);
        body.Tag = rb;
        body.BeginCollide += arb => OnBeginCollide(body, arb);
        body.EndCollide += arb => OnEndCollide(body, arb);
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
        rb.ResetInterpolation();
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        rb._depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Rigidbody>() is { _registered: true }) rb._depth++;

        // Colliders already registered below this body (static, or on an ancestor body) now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (!c._registered || c._owner == rb || ResolveRegistered(c) != rb) continue;
            Detach(c, keepBody: true);
            QueueCollider(c);
        }
    }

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
            c.BuildShapes(c._shapes, relPos, relRot, scale);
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
                    body.Position = ct.Position.ToJ();
                    body.Orientation = ct.Rotation.ToJ();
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
            }
        }
        if (c.IsTrigger && c._shapes.Count > 0) AddTrigger(c);
    }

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
        }
        foreach (var s in c._shapes) _shapesById.Remove(s.ShapeId);
        if (c._triggerIndex >= 0) RemoveTrigger(c);
        c._shapes.Clear();
        c._owner = null;
        c._registered = false;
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

    // ================================================================ property changes

    internal void UpdateMass(Rigidbody rb)
    {
        if (_disposed) return;
        var body = rb._body;
        if (body == null) return;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in rb._colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c._shapes)
            {
                s.CalculateMassInertia(out var I, out _, out var m);
                inertia = inertia + I;
                shapeMass += m;
            }
        }
        float mass = rb.Mass;
        if (shapeMass > 1e-9f) inertia = inertia * (mass / shapeMass);
        else inertia = JSymmetricMatrix.Identity * (mass / 6f); // a unit cube's inertia
        body.SetMassInertia(inertia, mass, false);
    }

    internal void UpdateMaterial(Rigidbody rb)
    {
        if (_disposed) return;
        var body = rb._body;
        if (body == null) return;
        float dt = StepDt;
        body.Damping = (DampingFactor(rb.LinearDamping, dt), DampingFactor(rb.AngularDamping, dt));
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
    }

    private static float DampingFactor(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (_disposed) return;
        var body = rb._body;
        if (body == null) return;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb._kinPos = body.Position.ToNumerics();
            rb._kinRot = body.Orientation.ToNumerics();
        }
        else
        {
            // Start from the pose game code last gave it.
            var rot = t.Rotation;
            body.MotionType = MotionType.Dynamic;
            body.Position = (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ();
            body.Orientation = rot.ToJ();
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            rb._syncVersion = t.Version;
        }
    }

    internal void OnCenterOfMassChanged(Rigidbody rb)
    {
        if (_disposed) return;
        if (rb._body == null) return;
        var t = rb.Transform;
        rb._comOffset = rb.CenterOfMass * t.LossyScale;
        var rot = t.Rotation;
        var pos = (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ();
        if (rb.IsKinematic) { rb._body.Data.Position = pos; rb._kinPos = pos.ToNumerics(); }
        else rb._body.Position = pos;
        // Shapes sit relative to the centre of mass: place them again.
        foreach (var c in rb._colliders.ToArray())
        {
            if (c._shapes.Count == 0) continue;
            GetPlacement(c, rb, out var relPos, out var relRot);
            if (!c.TryResize(relPos, relRot, c.Transform.LossyScale)) { Detach(c, keepBody: true); QueueCollider(c); }
        }
        UpdateMass(rb);
    }

    internal void OnPoseSetByCode(Rigidbody rb)
    {
        if (_disposed) return;
        // A dynamic body follows a pose set from code at once, so that queries before the next step see it.
        var body = rb._body;
        if (body == null || rb.IsKinematic) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        body.Position = (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ();
        body.Orientation = rot.ToJ();
        rb._syncVersion = t.Version;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (_disposed) return;
        if (!c._registered) return;
        var scale = c.Transform.LossyScale;
        bool resized;
        if (c._owner != null)
        {
            GetPlacement(c, c._owner, out var relPos, out var relRot);
            resized = c.TryResize(relPos, relRot, scale);
            if (resized) UpdateMass(c._owner);
        }
        else resized = c.TryResize(Vector3.Zero, Quaternion.Identity, scale);
        if (resized)
        {
            if (c._owner?._body is { } body) body.Position = body.Position; // refreshes the resized shapes' bounding boxes
            foreach (var sb in c._staticBodies) sb.Position = sb.Position;
            return;
        }
        Detach(c, keepBody: true);
        QueueCollider(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (_disposed) return;
        if (!c._registered) return;
        // Solid contacts end when a collider becomes a trigger, trigger overlaps when it stops being one.
        Detach(c, keepBody: true);
        QueueCollider(c);
    }

    // ================================================================ stepping

    /// <summary>Advances the world by one physics step.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        TweenRunner.AdvanceStep(_runtime, dt);
        Flush();
        if (_world == null) return; // nothing has ever joined the world

        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Version == c._syncVersion) continue;
            c._syncVersion = t.Version;
            var pos = t.Position.ToJ(); var rot = t.Rotation.ToJ();
            foreach (var sb in c._staticBodies) { sb.Position = pos; sb.Orientation = rot; }
        }

        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            var t = rb.Transform;
            var rot = t.Rotation;
            var pos = t.Position + Vector3.Transform(rb._comOffset, rot);
            if (rb.IsKinematic)
            {
                var from = body.Position.ToNumerics();
                if (Vector3.DistanceSquared(pos, from) > KinematicTeleportDistance * KinematicTeleportDistance)
                {
                    body.Position = pos.ToJ();
                    body.Orientation = rot.ToJ();
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.ResetInterpolation();
                }
                else
                {
                    body.Velocity = ((pos - from) / dt).ToJ();
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToNumerics(), rot, dt).ToJ();
                }
                rb._kinPos = pos;
                rb._kinRot = rot;
            }
            else
            {
                if (t.Version != rb._syncVersion)
                {
                    body.Position = pos.ToJ();
                    body.Orientation = rot.ToJ();
                    rb._syncVersion = t.Version;
                }
                if (rb.UseGravity) body.Velocity = body.Velocity + (g * dt).ToJ();
            }
        }
        float gLength = g.Length();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._wheels.Count == 0) continue;
            DistributeSprungMass(rb);
            float bodyG = rb.UseGravity ? gLength : 0f;
            for (int w = 0; w < rb._wheels.Count; w++)
                if (rb._wheels[w].IsActiveAndEnabled) rb._wheels[w].Simulate(this, rb, bodyG, dt);
        }
        _world.Step(dt, false);

        // Write poses back: outer bodies first, so that nested ones land where the simulation put them.
        int maxDepth = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._depth > 0) { maxDepth = Math.Max(maxDepth, rb._depth); continue; }
            WriteBack(rb);
        }
        for (int depth = 1; depth <= maxDepth; depth++)
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i]._depth == depth) WriteBack(_bodies[i]);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            rb._syncVersion = t.Version;
            rb._prevPos = rb._curPos; rb._prevRot = rb._curRot;
            rb._curPos = t.Position; rb._curRot = t.Rotation;
        }
        ProcessContacts();
        DetectTriggers();
    }

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb._body!;
        if (rb.IsKinematic)
        {
            // Land exactly on the pose game code asked for.
            ref var d = ref body.Data;
            d.Position = rb._kinPos.ToJ();
            d.Orientation = rb._kinRot.ToJ();
            return;
        }
        var rot = body.Orientation.ToNumerics();
        var pos = body.Position.ToNumerics() - Vector3.Transform(rb._comOffset, rot);
        rb.Transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Angular velocity (rad/s, world) that turns <paramref name="from"/> into <paramref name="to"/> in dt.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var q = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (q.W < 0f) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, q.W);
        return axis / s * (angle / dt);
    }

    /// <summary>Splits the body's mass over its wheels so that their loads balance about the centre of mass.</summary>
    private static void DistributeSprungMass(Rigidbody rb)
    {
        var wheels = rb._wheels;
        int n = 0;
        foreach (var w in wheels) if (w.IsActiveAndEnabled) n++;
        if (n == 0) return;
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        // Minimum-norm weights w with sum 1 and zero moment about the centre of mass (in the body's x-z plane).
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        Span<Vector2> pos = n <= 32 ? stackalloc Vector2[n] : new Vector2[n];
        int k = 0;
        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            var local = Vector3.Transform(w.Transform.TransformPoint(w.Center) - bt.Position, inv) - rb._comOffset;
            pos[k++] = new Vector2(local.X, local.Z);
        }
        foreach (var p in pos) { sx += p.X; sz += p.Y; sxx += p.X * p.X; szz += p.Y * p.Y; sxz += p.X * p.Y; }
        // Solve (A Aᵀ) λ = (1, 0, 0) with A = [1; x; z].
        double a11 = n, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        Span<float> weight = n <= 32 ? stackalloc float[n] : new float[n];
        bool ok = Math.Abs(det) > 1e-9 * Math.Max(1.0, Math.Abs(a11 * a22 * a33));
        if (ok)
        {
            double l1 = (a22 * a33 - a23 * a23) / det;
            double l2 = -(a12 * a33 - a13 * a23) / det;
            double l3 = (a12 * a23 - a13 * a22) / det;
            float sum = 0f;
            for (int i = 0; i < n; i++)
            {
                weight[i] = (float)Math.Max(0.0, l1 + l2 * pos[i].X + l3 * pos[i].Y);
                sum += weight[i];
            }
            ok = sum > 1e-6f;
            if (ok) for (int i = 0; i < n; i++) weight[i] /= sum;
        }
        if (!ok) for (int i = 0; i < n; i++) weight[i] = 1f / n;
        k = 0;
        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled) { w.SprungMass = 0f; continue; }
            w.SprungMass = rb.Mass * weight[k++];
        }
    }

    // ================================================================ contacts

    private struct RawContact
    {
        public bool Begin;
        public ulong Key1, Key2;
        public RigidBody Body1;
        public Vector3 Point, Normal, V1, V2;
    }

    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public Rigidbody? BodyA, BodyB;
        public int Count;
        public Collision ForA = null!, ForB = null!;
    }

    private struct TriggerPair
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
    }

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public Collision? ForA, ForB;
    }

    private void OnBeginCollide(RigidBody self, Arbiter arb)
    {
        if (arb.Body1 != self) return; // raised on both bodies; record it once
        ref var cd = ref arb.Handle.Data;
        var raw = new RawContact { Begin = true, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Body1 = arb.Body1 };
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
        {
            raw.Point = (cd.Contact0.RelativePosition1 + arb.Body1.Position).ToNumerics();
            raw.Normal = cd.Contact0.Normal.ToNumerics();
        }
        else raw.Point = ((arb.Body1.Position + arb.Body2.Position) * 0.5f).ToNumerics();
        raw.V1 = PointVelocity(arb.Body1, raw.Point);
        raw.V2 = PointVelocity(arb.Body2, raw.Point);
        _raw.Add(raw);
    }

    private void OnEndCollide(RigidBody self, Arbiter arb)
    {
        if (arb.Body1 != self) return;
        ref var cd = ref arb.Handle.Data;
        _raw.Add(new RawContact { Begin = false, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Body1 = arb.Body1 });
    }

    private static Vector3 PointVelocity(RigidBody b, Vector3 p)
    {
        if (b.MotionType == MotionType.Static) return Vector3.Zero;
        return b.Velocity.ToNumerics() + Vector3.Cross(b.AngularVelocity.ToNumerics(), p - b.Position.ToNumerics());
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void ProcessContacts()
    {
        for (int i = 0; i < _raw.Count; i++)
        {
            var r = _raw[i];
            if (!_shapesById.TryGetValue(r.Key1, out var sa) || !_shapesById.TryGetValue(r.Key2, out var sb)) continue;
            var a = ShapeOwner.Of(sa); var b = ShapeOwner.Of(sb);
            if (a == null || b == null) continue;
            if (a == b || a.IsTrigger || b.IsTrigger) continue;
            var normal = r.Normal; // points from Body1 toward Body2
            var va = r.V1; var vb = r.V2;
            if (sa.RigidBody != r.Body1) { (va, vb) = (vb, va); normal = -normal; }
            long key = PairKey(a._id, b._id);
            if (r.Begin)
            {
                if (_contacts.TryGetValue(key, out var pair)) { pair.Count++; continue; }
                pair = new ContactPair
                {
                    A = a, B = b, BodyA = a._owner, BodyB = b._owner, Count = 1,
                    ForA = new Collision { Collider = b, OtherCollider = a, Rigidbody = b._owner, Point = r.Point, Normal = -normal, RelativeVelocity = vb - va },
                    ForB = new Collision { Collider = a, OtherCollider = b, Rigidbody = a._owner, Point = r.Point, Normal = normal, RelativeVelocity = va - vb },
                };
                _contacts.Add(key, pair);
                Queue(EventKind.CollisionEnter, pair);
            }
            else if (_contacts.TryGetValue(key, out var pair) && --pair.Count <= 0)
            {
                _contacts.Remove(key);
                Queue(EventKind.CollisionExit, pair);
            }
        }
        _raw.Clear();
    }

    private void Queue(EventKind kind, ContactPair p) =>
        _events.Add(new PendingEvent { Kind = kind, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB, ForA = p.ForA, ForB = p.ForB });

    private void Queue(EventKind kind, in TriggerPair p) =>
        _events.Add(new PendingEvent { Kind = kind, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB });

    /// <summary>Finds every pair of a trigger with another collider (at least one of them on a body) and diffs it
    /// with the previous step. Works for every motion type, including kinematic bodies and static triggers.</summary>
    private void DetectTriggers()
    {
        var next = _triggerPairsNext;
        next.Clear();
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            foreach (var shape in trig._shapes)
            {
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape other) continue;
                    var o = ShapeOwner.Of(other);
                    if (o == null || o == trig) continue;
                    if (trig._owner == null && o._owner == null) continue;
                    if (trig._owner != null && trig._owner == o._owner) continue;
                    long key = PairKey(trig._id, o._id);
                    if (next.ContainsKey(key)) continue;
                    if (other is MeshTriangleShape tri && OffTrianglePlane(shape, tri)) continue;
                    if (!Overlaps(shape, other)) continue;
                    next.Add(key, new TriggerPair { A = trig, B = o, BodyA = trig._owner, BodyB = o._owner });
                }
            }
        }
        _candidates.Clear();
        foreach (var kv in _triggerPairs)
            if (!next.ContainsKey(kv.Key)) Queue(EventKind.TriggerExit, kv.Value);
        foreach (var kv in next)
            if (!_triggerPairs.ContainsKey(kv.Key)) Queue(EventKind.TriggerEnter, kv.Value);
        _triggerPairsNext = _triggerPairs;
        _triggerPairs = next;
    }

    /// <summary>Cheap rejection before the exact test: the convex shape lies wholly on one side of the triangle's plane.</summary>
    private static bool OffTrianglePlane(RigidBodyShape convex, MeshTriangleShape tri)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        var n = JVector.Cross(b - a, c - a);
        var body = convex.RigidBody;
        var q = body.Orientation;
        var localN = JVector.ConjugatedTransform(n, q);
        var localNeg = -localN;
        convex.SupportMap(localNeg, out var lowLocal);   // deepest point against the normal
        convex.SupportMap(localN, out var highLocal);
        var low = JVector.Transform(lowLocal, q) + body.Position;
        var high = JVector.Transform(highLocal, q) + body.Position;
        float dl = JVector.Dot(low - a, n), dh = JVector.Dot(high - a, n);
        return dl > 0f || dh < 0f;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Ends every contact and trigger pair of a collider that leaves the world.</summary>
    private void EndPairsOf(Collider c)
    {
        _keyBuffer.Clear();
        foreach (var kv in _contacts) if (kv.Value.A == c || kv.Value.B == c) _keyBuffer.Add(kv.Key);
        foreach (var key in _keyBuffer)
        {
            var p = _contacts[key];
            _contacts.Remove(key);
            Queue(EventKind.CollisionExit, p);
        }
        _keyBuffer.Clear();
        foreach (var kv in _triggerPairs) if (kv.Value.A == c || kv.Value.B == c) _keyBuffer.Add(kv.Key);
        foreach (var key in _keyBuffer)
        {
            var p = _triggerPairs[key];
            _triggerPairs.Remove(key);
            Queue(EventKind.TriggerExit, p);
        }
        _keyBuffer.Clear();
    }

    /// <summary>Delivers the trigger and contact callbacks gathered since the last delivery.</summary>
    internal void DeliverEvents()
    {
        // Callbacks may disable colliders, which queues further exits; those are delivered in this pass too.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.Kind, e.A, e.BodyA, e.B, e.ForA);
            Deliver(e.Kind, e.B, e.BodyB, e.A, e.ForB);
        }
        _events.Clear();
    }

    private void Deliver(EventKind kind, Collider self, Rigidbody? body, Collider other, Collision? collision)
    {
        _receivers.Clear();
        var comps = self.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        if (body != null && body.GameObject != self.GameObject)
        {
            comps = body.GameObject.Components;
            for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        }
        int n = _receivers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled || c is Collider || c is Rigidbody) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.CallOnTriggerEnter(other); break;
                    case EventKind.TriggerExit: c.CallOnTriggerExit(other); break;
                    case EventKind.CollisionEnter: c.CallOnCollisionEnter(collision!); break;
                    case EventKind.CollisionExit: c.CallOnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) { _runtime.Log.Exception(ex, $"{kind} of {c}"); }
        }
        _receivers.Clear();
    }

    // ================================================================ queries

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, hitTriggers, ignore)) return false;
        _qAll = false;
        bool found = CastTree(out var proxy, out var normal, out var lambda);
        RaycastHit best = default;
        bool any = false;
        if (found && ShapeOwner.Of(proxy!) is { } col)
        {
            best = new RaycastHit(_qOrigin + _qDir * lambda, normal.ToNumerics(), lambda, col);
            any = true;
        }
        if (_qTriFound && (!any || _qTriHit.Distance < best.Distance)) { best = _qTriHit; any = true; }
        _qIgnore = null;
        hit = best;
        return any;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, Rigidbody? ignore, List<RaycastHit> results)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, hitTriggers, ignore)) return 0;
        _qAll = true;
        _qHits = results;
        CastTree(out _, out _, out _);
        _qAll = false;
        _qHits = null;
        _qIgnore = null;
        // Insertion sort: ray hit lists are short and this allocates nothing.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return results.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, Rigidbody? ignore)
    {
        if (_disposed) return false;
        Flush();
        float len = direction.Length();
        if (_world == null || !(len > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        _qOrigin = origin;
        _qDir = direction / len;
        _qMax = maxDistance;
        _qHitTriggers = hitTriggers;
        _qIgnore = ignore;
        _qTriFound = false;
        _qTriBest = maxDistance;
        return true;
    }

    private bool CastTree(out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var o = _qOrigin.ToJ(); var d = _qDir.ToJ();
        return float.IsPositiveInfinity(_qMax)
            ? _world!.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world!.DynamicTree.RayCast(o, d, _qMax, _rayPre, _rayPost, out proxy, out normal, out lambda);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool Accepts(Collider c) =>
        (_qHitTriggers || !c.IsTrigger) && (_qIgnore == null || c._owner != _qIgnore);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        if (c == null || !Accepts(c)) return false;
        if (proxy is MeshTriangleShape tri)
        {
            // Triangles are tested here, edges included, so that a ray along a shared edge still hits.
            if (RayTriangle(tri, out float t, out var n) && t < (_qAll ? _qMax : _qTriBest))
            {
                var h = new RaycastHit(_qOrigin + _qDir * t, n, t, c);
                if (_qAll) _qHits!.Add(h);
                else { _qTriBest = t; _qTriHit = h; _qTriFound = true; }
            }
            return false;
        }
        return true;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray starting inside a shape does not report it.
        if (result.Lambda <= 0f && result.Normal.X == 0f && result.Normal.Y == 0f && result.Normal.Z == 0f) return false;
        if (!_qAll) return true;
        if (result.Entity != null && ShapeOwner.Of(result.Entity) is { } c && result.Lambda < _qMax)
            _qHits!.Add(new RaycastHit(_qOrigin + _qDir * result.Lambda, result.Normal.ToNumerics(), result.Lambda, c));
        return false;
    }

    /// <summary>Ray against the solid side of a triangle, edges included.</summary>
    private bool RayTriangle(MeshTriangleShape tri, out float t, out Vector3 normal)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToNumerics(); var b = jb.ToNumerics(); var c = jc.ToNumerics();
        var e1 = b - a; var e2 = c - a;
        normal = default;
        t = 0f;
        var p = Vector3.Cross(_qDir, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 means the ray meets the side that Cross(e1, e2) faces.
        float scale = e1.Length() * e2.Length();
        if (!(det > 1e-9f * scale)) return false;
        float inv = 1f / det;
        var s = _qOrigin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(_qDir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        return true;
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, bool hitTriggers, Rigidbody? ignore, List<Collider> results)
    {
        results.Clear();
        if (_disposed) return 0;
        Flush();
        if (_world == null || !IsFinite(center) || !IsFinite(halfExtents)) return 0;
        var he = Vector3.Abs(halfExtents);
        rotation = Quaternion.Normalize(rotation);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var support = SupportPrimitives.CreateBox(he.ToJ());
        var orient = rotation.ToJ();
        var pos = center.ToJ();
        int stamp = ++_queryStamp;
        _qHitTriggers = hitTriggers;
        _qIgnore = ignore;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape) continue;
            var c = ShapeOwner.Of(shape);
            if (c == null || c._queryStamp == stamp || !Accepts(c)) continue;
            var body = shape.RigidBody;
            var bo = body.Orientation; var bp = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in orient, in bo, in pos, in bp)) continue;
            c._queryStamp = stamp;
            results.Add(c);
        }
        _candidates.Clear();
        _qIgnore = null;
        return results.Count;
    }

    /// <summary>The point of the body's solid colliders closest to <paramref name="point"/> (the point itself when inside).</summary>
    internal Vector3 ClosestPointOnBody(Rigidbody rb, Vector3 point)
    {
        Flush();
        if (rb._body == null) return rb.WorldCenterOfMass;
        var support = SupportPrimitives.CreatePoint();
        var po = JQuaternion.Identity;
        var pp = point.ToJ();
        float best = float.MaxValue;
        var bestPoint = rb.WorldCenterOfMass;
        foreach (var c in rb._colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c._shapes)
            {
                var shape = s;
                var bo = rb._body.Orientation; var bp = rb._body.Position;
                if (!NarrowPhase.Distance(in support, in shape, in po, in bo, in pp, in bp, out _, out var onShape, out _, out var dist))
                    return point; // inside
                if (dist < best) { best = dist; bestPoint = onShape.ToNumerics(); }
            }
        }
        return bestPoint;
    }

    // ================================================================ filters

    /// <summary>Triggers never take part in solid contacts; everything else goes through the mesh edge filter.</summary>
    private sealed class ShapeFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        /// <summary>Keeps only pairs that can make a solid contact out of the broad phase's pair list: no
        /// triggers, and at least one dynamic body. Re-evaluated as proxies move and bodies change type.</summary>
        public static bool PairCanTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!JWorld.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (ShapeOwner.Of(a) is { IsTrigger: true } || ShapeOwner.Of(b) is { IsTrigger: true }) return false;
            return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwner.Of(proxyA); var b = ShapeOwner.Of(proxyB);
            return a != null && b != null && !a.IsTrigger && !b.IsTrigger && a._registered && b._registered;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = ShapeOwner.Of(shapeA); var b = ShapeOwner.Of(shapeB);
            if (a == null || b == null || a.IsTrigger || b.IsTrigger) return false;
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }
}
